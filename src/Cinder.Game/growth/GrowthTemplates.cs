using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The templates of the equipment, rune and achievement screens: the equipment upgrade cell, the
/// rune cell, the achievement row, and the equipment ad, gamble, rune, mission and reward popups.
/// Cells are cream cards on the dusk panels; popups are cream cards over a dimmed backdrop.
/// </summary>
public static class GrowthTemplates
{
    public const int CellWidth = 676;
    public const int EquipCellHeight = 196;

    private static readonly (string Path, Action<SceneObject> Build)[] All =
    [
        (EquipCellScript.TemplatePath, BuildEquipCell),
        (RuneCellObject.TemplatePath, BuildRuneCell),
        (AchievementCellObject.TemplatePath, BuildAchievementRow),
        (PopupManager.PopupFolder + nameof(EquipAdPopup), BuildEquipAdPopup),
        (PopupManager.PopupFolder + nameof(RunePopup), BuildRunePopup),
        (PopupManager.PopupFolder + nameof(MissionPopup), BuildMissionPopup),
        (EquipGamblePopup.TemplatePath, BuildGamblePopup),
        (MissionRewardPopup.TemplatePath, BuildRewardToast),
    ];

    /// <summary>Registers the templates that are not registered yet.</summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in All)
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    private static Vector3 P(float x, float y) => new(x, y, 0);

    // ----- cells -----

