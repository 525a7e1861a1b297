using System.Globalization;
using System.Numerics;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The upgrade cell of one equipment slot: the worn item with its level, grade and ability, the gain
/// of the next level, the slot's materials held against those needed and the gold cost, and three
/// ways up: materials and gold, magic stones, or an ad that pays materials.
/// </summary>
public sealed class EquipCellScript : CellBase, ITutorialFramedCell
{
    /// <summary>The make button.</summary>
    public (UIWidget? Widget, Vector2? Size) FramedButton =>
        (MakeButtonSprite ?? MakeButton?.SceneObject.GetComponent<UIWidget>(), null);

    public const string TemplatePath = "Cell/EquipCellObject";
    public const float GlowSeconds = 5f;
    public const float ShortShade = 0.3176f;

    public UILabel? EquipNameLabel, EquipMaterialLabel, MakeButtonLabel, ItemCountLabel;
    public SceneObject? ExclamationMark;
    public UILabel? EquipStepLabel, NowAbilityLabel, UpgradeAbilityLabel;
    public UISprite? MakeButtonSprite;
    public TQButton? MakeButton;
    public UISprite? Equip2DSprite;
    public UISprite? RectBasic;
    public UISprite? MaterialSprite;
    public SceneObject? MaterialBackground;
    public SceneObject? MagicStoneMakeButton;
    public SceneObject? BackLight;
    public SceneObject? CompleteStampSprite;
    public DefineEnum.EquipmentType eType;
    public float completeTime;
    public EquipmentData data;
    public bool CompleteFlag;
    public float alpha;
    public float updateTime;
    public int nStep;
    public bool CreateEquipmentBackgroudLightFlag;
    public float CreateEquipmentBackgroundLightTime;
    public UILabel? EquipUseLabel, MaterialLabel, UseMagicStoneLabel, EquipmentGoldTitleLabel;
    public UILabel? EquipmentCostLabel;
    public UILabel? LevelLebel;
    public UISprite? EquipNameBackgroundSprite;
    public UISprite? EquipGradeSprite;
    public UILabel? EquipGradeLabel;
    public UILabel? MagicStoneLabel;
    public UILabel? CompleteLabel;

    private DataManager DM => DataManager.instance;
    private CommonHeader CH => CommonHeader.GetInstance();

    /// <summary>The captions and fonts of a new cell.</summary>
    public void Setup()
    {
        if (EquipUseLabel != null) EquipUseLabel.Text = UIBuild.Text("EquipCellUseText");
        if (MaterialLabel != null) MaterialLabel.Text = UIBuild.Text("EquipCellUseMaterial");
        if (UseMagicStoneLabel != null) UseMagicStoneLabel.Text = UIBuild.Text("EquipCellUseMagicStone");
        if (EquipmentGoldTitleLabel != null) EquipmentGoldTitleLabel.Text = UIBuild.Text("Gold");
        if (CompleteLabel != null) CompleteLabel.Text = UIBuild.Text("Common_Complete");
        foreach (var l in new[] { EquipNameLabel, EquipMaterialLabel, MakeButtonLabel, ItemCountLabel, EquipStepLabel, NowAbilityLabel,
                     UpgradeAbilityLabel, EquipUseLabel, MaterialLabel, UseMagicStoneLabel, EquipmentGoldTitleLabel, EquipmentCostLabel,
                     LevelLebel, MagicStoneLabel, CompleteLabel })
            UIBuild.Font(l);
    }

    public void SetEquip(DefineEnum.EquipmentType type)
    {
        eType = type;
        data = DM.GetEquipToIndex(type);
        if (EquipMaterialLabel != null) EquipMaterialLabel.Text = UIBuild.Text(MaterialKey(type));
        if (MaterialSprite != null && EquipmentGrade.MaterialIcon(type) is { } icon) MaterialSprite.SpriteName = icon;
        AllRefresh();
    }

    private static string MaterialKey(DefineEnum.EquipmentType type) => type switch
    {
        DefineEnum.EquipmentType.Weapon => "EquipMaterialText1",
        DefineEnum.EquipmentType.Armor => "EquipMaterialText2",
        DefineEnum.EquipmentType.Shield => "EquipMaterialText3",
        _ => "EquipMaterialText4",
    };

