using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// One skill of the Skill tab's first two lists: level, name, description, the ability now and
/// after the next level, the price in gold or magic stones, a lock with the wave it opens at, the
/// maximum-level mark and, for the material-finding items, their material progress.
/// A skill's stored level n shows as n + 1; its ability is read from the level row n + 1 (now) and
/// n + 2 (next).
/// </summary>
public class SkillCellObject : SkillCellLayout.UpgradeCell, ISkillUpgradeCell, ICellLayout
{
    public const int MaterialGoal = 10;

    public HeroSkillData? m_SkilLiveData;
    public HeroSkillInfo m_SkillInfo;
    public SceneObject? UnlockSprite;
    public UILabel? UnlockLabel;
    public string m_strItem1 = "", m_strItem2 = "";
    public int index;
    public DataManager? DM;
    public bool m_bUpgradeComplete;
    public bool m_bUnlockFlag;
    public UILabel? MaterialCountLabel;
    public string materialText = "{0}/{1}";

    private DataManager Dm => DM ??= DataManager.instance;

    protected override void OnCreate()
    {
        DM = DataManager.instance;
        if (LevelUpCompleteLabel != null) LevelUpCompleteLabel.Text = UIBuild.Text("SkillUpgradeMaxText");
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { LevelLabel, TextLabel, UpgradeButtonLabel, AbilityNowLabel, AbilityPlusLabel, SkillNameLabel,
                     UnlockLabel, LevelUpCompleteLabel, GoldLabel, MaterialCountLabel })
            texts.SetFont(l);
    }

    private int Level => m_SkilLiveData?.nSkillLevel ?? 0;
    private bool Unlocked => m_SkilLiveData?.bSkillUnlockStateFlag ?? false;
    private bool StoneSkill => m_SkillInfo.nSkillUnlockType != 0;
    private bool AtMax => Level + 1 == TopOf(index);
    private int TopOf(int i) => (uint)i < (uint)Dm.SkillUpgradeMax.Length ? Dm.SkillUpgradeMax[i] : 0;
    private HeroSkillUpgradeInfo Row(int level) => Dm.GetSkillUpgradeInfoToLevel(index, level);
    private int LiveCost => m_SkilLiveData?.nSkillUpCost ?? 0;

    /// <summary>The price of the next level: the row n + 2 of a bought magic-stone skill, else the live price.</summary>
    public long Price => StoneSkill && Unlocked ? Row(Level + 2).nSkillUpCost : LiveCost;

    /// <summary>A skill's ability as the cell shows it: whole numbers except the attack-speed and freeze skills.</summary>
    private string Ability(int level, bool asFloat = false)
    {
        float v = Row(level).nSkillAbility;
        object n = asFloat || index is 1 or 3 ? v : (object)(long)v;
        return UIBuild.Format(m_SkillInfo.strSkillNextText ?? "{0}", n);
    }

    private static bool IsMaterialItem(int i) => i is >= 23 and <= 26;

    private int MaterialCounter() => index switch
    {
        23 => Dm.SkillItemWeaponMaterial,
        24 => Dm.SkillItemArmorMaterial,
        25 => Dm.SkillItemShieldMaterial,
        _ => Dm.SkillItemHelmetMaterial,
    };

    private void ShowMaterial()
    {
        if (MaterialCountLabel == null) return;
        MaterialCountLabel.SceneObject.SetActive(true);
        MaterialCountLabel.Text = UIBuild.SafeFormat(materialText, MaterialCounter(), MaterialGoal);
    }

    private void SetText(UILabel? l, string text) { if (l != null) l.Text = text; }
    private string LevelText => "LV." + (Level + 1);

    /// <summary>Binds the cell to a skill and draws it.</summary>
    public void SetSkillCellInfo(HeroSkillData? SkillData, HeroSkillInfo SkillInfo)
    {
        m_SkilLiveData = SkillData;
        m_SkillInfo = SkillInfo;
        index = SkillInfo.nSkillIndex;
        if (SkillSprite != null) SkillSprite.SpriteName = "ui_skillSprite" + (index + 1);
        SetText(SkillNameLabel, UIBuild.Text(SkillInfo.strSkillName ?? ""));
        SetText(TextLabel, UIBuild.Text(SkillInfo.strSkillText ?? ""));

        if (StoneSkill)
        {
            UIBuild.Show(CashSpriteObject, true);
            UIBuild.Show(GoldSpriteObject, false);
            SetText(GoldLabel, UIBuild.Text("Common_MagicStone"));
            if (!Unlocked)
            {
                SetText(LevelLabel, "");
                UIBuild.Show(UpgradeButton, true);
                UIBuild.Show(UnlockSprite, false);
                SetText(AbilityNowLabel, Ability(Level + 1, asFloat: true));
                SetText(AbilityPlusLabel, "");
                SetText(UpgradeButtonLabel, UIBuild.Money(LiveCost));
                UIBuild.Show(MaterialCountLabel, false);
            }
            else
            {
                if (AtMax) m_bUpgradeComplete = true;
                if (IsMaterialItem(index)) ShowMaterial(); else UIBuild.Show(MaterialCountLabel, false);
                if (m_bUpgradeComplete) DrawComplete(LiveCost);
                else
                {
                    SetText(AbilityNowLabel, Ability(Level + 1));
                    SetText(AbilityPlusLabel, "▶" + Ability(Level + 2));
                    UIBuild.Show(UnlockSprite, false);
                    SetText(UpgradeButtonLabel, UIBuild.Money(Row(Level + 2).nSkillUpCost));
                    SetText(LevelLabel, LevelText);
                }
            }
        }
        else
        {
            UIBuild.Show(GoldSpriteObject, true);
            UIBuild.Show(CashSpriteObject, false);
            SetText(GoldLabel, UIBuild.Text("Gold"));
            SetText(LevelLabel, LevelText);
            SetText(UpgradeButtonLabel, UIBuild.Money(LiveCost));
            if (AtMax || m_bUpgradeComplete)
            {
                m_bUpgradeComplete = true;
                DrawComplete(LiveCost);
            }
            else
            {
                SetText(AbilityNowLabel, Ability(Level + 1));
                SetText(AbilityPlusLabel, Unlocked ? "▶" + Ability(Level + 2) : "");
                UIBuild.Show(UnlockSprite, !Unlocked);
                UIBuild.Show(UpgradeButton, Unlocked);
                if (!Unlocked) SetText(UnlockLabel, UIBuild.Format("SkillLockText", m_SkillInfo.nSkillUnlockCondition));
            }
            // The material progress of an item shows as soon as it is drawn unlocked.
            ItemCountCheck();
        }
        GoldCheckUpdate();
    }

    private void DrawComplete(long price)
    {
        SetText(LevelLabel, LevelText);
        SetText(AbilityNowLabel, Ability(Level + 1));
        SetText(AbilityPlusLabel, "");
        SetText(UpgradeButtonLabel, UIBuild.Money(price));
        UIBuild.Show(UnlockSprite, false);
        UIBuild.Show(UpgradeButton, false);
        UIBuild.Show(LevelUpCompleteSprite, true);
    }

    public override void UpdateData(int refreshType)
    {
        switch (refreshType)
        {
            case 0: GoldCheckUpdate(); break;
            case 1: UnlockCheck(); break;
            case 2: ItemCountCheck(); break;
        }
    }

    /// <summary>
    /// The button's picture by whether the currency held reaches the price; the price shown on the
    /// button is the one tested (and the one a tap charges), so a cell drawn before the live record
    /// held its price does not keep showing a stale one.
    /// </summary>
    public void GoldCheckUpdate()
    {
        if (!m_bUpgradeComplete) SetText(UpgradeButtonLabel, UIBuild.Money(Price));
        long held = m_SkillInfo.nSkillUnlockType == 1 ? Dm.m_nMagicStone : Dm.m_nGold;
        UIBuild.SetButtonSprite(UpgradeButtonSprite, UpgradeButton, held < Price ? UIBuild.GrowthButtonOff : UIBuild.GrowthButtonOn);
    }

    /// <summary>Redraws the cell once its skill is unlocked; a locked skill stays as drawn.</summary>
    public void UnlockCheck()
    {
        if (!Unlocked) return;
        m_bUnlockFlag = true;
        SetSkillCellInfo(m_SkilLiveData, m_SkillInfo);
    }

    /// <summary>The skill is unlocked but the cell still shows its lock.</summary>
    public bool ShowsStaleLock => Unlocked && UnlockSprite != null && UnlockSprite.ActiveSelf;

    /// <summary>The material progress of the four material-finding items.</summary>
    public void ItemCountCheck()
    {
        if (Unlocked)
        {
            if (IsMaterialItem(index)) ShowMaterial();
            else UIBuild.Show(MaterialCountLabel, false);
        }
        else if (!IsMaterialItem(index)) UIBuild.Show(MaterialCountLabel, false);
    }

    /// <summary>One purchase: the tap and each repeat of a held button.</summary>
    public void SkillUpgrade()
    {
        var dm = Dm;
        if (m_SkilLiveData == null) return;
        if (m_SkillInfo.nSkillUnlockType == 1)
        {
            if (m_bUpgradeComplete || (Unlocked && AtMax))
            {
                // Nothing more to buy: no prompt to visit the store.
            }
            else
            {
                int price = Unlocked || Level > 0 ? Row(Level + 2).nSkillUpCost : LiveCost;
                if (dm.m_nMagicStone < price) TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.GotoStorePopup);
                else
                {
                    dm.UseMagicStone(price);
                    SkillUpgradeProcess();
                }
            }
        }
        else if (!m_bUpgradeComplete && !AtMax && Unlocked && dm.m_nGold >= LiveCost)
        {
            dm.UseGold(LiveCost);
            SkillUpgradeProcess();
        }
        UnlockCheck();
    }

    /// <summary>The level-up after payment.</summary>
    public void SkillUpgradeProcess()
    {
        var dm = Dm;
        if (m_SkilLiveData == null) return;
        EffectManager.instance.IconFlash(SkillSprite);
        bool canGoUp;
        if (Unlocked) canGoUp = dm.SkillUpgrade(index, Level + 1);
        else
        {
            dm.BuySkillType((DefineEnum.SkillType)index);
            canGoUp = true;
        }
        SetText(UpgradeButtonLabel, UIBuild.Money(Row(Level + 1).nSkillUpCost));
        if (canGoUp)
        {
            SetText(LevelLabel, LevelText);
            SetText(TextLabel, UIBuild.Text(m_SkillInfo.strSkillText ?? ""));
            SetText(AbilityNowLabel, Ability(Level + 1));
            SetText(AbilityPlusLabel, "▶" + Ability(Level + 2));
            TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_LevelUp);
            EffectManager.HeroLevelUp(DefineEnum.EffectType.SkillUpEffect);
            if (IsMaterialItem(index)) ShowMaterial(); else UIBuild.Show(MaterialCountLabel, false);
        }
        else
        {
            m_bUpgradeComplete = true;
            SetText(LevelLabel, LevelText);
            SetText(TextLabel, UIBuild.Text(m_SkillInfo.strSkillText ?? ""));
            SetText(AbilityNowLabel, Ability(Level + 1));
            SetText(AbilityPlusLabel, "");
            UIBuild.Show(UnlockSprite, false);
            UIBuild.Show(UpgradeButton, false);
            UIBuild.Show(LevelUpCompleteSprite, true);
        }
    }

    public void Relayout(int width) => SkillCellLayout.Place(this, width);
}