    private static void BuildEquipCell(SceneObject root)
    {
        const int w = CellWidth, h = EquipCellHeight;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = GrowthWidgets.Sprite(root, "Back", "cell_back", w, h, 1, P(0, -h / 2f), sliced: true);
        back.SceneObject.AddComponent<UIBoxCollider>();
        var light = GrowthWidgets.Sprite(root, "BackLight", "backlight", w + 16, h + 16, 12, P(0, -h / 2f), sliced: true);
        light.SceneObject.SetActive(false);

        float left = -w / 2f + 84;
        var frame = GrowthWidgets.Sprite(root, "RectBasic", "ui_itemupgrade_2", 128, 128, 3, P(left, -80), sliced: true);
        var picture = GrowthWidgets.Sprite(root, "Equip2DSprite", null, 64, 64, 4, P(left, -80));
        var gradeBadge = GrowthWidgets.Sprite(root, "EquipGradeSprite", "ui_34", 44, 30, 5, P(left - 46, -22), sliced: true);
        var gradeLabel = GrowthWidgets.Label(gradeBadge.SceneObject, "EquipGradeLabel", "", 16, 40, 24, 6, GrowthWidgets.Cream);
        var level = GrowthWidgets.Label(root, "LevelLebel", "", 24, 140, 32, 5, GrowthWidgets.Ink, P(left, -166));

        float mid = -34;
        var nameBack = GrowthWidgets.Sprite(root, "EquipNameBackgroundSprite", "ui_34", 300, 44, 2, P(mid, -34), sliced: true);
        var name = GrowthWidgets.Label(root, "EquipNameLabel", "", 24, 280, 36, 4, GrowthWidgets.Cream, P(mid, -33), outline: true);
        var now = GrowthWidgets.Label(root, "NowAbilityLabel", "", 24, 300, 32, 3, GrowthWidgets.Ink, P(mid, -76), UILabelAlignment.Left);
        var gain = GrowthWidgets.Label(root, "UpgradeAbilityLabel", "", 22, 300, 28, 3, GrowthWidgets.Teal, P(mid, -104), UILabelAlignment.Left);
        var useMaterial = GrowthWidgets.Label(root, "MaterialLabel", "", 16, 300, 22, 3, GrowthWidgets.Shade, P(mid, -128), UILabelAlignment.Left);
        var materialBack = GrowthWidgets.Sprite(root, "MaterialBackground", "ui_34", 300, 44, 2, P(mid, -160), sliced: true, color: Color.FromBytes(0x8b, 0x93, 0xa6));
        var material = GrowthWidgets.Sprite(root, "MaterialSprite", "ui_itemupgrade_7", 40, 40, 4, P(mid - 126, -160));
        var materialName = GrowthWidgets.Label(root, "EquipMaterialLabel", "", 18, 120, 28, 4, GrowthWidgets.Ink, P(mid - 40, -160), UILabelAlignment.Left);
        var count = GrowthWidgets.Label(root, "ItemCountLabel", "", 22, 110, 30, 4, GrowthWidgets.Cream, P(mid + 88, -160), UILabelAlignment.Right);

        float right = w / 2f - 112;
        var make = GrowthWidgets.Button(root, "MakeButton", "backUI_5", 196, 92, 5, P(right, -58), () => { });
        var makeSprite = make.GetComponent<UISprite>()!;
        var makeLabel = GrowthWidgets.Label(make.SceneObject, "MakeButtonLabel", "", 16, 180, 20, 6, GrowthWidgets.Cream, P(0, 44));
        var useLabel = GrowthWidgets.Label(make.SceneObject, "EquipUseLabel", "", 26, 180, 34, 6, GrowthWidgets.Cream, P(0, 14), outline: true);
        var goldTitle = GrowthWidgets.Label(make.SceneObject, "EquipmentGoldTitleLabel", "", 14, 50, 20, 6, GrowthWidgets.Cream, P(-64, -20));
        GrowthWidgets.Sprite(make.SceneObject, "GoldIcon", "ui_12", 26, 26, 6, P(-30, -20));
        // The cost starts just right of the coin (which ends at -17) and keeps inside the button.
        var cost = GrowthWidgets.Label(make.SceneObject, "EquipmentCostLabel", "", 20, 104, 26, 6, GrowthWidgets.Cream, P(40, -20), UILabelAlignment.Left, outline: true);
        var mark = GrowthWidgets.Sprite(root, "ExclamationMark", "mark_exclaim", 34, 34, 9, P(right + 92, -18));

        var stone = GrowthWidgets.Button(root, "MagicStoneMakeButton", "btn_teal", 118, 62, 5, P(right - 38, -146), () => { }, common: true);
        var stoneCaption = GrowthWidgets.Label(stone.SceneObject, "UseMagicStoneLabel", "", 14, 110, 18, 6, GrowthWidgets.Cream, P(0, 16));
        GrowthWidgets.Sprite(stone.SceneObject, "Gem", "ui_14", 26, 26, 6, P(-24, -8));
        var stoneLabel = GrowthWidgets.Label(stone.SceneObject, "MagicStoneLabel",
            CommonHeader.GetInstance().UpgradeEquipCostToMagicStone.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, 50, 26, 6,
            GrowthWidgets.Cream, P(16, -8), outline: true);
        var ad = GrowthWidgets.Button(root, "AdButton", "btn_gold", 70, 62, 5, P(right + 62, -146), () => { }, common: true);
        GrowthWidgets.Label(ad.SceneObject, "AdLabel", "AD", 22, 60, 30, 6, GrowthWidgets.Ink, P(0, 2));

        // The stamp takes the place of the upgrade button, its caption that of the magic-stone button.
        var stamp = GrowthWidgets.Sprite(root, "CompleteStampSprite", "stamp_complete", 104, 104, 8, P(right, -62));
        var complete = GrowthWidgets.Label(stamp.SceneObject, "CompleteLabel", "", 26, 118, 34, 9, GrowthWidgets.Ember, P(-38, -84));
        stamp.SceneObject.SetActive(false);
        var step = GrowthWidgets.Label(root, "EquipStepLabel", "", 16, 10, 10, 3, GrowthWidgets.Ink, P(-2000, 0));

        var cell = root.AddComponent<EquipCellScript>();
        cell.EquipNameLabel = name; cell.EquipMaterialLabel = materialName; cell.MakeButtonLabel = makeLabel; cell.ItemCountLabel = count;
        cell.ExclamationMark = mark.SceneObject; cell.EquipStepLabel = step; cell.NowAbilityLabel = now; cell.UpgradeAbilityLabel = gain;
        cell.MakeButtonSprite = makeSprite; cell.MakeButton = make; cell.Equip2DSprite = picture; cell.RectBasic = frame;
        cell.MaterialSprite = material; cell.MaterialBackground = materialBack.SceneObject; cell.MagicStoneMakeButton = stone.SceneObject;
        cell.BackLight = light.SceneObject; cell.CompleteStampSprite = stamp.SceneObject; cell.EquipUseLabel = useLabel;
        cell.MaterialLabel = useMaterial; cell.UseMagicStoneLabel = stoneCaption; cell.EquipmentGoldTitleLabel = goldTitle;
        cell.EquipmentCostLabel = cost; cell.LevelLebel = level; cell.EquipNameBackgroundSprite = nameBack; cell.EquipGradeSprite = gradeBadge;
        cell.EquipGradeLabel = gradeLabel; cell.MagicStoneLabel = stoneLabel; cell.CompleteLabel = complete;
        make.AddClick(cell.NormalUpgrade);
        stone.AddClick(cell.MagicStoneUpgrade);
        ad.AddClick(cell.AdUpgrade);
        cell.Setup();
    }