    public override void UpdateData(int refreshType)
    {
        if (refreshType == 0) AllRefresh();
        else if (refreshType == 1) CountRefresh();
    }

    /// <summary>
    /// A slot's bonus in percentage points: the helmet's is kept in thousandths and written with up to
    /// three decimals, as the hero card writes it ("0.028", not "0.03"); the others are whole.
    /// </summary>
    public static string Percent(DefineEnum.EquipmentType slot, int value) => slot == Cinder.Game.State.DefineEnum.EquipmentType.Helmet
        ? (value / 1000m).ToString("#,##0.###", CultureInfo.InvariantCulture)
        : value.ToString(CultureInfo.InvariantCulture);

    public void AllRefresh()
    {
        data = DM.GetEquipToIndex(eType);
        var next = DM.GetEquipLocalData((DefineEnum.EquipmentType)data.nType, data.nTypeIndex + 1);
        if (EquipNameLabel != null && string.IsNullOrEmpty(EquipNameLabel.Text))
            EquipNameLabel.Text = UIBuild.Text(DM.GetEquipLocalData((DefineEnum.EquipmentType)data.nType, 0).strName ?? "");
        if (LevelLebel != null) LevelLebel.Text = "Lv." + (data.nTypeIndex + 1).ToString(CultureInfo.InvariantCulture);

        if (Equip2DSprite != null) Equip2DSprite.Sprite = ResourceManager.GetInstance().EquipmentPicture(data.nImageIndex);
        EquipSpriteSetting();

        if (NowAbilityLabel != null)
            NowAbilityLabel.Text = EquipmentGrade.AbilityCaption(eType) + Percent(eType, data.nAbilityValue) + "%";
        GradeSetting();

        if (DM.GetEquipDataCount(eType) - 1 < data.nTypeIndex + 1)
        {
            if (UpgradeAbilityLabel != null) UpgradeAbilityLabel.Text = "";
            MakeButton?.SceneObject.SetActive(false);
            MagicStoneMakeButton?.SetActive(false);
            CompleteStampSprite?.SetActive(true);
            CompleteFlag = true;
        }
        else if (UpgradeAbilityLabel != null)
        {
            UpgradeAbilityLabel.Text = "+" + Percent(eType, next.nAbilityValue - data.nAbilityValue) + "%";
        }
        CountRefresh();
    }

    /// <summary>Fits the item picture into the frame and gives it the slot's finish.</summary>
    public void EquipSpriteSetting()
    {
        var s = Equip2DSprite;
        if (s == null) return;
        s.MakeNativeSize();
        if (s.Width > 0) UIBuild.Scale(s, (RectBasic?.Width ?? 0) / (float)s.Width - 0.05f);
        s.Transform.LocalRotation = 0f;
        switch (eType)
        {
            case DefineEnum.EquipmentType.Weapon: s.Transform.LocalRotation = 25f; break;
            case DefineEnum.EquipmentType.Armor: UIBuild.Scale(s, 0.6f); break;
            case DefineEnum.EquipmentType.Shield: UIBuild.Scale(s, 0.5f); break;
            case DefineEnum.EquipmentType.Helmet: UIBuild.Scale(s, 0.8f); break;
        }
    }

    public void GradeSetting()
    {
        int grade = EquipmentGrade.Of(eType, data.nTypeIndex + 1);
        if (EquipmentGrade.LookOf(grade) is not { } look) return;
        if (RectBasic != null) RectBasic.SpriteName = look.Frame;
        EquipGradeSprite?.SceneObject.SetActive(grade != 1);
        if (EquipGradeSprite != null && grade != 1) EquipGradeSprite.SpriteName = look.Background;
        if (EquipNameBackgroundSprite != null) EquipNameBackgroundSprite.SpriteName = look.Background;
        if (EquipNameBackgroundSprite != null) EquipNameBackgroundSprite.Color = look.Colour;
        if (EquipGradeSprite != null) EquipGradeSprite.Color = look.Colour;
    }

    private bool Affordable(int have) => have >= data.nMaterialNeedCount && DM.m_nGold >= data.nGoldCost;

