/*
 * Shows the hero's stats at the top of the Character tab and runs the automatic upgrade.
 * CharacterCellLayout builds the object, assigns its labels and then calls Prepare, which loads
 * the texts and draws the first numbers. After that UpdateCell reads the values afresh from
 * DataManager, whether UpdateData, the automatic upgrade or a stat cell's purchase calls it.
 * OnUpdate separately watches the wave reached and takes the cover off the buttons.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The header cell of the Character tab: the hero's stats with their equipment and fairy bonuses,
/// the story gold bonus, the automatic upgrade of all stats and the rune popup's button.
/// </summary>
public class CharacerCellUpObject : CellBase, ICellLayout
{
    /// <summary>
    /// The last wave at which the cover still holds: at 20 it stays, at 21 OnUpdate hides it, so
    /// the caption prints this value plus one.
    /// </summary>
    public const int LockOpensAfterWave = 20;

    /// <summary>
    /// Even indices hold stats, and the odd index after each holds its bonus. 0 to 5 form the
    /// attack column and 6 to 11 the defence column; CharacterCellLayout.PlaceHeader derives
    /// positions from this order.
    /// </summary>
    public UILabel?[] StatLabelList = new UILabel?[12];
    public SceneObject? AutoUpgrade;
    public UISprite? CharacterFaceSprite;
    public SceneObject? Lock;
    public UILabel? StoryCompleteAccPercentLabel;
    public UILabel? NameLabel, StoryCompleteRewardTextLabel, AttackTextLabel, DefTextLabel, AutoUpgradeLabel, LockLabel, RuneUpgradeLabel;
    public SceneObject? RuneUpgradePossibleSprite;
    public string att = "", swordatt = "", cri = "", hp = "", def = "", heal = "", equipmentString = "", criString = "", accString = "";
    public string StoryCompleteString = "{0:#,##0}%";
    public DataManager? DM;

    private bool _ready;

    protected override void OnCreate() => Prepare();

    /// <summary>Texts, captions and fonts, then the first redraw (once).</summary>
    public void Prepare()
    {
        // Only the first call does the work, so a label assigned after it gets no caption or font
        // here.
        if (_ready) return;
        _ready = true;
        DM = DataManager.instance;
        att = UIBuild.Text("CharacterInfo_AttackAbility");
        equipmentString = UIBuild.Text("CharacterInfo_Equip");
        swordatt = UIBuild.Text("CharacterInfo_BlessAbility");
        accString = UIBuild.Text("CharacterInfo_Acc");
        cri = UIBuild.Text("CharacterInfo_CriticalAbility");
        criString = UIBuild.Text("CharacterInfo_CriticalEquip");
        hp = UIBuild.Text("CharacterInfo_HpAbility");
        def = UIBuild.Text("CharacterInfo_DefAbility");
        heal = UIBuild.Text("CharacterInfo_RecoveryAbility");
        Caption(NameLabel, "CharacterInfo_Name");
        Caption(StoryCompleteRewardTextLabel, "CharacterInfo_MapRewardMent");
        Caption(AttackTextLabel, "CharacterInfo_AttackText");
        Caption(DefTextLabel, "CharacterInfo_DefText");
        Caption(AutoUpgradeLabel, "CharacterInfo_UpgradeButton");
        Caption(RuneUpgradeLabel, "RuneUpgradeButtonText");
        if (LockLabel != null) LockLabel.Text = UIBuild.Format("Common_WaveOpen", LockOpensAfterWave + 1);
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in StatLabelList) texts.SetFont(l);
        foreach (var l in new[] { StoryCompleteAccPercentLabel, LockLabel }) texts.SetFont(l);
        // Has to follow the loading of the formats, since UpdateCell puts its numbers into them.
        UpdateCell();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
    }

    private static void Caption(UILabel? label, string key)
    {
        if (label == null) return;
        label.Text = UIBuild.Text(key);
        TQTextLanguage.TextManager.instance.SetFont(label);
    }

    public override void UpdateData(int refreshType)
    {
        // Type 0, on which the stat cells recheck the gold held, is ignored here.
        if (refreshType == 1) UpdateCell();
    }

    /// <summary>Redraws the twelve stat labels, the story bonus and the rune marker.</summary>
    public void UpdateCell()
    {
        var dm = DM ??= DataManager.instance;
        long attack = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Att);
        long sword = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.SwordAtt);
        // The overload without an argument supplies critical power as a float; the stat cells read
        // CtPower the same way.
        float critical = dm.GetHeroStatToLevel();
        long hitPoints = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Hp);
        long defence = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Def);
        long healing = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Heal);
        Set(0, att, attack);
        // The bonus is worked out from the hero's own stat, passed in here; armour and shield do
        // likewise, while the helmet's value is shown unscaled.
        Set(1, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Weapon, attack));
        Set(2, swordatt, sword);
        Set(3, accString, dm.FairyAttacker(DefineEnum.FairyAbilityType.AddAttack10Percent) * sword);
        Set(4, cri, critical);
        Set(5, criString, dm.GetEquipAbility(DefineEnum.EquipmentType.Helmet));
        Set(6, hp, hitPoints);
        Set(7, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Armor, hitPoints));
        Set(8, def, defence);
        Set(9, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Shield, defence));
        Set(10, heal, healing);
        Set(11, accString, dm.FairyHealer(DefineEnum.FairyAbilityType.AddHeal10Percent) * healing);
        // The bonus is held as a fraction: 0.25 becomes 25 and prints as 25%.
        if (StoryCompleteAccPercentLabel != null)
            StoryCompleteAccPercentLabel.Text = UIBuild.SafeFormat(StoryCompleteString, dm.m_fStoryGoldBonus * 100f);
        bool rune = false;
        // One kind that can be levelled is enough, so the loop stops there. A kind missing from
        // this array cannot light the marker.
        foreach (var kind in new[] { DefineEnum.RuneType.Speed, DefineEnum.RuneType.Critical, DefineEnum.RuneType.Escape,
                     DefineEnum.RuneType.Attack, DefineEnum.RuneType.Heal })
        {
            if (dm.isPossibleRuneLevelup(kind)) { rune = true; break; }
        }
        RuneUpgradePossibleSprite?.SetActive(rune);
    }

    private void Set(int index, string format, object value)
    {
        // An index past the end or an empty slot is skipped, so the remaining labels still get
        // drawn.
        var l = index < StatLabelList.Length ? StatLabelList[index] : null;
        if (l != null) l.Text = UIBuild.SafeFormat(format, value);
    }

    /// <summary>
    /// ActiveSelf is tested before the wave, so a hidden cover costs no further look at
    /// DataManager.
    /// </summary>
    protected override void OnUpdate()
    {
        // The cover lifts for good once the frontier has passed wave 20.
        if (Lock != null && Lock.ActiveSelf && (DM ??= DataManager.instance).m_nLastPlayWave > LockOpensAfterWave)
            Lock.SetActive(false);
    }

    /// <summary>The automatic upgrade of all stats while any is affordable; the player is told what it bought and what it cost.</summary>
    public void AutoUpgradeButtonClick()
    {
        var dm = DM ??= DataManager.instance;
        // A false result ends the click without redraw, effect or popup. The purchase comes first
        // because everything below shows its outcome.
        if (!dm.HeroStatAutoUpgrade(out var bought)) return;
        UpdateCell();
        var registry = ListManager.GetInstance();
        // CharacterTabScript registers the six stat cells under this type, so their levels and
        // costs are refreshed along with the header.
        registry.UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
        registry.UpgradeAllCell(DefineEnum.ListViewType.SkillUnlockCheck);
        EffectManager.HeroLevelUp(DefineEnum.EffectType.LevelUpEffect);
        EffectManager.instance.IconFlash(CharacterFaceSprite);
        TQPopup.PopupManager.instance.CreateTextPopup(AutoUpgradeSummary(bought), false, DefineEnum.PopupAddType.Overlap);
    }

    /// <summary>The summary of an automatic upgrade: the gold spent, then the levels bought per stat.</summary>
    public static string AutoUpgradeSummary(DataManager.StatLevelsBought bought)
    {
        // Five stats give (5 + 1) / 2 = 3 lines of two, two and one; adding 1 before halving keeps
        // an odd last stat.
        var stats = bought.Levels.Select(b => UIBuild.SafeFormat(UIBuild.Text(AutoUpgradeStatKey(b.Stat)), b.Levels)).ToList();
        // two stats a line, so that no stat is broken over two lines
        var lines = Enumerable.Range(0, (stats.Count + 1) / 2).Select(i => string.Join(", ", stats.Skip(2 * i).Take(2)));
        return UIBuild.SafeFormat(UIBuild.Text(TextKeys.AutoUpgradeSummaryText), bought.Gold) + "\n" + string.Join("\n", lines);
    }

    /// <summary>
    /// The last arm serves Heal and also catches any kind without an arm of its own, so a new stat
    /// needs one to get its own text.
    /// </summary>
    private static string AutoUpgradeStatKey(DefineEnum.HeroStatType stat) => stat switch
    {
        DefineEnum.HeroStatType.Att => TextKeys.AutoUpgradeStat1,
        DefineEnum.HeroStatType.SwordAtt => TextKeys.AutoUpgradeStat2,
        DefineEnum.HeroStatType.Hp => TextKeys.AutoUpgradeStat3,
        DefineEnum.HeroStatType.Def => TextKeys.AutoUpgradeStat4,
        DefineEnum.HeroStatType.CtPower => TextKeys.AutoUpgradeStat5,
        _ => TextKeys.AutoUpgradeStat6,
    };

    /// <summary>Opens the rune popup.</summary>
    public void ClickRuneButton() =>
        TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.RunePopup);

    /// <summary>
    /// CharacterTabScript sets the root widget's width before calling this, so only the parts
    /// inside are handled.
    /// </summary>
    public void Relayout(int width) => CharacterCellLayout.PlaceHeader(this, width);
}