    private static void BuildRuneCell(SceneObject root)
    {
        int w = (int)(RunePopup.Ratio * 720 * 0.98f), h = RuneCellObject.CellHeight;
        var size = root.AddComponent<UIWidget>();
        size.SetSize(w, h);
        var back = GrowthWidgets.Sprite(root, "Back", "cell_back", w - 20, h, 1, sliced: true);
        back.SceneObject.AddComponent<UIBoxCollider>();
        float left = -w / 2f + 70;
        GrowthWidgets.Sprite(root, "IconFrame", "ui_itemupgrade_2", 96, 96, 2, P(left, 0), sliced: true);
        var icon = GrowthWidgets.Sprite(root, "RuneSprite", "ui_runic_1", 64, 64, 3, P(left, 4));
        var level = GrowthWidgets.Label(root, "RuneLevelLabel", "", 18, 90, 24, 4, GrowthWidgets.Cream, P(left, -34), outline: true);
        var title = GrowthWidgets.Label(root, "RuneTitleLabel", "", 26, 300, 34, 3, GrowthWidgets.Ink, P(-50, 22), UILabelAlignment.Left);
        var text = GrowthWidgets.Label(root, "RuneTextLabel", "", 22, 300, 30, 3, GrowthWidgets.Teal, P(-50, -20), UILabelAlignment.Left);
        float right = w / 2f - 120;
        var upgrade = GrowthWidgets.Button(root, "UpgradeButton", "backUI_5", 190, 80, 4, P(right, 0), () => { });
        var buy = GrowthWidgets.Label(upgrade.SceneObject, "RuneBuyLabel", "", 22, 170, 34, 5, GrowthWidgets.Cream, P(0, 2), outline: true);
        var completeObject = GrowthWidgets.Sprite(root, "CompleteObject", "stamp_complete", 100, 100, 6, P(right, 0));
        var complete = GrowthWidgets.Label(completeObject.SceneObject, "CompleteLabel", "", 22, 160, 30, 7, GrowthWidgets.Ember, P(0, -44));
        completeObject.SceneObject.SetActive(false);

        var cell = root.AddComponent<RuneCellObject>();
        cell.RuneSprite = icon; cell.RuneTitleLabel = title; cell.RuneTextLabel = text; cell.RuneBuyLabel = buy; cell.RuneLevelLabel = level;
        cell.UpgradeButtonObject = upgrade.SceneObject; cell.CompleteObject = completeObject.SceneObject; cell.UpgradeButton = upgrade;
        cell.UpgradeButtonSprite = upgrade.GetComponent<UISprite>(); cell.CompleteLabel = complete;
        upgrade.AddClick(cell.ButtonClick);
        cell.Setup();
    }

