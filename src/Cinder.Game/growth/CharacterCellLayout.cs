/*
 * Builds the Character tab's two cell templates and positions their parts for a given width.
 * EnsureRegistered hands the builders to Resources and has to run before the templates are loaded.
 * Each builder creates the parts, adds the cell component, fills its fields and only then calls
 * Place or PlaceHeader, which skip fields that are still null. Relayout runs the same two methods
 * again when a cell's width is set. In both, x counts from the cell's middle, y runs down from its
 * top edge, and parts are placed by their centres.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>The templates of the Character tab's cells and where their parts sit for a width.</summary>
public static class CharacterCellLayout
{
    public const string StatCellTemplate = "Cell/CharacterCellObject";
    /// <summary>
    /// Place uses half of this, -62, as a literal for the icon and button, so a new height needs
    /// those offsets changed too.
    /// </summary>
    public const int StatHeight = 124;
    public const int HeaderHeight = 300;
    /// <summary>
    /// Equals the tab's fallback width of 720 less the 4 units CharacterTabScript takes off;
    /// instances are laid out again for their actual width.
    /// </summary>
    public const int DefaultWidth = 716;

    public static void EnsureRegistered()
    {
        // The check keeps repeated calls from registering twice. Without this template
        // CharacterTabScript.Build logs an error and makes a list with no header.
        if (!Resources.HasTemplate(CharacterTabScript.HeaderTemplate)) Resources.RegisterTemplate(CharacterTabScript.HeaderTemplate, BuildHeader);
        if (!Resources.HasTemplate(StatCellTemplate)) Resources.RegisterTemplate(StatCellTemplate, BuildStatCell);
    }

    // ----- the stat cell -----

    private static void BuildStatCell(SceneObject root)
    {
        UIBuild.CellRoot(root, DefaultWidth, StatHeight);
        UIBuild.Sprite(root, "Back", "cell_back", DefaultWidth, StatHeight, 1, sliced: true, atlas: UIBuild.GrowthAtlas);
        UIBuild.Sprite(root, "IconFrame", "icon_frame", 100, 100, 2, atlas: UIBuild.GrowthAtlas);
        var icon = UIBuild.Sprite(root, "EquipSprite", "characterupgrade_1", 84, 84, 3, atlas: UIBuild.GrowthAtlas);
        var level = UIBuild.Label(root, "LevelLabel", "", 26, 120, 36, 4, UIBuild.Ember, align: UILabelAlignment.Left, languageFont: true);
        var comment = UIBuild.Label(root, "CommentLabel", "", 22, 230, 36, 4, UIBuild.Muted, align: UILabelAlignment.Left, languageFont: true);
        var stat = UIBuild.Label(root, "StatLabel", "", 28, 340, 40, 4, UIBuild.Ink, align: UILabelAlignment.Left, languageFont: true);
        // Added before the button, whose click handler is a method of this component.
        var cell = root.AddComponent<CharacterCellObject>();
        var (button, sprite) = UIBuild.Button(root, "UpgradeButton", UIBuild.GrowthButtonOn, 210, 96, 5, Vector3.Zero, cell.UpgradeButtonClick, atlas: UIBuild.GrowthAtlas);
        var hold = sprite.SceneObject.AddComponent<StatUpButtonAnim>();
        hold.parentObject = cell;
        // This icon and the two labels below hang under the button's sprite, so their offsets are
        // relative to it and Place moves only the button.
        var gold = UIBuild.Sprite(sprite.SceneObject, "GoldSprite", "icon_gold", 34, 34, 6, new Vector3(-66, 20, 0), atlas: UIBuild.GrowthAtlas);
        var goldText = UIBuild.Label(sprite.SceneObject, "GoldTextLabel", "", 20, 110, 28, 6, UIBuild.Ink, new Vector3(8, 20, 0), align: UILabelAlignment.Left, languageFont: true);
        var cost = UIBuild.Label(sprite.SceneObject, "UpgradeButtonLabel", "", 30, 190, 40, 6, UIBuild.Cream, new Vector3(0, -16, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        cell.LevelLabel = level;
        cell.CommentLabel = comment;
        cell.StatLabel = stat;
        cell.EquipSprite = icon;
        cell.UpgradeButton = button;
        cell.ButtonSprite = sprite;
        cell.GoldSprite = gold;
        cell.GoldTextLabel = goldText;
        cell.UpgradeButtonLabel = cost;
        Place(cell, DefaultWidth);
    }

    /// <summary>Places a stat cell's parts (the pet cell's shared ones too) for a width.</summary>
    public static void Place(CharacterCellObject cell, int width)
    {
        float l = -width / 2f, r = width / 2f;
        var root = cell.SceneObject;
        // Looked up by name because the cell has no field for it; after a rename the resize would
        // be skipped silently.
        if (root.Transform.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back)
        {
            back.SetSize(width, StatHeight);
            back.Transform.LocalPosition = new Vector3(0, -StatHeight / 2f, 0);
        }
        At(root.Transform.Find("IconFrame"), l + 64, -62);
        At(cell.EquipSprite?.Transform, l + 64, -62);
        // The label is 120 wide, so the extra 60 puts its left edge at l + 128, clear of the icon
        // frame ending at l + 114.
        At(cell.LevelLabel?.Transform, l + 128 + 60, -32);
        if (cell.CommentLabel != null)
        {
            // Fills the room between level label and button: 716 - 250 - 236 = 230. Cells narrower
            // than 546 get the minimum of 60. Width is set before position, which adds half of it
            // to hold the left edge at l + 250.
            cell.CommentLabel.Width = Math.Max(60, width - 250 - 236);
            At(cell.CommentLabel.Transform, l + 250 + cell.CommentLabel.Width / 2f, -32);
        }
        if (cell.StatLabel != null)
        {
            // Starts further left than the comment, so a width of 716 gives 352; the minimum of 80
            // applies below 444.
            cell.StatLabel.Width = Math.Max(80, width - 128 - 236);
            At(cell.StatLabel.Transform, l + 128 + cell.StatLabel.Width / 2f, -84);
        }
        // Half the 210-wide button is 105, which leaves 11 units to the cell's right edge.
        At(cell.ButtonSprite?.Transform, r - 116, -62);
    }

    // ----- the header -----

    private static void BuildHeader(SceneObject root)
    {
        UIBuild.CellRoot(root, DefaultWidth, HeaderHeight);
        UIBuild.Sprite(root, "Back", "cell_header", DefaultWidth, HeaderHeight, 1, sliced: true, atlas: UIBuild.GrowthAtlas);
        UIBuild.Sprite(root, "PortraitFrame", "portrait_frame", 152, 152, 2, atlas: UIBuild.GrowthAtlas);
        var face = UIBuild.Sprite(root, "CharacterFaceSprite", "hero_face", 136, 136, 3, atlas: UIBuild.GrowthAtlas);
        var name = UIBuild.Label(root, "NameLabel", "", 24, 160, 32, 4, UIBuild.Ink, align: UILabelAlignment.Center, languageFont: true);
        var attackCaption = UIBuild.Label(root, "AttackTextLabel", "", 24, 250, 32, 4, UIBuild.Ember, align: UILabelAlignment.Left, languageFont: true);
        var defCaption = UIBuild.Label(root, "DefTextLabel", "", 24, 230, 32, 4, UIBuild.Teal, align: UILabelAlignment.Left, languageFont: true);
        UIBuild.Sprite(root, "Divider", "divider", 4, 190, 2, atlas: UIBuild.GrowthAtlas);
        var stats = new UILabel?[12];
        for (int i = 0; i < 12; i++)
        {
            // Odd labels are the bonus lines, in the order UpdateCell fills them.
            bool bonus = i % 2 == 1;
            stats[i] = UIBuild.Label(root, "StatLabel" + i, "", bonus ? 18 : 23, 250, bonus ? 24 : 30, 4,
                bonus ? UIBuild.Teal : UIBuild.Ink, align: UILabelAlignment.Left, languageFont: true);
        }
        UIBuild.Sprite(root, "StoryBack", "story_back", 300, 56, 2, sliced: true, atlas: UIBuild.GrowthAtlas);
        var storyCaption = UIBuild.Label(root, "StoryCompleteRewardTextLabel", "", 20, 190, 44, 4, UIBuild.Muted, align: UILabelAlignment.Left, languageFont: true);
        var storyPercent = UIBuild.Label(root, "StoryCompleteAccPercentLabel", "", 26, 70, 40, 4, UIBuild.Ember,
            align: UILabelAlignment.Right, languageFont: true);

        var header = root.AddComponent<CharacerCellUpObject>();
        var (_, autoSprite) = UIBuild.Button(root, "AutoUpgrade", "btn_ember", 176, 68, 5, Vector3.Zero, header.AutoUpgradeButtonClick, atlas: UIBuild.GrowthAtlas);
        var autoLabel = UIBuild.Label(autoSprite.SceneObject, "AutoUpgradeLabel", "", 22, 160, 50, 6, UIBuild.Cream,
            new Vector3(0, 2, 0), UILabelAlignment.Center, outline: true, languageFont: true);
        var (_, runeSprite) = UIBuild.Button(root, "RuneButton", "btn_violet", 176, 68, 5, Vector3.Zero, header.ClickRuneButton, atlas: UIBuild.GrowthAtlas);
        var runeLabel = UIBuild.Label(runeSprite.SceneObject, "RuneUpgradeLabel", "", 22, 160, 50, 6, UIBuild.Cream,
            new Vector3(0, 2, 0), UILabelAlignment.Center, outline: true, languageFont: true);
        var marker = UIBuild.Sprite(runeSprite.SceneObject, "RuneUpgradePossibleSprite", "mark_new", 30, 30, 7, new Vector3(78, 28, 0), atlas: UIBuild.GrowthAtlas);

        // Slightly larger than the two 176 by 68 buttons side by side: once placed, it overhangs
        // them by 4 units at each end and 6 above and below.
        var lockCover = UIBuild.Sprite(root, "Lock", "lock_cover", 364, 80, 8, sliced: true, atlas: UIBuild.GrowthAtlas);
        lockCover.SceneObject.AddComponent<UIBoxCollider>(); // takes the taps meant for the covered buttons
        UIBuild.Sprite(lockCover.SceneObject, "LockIcon", "icon_lock", 40, 40, 9, new Vector3(-150, 0, 0), atlas: UIBuild.GrowthAtlas);
        var lockLabel = UIBuild.Label(lockCover.SceneObject, "LockLabel", "", 24, 290, 44, 9, UIBuild.Cream,
            new Vector3(22, 0, 0), UILabelAlignment.Center, outline: true, languageFont: true);

        header.StatLabelList = stats;
        header.AutoUpgrade = autoSprite.SceneObject;
        header.CharacterFaceSprite = face;
        header.Lock = lockCover.SceneObject;
        header.StoryCompleteAccPercentLabel = storyPercent;
        header.NameLabel = name;
        header.StoryCompleteRewardTextLabel = storyCaption;
        header.AttackTextLabel = attackCaption;
        header.DefTextLabel = defCaption;
        header.AutoUpgradeLabel = autoLabel;
        header.LockLabel = lockLabel;
        header.RuneUpgradeLabel = runeLabel;
        header.RuneUpgradePossibleSprite = marker.SceneObject;
        PlaceHeader(header, DefaultWidth);
        // Comes last because Prepare writes texts and stats only into labels already assigned.
        header.Prepare();
    }

    /// <summary>Places the header's parts for a width.</summary>
    public static void PlaceHeader(CharacerCellUpObject header, int width)
    {
        float l = -width / 2f, r = width / 2f;
        var root = header.SceneObject.Transform;
        if (root.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back)
        {
            back.SetSize(width, HeaderHeight);
            back.Transform.LocalPosition = new Vector3(0, -HeaderHeight / 2f, 0);
        }
        At(root.Find("PortraitFrame"), l + 96, -96);
        At(header.CharacterFaceSprite?.Transform, l + 96, -96);
        At(header.NameLabel?.Transform, l + 96, -190);
        // Splits the room right of the portrait into two columns. At 716, (716 - 212) / 2 = 252,
        // so colA = -162, colB = 98 and colWidth = 240. The first column ends at 78, the divider
        // stands midway at 88, and the second ends 20 units inside the right edge.
        float colA = l + 196, colB = l + 196 + (width - 212) / 2f + 8;
        int colWidth = (int)((width - 212) / 2f) - 12;
        // 125 and 115 are half the captions' built widths of 250 and 230, which lines them up with
        // their columns; change them together.
        At(header.AttackTextLabel?.Transform, colA + 125, -30);
        At(header.DefTextLabel?.Transform, colB + 115, -30);
        At(root.Find("Divider"), colB - 10, -112);
        for (int i = 0; i < header.StatLabelList.Length; i++)
        {
            var label = header.StatLabelList[i];
            if (label == null) continue;
            label.Width = colWidth;
            // Each stat and its bonus share a row, three rows to a column. Label 9 gives (9 / 2) %
            // 3 = 1, so it sits in the second column at y = -68 - 54 - 24 = -146.
            int row = (i / 2) % 3;
            float x = (i < 6 ? colA : colB) + colWidth / 2f;
            float y = -68 - row * 54 - (i % 2 == 1 ? 24 : 0);
            At(label.Transform, x, y);
        }
        // Story parts follow the left edge, buttons and cover the right. This back ends at l + 308
        // and the cover starts at r - 376, so they stay apart only from a width of 684 up.
        At(root.Find("StoryBack"), l + 158, -256);
        At(header.StoryCompleteRewardTextLabel?.Transform, l + 20 + 95, -256);
        At(header.StoryCompleteAccPercentLabel?.Transform, l + 268, -256);
        At(header.AutoUpgrade?.Transform, r - 280, -256);
        At(root.Find("RuneButton"), r - 104, -256);
        At(header.Lock?.Transform, r - 194, -256);
    }

    /// <summary>
    /// Overwrites the whole local position, with z set to 0. A null transform is skipped, so
    /// callers can pass on a failed Find.
    /// </summary>
    internal static void At(Transform? t, float x, float y)
    {
        if (t != null) t.LocalPosition = new Vector3(x, y, 0);
    }
}
