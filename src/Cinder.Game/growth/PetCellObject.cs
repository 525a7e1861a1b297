/*
 * Shows one hero stat with its level, value and upgrade price, and sells upgrades for gold.
 * CharacterStatCellDataSet binds the cell to a stat and fills it from DataManager; for SwordAtt
 * and Heal it also draws the fairy panel and the tier icons, first grey and then coloured by
 * UseFairyIconSetting. UpdateData repeats the whole fill for refresh type 1 and rechecks the gold
 * for type 0. UpgradeButtonClick buys a level, refills the cell and passes the change on to the
 * header and a ListManager list.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// A hero-stat cell for the two stats the fairies strengthen: besides the stat it shows the fairy
/// in use (portrait and skill text) and five tier icons of the fairies that can be bought. The
/// Character tab does not build it; it exists for a scene that places one, and only its own taps
/// redraw it.
/// </summary>
public class PetCellObject : CellBase, IUpgradeButtonCell
{
    public UILabel? LevelLabel, StatLabel, CommentLabel;
    public UIButton? UpgradeButton;
    public UILabel? UpgradeButtonLabel;
    public UISprite? EquipSprite, ButtonSprite;
    public DefineEnum.HeroStatType StatType;
    public SceneObject? YesMoneyLabel;
    public UISprite? PetSprite;
    public UILabel? PetSkillLabel;
    public UIWidget? PetBackgroundRect;
    public UISprite?[] FairySkillSprite = new UISprite?[5];
    public UILabel?[] FairySkillLabel = new UILabel?[5];
    public UILabel? StrongLabel;
    public UISprite? GoldSprite;
    /// <summary>
    /// Price as last drawn. GoldCheckUpdate compares the gold with this copy, whereas a tap reads
    /// the price from DataManager again.
    /// </summary>
    public long UpgradeCost;
    /// <summary>
    /// Level drawn by the last fill; isChangeInfomation compares it with the current one to tell
    /// whether the cell is out of date.
    /// </summary>
    public int m_nLevel;
    public string swordString = "", healString = "";
    public UILabel? GoldTextLabel, SkinChangeLabel;
    public CharacerCellUpObject? InfoObject;

    private DataManager DM => DataManager.instance;

    protected override void OnCreate()
    {
        if (GoldTextLabel != null) GoldTextLabel.Text = UIBuild.Text("Gold");
        if (SkinChangeLabel != null) SkinChangeLabel.Text = UIBuild.Text("PetChangeButton");
        if (StrongLabel != null) StrongLabel.Text = UIBuild.Text("PetCellStrongText");
        LoadFormats();
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { LevelLabel, StatLabel, CommentLabel, UpgradeButtonLabel, PetSkillLabel, StrongLabel, GoldTextLabel, SkinChangeLabel })
            texts.SetFont(l);
        foreach (var l in FairySkillLabel) texts.SetFont(l);
    }

    private void LoadFormats()
    {
        // Called from both OnCreate and the fill, so the formats are there whichever runs first. A
        // string that is already set is kept.
        if (string.IsNullOrEmpty(swordString)) swordString = UIBuild.Text("CharacterCell_BlessText");
        if (string.IsNullOrEmpty(healString)) healString = UIBuild.Text("CharacterCell_RecoveryText");
    }

    /// <summary>Binds the cell to a stat and the header, and fills it.</summary>
    public void CharacterStatCellDataSet(DefineEnum.HeroStatType type, CharacerCellUpObject? Info)
    {
        LoadFormats();
        InfoObject = Info;
        StatType = type;
        var dm = DM;
        // Any type outside these four and the two fairy stats gets null here and false below, so
        // its caption, value and level stay as they were, while the price and the gold check are
        // still refreshed.
        string? literal = type switch
        {
            DefineEnum.HeroStatType.Att => "공격력",
            DefineEnum.HeroStatType.Hp => "체력",
            DefineEnum.HeroStatType.Def => "방어력",
            DefineEnum.HeroStatType.CtPower => "치명타",
            _ => null,
        };
        bool fairyStat = type is DefineEnum.HeroStatType.SwordAtt or DefineEnum.HeroStatType.Heal;
        if (literal != null)
        {
            if (CommentLabel != null) CommentLabel.Text = literal;
            if (StatLabel != null) StatLabel.Text = UIBuild.Plain(dm.GetHeroStatToUpgradeData(type));
        }
        else if (fairyStat)
        {
            bool sword = type == Cinder.Game.State.DefineEnum.HeroStatType.SwordAtt;
            if (CommentLabel != null) CommentLabel.Text = UIBuild.Text(sword ? "Character_Comment2" : "Character_Comment6");
            if (StatLabel != null)
                StatLabel.Text = UIBuild.SafeFormat(sword ? swordString : healString, dm.GetHeroStatToLevel(type), dm.GetHeroStatToUpgradeData(type));
            if (EquipSprite != null) EquipSprite.SpriteName = sword ? "characterupgrade_6" : "characterupgrade_5";
            string icon = sword ? "fairyattackupgrade_" : "fairyhealupgrade_";
            int titleBase = sword ? 1 : 4;
            for (int k = 0; k < 5; k++)
            {
                // The first three icons share tier 1, so k = 0 to 4 gives 1, 1, 1, 2, 3. Titles
                // run from 1 to 3 for SwordAtt and 4 to 6 for Heal, whose last icon takes 4 + 3 -
                // 1 = 6.
                int tier = k < 3 ? 1 : k - 1;
                if (FairySkillSprite[k] is { } s) s.SpriteName = icon + tier + "_gray";
                if (FairySkillLabel[k] is { } l) l.Text = UIBuild.Text("PetAbilityTitle" + (titleBase + tier - 1));
            }
            FairyPanel(sword ? dm.vAttackerFairyInfo : dm.vHealerFairyInfo, sword ? "fairyattack" : "fairyheal");
        }
        if (literal != null || fairyStat)
        {
            m_nLevel = dm.GetHeroStatLevel(type);
            if (LevelLabel != null) LevelLabel.Text = "LV. " + m_nLevel;
        }
        UpgradeCost = dm.GetHeroStatToUpgradeCostData(type, 0);
        if (UpgradeButtonLabel != null) UpgradeButtonLabel.Text = UIBuild.Money(UpgradeCost);
        // Must come after the loop that turns the icons grey, as it restores the colour of those
        // whose fairy is no longer for sale.
        UseFairyIconSetting();
        GoldCheckUpdate();
    }

    private void FairyPanel(List<FairyInfo> fairies, string picture)
    {
        var dm = DM;
        // The first fairy marked as in use is the one shown. With none, the portrait and skill
        // text keep their earlier content.
        int position = fairies.FindIndex(f => f.ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Use);
        if (position < 0) return;
        var fairy = fairies[position];
        // The ability is a fraction, shown as a whole percentage rounded up: 0.125 becomes 12.5
        // and then 13.
        int number = (int)MathF.Ceiling(100f * dm.GetFairyLevelAbility(fairy.nFairyType, fairy.nFairyIndex, 0));
        if (PetSkillLabel != null)
            PetSkillLabel.Text = UIBuild.Text(fairy.strName) + " : " + UIBuild.Format(fairy.strSkillComment, number);
        if (PetSprite == null) return;
        PetSprite.SpriteName = picture + (position + 1);
        PetSprite.MakePixelPerfect();
        if (PetBackgroundRect != null && PetSprite.Width > 0)
        {
            // One factor for both sides fits the width to the background and keeps the
            // proportions: a 50 by 60 sprite on a background 100 wide gets k = 2 and becomes 100
            // by 120. The width test above prevents a division by zero.
            float k = PetBackgroundRect.Width / (float)PetSprite.Width;
            PetSprite.SetSize((int)(PetSprite.Width * k), (int)(PetSprite.Height * k));
        }
    }

    /// <summary>The five tier icons: grey while the fairy of that position is still for sale.</summary>
    public void UseFairyIconSetting()
    {
        bool sword = StatType == Cinder.Game.State.DefineEnum.HeroStatType.SwordAtt;
        if (!sword && StatType != Cinder.Game.State.DefineEnum.HeroStatType.Heal) return;
        var fairies = sword ? DM.vAttackerFairyInfo : DM.vHealerFairyInfo;
        string icon = sword ? "fairyattackupgrade_" : "fairyhealupgrade_";
        for (int k = 1; k <= 5; k++)
        {
            // The fairy at index 0 has no icon: icon k - 1 stands for fairies[k], so all five need
            // a list of at least six. Icons beyond a shorter list stay as the fill left them.
            if (FairySkillSprite[k - 1] is not { } s || k >= fairies.Count) continue;
            // Same tiers as in the fill, but k starts at 1 here, hence the shifted numbers.
            int tier = k <= 3 ? 1 : k - 2;
            bool forSale = fairies[k].ePurchaseState == Cinder.Game.State.DefineEnum.FairyState.Purchase;
            s.SpriteName = icon + tier + (forSale ? "_gray" : "");
        }
    }

    public override void UpdateData(int refreshType)
    {
        if (refreshType == 1) CharacterStatCellDataSet(StatType, InfoObject);
        else if (refreshType == 0) GoldCheckUpdate();
    }

    /// <summary>
    /// Gold equal to the price counts as enough, matching the test in UpgradeButtonClick.
    /// </summary>
    public void GoldCheckUpdate() =>
        CharacterCellObject.ShadeWhenShort(DM.m_nGold < UpgradeCost, ButtonSprite, UpgradeButton, GoldSprite);

    /// <summary>The skin-change button; it has no behaviour.</summary>
    public void FairyChangePopupClick() { }

    public bool isChangeInfomation() =>
        CharacterCellObject.StatLook(StatType) != null && DM.GetHeroStatLevel(StatType) != m_nLevel;

    /// <summary>One purchase, as the stat cell's but without the tutorial and with the equipment level-up sound.</summary>
    public void UpgradeButtonClick()
    {
        var dm = DM;
        if (dm.m_nGold < dm.GetHeroStatToUpgradeCostData(StatType, 0)) return;
        dm.CharacterStatLevelUp(StatType);
        // Refilled after the level-up, so the texts and m_nLevel take the new level.
        CharacterStatCellDataSet(StatType, InfoObject);
        UpgradeCost = dm.GetHeroStatToUpgradeCostData(StatType, 0);
        if (UpgradeButtonLabel != null) UpgradeButtonLabel.Text = UIBuild.Money(UpgradeCost);
        dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.CharacterUpgrade);
        dm.GameHeroDataInit(true);
        InfoObject?.UpdateCell();
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.SkillUnlockCheck);
        EffectManager.instance.IconFlash(EquipSprite);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
        EffectManager.HeroLevelUp(DefineEnum.EffectType.LevelUpEffect);
    }
}