    private static void BuildAchievementRow(SceneObject root)
    {
        int w = (int)(RunePopup.Ratio * 720 * 0.98f) - 24, h = AchievementCellObject.CellHeight;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = GrowthWidgets.Sprite(root, "Back", "cell_back", w, h, 1, P(0, -h / 2f), sliced: true);
        back.SceneObject.AddComponent<UIBoxCollider>();
        float left = -w / 2f;
        var equip = GrowthWidgets.Sprite(root, "EquipSprite", "icon_trophy", 72, 72, 2, P(left + 56, -h / 2f));
        var name = GrowthWidgets.Label(root, "NameLabel", "", 26, 330, 34, 3, GrowthWidgets.Ink, P(left + 270, -30), UILabelAlignment.Left);
        var text = GrowthWidgets.Label(root, "TextLabel", "", 20, 330, 28, 3, GrowthWidgets.Shade, P(left + 270, -66), UILabelAlignment.Left);
        var progress = GrowthWidgets.Label(root, "ConditionCountLabel", "", 20, 330, 28, 3, GrowthWidgets.Ink, P(left + 270, -100), UILabelAlignment.Left);
        float right = w / 2f - 112;
        var goldLabel = GrowthWidgets.Label(root, "GoldLabel", "", 16, 80, 22, 3, GrowthWidgets.Shade, P(right - 68, -26));
        var rewardIcon = GrowthWidgets.Sprite(root, "RewardIcon", "ui_12", 30, 30, 3, P(right - 20, -26));
        var reward = GrowthWidgets.Label(root, "RewardCountLabel", "", 22, 110, 28, 3, GrowthWidgets.Ink, P(right + 56, -26), UILabelAlignment.Left);
        var get = GrowthWidgets.Button(root, "GetAchievementButton", "backUI_5", 180, 64, 4, P(right, -86), () => { });
        var getLabel = GrowthWidgets.Label(get.SceneObject, "GetLabel", "", 24, 160, 34, 5, GrowthWidgets.Cream, P(0, 2), outline: true);
        var impossible = GrowthWidgets.Sprite(root, "ImpossibleButton", "ui_skillupgrade_1", 180, 64, 4, P(right, -86), sliced: true);
        var playing = GrowthWidgets.Label(impossible.SceneObject, "AchievementPlayingLabel", "", 22, 160, 34, 5, GrowthWidgets.Cream, P(0, 2));
        // The stamp of a finished chain takes the buttons' place, under the reward amount.
        var completeObject = GrowthWidgets.Sprite(root, "AchievementCompleteObject", "stamp_complete", 80, 80, 6, P(right, -88));
        completeObject.SceneObject.SetActive(false);
        get.SceneObject.SetActive(false);

        var row = root.AddComponent<AchievementCellObject>();
        row.NameLabel = name; row.TextLabel = text; row.GetAchievementButton = get; row.GetAchievementLabel = getLabel;
        row.RewardCountLabel = reward; row.EquipSprite = equip; row.ConditionCountLabel = progress;
        row.AchievementCompleteObject = completeObject.SceneObject; row.ImpossibleButton = impossible.SceneObject;
        row.GoldLabel = goldLabel; row.GetLabel = getLabel; row.AchievementPlayingLabel = playing; row.RewardIcon = rewardIcon;
        get.AddClick(row.GetAchievementButtonClick);
        row.Setup();
    }

    /// <summary>The special-mission panel's widgets (top-centre pivot), bound into <paramref name="m"/>; returns the panel's object.</summary>
    public static SceneObject BuildMissionPanel(SceneObject parent, int w, SpecialMissionPanel m, Action claim)
    {
        const int h = 236;
        var o = GrowthWidgets.Node(parent, "MissionCellObject");
        var size = o.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = GrowthWidgets.Sprite(o, "Back", "panel_dark", w, h, 1, P(0, -h / 2f), sliced: true);
        back.SceneObject.AddComponent<UIBoxCollider>();
        float left = -w / 2f;
        m.SpecialTitleLabel = GrowthWidgets.Label(o, "SpecialTitleLabel", "", 28, 400, 38, 3, GrowthWidgets.Amber, P(left + 224, -30), UILabelAlignment.Left, outline: true);
        m.SpecialRewardTitle1Label = GrowthWidgets.Label(o, "SpecialRewardTitle1Label", "", 18, 400, 24, 3, GrowthWidgets.TealLight, P(left + 224, -62), UILabelAlignment.Left);
        m.SpecialMissionLabel = GrowthWidgets.Label(o, "SpecialMissionLabel", "", 26, 400, 60, 3, GrowthWidgets.Cream, P(left + 224, -104), UILabelAlignment.Left);
        var gauge = GrowthWidgets.Node(o, "RewardGauteObject", P(left + 224, -170));
        GrowthWidgets.Sprite(gauge, "Back", "gauge_back", 404, 34, 2, sliced: true);
        var fill = GrowthWidgets.Sprite(gauge, "ForegroundGaugeSprite", "gauge_fill", 396, 26, 3, P(-198, 0), sliced: true);
        fill.Pivot = UIPivot.Left;
        m.ForegroundGaugeSprite = fill;
        m.RewardGauteObject = gauge;
        // The progress stays readable under the gauge and under the claim button that takes its place.
        m.SpecialProgreassLabel = GrowthWidgets.Label(o, "SpecialProgreassLabel", "", 18, 400, 24, 5, GrowthWidgets.Cream, P(left + 224, -212), outline: true);
        float right = w / 2f - 110;
        m.SpecialRewardTitle2Label = GrowthWidgets.Label(o, "SpecialRewardTitle2Label", "", 20, 180, 28, 3, GrowthWidgets.TealLight, P(right, -30));
        var frame = GrowthWidgets.Sprite(o, "RewardSpriteRectObject", "cell_back", 112, 112, 2, P(right, -104), sliced: true);
        m.RewardSpriteRectObject = frame;
        m.RewardSprite = GrowthWidgets.Sprite(o, "RewardSprite", "ui_12", 64, 64, 3, P(right, -104));
        m.SpecialRewardLabel = GrowthWidgets.Label(o, "SpecialRewardLabel", "", 24, 180, 32, 3, GrowthWidgets.Amber, P(right, -178), outline: true);
        var get = GrowthWidgets.Button(o, "GetButton", "btn_gold", 240, 52, 6, P(left + 224, -168), claim, common: true);
        m.GetButton = get;
        m.GetButtonLabel = GrowthWidgets.Label(get.SceneObject, "GetButtonLabel", "", 26, 220, 36, 7, GrowthWidgets.Ink, P(0, 2));
        get.SceneObject.SetActive(false);
        return o;
    }