    // The gold the affordability was last judged with: the money refreshes do not reach the
    // equipment lists, so the cell recolours itself when the gold moves under it.
    private long _judgedGold = -1;

    public void CountRefresh()
    {
        _judgedGold = DM.m_nGold;
        int have = DM.GetDroptItemCount((int)eType);
        bool enough = Affordable(have);
        string tag = enough ? "[000000]" : "[10e4f6]";
        float shade = enough ? 1f : ShortShade;
        ExclamationMark?.SetActive(enough);
        UIBuild.ShadeButton(MakeButton, MakeButtonSprite, shade);
        var sb = new StringBuilder();
        sb.Append(tag).Append(have.ToString(CultureInfo.InvariantCulture)).Append("[-]").Append("[FFFFFF]").Append('/');
        sb.Append(CompleteFlag ? "?" : data.nMaterialNeedCount.ToString(CultureInfo.InvariantCulture));
        if (DM.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR) sb.Append(UIBuild.Text("Common_Count"));
        sb.Append("[-]");
        if (ItemCountLabel != null) ItemCountLabel.Text = sb.ToString();
        if (EquipmentCostLabel != null) EquipmentCostLabel.Text = UIBuild.Money(data.nGoldCost);
    }

    /// <summary>The upgrade button: pays the materials and gold of the next row, then moves the slot up.</summary>
    public void NormalUpgrade()
    {
        if (CompleteFlag) return;
        int have = DM.GetDroptItemCount((int)eType);
        if (!Affordable(have)) return;
        (DM.Tutorial as IGrowthTutorial)?.EquipmentUpgraded();
        // Everything the upgrade changes is settled before the one save at its end, so a quit
        // right after it keeps both the payment and the new item.
        bool saving = DM.NotSaveFlag;
        DM.NotSaveFlag = true;
        bool paid;
        try { paid = DM.UseItem((int)eType, data.nMaterialNeedCount); }
        finally { DM.NotSaveFlag = saving; }
        if (!paid) return;
        DM.UseGold(data.nGoldCost);
        DM.UpgradeEquip(eType, 0);
        SetEquip(eType);
        DM.GameHeroDataInit(true);
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.EquipmentAll);
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.BuyEquipment);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
        AllRefresh();
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, DM.isEquipUpgradePossible());
        StartGlow();
        DM.Commit("equipment bought");
    }

    /// <summary>The magic-stone button: one row up for a fixed number of magic stones, or the store offer.</summary>
    public void MagicStoneUpgrade()
    {
        if (CompleteFlag) return;
        if (DM.m_nMagicStone < CH.UpgradeEquipCostToMagicStone)
        {
            TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.GotoStorePopup);
            return;
        }
        DM.UpgradeEquip(eType, 0);
        SetEquip(eType);
        DM.GameHeroDataInit(true);
        DM.UseMagicStone(CH.UpgradeEquipCostToMagicStone);
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.EquipmentAll);
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.BuyEquipment);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
        AllRefresh();
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, DM.isEquipUpgradePossible());
        StartGlow();
    }

    /// <summary>The ad button: the equipment ad popup for this cell's material.</summary>
    public void AdUpgrade()
    {
        var popup = TQPopup.PopupManager.instance.CreatePopup<EquipAdPopup>(DefineEnum.PopupType.EquipAdPopup);
        popup?.MaterialSetting(this);
    }

    private void StartGlow()
    {
        CreateEquipmentBackgroudLightFlag = true;
        CreateEquipmentBackgroundLightTime = 0f;
        BackLight?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        updateTime += Time.DeltaTime;
        if (_judgedGold >= 0 && DM.m_nGold != _judgedGold) CountRefresh();
        if (CreateEquipmentBackgroudLightFlag) EquipmentUpgradeEffectFlagOff();
    }

    /// <summary>The glow's clock: one fixed step per frame; the glow goes after five.</summary>
    public void EquipmentUpgradeEffectFlagOff()
    {
        CreateEquipmentBackgroundLightTime += Time.FixedDeltaTime;
        if (CreateEquipmentBackgroundLightTime < GlowSeconds) return;
        BackLight?.SetActive(false);
        CreateEquipmentBackgroudLightFlag = false;
    }
}
