/*
 * Builds the widget trees of these screens in code and registers each builder with Resources under
 * a path, so that a screen can load its cell or popup by that path. EnsureRegistered has to run
 * before such a load; it walks a static table of path and builder pairs. A builder gets an empty
 * root object, adds widgets with UIBuild, adds the screen's own component and hands it the widgets
 * as fields. Cells create the component last, then hook up the clicks and call Setup; popups that
 * have buttons create it before them, so its methods can be passed straight in as handlers.
 * Positions are offsets from the parent's origin with y pointing up, so parts of a top-pivot cell
 * have negative y. The builders keep no state of their own between runs.
 */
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
    /// <summary>
    /// The whole equipment cell is laid out from these two sizes. Moving CellWidth shifts the left
    /// and right columns with the edges, but the middle column stays at a fixed x, so a narrower
    /// cell makes the columns collide.
    /// </summary>
    public const int CellWidth = 676;
    public const int EquipCellHeight = 196;

    /// <summary>
    /// Each path must equal the one its screen loads by. The three entries made with PopupFolder
    /// and nameof change their path when the popup class is renamed; the others follow the
    /// TemplatePath constant of their class.
    /// </summary>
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
        // The check makes repeated calls harmless and lets a template that is already registered
        // under a path win over the builder in the table.
        foreach (var (path, build) in All)
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>
    /// Layout is flat, so z is 0 throughout; what lies in front is decided by the number passed
    /// after each widget's size, not by position.
    /// </summary>
    private static Vector3 P(float x, float y) => new(x, y, 0);

    // ----- cells -----

    private static void BuildEquipCell(SceneObject root)
    {
        // With the pivot at the top the cell's origin is its top centre, and its area runs from y
        // 0 down to -196. Backgrounds are centred widgets and so sit at -h / 2f, which is -98; the
        // f matters in builders with an odd height, where integer division would drop half a unit.
        const int w = CellWidth, h = EquipCellHeight;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = UIBuild.Sprite(root, "Back", "cell_back", w, h, 1, P(0, -h / 2f), sliced: true, atlas: UIBuild.Growth2Atlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        // The glow is 16 larger than the cell in both directions, so 8 units show on each side:
        // 692 by 212 around 676 by 196. It starts switched off, and the cell gets its object as
        // BackLight to turn it on.
        var light = UIBuild.Sprite(root, "BackLight", "backlight", w + 16, h + 16, 12, P(0, -h / 2f), sliced: true, atlas: UIBuild.Growth2Atlas);
        light.SceneObject.SetActive(false);

        // The picture column is centred at -338 + 84 = -254, so the 128-wide frame covers -318 to
        // -190.
        float left = -w / 2f + 84;
        var frame = UIBuild.Sprite(root, "RectBasic", "ui_itemupgrade_2", 128, 128, 3, P(left, -80), sliced: true, atlas: UIBuild.Growth2Atlas);
        var picture = UIBuild.Sprite(root, "Equip2DSprite", null, 64, 64, 4, P(left, -80), atlas: UIBuild.Growth2Atlas);
        var gradeBadge = UIBuild.Sprite(root, "EquipGradeSprite", "ui_34", 44, 30, 5, P(left - 46, -22), sliced: true, atlas: UIBuild.Growth2Atlas);
        var gradeLabel = UIBuild.Label(gradeBadge.SceneObject, "EquipGradeLabel", "", 16, 40, 24, 6, UIBuild.Cream, languageFont: true);
        var level = UIBuild.Label(root, "LevelLebel", "", 24, 140, 32, 5, UIBuild.Ink, P(left, -166), languageFont: true);

        // The middle column is 300 wide around -34 and covers -184 to 116. That leaves 6 units to
        // the picture frame, which ends at -190, and 12 to the upgrade button, which starts at
        // 128. Check both gaps before widening a label.
        float mid = -34;
        var nameBack = UIBuild.Sprite(root, "EquipNameBackgroundSprite", "ui_34", 300, 44, 2, P(mid, -34), sliced: true, atlas: UIBuild.Growth2Atlas);
        var name = UIBuild.Label(root, "EquipNameLabel", "", 24, 280, 36, 4, UIBuild.Cream, P(mid, -33), outline: true, languageFont: true);
        var now = UIBuild.Label(root, "NowAbilityLabel", "", 24, 300, 32, 3, UIBuild.Ink, P(mid, -76), UILabelAlignment.Left, languageFont: true);
        var gain = UIBuild.Label(root, "UpgradeAbilityLabel", "", 22, 300, 28, 3, UIBuild.Teal, P(mid, -104), UILabelAlignment.Left, languageFont: true);
        var useMaterial = UIBuild.Label(root, "MaterialLabel", "", 16, 300, 22, 3, UIBuild.MutedViolet, P(mid, -128), UILabelAlignment.Left, languageFont: true);
        var materialBack = UIBuild.Sprite(root, "MaterialBackground", "ui_34", 300, 44, 2, P(mid, -160), sliced: true, color: Color.FromBytes(0x8b, 0x93, 0xa6), atlas: UIBuild.Growth2Atlas);
        // Three parts share the 300-wide material bar without touching: the icon covers -180 to
        // -140, the name -134 to -14 and the count -1 to 109. The count is right-aligned, so
        // longer amounts grow towards the name.
        var material = UIBuild.Sprite(root, "MaterialSprite", "ui_itemupgrade_7", 40, 40, 4, P(mid - 126, -160), atlas: UIBuild.Growth2Atlas);
        var materialName = UIBuild.Label(root, "EquipMaterialLabel", "", 18, 120, 28, 4, UIBuild.Ink, P(mid - 40, -160), UILabelAlignment.Left, languageFont: true);
        var count = UIBuild.Label(root, "ItemCountLabel", "", 22, 110, 30, 4, UIBuild.Cream, P(mid + 88, -160), UILabelAlignment.Right, languageFont: true);

        // The button column is centred at 338 - 112 = 226, which makes the 196-wide upgrade button
        // run from 128 to 324, 14 units inside the cell's edge.
        float right = w / 2f - 112;
        // The click handler is empty because the cell component does not exist yet; the real one
        // is attached with AddClick at the end of this method. The same holds for the two smaller
        // buttons below.
        var make = UIBuild.Button(root, "MakeButton", "backUI_5", 196, 92, 5, P(right, -58), () => { }, atlas: UIBuild.Growth2Atlas).Button;
        var makeSprite = make.GetComponent<UISprite>()!;
        var makeLabel = UIBuild.Label(make.SceneObject, "MakeButtonLabel", "", 16, 180, 20, 6, UIBuild.Cream, P(0, 44), languageFont: true);
        var useLabel = UIBuild.Label(make.SceneObject, "EquipUseLabel", "", 26, 180, 34, 6, UIBuild.Cream, P(0, 14), outline: true, languageFont: true);
        var goldTitle = UIBuild.Label(make.SceneObject, "EquipmentGoldTitleLabel", "", 14, 50, 20, 6, UIBuild.Cream, P(-64, -20), languageFont: true);
        UIBuild.Sprite(make.SceneObject, "GoldIcon", "ui_12", 26, 26, 6, P(-30, -20), atlas: UIBuild.Growth2Atlas);
        // The cost starts just right of the coin (which ends at -17) and keeps inside the button.
        var cost = UIBuild.Label(make.SceneObject, "EquipmentCostLabel", "", 20, 104, 26, 6, UIBuild.Cream, P(40, -20), UILabelAlignment.Left, outline: true, languageFont: true);
        var mark = UIBuild.Sprite(root, "ExclamationMark", "mark_exclaim", 34, 34, 9, P(right + 92, -18), atlas: UIBuild.Growth2Atlas);

        // This button and the ad button share the width under the upgrade button: 129 to 247 for
        // this one, 253 to 323 for the ad, 6 units apart.
        var stone = UIBuild.Button(root, "MagicStoneMakeButton", "btn_teal", 118, 62, 5, P(right - 38, -146), () => { }).Button;
        var stoneCaption = UIBuild.Label(stone.SceneObject, "UseMagicStoneLabel", "", 14, 110, 18, 6, UIBuild.Cream, P(0, 16), languageFont: true);
        UIBuild.Sprite(stone.SceneObject, "Gem", "ui_14", 26, 26, 6, P(-24, -8), atlas: UIBuild.Growth2Atlas);
        // The price is read from CommonHeader while the builder runs and becomes plain text in the
        // label, so a later change of the setting shows only if the label is written again. The
        // invariant culture keeps the digits the same in every locale.
        var stoneLabel = UIBuild.Label(stone.SceneObject, "MagicStoneLabel",
            CommonHeader.GetInstance().UpgradeEquipCostToMagicStone.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, 50, 26, 6,
            UIBuild.Cream, P(16, -8), outline: true, languageFont: true);
        var ad = UIBuild.Button(root, "AdButton", "btn_gold", 70, 62, 5, P(right + 62, -146), () => { }).Button;
        UIBuild.Label(ad.SceneObject, "AdLabel", "AD", 22, 60, 30, 6, UIBuild.Ink, P(0, 2), languageFont: true);

        // The stamp takes the place of the upgrade button, its caption that of the magic-stone button.
        var stamp = UIBuild.Sprite(root, "CompleteStampSprite", "stamp_complete", 104, 104, 8, P(right, -62), atlas: UIBuild.Growth2Atlas);
        // The caption is a child of the stamp, so it appears and disappears with it. Its offset is
        // relative to the stamp: (226 - 38, -62 - 84) gives (188, -146), the centre of the
        // magic-stone button.
        var complete = UIBuild.Label(stamp.SceneObject, "CompleteLabel", "", 26, 118, 34, 9, UIBuild.Ember, P(-38, -84), languageFont: true);
        stamp.SceneObject.SetActive(false);
        // This label lies at x -2000, far outside the 676-wide cell, so its text is not seen
        // inside the cell. It still has to exist, because it is bound to the component's
        // EquipStepLabel field below.
        var step = UIBuild.Label(root, "EquipStepLabel", "", 16, 10, 10, 3, UIBuild.Ink, P(-2000, 0), languageFont: true);

        // From here on the finished widgets are handed to the component. A widget that is renamed
        // or removed above has to be followed up in these assignments, since the fields are filled
        // by reference and not looked up by name.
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
        // Setup comes last, when the fields are filled and the clicks attached, so whatever it
        // reads from them is already there.
        cell.Setup();
    }

    private static void BuildRuneCell(SceneObject root)
    {
        // The cast applies to the whole product, so the width is rounded down to a whole unit. It
        // depends on RunePopup.Ratio, which ties the cell to the popup that lists it. No pivot is
        // set here, so unlike the other cells this one is laid out around its centre and its parts
        // have both positive and negative y.
        int w = (int)(RunePopup.Ratio * 720 * 0.98f), h = RuneCellObject.CellHeight;
        var size = root.AddComponent<UIWidget>();
        size.SetSize(w, h);
        var back = UIBuild.Sprite(root, "Back", "cell_back", w - 20, h, 1, sliced: true, atlas: UIBuild.Growth2Atlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        float left = -w / 2f + 70;
        UIBuild.Sprite(root, "IconFrame", "ui_itemupgrade_2", 96, 96, 2, P(left, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
        var icon = UIBuild.Sprite(root, "RuneSprite", "ui_runic_1", 64, 64, 3, P(left, 4), atlas: UIBuild.Growth2Atlas);
        var level = UIBuild.Label(root, "RuneLevelLabel", "", 18, 90, 24, 4, UIBuild.Cream, P(left, -34), outline: true, languageFont: true);
        var title = UIBuild.Label(root, "RuneTitleLabel", "", 26, 300, 34, 3, UIBuild.Ink, P(-50, 22), UILabelAlignment.Left, languageFont: true);
        var text = UIBuild.Label(root, "RuneTextLabel", "", 22, 300, 30, 3, UIBuild.Teal, P(-50, -20), UILabelAlignment.Left, languageFont: true);
        // The 190-wide button ends at w / 2 - 25. The card is 20 narrower than the cell and ends
        // at w / 2 - 10, which leaves 15 units between button and card edge.
        float right = w / 2f - 120;
        var upgrade = UIBuild.Button(root, "UpgradeButton", "backUI_5", 190, 80, 4, P(right, 0), () => { }, atlas: UIBuild.Growth2Atlas).Button;
        var buy = UIBuild.Label(upgrade.SceneObject, "RuneBuyLabel", "", 22, 170, 34, 5, UIBuild.Cream, P(0, 2), outline: true, languageFont: true);
        // The stamp shares its centre with the upgrade button and lies in front of it, so it
        // starts switched off. The cell receives both objects and can show one in place of the
        // other.
        var completeObject = UIBuild.Sprite(root, "CompleteObject", "stamp_complete", 100, 100, 6, P(right, 0), atlas: UIBuild.Growth2Atlas);
        var complete = UIBuild.Label(completeObject.SceneObject, "CompleteLabel", "", 22, 160, 30, 7, UIBuild.Ember, P(0, -44), languageFont: true);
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
        // The row is 24 units narrower than a rune cell, after the same rounding down.
        int w = (int)(RunePopup.Ratio * 720 * 0.98f) - 24, h = AchievementCellObject.CellHeight;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = UIBuild.Sprite(root, "Back", "cell_back", w, h, 1, P(0, -h / 2f), sliced: true, atlas: UIBuild.Growth2Atlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        // Counted from the left edge, the trophy covers 20 to 92 and the text column 105 to 435.
        // The reward caption on the right starts at w - 220, so the row must be at least 655 wide
        // for the two sides to stay apart.
        float left = -w / 2f;
        var equip = UIBuild.Sprite(root, "EquipSprite", "icon_trophy", 72, 72, 2, P(left + 56, -h / 2f), atlas: UIBuild.Growth2Atlas);
        var name = UIBuild.Label(root, "NameLabel", "", 26, 330, 34, 3, UIBuild.Ink, P(left + 270, -30), UILabelAlignment.Left, languageFont: true);
        var text = UIBuild.Label(root, "TextLabel", "", 20, 330, 28, 3, UIBuild.MutedViolet, P(left + 270, -66), UILabelAlignment.Left, languageFont: true);
        var progress = UIBuild.Label(root, "ConditionCountLabel", "", 20, 330, 28, 3, UIBuild.Ink, P(left + 270, -100), UILabelAlignment.Left, languageFont: true);
        float right = w / 2f - 112;
        var goldLabel = UIBuild.Label(root, "GoldLabel", "", 16, 80, 22, 3, UIBuild.MutedViolet, P(right - 68, -26), languageFont: true);
        var rewardIcon = UIBuild.Sprite(root, "RewardIcon", "ui_12", 30, 30, 3, P(right - 20, -26), atlas: UIBuild.Growth2Atlas);
        var reward = UIBuild.Label(root, "RewardCountLabel", "", 22, 110, 28, 3, UIBuild.Ink, P(right + 56, -26), UILabelAlignment.Left, languageFont: true);
        var get = UIBuild.Button(root, "GetAchievementButton", "backUI_5", 180, 64, 4, P(right, -86), () => { }, atlas: UIBuild.Growth2Atlas).Button;
        var getLabel = UIBuild.Label(get.SceneObject, "GetLabel", "", 24, 160, 34, 5, UIBuild.Cream, P(0, 2), outline: true, languageFont: true);
        // This is a plain sprite with the size and position of the claim button, not a button, so
        // it has no click handler. Since the claim button and the stamp are switched off below, it
        // is the one left visible when Setup is called.
        var impossible = UIBuild.Sprite(root, "ImpossibleButton", "ui_skillupgrade_1", 180, 64, 4, P(right, -86), sliced: true, atlas: UIBuild.Growth2Atlas);
        var playing = UIBuild.Label(impossible.SceneObject, "AchievementPlayingLabel", "", 22, 160, 34, 5, UIBuild.Cream, P(0, 2), languageFont: true);
        // The stamp of a finished chain takes the buttons' place, under the reward amount.
        var completeObject = UIBuild.Sprite(root, "AchievementCompleteObject", "stamp_complete", 80, 80, 6, P(right, -88), atlas: UIBuild.Growth2Atlas);
        completeObject.SceneObject.SetActive(false);
        get.SceneObject.SetActive(false);

        var row = root.AddComponent<AchievementCellObject>();
        row.NameLabel = name; row.TextLabel = text; row.GetAchievementButton = get; row.GetAchievementLabel = getLabel;
        row.RewardCountLabel = reward; row.EquipSprite = equip; row.ConditionCountLabel = progress;
        row.AchievementCompleteObject = completeObject.SceneObject; row.ImpossibleButton = impossible.SceneObject;
        // GetLabel and the GetAchievementLabel field set above refer to the same widget, the
        // caption of the claim button, so the last text written through either one is what shows.
        row.GoldLabel = goldLabel; row.GetLabel = getLabel; row.AchievementPlayingLabel = playing; row.RewardIcon = rewardIcon;
        get.AddClick(row.GetAchievementButtonClick);
        row.Setup();
    }

    /// <summary>The special-mission panel's widgets (top-centre pivot), bound into <paramref name="m"/>; returns the panel's object.</summary>
    public static SceneObject BuildMissionPanel(SceneObject parent, int w, SpecialMissionPanel m, Action claim)
    {
        // The panel's component-like holder is passed in by the caller and only filled here, so it
        // must exist before the call. The claim action is known from the start and goes directly
        // into the button, with no later AddClick.
        const int h = 236;
        var o = UIBuild.Child(parent, "MissionCellObject");
        var size = o.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(w, h);
        var back = UIBuild.Sprite(o, "Back", "panel_dark", w, h, 1, P(0, -h / 2f), sliced: true, atlas: UIBuild.Growth2Atlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        float left = -w / 2f;
        m.SpecialTitleLabel = UIBuild.Label(o, "SpecialTitleLabel", "", 28, 400, 38, 3, UIBuild.Amber, P(left + 224, -30), UILabelAlignment.Left, outline: true, languageFont: true);
        m.SpecialRewardTitle1Label = UIBuild.Label(o, "SpecialRewardTitle1Label", "", 18, 400, 24, 3, UIBuild.TealLight, P(left + 224, -62), UILabelAlignment.Left, languageFont: true);
        m.SpecialMissionLabel = UIBuild.Label(o, "SpecialMissionLabel", "", 26, 400, 60, 3, UIBuild.Cream, P(left + 224, -104), UILabelAlignment.Left, languageFont: true);
        // The gauge gets its own parent object so that its back and fill can be hidden together
        // through RewardGauteObject.
        var gauge = UIBuild.Child(o, "RewardGauteObject", P(left + 224, -170));
        UIBuild.Sprite(gauge, "Back", "gauge_back", 404, 34, 2, sliced: true, atlas: UIBuild.Growth2Atlas);
        // The fill is 396 wide inside a 404-wide back, a rim of 4 units on each side: the back
        // starts at -202 and the fill at -198. With the pivot on the left, that end stays in place
        // when the width changes and the bar grows to the right.
        var fill = UIBuild.Sprite(gauge, "ForegroundGaugeSprite", "gauge_fill", 396, 26, 3, P(-198, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
        fill.Pivot = UIPivot.Left;
        m.ForegroundGaugeSprite = fill;
        m.RewardGauteObject = gauge;
        // The progress stays readable under the gauge and under the claim button that takes its place.
        m.SpecialProgreassLabel = UIBuild.Label(o, "SpecialProgreassLabel", "", 18, 400, 24, 5, UIBuild.Cream, P(left + 224, -212), outline: true, languageFont: true);
        // Counted from the left edge, the text column ends at 424 and the 180-wide reward labels
        // start at w - 200. At the 657 units the mission popup passes in, that is 457, a gap of
        // 33; below 624 the columns would overlap.
        float right = w / 2f - 110;
        m.SpecialRewardTitle2Label = UIBuild.Label(o, "SpecialRewardTitle2Label", "", 20, 180, 28, 3, UIBuild.TealLight, P(right, -30), languageFont: true);
        var frame = UIBuild.Sprite(o, "RewardSpriteRectObject", "cell_back", 112, 112, 2, P(right, -104), sliced: true, atlas: UIBuild.Growth2Atlas);
        m.RewardSpriteRectObject = frame;
        m.RewardSprite = UIBuild.Sprite(o, "RewardSprite", "ui_12", 64, 64, 3, P(right, -104), atlas: UIBuild.Growth2Atlas);
        m.SpecialRewardLabel = UIBuild.Label(o, "SpecialRewardLabel", "", 24, 180, 32, 3, UIBuild.Amber, P(right, -178), outline: true, languageFont: true);
        // The button is centred near the gauge and covers y -142 to -194, but at 240 wide it does
        // not hide the 404-wide gauge. The gauge therefore has to be switched off when this
        // button, inactive at first, is switched on.
        var get = UIBuild.Button(o, "GetButton", "btn_gold", 240, 52, 6, P(left + 224, -168), claim).Button;
        m.GetButton = get;
        m.GetButtonLabel = UIBuild.Label(get.SceneObject, "GetButtonLabel", "", 26, 220, 36, 7, UIBuild.Ink, P(0, 2), languageFont: true);
        get.SceneObject.SetActive(false);
        return o;
    }

    // ----- popups -----

    /// <summary>The usual popup frame: a panel, the dimmed backdrop "BackgroundPanel" and a window card with its tweens.</summary>
    private static (SceneObject Window, UISprite Card) PopupFrame(SceneObject root, int w, int h)
    {
        // Callers put their content under the returned Window and store the returned card as the
        // popup's MainBackgroundSprite. The backdrop stays outside Window, so it does not scale or
        // fade with it.
        UIBuild.Panel(root, PopupManager.RegisteredSortingOrder, PopupManager.BaseRenderQueue);
        // The backdrop reaches 200 units past the design size on each side, which covers screens
        // with other proportions up to that margin. Its alpha starts at 0, so nothing is dimmed
        // until its tween or other code raises it.
        var back = UIBuild.Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;
        var window = UIBuild.Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(w, h);
        // Both tweens are added disabled so that they do not play while the template is being
        // built; whoever opens the popup has to enable them. They sit on Window, so the card and
        // the content move as one.
        window.AddComponent<UITweenScale>().Enabled = false;
        window.AddComponent<UITweenAlpha>().Enabled = false;
        var card = UIBuild.Sprite(window, "Frame", "PopupBackground", w, h, 1, sliced: true);
        return (window, card);
    }

    private static TQButton CloseX(SceneObject window, int w, int h, Action close)
    {
        // The centre is 44 units in from the top right corner, which leaves 8 units between the
        // 72-wide button and the window's edges.
        var b = UIBuild.Button(window, "CloseX", "btn_red", 72, 72, 8, P(w / 2f - 44, h / 2f - 44), close).Button;
        UIBuild.Sprite(b.SceneObject, "X", "icon_close", 36, 36, 9, atlas: UIBuild.Growth2Atlas);
        return b;
    }

    internal static void BuildEquipAdPopup(SceneObject root)
    {
        const int w = 600, h = 520;
        var (window, card) = PopupFrame(root, w, h);
        UIBuild.Sprite(window, "IconFrame", "ui_itemupgrade_2", 132, 132, 2, P(0, 140), sliced: true, atlas: UIBuild.Growth2Atlas);
        var icon = UIBuild.Sprite(window, "MaterialSprite", "ui_itemupgrade_7", 84, 84, 3, P(0, 140), atlas: UIBuild.Growth2Atlas);
        // The amount is read once, while the builder runs, and the popup gets no reference to this
        // label, so a later change of the setting does not reach it by that way.
        UIBuild.Label(window, "Amount", "x" + CommonHeader.GetInstance().EquipAdAfterAddItemCount, 28, 80, 36, 4, UIBuild.Cream, P(46, 96), outline: true, languageFont: true);
        var text = UIBuild.Label(window, "TextLabel", "", 28, 520, 150, 2, UIBuild.Ink, P(0, -20), languageFont: true);
        text.SpacingY = 6;
        // The component is created before the buttons because AdPlayClick and ClosePopup are
        // passed to them as handlers. Its widget fields are filled only at the end of the method.
        var popup = root.AddComponent<EquipAdPopup>();
        var adButton = UIBuild.Button(window, "AdButton", "btn_gold", 240, 84, 3, P(-128, -178), popup.AdPlayClick).Button;
        // The offer's caption ("Watch ad") is the ad button's; the button after the reward only says OK.
        var okLabel = UIBuild.Label(adButton.SceneObject, "OkButtonLabel", "", 30, 220, 40, 4, UIBuild.Ink, P(0, 4), languageFont: true);
        var close = UIBuild.Button(window, "CloseButton", "btn_gray", 240, 84, 3, P(128, -178), popup.ClosePopup).Button;
        var closeLabel = UIBuild.Label(close.SceneObject, "CloseButtonLabel", "", 30, 220, 40, 4, UIBuild.Cream, P(0, 4), outline: true, languageFont: true);
        // This button lies across the middle, over the inner halves of the two 240-wide buttons at
        // -128 and 128, so it starts switched off and can only replace them. It closes the popup
        // through the same method as the close button.
        var ok = UIBuild.Button(window, "OkButton", "btn_teal", 280, 84, 3, P(0, -178), popup.ClosePopup).Button;
        UIBuild.Font(UIBuild.Label(ok.SceneObject, "Label", UIBuild.Text("Common_Okay"), 30, 260, 40, 4, UIBuild.Cream, P(0, 4), outline: true, languageFont: true));
        ok.SceneObject.SetActive(false);
        popup.MainBackgroundSprite = card;
        popup.CloseButton = close.SceneObject; popup.AdButton = adButton.SceneObject; popup.OkButton = ok.SceneObject;
        popup.MaterialSprite = icon; popup.TextLabel = text; popup.OkButtonLabel = okLabel; popup.CloseButtonLabel = closeLabel;
    }

    /// <summary>
    /// The distance between the centres of neighbouring rune groups. One group reaches from 58 left
    /// of its centre to 60 right of it, 118 in all, so this leaves 6 units between groups. Five
    /// groups cover -306 to 308, inside the 656-wide panel that ends at 328.
    /// </summary>
    private const float RuneGroupPitch = 124f;

    internal static void BuildRunePopup(SceneObject root)
    {
        // Heights are taken from the top edge at 500: title at 444, caption at 380, counts at 316,
        // ability line at 250. The list hangs from 228 and is 700 tall, so it ends at -472, 28
        // units above the window's lower edge.
        int w = 716, h = 1000;
        var (window, card) = PopupFrame(root, w, h);
        var popup = root.AddComponent<RunePopup>();
        var title = UIBuild.Label(window, "TitleLabel", "", 38, 500, 50, 3, UIBuild.Ink, P(0, h / 2f - 56), languageFont: true);
        var text = UIBuild.Label(window, "TextLabel", "", 22, 300, 30, 3, UIBuild.MutedViolet, P(-190, h / 2f - 120), UILabelAlignment.Left, languageFont: true);
        var ability = UIBuild.Label(window, "AbilityLabel", "", 20, 600, 30, 3, UIBuild.MutedViolet, P(0, h / 2f - 250), languageFont: true);
        UIBuild.Sprite(window, "CountsBack", "panel_dark", w - 60, 96, 2, P(0, h / 2f - 184), sliced: true, atlas: UIBuild.Growth2Atlas);
        // The position in this list is the index into RuneValueLabel, and the order is not that of
        // the sprite numbers: index 1 shows ui_runic_5, index 2 shows ui_runic_2. Reordering the
        // icons without the code that writes the counts would put amounts beside the wrong rune.
        string[] icons = ["ui_runic_1", "ui_runic_5", "ui_runic_2", "ui_runic_3", "ui_runic_4"];
        for (int i = 0; i < icons.Length; i++)
        {
            // Five icon-and-count groups spread evenly, the outer ones clear of the panel's frame.
            float x = -2 * RuneGroupPitch + i * RuneGroupPitch;
            UIBuild.Sprite(window, "RuneIcon" + i, icons[i], 52, 52, 3, P(x - 32, h / 2f - 184), atlas: UIBuild.Growth2Atlas);
            var count = UIBuild.Label(window, "RuneValueLabel" + i, "", 24, 64, 32, 4, UIBuild.Cream, P(x + 28, h / 2f - 184), UILabelAlignment.Left, outline: true, languageFont: true);
            // A large count shrinks to stay on one line within its 64 units instead of wrapping or
            // running into the next group's icon, which starts 2 units past the label.
            count.Overflow = UILabelOverflow.ShrinkContent;
            count.MultiLine = false;
            popup.RuneValueLabel[i] = count;
        }
        var panel = UIBuild.HeldScrollList(window, "CellPanel", w - 20, 700, 2, PopupManager.RegisteredSortingOrder, P(0, h / 2f - 272));
        CloseX(window, w, h, popup.ClosePopup);
        popup.MainBackgroundSprite = card;
        popup.TitleLabel = title; popup.TextLabel = text; popup.AbilityLabel = ability;
        popup.CellPanel = panel;
        // The rune cell's template must be registered by the time this line runs. EnsureRegistered
        // takes care of that, as the cell stands before this popup in the table.
        popup.CellObject = Resources.LoadTemplate(RuneCellObject.TemplatePath);
    }

    internal static void BuildMissionPopup(SceneObject root)
    {
        int w = 716, h = 1180;
        var (window, card) = PopupFrame(root, w, h);
        var popup = root.AddComponent<MissionPopup>();
        var title = UIBuild.Label(window, "TitleLabel", "", 38, 500, 50, 3, UIBuild.Ink, P(0, h / 2f - 56), languageFont: true);
        var panel = UIBuild.HeldScrollList(window, "CellPanel", w - 24, h - 140, 2, PopupManager.RegisteredSortingOrder, P(0, h / 2f - 108));
        // The rows are 95 percent of the list's width, rounded down: 692 * 0.95 = 657.4 gives 657.
        int rowW = (int)((w - 24) * 0.95f);

        // The platform row and the mission panel are both children of the scroll list and neither
        // is given a position here. The popup receives both objects, and both have their pivot at
        // the top, so they can be stacked by their heights.
        var platform = UIBuild.Child(panel.SceneObject, "GoogleAchievementObject");
        var pw = platform.AddComponent<UIWidget>();
        pw.Pivot = UIPivot.Top;
        pw.SetSize(rowW, 96);
        // Each button is 657 / 2 - 16 = 312 wide, by integer division, and is centred a quarter of
        // the row from the middle at 164.25. That leaves 16.5 units between them and about 8 at
        // each end of the row.
        var ranking = UIBuild.Button(platform, "RankingButton", "btn_teal", rowW / 2 - 16, 84, 3, P(-rowW / 4f, -48), popup.RankingButtonClick).Button;
        UIBuild.Sprite(ranking.SceneObject, "Icon", "icon_podium", 48, 48, 4, P(-100, 2), atlas: UIBuild.Growth2Atlas);
        var rankingLabel = UIBuild.Label(ranking.SceneObject, "RankingLabel", "", 26, 200, 40, 4, UIBuild.Cream, P(30, 4), outline: true, languageFont: true);
        var achieve = UIBuild.Button(platform, "AchievementButton", "btn_teal", rowW / 2 - 16, 84, 3, P(rowW / 4f, -48), popup.AchievementClick).Button;
        UIBuild.Sprite(achieve.SceneObject, "Icon", "icon_trophy", 48, 48, 4, P(-100, 2), atlas: UIBuild.Growth2Atlas);
        var achieveLabel = UIBuild.Label(achieve.SceneObject, "AchievementLabel", "", 26, 200, 40, 4, UIBuild.Cream, P(30, 4), outline: true, languageFont: true);
        // BuildMissionPanel writes into popup.Mission, so that object has to exist as soon as the
        // component has been added.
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
        // As in the other popups with buttons, the component comes first because its methods are
        // the button handlers.
        var popup = root.AddComponent<EquipGamblePopup>();
        var name = UIBuild.Label(window, "EquipName", "", 32, 520, 44, 3, UIBuild.Ink, P(0, h / 2f - 60), languageFont: true);
        var ment = UIBuild.Label(window, "MentLabel", "", 24, 520, 380, 3, UIBuild.Ink, P(0, 30), languageFont: true);
        var use = UIBuild.Button(window, "UseButton", "btn_teal", 240, 84, 3, P(-128, -h / 2f + 70), popup.useEquip).Button;
        var useLabel = UIBuild.Label(use.SceneObject, "UseButtonLabel", "착용", 30, 220, 40, 4, UIBuild.Cream, P(0, 4), outline: true, languageFont: true);
        var waste = UIBuild.Button(window, "WasteButton", "btn_red", 240, 84, 3, P(128, -h / 2f + 70), popup.wasteEquip).Button;
        var wasteLabel = UIBuild.Label(waste.SceneObject, "WasteButtonLabel", "분해", 30, 220, 40, 4, UIBuild.Cream, P(0, 4), outline: true, languageFont: true);
        // This button is centred between the other two and overlaps both, so it can be shown
        // cleanly only without them. The popup gets the three objects separately to switch them.
        var wasteOk = UIBuild.Button(window, "WasteOkButton", "btn_gold", 280, 84, 3, P(0, -h / 2f + 70), popup.WasteOkButton).Button;
        UIBuild.Label(wasteOk.SceneObject, "Label", "확인", 30, 260, 40, 4, UIBuild.Ink, P(0, 4), languageFont: true);
        popup.MainBackgroundSprite = card;
        popup.EquipName = name; popup.MentLabel = ment; popup.UseButtonLabel = useLabel; popup.WasteButtonLabel = wasteLabel;
        popup.UseButtonObject = use.SceneObject; popup.WasteButtonObject = waste.SceneObject; popup.WasteOkButtonObject = wasteOk.SceneObject;
    }

    private static void BuildRewardToast(SceneObject root)
    {
        // The toast does not use PopupFrame: it has its own sorting order and no window, tweens,
        // collider or buttons, so its parts hang directly under the root.
        UIBuild.Panel(root, PopupManager.ToastSortingOrder, 6056);
        var back = UIBuild.Sprite(root, "BackgroundPanel", "toast_back", 520, 132, 0, sliced: true);
        // BackgroundPanel is here the visible card itself, not a dimmed backdrop as in the popups,
        // so it starts at the toast's full alpha instead of 0.
        back.Alpha = MissionRewardPopup.FullAlpha;
        var frame = UIBuild.Area(root, "RewardSpriteRectObject", 96, 96, P(-190, 0));
        var icon = UIBuild.Sprite(root, "RewardSprite", "ui_12", 64, 64, 2, P(-190, 0), atlas: UIBuild.Growth2Atlas);
        var title = UIBuild.Label(root, "TitleLabel", "", 24, 360, 32, 2, UIBuild.Amber, P(50, 28), outline: true, languageFont: true);
        // Both texts cover -130 to 230, between the reward area that ends at -142 and the card's
        // right edge at 260.
        var text = UIBuild.Label(root, "TextLabel", "", 28, 360, 40, 2, UIBuild.Cream, P(50, -18), languageFont: true);
        var toast = root.AddComponent<MissionRewardPopup>();
        toast.RewardSpriteRectObject = frame; toast.RewardSprite = icon; toast.TitleLabel = title; toast.TextLabel = text;
    }
}