    // ----- popups -----

    /// <summary>The usual popup frame: a panel, the dimmed backdrop "BackgroundPanel" and a window card with its tweens.</summary>
    private static (SceneObject Window, UISprite Card) PopupFrame(SceneObject root, int w, int h)
    {
        UIBuild.Panel(root, PopupManager.RegisteredSortingOrder, PopupManager.BaseRenderQueue);
        var back = UIBuild.Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;
        var window = UIBuild.Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(w, h);
        window.AddComponent<UITweenScale>().Enabled = false;
        window.AddComponent<UITweenAlpha>().Enabled = false;
        var card = UIBuild.Sprite(window, "Frame", "PopupBackground", w, h, 1, sliced: true);
        return (window, card);
    }

    private static TQButton CloseX(SceneObject window, int w, int h, Action close)
    {
        var b = GrowthWidgets.Button(window, "CloseX", "btn_red", 72, 72, 8, P(w / 2f - 44, h / 2f - 44), close, common: true);
        GrowthWidgets.Sprite(b.SceneObject, "X", "icon_close", 36, 36, 9);
        return b;
    }

    internal static void BuildEquipAdPopup(SceneObject root)
    {
        const int w = 600, h = 520;
        var (window, card) = PopupFrame(root, w, h);
        GrowthWidgets.Sprite(window, "IconFrame", "ui_itemupgrade_2", 132, 132, 2, P(0, 140), sliced: true);
        var icon = GrowthWidgets.Sprite(window, "MaterialSprite", "ui_itemupgrade_7", 84, 84, 3, P(0, 140));
        GrowthWidgets.Label(window, "Amount", "x" + CommonHeader.GetInstance().EquipAdAfterAddItemCount, 28, 80, 36, 4, GrowthWidgets.Cream, P(46, 96), outline: true);
        var text = GrowthWidgets.Label(window, "TextLabel", "", 28, 520, 150, 2, GrowthWidgets.Ink, P(0, -20));
        text.SpacingY = 6;
        var popup = root.AddComponent<EquipAdPopup>();
        var adButton = GrowthWidgets.Button(window, "AdButton", "btn_gold", 240, 84, 3, P(-128, -178), popup.AdPlayClick, common: true);
        // The offer's caption ("Watch ad") is the ad button's; the button after the reward only says OK.
        var okLabel = GrowthWidgets.Label(adButton.SceneObject, "OkButtonLabel", "", 30, 220, 40, 4, GrowthWidgets.Ink, P(0, 4));
        var close = GrowthWidgets.Button(window, "CloseButton", "btn_gray", 240, 84, 3, P(128, -178), popup.ClosePopup, common: true);
        var closeLabel = GrowthWidgets.Label(close.SceneObject, "CloseButtonLabel", "", 30, 220, 40, 4, GrowthWidgets.Cream, P(0, 4), outline: true);
        var ok = GrowthWidgets.Button(window, "OkButton", "btn_teal", 280, 84, 3, P(0, -178), popup.ClosePopup, common: true);
        GrowthWidgets.Font(GrowthWidgets.Label(ok.SceneObject, "Label", GrowthWidgets.Text("Common_Okay"), 30, 260, 40, 4, GrowthWidgets.Cream, P(0, 4), outline: true));
        ok.SceneObject.SetActive(false);
        popup.MainBackgroundSprite = card;
        popup.CloseButton = close.SceneObject; popup.AdButton = adButton.SceneObject; popup.OkButton = ok.SceneObject;
        popup.MaterialSprite = icon; popup.TextLabel = text; popup.OkButtonLabel = okLabel; popup.CloseButtonLabel = closeLabel;
    }

