/*
 * Sells one fairy level at a time from a window whose template is built in code. EnsureRegistered
 * ties Build to the template path, and Build makes the widgets, attaches this component,
 * initializes it and connects the two buttons. FairySetting must then run at each opening, because
 * it supplies the record and the cell and clears the flag that ClickUpgrade sets after a payment.
 * ClickUpgrade pays, raises the level, redraws the cell and the character stat list, and closes
 * the window.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The popup that levels a fairy with magic stones: its title, the ability now and after the
/// level, the price, and the confirm and cancel buttons. One shared instance is prepared for each
/// fairy; a second tap on confirm while it closes pays nothing.
/// </summary>
public sealed class FairyUpgradePopup : PopupBase
{
    public UILabel? TitleLabel, TextLabel, CancelLabel, PriceLabel;
    public DefineEnum.FairyType eType;
    public int FairyIndex;
    public FairyInfo? m_FairyInfo;
    /// <summary>
    /// May be null, in which case the fairy still gains its level and no row is redrawn.
    /// </summary>
    public FairyCellObject? mFco;
    /// <summary>
    /// True from a successful payment until the next FairySetting; while it is true, ClickUpgrade
    /// does nothing.
    /// </summary>
    public bool upgrade;

    /// <summary>
    /// Build calls this after assigning the label fields, since fonts and the cancel caption are
    /// applied to those labels here.
    /// </summary>
    public override void InitializePopup()
    {
        BindDefaultParts();
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { TitleLabel, TextLabel, CancelLabel, PriceLabel }) texts.SetFont(l);
        if (CancelLabel != null) CancelLabel.Text = UIBuild.Text("Popup_Coupon_Cancel");
    }

    /// <summary>Fills the popup for a fairy and remembers the cell that opened it.</summary>
    public void FairySetting(FairyInfo FairyInfo, FairyCellObject? fco)
    {
        m_FairyInfo = FairyInfo;
        mFco = fco;
        // The instance is reused, so without this reset a popup that has sold one level would
        // refuse the next.
        upgrade = false;
        var dm = DataManager.instance;
        if (TitleLabel != null) TitleLabel.Text = UIBuild.Format("PetUpgradePopupTitle", UIBuild.Text(FairyInfo.strName));
        if (PriceLabel != null)
            PriceLabel.Text = dm.GetFairyUpgradePrice(FairyInfo.nFairyType, FairyInfo.nFairyIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The last argument is the number of levels added: 0 gives the ability now and 1 the
        // ability after the upgrade. Abilities of 0.125 and 0.25 are shown as 13 and 25.
        int now = (int)MathF.Ceiling(100f * dm.GetFairyLevelAbility(FairyInfo.nFairyType, FairyInfo.nFairyIndex, 0));
        int next = (int)MathF.Ceiling(100f * dm.GetFairyLevelAbility(FairyInfo.nFairyType, FairyInfo.nFairyIndex, 1));
        // The popup's wording has its own text entry, found by adding "_1" to the key that the
        // cell uses for its comment.
        string key = FairyInfo.strSkillComment + "_1";
        // The result is three lines: the present value, an arrow and the next value. The bracketed
        // tags colour the arrow alone.
        if (TextLabel != null) TextLabel.Text = UIBuild.Format(key, now) + "\n[fe410c]→[-]\n" + UIBuild.Format(key, next);
    }

    /// <summary>The confirm button: pays and levels the fairy once per opening.</summary>
    public void ClickUpgrade()
    {
        if (upgrade || m_FairyInfo == null) return;
        var dm = DataManager.instance;
        // Looked up at the tap and before the level is raised, by the same call that filled
        // PriceLabel.
        int price = dm.GetFairyUpgradePrice(m_FairyInfo.nFairyType, m_FairyInfo.nFairyIndex);
        // Stones equal to the price are enough. When they fall short, the toast appears, the popup
        // stays open and the flag stays false, so confirm can be tapped again.
        if (dm.m_nMagicStone < price)
        {
            TQPopup.PopupManager.instance.CreateToast(UIBuild.Text("MagicStoneLack"), false);
            return;
        }
        dm.UseMagicStone(price);
        dm.LevelupFairy(m_FairyInfo.nFairyType, m_FairyInfo.nFairyIndex);
        // Must follow LevelupFairy, because the cell reads the level and ability afresh from
        // DataManager.
        mFco?.InformationUpdate();
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_LevelUp);
        ClosePopup();
        upgrade = true;
    }

    /// <summary>
    /// The path ends in the enum member's name, so renaming that member also changes the path.
    /// </summary>
    public const string TemplatePath = PopupManager.PopupFolder + nameof(DefineEnum.PopupType.FairyUpgradePopup);

    public static void EnsureRegistered()
    {
        // Registers once however often it is called; GrowthTabs.EnsureTemplates calls it on each
        // build of the tabs.
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
    }

    internal static void Build(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.RegisteredSortingOrder, PopupManager.BaseRenderQueue);
        // An invisible sheet that reaches 200 units past the design size on every side; its
        // collider takes the taps that land around the window.
        var back = UIBuild.Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0,
            color: UIBuild.Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        var window = UIBuild.Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(580, 470);
        // Added switched off, so that the window does not start scaling as soon as it is built.
        window.AddComponent<UITweenScale>().Enabled = false;
        var frame = UIBuild.Sprite(window, "Frame", "PopupBackground", 580, 470, 1, sliced: true);
        UIBuild.Sprite(window, "TitleBar", "title_bar", 500, 70, 2, new Vector3(0, 178, 0), sliced: true, atlas: UIBuild.GrowthAtlas);
        var title = UIBuild.Label(window, "TitleLabel", "", 32, 460, 56, 3, UIBuild.Cream, new Vector3(0, 180, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        var text = UIBuild.Label(window, "TextLabel", "", 28, 500, 200, 3, UIBuild.Ink, new Vector3(0, 30, 0), UILabelAlignment.Center, languageFont: true);
        text.SpacingY = 6;
        // Both buttons are 220 wide and centred 126 from the middle, which leaves a gap of 32
        // between them. They get no handler yet because the popup component does not exist at this
        // point.
        var (cancelButton, cancelSprite) = UIBuild.Button(window, "CancelButton", "btn_gray_g", 220, 90, 4, new Vector3(-126, -160, 0), null, atlas: UIBuild.GrowthAtlas);
        var cancel = UIBuild.Label(cancelSprite.SceneObject, "CancelLabel", "", 30, 190, 60, 5, UIBuild.Cream, new Vector3(0, 2, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        var (okButton, okSprite) = UIBuild.Button(window, "UpgradeButton", UIBuild.GrowthButtonOn, 220, 90, 4, new Vector3(126, -160, 0), null, atlas: UIBuild.GrowthAtlas);
        UIBuild.Sprite(okSprite.SceneObject, "StoneIcon", "icon_stone", 40, 40, 5, new Vector3(-60, 2, 0), atlas: UIBuild.GrowthAtlas);
        var price = UIBuild.Label(okSprite.SceneObject, "PriceLabel", "", 32, 130, 60, 5, UIBuild.Cream, new Vector3(22, 2, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        var popup = root.AddComponent<FairyUpgradePopup>();
        popup.TitleLabel = title;
        popup.TextLabel = text;
        popup.CancelLabel = cancel;
        popup.PriceLabel = price;
        popup.MainBackgroundSprite = frame;
        // Needs the label fields assigned above; the click handlers follow, bound to this
        // instance.
        popup.InitializePopup();
        okButton.AddClick(popup.ClickUpgrade);
        cancelButton.AddClick(popup.ClosePopup);
    }
}
