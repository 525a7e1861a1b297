/*
 * Builds the widget trees of the boss popups in code and ties each to the resource path it is
 * loaded by. EnsureRegistered hands the builder methods to UIBuild, so it has to run before one of
 * those paths is loaded. A builder gets a root object, adds the popup or cell component and the
 * child widgets, and stores the widgets in the component's public fields. Scores, costs and stage
 * numbers are not filled in here: BossStagePopup, for example, loads the cell by StageCellPath and
 * calls StageSetting on each copy. Positions count from the parent's centre and mostly derive from
 * the size constants, so changing a constant moves the layout.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>
/// The world-boss templates, built from widgets: the stage list with its cells, the result popup
/// and the in-battle boss notice. Boss pictures sit on dusk frames; stages are cream cards with
/// an ember enter button; doubled rewards carry an amber "x2" badge.
/// </summary>
public static class BossTemplates
{
    public const string BossAtlas = "UI/Boss";
    public const string EffectAtlas = "UI/EffectAtlas";
    /// <summary>
    /// Serves both as the registration key below and as the default of BossStagePopup.CellObject.
    /// If the two differ, AddCell finds no template, logs an error and lists no stage.
    /// </summary>
    public const string StageCellPath = "Boss/BossStageCell";
    /// <summary>
    /// The path contains the class name through nameof, so renaming BossToastPopup changes the path
    /// as well.
    /// </summary>
    public const string BossToastPath = PopupManager.PopupFolder + nameof(BossToastPopup);

    /// <summary>
    /// The list is 21 units wider than a 579-unit cell, which leaves 10.5 free on each side.
    /// </summary>
    public const int ListWidth = 600, ListHeight = 842;
    public const int StagePopupWidth = 660, StagePopupHeight = 1100;
    /// <summary>
    /// Becomes the height of the cell's root widget, which CellRePosition reads to stack the rows.
    /// </summary>
    public const int CellHeight = 196;
    public const int ResultWidth = 640, ResultHeight = 1000;

    /// <summary>Material icons in slot order (weapon, armor, shield, helmet).</summary>
    public static readonly string[] MaterialSprites = ["ui_itemupgrade_7", "ui_itemupgrade_8", "ui_itemupgrade_9", "ui_itemupgrade_10"];
    /// <summary>Rune icons in rune order (speed, critical, escape, attack, heal).</summary>
    public static readonly string[] RuneSprites = ["ui_runic_1", "ui_runic_5", "ui_runic_2", "ui_runic_3", "ui_runic_4"];

    private static readonly Color Amber = UIBuild.Amber;
    private static readonly Color Dusk = UIBuild.Dusk;
    private static readonly Color Muted = UIBuild.MutedDeep;

    public static void EnsureRegistered()
    {
        UIBuild.RegisterTemplate(PopupManager.PopupFolder + nameof(BossStagePopup), BuildStagePopup);
        UIBuild.RegisterTemplate(PopupManager.PopupFolder + nameof(BossResultPopup), BuildResultPopup);
        UIBuild.RegisterTemplate(BossToastPath, BuildToast);
        UIBuild.RegisterTemplate(StageCellPath, BuildStageCell);
    }

    /// <summary>The amber "x2" badge that marks a doubled reward.</summary>
    private static SceneObject Badge(SceneObject parent, string name, Vector3 pos, int depth)
    {
        // The text is a child of the badge sprite, so one SetActive on the returned object
        // switches both. The badge takes up depth and depth + 1.
        var b = UIBuild.Sprite(parent, name, "btn_gold", 52, 32, depth, pos, sliced: true).SceneObject;
        UIBuild.Label(b, "Text", "", 20, 48, 28, depth + 1, UIBuild.Ink, new Vector3(0, 1, 0)).Text = "x2";
        return b;
    }

    // ----- the stage list -----

    internal static void BuildStagePopup(SceneObject root)
    {
        // The popup component is added before the widgets because the close button binds to its
        // ClickClose. CellPanel must be set before InitializePopup runs, since that call already
        // builds the cells under it.
        var (window, frame) = UIBuild.PopupWindow(root, StagePopupWidth, StagePopupHeight);
        var popup = root.AddComponent<BossStagePopup>();
        popup.MainBackgroundSprite = frame;
        int top = StagePopupHeight / 2;
        popup.BossTitleLabel = UIBuild.TitleBar(window, 440, top - 30);
        UIBuild.RedCloseButton(window, new Vector3(StagePopupWidth / 2 - 44, top - 44, 0), popup.ClickClose);

        var held = UIBuild.Sprite(window, "TicketHeld", "toast_back", 200, 56, 2, new Vector3(0, top - 118, 0), sliced: true);
        UIBuild.Sprite(held.SceneObject, "Ticket", "icon_ticket", 44, 44, 3, new Vector3(-58, 0, 0));
        popup.BossTicketLabel = UIBuild.Label(held.SceneObject, "Count", "", 30, 110, 44, 3, UIBuild.Cream, new Vector3(22, 0, 0), UILabelAlignment.Left);

        // Centres the list so that its lower edge lies 40 above the window's bottom: -550 + 40 +
        // 421 = -89, which spans -510 to 332, below the ticket plate that ends at 404.
        float listY = -top + 40 + ListHeight / 2f;
        UIBuild.Sprite(window, "Shelf", "frame_dark", ListWidth + 24, ListHeight + 20, 2, new Vector3(0, listY, 0), sliced: true).Color = Dusk;
        // The holder carries the offset, so the scrolling panel inside it starts at its own origin
        // and the clip region can be centred on 0, 0.
        var holder = UIBuild.Child(window, "CellHolder", new Vector3(0, listY, 0));
        var scroll = UIBuild.Child(holder, "CellPanel");
        // No depth is set here: EnablePopup places this panel one above the window's panel each
        // time, so that the cells draw over the shelf.
        var panel = scroll.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        // Centre x and y, then width and height. Four rows take 4 * 196 + 3 * 7 = 805 and fit into
        // 842; a fifth makes 1008, and the list has to scroll.
        panel.BaseClipRegion = new Vector4(0, 0, ListWidth, ListHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        popup.CellPanel = panel;
        popup.CellScrollView = view;
    }

    private static void BuildStageCell(SceneObject root)
    {
        // AddCell sets the same CellWidth again on each copy, so the offsets worked out from w
        // here stay right only while both use that constant.
        int w = BossStagePopup.CellWidth, h = CellHeight;
        var widget = root.AddComponent<UIWidget>();
        // The root needs this widget: CellRePosition takes a missing one as height 0 and rows
        // would overlap. With 196 plus the gap of 7, rows sit at 0, -203, -406 and so on.
        widget.SetSize(w, h);
        var cell = root.AddComponent<BossStageCellObject>();
        var back = UIBuild.Sprite(root, "Background", "ui_boss_cell", w, h, 1, sliced: true, atlas: Resources.Load<UIAtlas>(BossAtlas));
        back.SceneObject.AddComponent<UIBoxCollider>();

        // The boss picture on its dusk frame, left. The frame is wider than tall: a wide picture is
        // fitted by its height and keeps its width, so the frame leaves it room.
        var px = new Vector3(-w / 2f + 116, 0, 0);
        UIBuild.Sprite(root, "PictureFrame", "ui_boss_frame", 204, 168, 2, px, sliced: true, atlas: Resources.Load<UIAtlas>(BossAtlas));
        // Only the size of this widget matters. EquipSpriteSetting scales the picture to it less 5
        // percent points, so a wide picture 134 high ends up 127 high.
        var rect = UIBuild.Child(root, "BasicRect", px).AddComponent<UIWidget>();
        rect.SetSize(190, 134);
        cell.BasicRect = rect;
        // Picture and size are only starting values: StageSetting picks the sprite by the stage's
        // last digit, then resizes it.
        cell.MonsterSprite = UIBuild.Sprite(root, "MonsterSprite", "bossSprite1", 140, 134, 3, px, atlas: Resources.Load<UIAtlas>(BossAtlas));
        cell.QuestionMark = UIBuild.Label(root, "QuestionMark", "", 80, 120, 120, 4, UIBuild.Cream, px, outline: true).SceneObject;
        cell.QuestionMark.GetComponent<UILabel>()!.Text = "?";

        // The doubled reward of the next clear, on the picture's lower right corner.
        var mark = UIBuild.Child(root, "DoubledReward", px + new Vector3(78, -58, 0));
        UIBuild.Sprite(mark, "Slot", "frame_slot", 60, 60, 5, sliced: true);
        cell.GoldSpriteObject = UIBuild.Sprite(mark, "Gold", "icon_coin", 46, 46, 6).SceneObject;
        // The gold, material and rune icons all lie on the same spot, and ShowDoubled leaves at
        // most one active. The index is the meaning: counter 6 shows material 6 % 4 = 2 or rune 6
        // % 5 = 1, so the sprite arrays must keep their order.
        for (int i = 0; i < 4; i++) cell.MaterialObjects[i] = UIBuild.Sprite(mark, "Material" + i, MaterialSprites[i], 46, 46, 6, atlas: Resources.Load<UIAtlas>(EffectAtlas)).SceneObject;
        for (int i = 0; i < 5; i++) cell.RuneObjects[i] = UIBuild.Sprite(mark, "Rune" + i, RuneSprites[i], 46, 46, 6).SceneObject;
        Badge(mark, "Twice", new Vector3(14, 30, 0), 7);

        // The middle: title, stars, total score.
        float mx = -w / 2f + 238;
        // Holds the text, stars and button, which StageSetting switches on as one while it
        // switches LockParent off. The picture and the doubled reward hang on the root and are not
        // affected.
        var open = UIBuild.Child(root, "OpenParent");
        cell.OpenParent = open;
        // Labels are placed by their centre: half of the width 176 is 88, so mx + 88 puts the left
        // edge at mx, in line with the first star.
        cell.CellTitle = UIBuild.Label(open, "CellTitle", "", 34, 176, 46, 3, UIBuild.Ink, new Vector3(mx + 88, 58, 0), UILabelAlignment.Left);
        // The starting sprite is also the unearned star. For one or two stars SetStars changes
        // only the first ones, and the rest keep what is set here.
        for (int i = 0; i < 3; i++)
            cell.StarObjects[i] = UIBuild.Sprite(open, "Star" + i, "ui_boss_26", 44, 44, 3, new Vector3(mx + 22 + 48 * i, 12, 0), atlas: Resources.Load<UIAtlas>(BossAtlas));
        cell.ScoreTitle = UIBuild.Label(open, "ScoreTitle", "", 20, 176, 28, 3, Muted, new Vector3(mx + 88, -32, 0), UILabelAlignment.Left);
        cell.PrevTitle = UIBuild.Label(open, "PrevTitle", "", 28, 176, 38, 3, UIBuild.Ink, new Vector3(mx + 88, -64, 0), UILabelAlignment.Left);

        // The enter button, right: caption and ticket cost.
        var button = UIBuild.Button(open, "EnterButton", "btn_red", 140, 120, 4, new Vector3(w / 2f - 86, 0, 0), cell.ClickEnterBossStage, quietWhileBlocked: true).Button;
        var b = button.SceneObject;
        cell.JoinLabel = UIBuild.Label(b, "JoinLabel", "", 32, 130, 44, 5, UIBuild.Cream, new Vector3(0, 22, 0), outline: true);
        UIBuild.Sprite(b, "Ticket", "icon_ticket", 34, 34, 5, new Vector3(-26, -24, 0));
        // StageSetting writes the cost negated, so a cost of 3 reads -3.
        cell.TicketCountLabel = UIBuild.Label(b, "TicketCount", "", 28, 70, 36, 5, UIBuild.Cream, new Vector3(22, -24, 0), UILabelAlignment.Left, outline: true);

        // The locked form (never shown for a listed stage).
        var locked = UIBuild.Child(root, "LockParent");
        cell.LockParent = locked;
        UIBuild.Sprite(locked, "Lock", "icon_lock", 56, 56, 4, new Vector3(w / 2f - 96, 14, 0));
        cell.LockLabel = UIBuild.Label(locked, "LockLabel", "", 22, 150, 30, 4, Muted, new Vector3(w / 2f - 96, -34, 0));
        locked.SetActive(false);
    }

    // ----- the result -----

    internal static void BuildResultPopup(SceneObject root)
    {
        var (window, frame) = UIBuild.PopupWindow(root, ResultWidth, ResultHeight);
        var popup = root.AddComponent<BossResultPopup>();
        popup.MainBackgroundSprite = frame;
        int top = ResultHeight / 2;
        popup.PopupTitleLabel = UIBuild.TitleBar(window, 480, top - 30);

        // The two scores.
        var scores = UIBuild.Sprite(window, "Scores", "frame_dark", 560, 170, 2, new Vector3(0, top - 200, 0), sliced: true);
        scores.Color = Dusk;
        var s = scores.SceneObject;
        popup.PrevScoreTitleLabel = UIBuild.Label(s, "PrevScoreTitle", "", 24, 250, 34, 3, UIBuild.Cream, new Vector3(-130, 40, 0));
        popup.PrevScoreLabel = UIBuild.Label(s, "PrevScore", "", 34, 250, 48, 3, UIBuild.Cream, new Vector3(-130, -12, 0), outline: true);
        popup.NowScoreTitleLabel = UIBuild.Label(s, "NowScoreTitle", "", 24, 250, 34, 3, Amber, new Vector3(130, 40, 0));
        popup.NowScoreLabel = UIBuild.Label(s, "NowScore", "", 38, 250, 52, 3, Amber, new Vector3(130, -12, 0), outline: true);
        // At y 84 on a plate whose top edge is at 85, the ribbon straddles that edge above the new
        // score.
        var record = UIBuild.Sprite(s, "NewRecordSprite", "btn_red", 170, 40, 4, new Vector3(130, 84, 0), sliced: true).SceneObject;
        popup.NewRecordSprite = record;
        popup.NewRecordLabel = UIBuild.Label(record, "NewRecordLabel", "", 22, 160, 32, 5, UIBuild.Cream, new Vector3(0, 1, 0), outline: true);
        record.SetActive(false);

        // The eleven rewards: materials on the first row, runes on the second, gold and stones on the third.
        var grid = UIBuild.Child(window, "Rewards", new Vector3(0, -64, 0));
        (string atlas, string sprite)[] icons =
        [
            (EffectAtlas, MaterialSprites[0]), (EffectAtlas, MaterialSprites[1]), (EffectAtlas, MaterialSprites[2]), (EffectAtlas, MaterialSprites[3]),
            (UIBuild.CommonAtlas, RuneSprites[0]), (UIBuild.CommonAtlas, RuneSprites[1]), (UIBuild.CommonAtlas, RuneSprites[2]),
            (UIBuild.CommonAtlas, RuneSprites[3]), (UIBuild.CommonAtlas, RuneSprites[4]),
            (UIBuild.CommonAtlas, "icon_coin"), (UIBuild.CommonAtlas, "icon_gem"),
        ];
        // The index decides the icon, the position, the label slot and the badge field together,
        // so adding or moving an entry in icons means changing each of the index tests below.
        for (int i = 0; i < icons.Length; i++)
        {
            // Materials land at x -201, -67, 67 and 201, runes at -224 to 224 in steps of 112.
            // With slots 104 wide, that leaves gaps of 30 and 8.
            Vector3 pos = i switch
            {
                < 4 => new Vector3(-201 + 134 * i, 170, 0),
                < 9 => new Vector3(-224 + 112 * (i - 4), 20, 0),
                9 => new Vector3(-120, -140, 0),
                _ => new Vector3(120, -140, 0),
            };
            bool wide = i >= 9;
            var slot = UIBuild.Sprite(grid, "Reward" + i, "frame_slot", wide ? 200 : 104, 128, 2, pos, sliced: true).SceneObject;
            if (i == 10)
            {
                // Depth 1 puts the rays behind the slot at depth 2; being 220 square against 200
                // by 128, they show around its edges.
                var glow = UIBuild.Sprite(slot, "StarBackground", "flash_rays", 220, 220, 1, atlas: Resources.Load<UIAtlas>(EffectAtlas));
                glow.Color = Amber.WithAlpha(0.8f);
                popup.StarBackground = glow.SceneObject;
            }
            UIBuild.Sprite(slot, "Icon", icons[i].sprite, 60, 60, 3, new Vector3(0, 18, 0), atlas: Resources.Load<UIAtlas>(icons[i].atlas));
            popup.RewardLabels[i] = UIBuild.Label(slot, "Amount", "", 26, wide ? 180 : 96, 34, 4, UIBuild.Ink, new Vector3(0, -38, 0));
            // On a wide slot the badge ends at 70 + 26 = 96, inside the edge at 100; on a narrow
            // one it ends at 60 and sticks out 8 past the edge at 52.
            var badge = Badge(slot, "Twice", new Vector3(wide ? 70 : 34, 50, 0), 5);
            // Unlike in the stage cell, these fields hold the x2 badges and not the icons, so
            // switching one off leaves the reward visible. Runes 4 to 8 map to 0 to 4; the gem's
            // badge has no field and stays hidden.
            if (i < 4) popup.MaterialObjects[i] = badge;
            else if (i < 9) popup.RuneObjects[i - 4] = badge;
            else if (i == 9) popup.GoldSpriteObject = badge;
            else badge.SetActive(false);
        }

        var ok = UIBuild.Button(window, "OKButton", "btn_teal", 260, 96, 4, new Vector3(0, -top + 90, 0), popup.ClickOkButton, quietWhileBlocked: true).Button;
        popup.ButtonLabel = UIBuild.Label(ok.SceneObject, "ButtonLabel", "", 34, 230, 60, 5, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
    }

    // ----- the in-battle notice -----

    private static void BuildToast(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.MissionToastSortingOrder, 6055);
        var back = UIBuild.Sprite(root, "BackgroundPanel", "toast_back", 560, 124, 0, sliced: true);
        // The notice starts fully transparent, and the tween is disabled so that it does not play
        // on creation. The labels are children of the root, not of this sprite, so their alpha is
        // set to 0 separately and has to be raised separately too.
        back.Alpha = 0f;
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;
        var toast = root.AddComponent<BossToastPopup>();
        toast.TextLabel1 = UIBuild.Label(root, "TextLabel1", "", 30, 520, 44, 1, Amber, new Vector3(0, 24, 0), outline: true);
        toast.TextLabel2 = UIBuild.Label(root, "TextLabel2", "", 26, 520, 40, 1, UIBuild.Cream, new Vector3(0, -24, 0));
        toast.TextLabel1.Alpha = 0f;
        toast.TextLabel2.Alpha = 0f;
    }
}