    private const float RuneGroupPitch = 124f;

    internal static void BuildRunePopup(SceneObject root)
    {
        int w = 716, h = 1000;
        var (window, card) = PopupFrame(root, w, h);
        var popup = root.AddComponent<RunePopup>();
        var title = GrowthWidgets.Label(window, "TitleLabel", "", 38, 500, 50, 3, GrowthWidgets.Ink, P(0, h / 2f - 56));
        var text = GrowthWidgets.Label(window, "TextLabel", "", 22, 300, 30, 3, GrowthWidgets.Shade, P(-190, h / 2f - 120), UILabelAlignment.Left);
        var ability = GrowthWidgets.Label(window, "AbilityLabel", "", 20, 600, 30, 3, GrowthWidgets.Shade, P(0, h / 2f - 250));
        GrowthWidgets.Sprite(window, "CountsBack", "panel_dark", w - 60, 96, 2, P(0, h / 2f - 184), sliced: true);
        string[] icons = ["ui_runic_1", "ui_runic_5", "ui_runic_2", "ui_runic_3", "ui_runic_4"];
        for (int i = 0; i < icons.Length; i++)
        {
            // Five icon-and-count groups spread evenly, the outer ones clear of the panel's frame.
            float x = -2 * RuneGroupPitch + i * RuneGroupPitch;
            GrowthWidgets.Sprite(window, "RuneIcon" + i, icons[i], 52, 52, 3, P(x - 32, h / 2f - 184));
            var count = GrowthWidgets.Label(window, "RuneValueLabel" + i, "", 24, 64, 32, 4, GrowthWidgets.Cream, P(x + 28, h / 2f - 184), UILabelAlignment.Left, outline: true);
            count.Overflow = UILabelOverflow.ShrinkContent;
            count.MultiLine = false;
            popup.RuneValueLabel[i] = count;
        }
        var panel = GrowthWidgets.ScrollList(window, "CellPanel", w - 20, 700, 2, PopupManager.RegisteredSortingOrder, P(0, h / 2f - 272));
        CloseX(window, w, h, popup.ClosePopup);
        popup.MainBackgroundSprite = card;
        popup.TitleLabel = title; popup.TextLabel = text; popup.AbilityLabel = ability;
        popup.CellPanel = panel;
        popup.CellObject = Resources.LoadTemplate(RuneCellObject.TemplatePath);
    }

    internal static void BuildMissionPopup(SceneObject root)
    {
        int w = 716, h = 1180;
        var (window, card) = PopupFrame(root, w, h);
        var popup = root.AddComponent<MissionPopup>();
        var title = GrowthWidgets.Label(window, "TitleLabel", "", 38, 500, 50, 3, GrowthWidgets.Ink, P(0, h / 2f - 56));
        var panel = GrowthWidgets.ScrollList(window, "CellPanel", w - 24, h - 140, 2, PopupManager.RegisteredSortingOrder, P(0, h / 2f - 108));
        int rowW = (int)((w - 24) * 0.95f);

        var platform = GrowthWidgets.Node(panel.SceneObject, "GoogleAchievementObject");
        var pw = platform.AddComponent<UIWidget>();
        pw.Pivot = UIPivot.Top;
        pw.SetSize(rowW, 96);
        var ranking = GrowthWidgets.Button(platform, "RankingButton", "btn_teal", rowW / 2 - 16, 84, 3, P(-rowW / 4f, -48), popup.RankingButtonClick, common: true);
        GrowthWidgets.Sprite(ranking.SceneObject, "Icon", "icon_podium", 48, 48, 4, P(-100, 2));
        var rankingLabel = GrowthWidgets.Label(ranking.SceneObject, "RankingLabel", "", 26, 200, 40, 4, GrowthWidgets.Cream, P(30, 4), outline: true);
        var achieve = GrowthWidgets.Button(platform, "AchievementButton", "btn_teal", rowW / 2 - 16, 84, 3, P(rowW / 4f, -48), popup.AchievementClick, common: true);
        GrowthWidgets.Sprite(achieve.SceneObject, "Icon", "icon_trophy", 48, 48, 4, P(-100, 2));
        var achieveLabel = GrowthWidgets.Label(achieve.SceneObject, "AchievementLabel", "", 26, 200, 40, 4, GrowthWidgets.Cream, P(30, 4), outline: true);
        var mission = BuildMissionPanel(panel.SceneObject, rowW, popup.Mission, popup.ClickSpecialMissionReward);

        CloseX(window, w, h, popup.ClosePopup);
        popup.MainBackgroundSprite = card;
        popup.CellPanel = panel;
        popup.GoogleAchievementObject = platform;
        popup.MissionCellObject = mission;
        popup.TitleLabel = title; popup.RankingLabel = rankingLabel; popup.AchievementLabel = achieveLabel;
    }

