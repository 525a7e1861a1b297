/*
 * Turns the worn row of each equipment slot into a picture, a grade look and an ability caption.
 * Build creates the widgets and binds them into arrays indexed by the slot's enum value. Setup
 * must follow it, because it sets the scroll limit and writes the first texts. Later redraws come
 * in through UpdateData and run EquipLabelRefresh, which passes the item's level to GradeSetting
 * for the look. OnUpdate works apart from the item data: it watches the panel's y and the open
 * popups, and switches the glows off.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The window at the top of the Equipment tab: the four worn items side by side, each in the frame
/// of its grade with its ability below and the grade's glow behind it.
/// </summary>
public sealed class EquipWindow : CellBase
{
    /// <summary>
    /// Enum values double as indexes into the arrays below, so a value added before MAX widens them
    /// all; the spacing in Build still divides by a literal 4.
    /// </summary>
    public const int SlotCount = (int)DefineEnum.EquipmentType.MAX;

    public UILabel?[] EquipLabel = new UILabel?[SlotCount];
    public UISprite?[] EquipSprite = new UISprite?[SlotCount];
    public UISprite?[] EquipWindowSprite = new UISprite?[SlotCount];
    public UIWidget? RectBasic;
    public UILabel?[] EquipTitleLabel = new UILabel?[SlotCount];
    public UILabel? TitleTextLabel;
    public SceneObject?[] EquipEffect = new SceneObject?[SlotCount];
    public Transform? PanelTrans;
    public UIWidget? WindowSize;
    public UISprite?[] EquipLabelBackground = new UISprite?[SlotCount];
    public bool[] EffectFlag = new bool[SlotCount];
    public int height;
    /// <summary>
    /// Highest panel y at which OnUpdate leaves the glows alone; set in Setup.
    /// </summary>
    public float defaultY;

    private DataManager DM => DataManager.instance;

    /// <summary>The window's set-up once its parts are bound: the rest line, the four slots and the captions.</summary>
    public void Setup()
    {
        float panelY = PanelTrans?.LocalPosition.Y ?? 0f;
        // The limit is taken from where the panel stands at this call, so later movement is
        // measured against that position. With Build's sizes and height at 0 it lies (236 - 116) *
        // 0.65 = 78 above the panel's y.
        defaultY = panelY + height + ((WindowSize?.Height ?? 0) - (RectBasic?.Height ?? 0)) * 0.65f;
        for (int i = 0; i < SlotCount; i++) EquipLabelRefresh(i);
        for (int i = 0; i < SlotCount; i++)
        {
            if (EquipTitleLabel[i] is { } t) t.Text = UIBuild.Text(EquipmentGrade.SlotKey((DefineEnum.EquipmentType)i));
            UIBuild.Font(EquipTitleLabel[i]);
            UIBuild.Font(EquipLabel[i]);
        }
        if (TitleTextLabel != null) TitleTextLabel.Text = UIBuild.Text("EquipmentTitleText");
        UIBuild.Font(TitleTextLabel);
    }

    public override void UpdateData(int refreshType)
    {
        // Refresh types other than 0 leave the slots as they are.
        if (refreshType != 0) return;
        for (int i = 0; i < SlotCount; i++) EquipLabelRefresh(i);
    }

    /// <summary>Redraws one slot from its worn row.</summary>
    public void EquipLabelRefresh(int ItemTypeCount)
    {
        var slot = (DefineEnum.EquipmentType)ItemTypeCount;
        var data = DM.GetEquipToIndex(slot);
        // The grade steps count from level 1, so the row index is raised by one: weapon index 99
        // is level 100 and still grade 1, index 100 is level 101 and grade 2. Without it, index 0
        // would give grade 0, which has no look.
        GradeSetting(ItemTypeCount, data.nTypeIndex + 1);
        string text = EquipmentGrade.AbilityCaption(slot);

        var picture = EquipSprite[ItemTypeCount];
        if (picture != null)
        {
            // The picture is fetched again only when its name differs from the row's, so a refresh
            // with the same item skips the lookup.
            if (picture.Sprite == null || picture.Sprite.Name != data.nImageIndex) picture.Sprite = ResourceManager.GetInstance().EquipmentPicture(data.nImageIndex);
            EquipNextSpriteSetting(ItemTypeCount);
            // Reset on every refresh; the weapon case below then applies its own tilt.
            picture.Transform.LocalRotation = 0f;
        }
        switch (slot)
        {
            case DefineEnum.EquipmentType.Weapon:
                if (picture != null) { picture.Transform.LocalRotation = 25f; UIBuild.Scale(picture, 1.5f); }
                text += data.nAbilityValue.ToString(CultureInfo.InvariantCulture);
                break;
            case DefineEnum.EquipmentType.Armor:
                text += data.nAbilityValue.ToString(CultureInfo.InvariantCulture);
                break;
            case DefineEnum.EquipmentType.Shield:
                if (picture != null) UIBuild.Scale(picture, 0.7f);
                text += data.nAbilityValue.ToString(CultureInfo.InvariantCulture);
                break;
            // The helmet lands here. Its row value is in thousandths of a percent, so 1500 is
            // shown from 1.5, while the other slots print the row's whole number.
            default:
                if (picture != null) UIBuild.Scale(picture, 1.2f);
                text += UIBuild.FloatText(data.nAbilityValue * 0.001f);
                break;
        }
        text += "%";
        if (EquipLabel[ItemTypeCount] is { } label) label.Text = text;
    }

    /// <summary>Fits a slot's picture to 0.6 of the reference frame's width.</summary>
    public void EquipNextSpriteSetting(int ItemTypeCount)
    {
        // With the 116 wide reference frame the target width is 69.6, which leaves a margin inside
        // the frame.
        if (EquipSprite[ItemTypeCount] is { } s) UIBuild.FitToWidth(s, RectBasic?.Width ?? 0, 0.6f);
    }

    /// <summary>Applies the look of the grade of level <paramref name="index"/> to one slot.</summary>
    public void GradeSetting(int ItemTypeCount, int index)
    {
        // A level outside grades 1 to 5 has no look, and the slot then keeps the frame, colours
        // and glow state it already had.
        if (EquipmentGrade.LookOf(EquipmentGrade.Of((DefineEnum.EquipmentType)ItemTypeCount, index)) is not { } look) return;
        if (EquipWindowSprite[ItemTypeCount] is { } frame) frame.SpriteName = look.Frame;
        if (EquipLabelBackground[ItemTypeCount] is { } back)
        {
            back.SpriteName = look.Background;
            back.Color = look.Colour;
        }
        if (EquipEffect[ItemTypeCount] is { } effect)
        {
            // This is where a glow is switched on, so one hidden by OnUpdate returns with the next
            // refresh of its slot; grade 1 keeps it off.
            effect.SetActive(look.Effect);
            if (effect.GetComponent<UISprite>() is { } glow) glow.Color = look.Colour.WithAlpha(0.8f);
        }
    }

    /// <summary>
    /// Runs against the panel's current y, and hides the glows once the list has moved above
    /// defaultY or while any popup is open. It never switches them on.
    /// </summary>
    protected override void OnUpdate()
    {
        float y = PanelTrans?.LocalPosition.Y ?? 0f;
        if (TQPopup.PopupManager.instance.PopupOpenCount() == 0 && y <= defaultY) return;
        foreach (var e in EquipEffect) e?.SetActive(false);
    }

    /// <summary>Builds the window's widgets under <paramref name="root"/> (top-centre pivot) and binds them.</summary>
    public static EquipWindow Build(SceneObject root, int width, Transform panel)
    {
        const int windowHeight = 236;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(width, windowHeight);
        var back = UIBuild.Sprite(root, "Back", "panel_dark", width, windowHeight, 1, new Vector3(0, -windowHeight / 2f, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        var title = UIBuild.Label(root, "TitleTextLabel", "", 28, width - 40, 40, 3, UIBuild.Cream, new Vector3(0, -28, 0), outline: true, languageFont: true);
        // Serves as a measure only: its 116 matches the item frames, and both the scroll limit and
        // the picture fit read it. It is placed 1000 to the left, away from the slots.
        var rect = UIBuild.Area(root, "RectBasic", 116, 116, new Vector3(-1000, 0, 0));

        var w = root.AddComponent<EquipWindow>();
        w.WindowSize = size;
        w.TitleTextLabel = title;
        w.RectBasic = rect;
        w.PanelTrans = panel;
        float gap = (width - 24) / 4f;
        for (int i = 0; i < SlotCount; i++)
        {
            // Centres four columns on the root. A width of 712 gives a gap of 172 and slots at x
            // -258, -86, 86 and 258.
            var slot = UIBuild.Child(root, "Slot" + i, new Vector3(-gap * 1.5f + gap * i, 0, 0));
            w.EquipTitleLabel[i] = UIBuild.Label(slot, "EquipTitleLabel", "", 20, (int)gap - 10, 30, 3, UIBuild.Amber, new Vector3(0, -62, 0), languageFont: true);
            // Shares its centre with the 116 wide frame, so 27 of the glow shows on each side.
            var glow = UIBuild.Sprite(slot, "EquipEffect", "grade_glow", 170, 170, 2, new Vector3(0, -132, 0), atlas: UIBuild.Growth2Atlas);
            w.EquipEffect[i] = glow.SceneObject;
            w.EquipWindowSprite[i] = UIBuild.Sprite(slot, "EquipWindowSprite", "ui_itemupgrade_2", 116, 116, 3, new Vector3(0, -132, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
            w.EquipSprite[i] = UIBuild.Sprite(slot, "EquipSprite", null, 64, 64, 4, new Vector3(0, -132, 0), atlas: UIBuild.Growth2Atlas);
            w.EquipLabelBackground[i] = UIBuild.Sprite(slot, "EquipLabelBackground", "ui_34", (int)gap - 8, 40, 3, new Vector3(0, -208, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
            w.EquipLabel[i] = UIBuild.Label(slot, "EquipLabel", "", 20, (int)gap - 18, 32, 5, UIBuild.Cream, new Vector3(0, -207, 0), outline: true, languageFont: true);
        }
        return w;
    }
}
