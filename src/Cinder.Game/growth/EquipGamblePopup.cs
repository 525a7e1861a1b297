using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The equipment gamble popup: one found piece of equipment, offered to wear when it beats the
/// worn one, otherwise shown as dismantled. Its texts are Korean in every language.
/// </summary>
public sealed class EquipGamblePopup : TQPopup.PopupBase
{
    public const string TemplatePath = "Popup/EquipGamblePopup";

    public UILabel? EquipName, UseButtonLabel, WasteButtonLabel, MentLabel;
    public SceneObject? WasteOkButtonObject, WasteButtonObject, UseButtonObject;
    public EquipmentData GambleData;
    public DefineEnum.EquipmentType eType;
    public int m_nEquipIndex;

    private DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        BindDefaultParts();
        UIBuild.BindWindowTweens(this);
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
    }

    private static string Stat(DefineEnum.EquipmentType t) => t switch
    {
        DefineEnum.EquipmentType.Weapon => "공격력",
        DefineEnum.EquipmentType.Armor => "체력",
        DefineEnum.EquipmentType.Shield => "방어력",
        _ => "치명타",
    };

    /// <summary>The worn item's ability in the rows' own unit, to compare and show against the found row's.</summary>
    public int WornValue => DM.GetEquipToIndex(eType).nAbilityValue;

    /// <summary>
    /// Draws the slot of the found item (never a helmet), reads its row and shows the wear offer,
    /// or the dismantle message when it does not beat the worn item.
    /// </summary>
    public void Setup()
    {
        foreach (var l in new[] { EquipName, UseButtonLabel, WasteButtonLabel, MentLabel }) UIBuild.Font(l);
        eType = (DefineEnum.EquipmentType)Rng.Range(0, 3);
        GambleData = DM.GetEquipLocalData(eType, m_nEquipIndex);
        if (EquipName != null) EquipName.Text = GambleData.strName ?? "";
        WasteOkButtonObject?.SetActive(false);
        WasteButtonObject?.SetActive(true);
        UseButtonObject?.SetActive(true);
        // Both sides are compared and shown as the rows' own numbers (percent of the worn row).
        if (WornValue >= GambleData.nAbilityValue)
        {
            wasteEquip();
            return;
        }
        string stat = Stat(eType);
        if (MentLabel != null)
            MentLabel.Text = "축하합니다.\n\n" + (GambleData.strName ?? "") + "를 획득 하였습니다. \n 착용하시겠습니까? \n\n " +
                "현재 : " + stat + " + " + WornValue.ToString(CultureInfo.InvariantCulture) +
                "\n착용후 : " + stat + " + [ff0000]" + GambleData.nAbilityValue.ToString(CultureInfo.InvariantCulture) + "[-]";
    }

    public void wasteEquip()
    {
        SetDeactivateMode();
        WasteOkButtonObject?.SetActive(true);
        WasteButtonObject?.SetActive(false);
        UseButtonObject?.SetActive(false);
    }

    public void useEquip()
    {
        DM.SetEquip(eType, m_nEquipIndex);
        ClosePopup();
    }

    public void WasteOkButton()
    {
        DM.Commit("gamble");
        DM.m_bEquipStatRefreshFlag = true;
        DM.m_bChangeCharacterStatRefreshFlag = true;
        ClosePopup();
    }

    /// <summary>
    /// The dismantle message: the found item is taken apart. Dismantling raises no stat, so the
    /// message tells the stat as it stands, without claiming a rise.
    /// </summary>
    public void SetDeactivateMode()
    {
        string text = "멋져요!\n\n" + (GambleData.strName ?? "");
        if ((uint)eType < (uint)DefineEnum.EquipmentType.MAX)
        {
            string stat = Stat(eType);
            string hero = eType == Cinder.Game.State.DefineEnum.EquipmentType.Helmet
                ? UIBuild.FloatText(DM.GetHeroStatToLevel())
                : DM.GetHeroStatToLevel(eType switch
                {
                    DefineEnum.EquipmentType.Weapon => DefineEnum.HeroStatType.Att,
                    DefineEnum.EquipmentType.Armor => DefineEnum.HeroStatType.Hp,
                    _ => DefineEnum.HeroStatType.Def,
                }).ToString(CultureInfo.InvariantCulture);
            string factor = UIBuild.FloatText(DM.GetEquipAbility(eType));
            text += "를 분해하였습니다.\n\n" + "현재 : 기본 " + stat + " " + hero + " + 장비 " + stat + " [ff0000]" + factor + "[-]";
        }
        if (MentLabel != null) MentLabel.Text = text;
    }
}