    private static void BuildGamblePopup(SceneObject root)
    {
        const int w = 600, h = 640;
        var (window, card) = PopupFrame(root, w, h);
        var popup = root.AddComponent<EquipGamblePopup>();
        var name = GrowthWidgets.Label(window, "EquipName", "", 32, 520, 44, 3, GrowthWidgets.Ink, P(0, h / 2f - 60));
        var ment = GrowthWidgets.Label(window, "MentLabel", "", 24, 520, 380, 3, GrowthWidgets.Ink, P(0, 30));
        var use = GrowthWidgets.Button(window, "UseButton", "btn_teal", 240, 84, 3, P(-128, -h / 2f + 70), popup.useEquip, common: true);
        var useLabel = GrowthWidgets.Label(use.SceneObject, "UseButtonLabel", "착용", 30, 220, 40, 4, GrowthWidgets.Cream, P(0, 4), outline: true);
        var waste = GrowthWidgets.Button(window, "WasteButton", "btn_red", 240, 84, 3, P(128, -h / 2f + 70), popup.wasteEquip, common: true);
        var wasteLabel = GrowthWidgets.Label(waste.SceneObject, "WasteButtonLabel", "분해", 30, 220, 40, 4, GrowthWidgets.Cream, P(0, 4), outline: true);
        var wasteOk = GrowthWidgets.Button(window, "WasteOkButton", "btn_gold", 280, 84, 3, P(0, -h / 2f + 70), popup.WasteOkButton, common: true);
        GrowthWidgets.Label(wasteOk.SceneObject, "Label", "확인", 30, 260, 40, 4, GrowthWidgets.Ink, P(0, 4));
        popup.MainBackgroundSprite = card;
        popup.EquipName = name; popup.MentLabel = ment; popup.UseButtonLabel = useLabel; popup.WasteButtonLabel = wasteLabel;
        popup.UseButtonObject = use.SceneObject; popup.WasteButtonObject = waste.SceneObject; popup.WasteOkButtonObject = wasteOk.SceneObject;
    }

    private static void BuildRewardToast(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.ToastSortingOrder, 6056);
        var back = GrowthWidgets.CommonSprite(root, "BackgroundPanel", "toast_back", 520, 132, 0, sliced: true);
        back.Alpha = MissionRewardPopup.FullAlpha;
        var frame = GrowthWidgets.Area(root, "RewardSpriteRectObject", 96, 96, P(-190, 0));
        var icon = GrowthWidgets.Sprite(root, "RewardSprite", "ui_12", 64, 64, 2, P(-190, 0));
        var title = GrowthWidgets.Label(root, "TitleLabel", "", 24, 360, 32, 2, GrowthWidgets.Amber, P(50, 28), outline: true);
        var text = GrowthWidgets.Label(root, "TextLabel", "", 28, 360, 40, 2, GrowthWidgets.Cream, P(50, -18));
        var toast = root.AddComponent<MissionRewardPopup>();
        toast.RewardSpriteRectObject = frame; toast.RewardSprite = icon; toast.TitleLabel = title; toast.TextLabel = text;
    }
}
