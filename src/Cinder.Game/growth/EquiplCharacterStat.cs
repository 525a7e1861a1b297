/*
 * Fills twelve stat labels and a story bonus from DataManager through format strings taken from
 * the game's texts. Build makes and binds the labels, OnStart loads the formats and does the first
 * fill, and UpdateData repeats the fill for refresh type 0. Label order ties Build and CellUpdate
 * together: 0 to 5 form the left column and 6 to 11 the right, with a stat at each even index and
 * its added share at the odd index after it. A change to that order has to be made in both
 * methods.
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
/// The hero stat summary: attack, sword attack, critical power, hit points, defence and healing,
/// each with the share its equipment or fairy adds, and the story gold bonus.
/// </summary>
public sealed class EquiplCharacterStat : CellBase
{
    /// <summary>
    /// Indexes are fixed by the calls in CellUpdate; an unbound entry is skipped when values are
    /// written.
    /// </summary>
    public UILabel?[] StatLabelList = new UILabel?[12];
    public DataManager? DM;
    public UILabel? StoryCompleteAccPercentLabel;
    public UILabel? NameLabel, StoryCompleteRewardTextLabel, AttackTextLabel, DefTextLabel;
    public string att = "", swordatt = "", cri = "", hp = "", def = "", heal = "", equipmentString = "", criString = "", accString = "";
    /// <summary>
    /// The percent sign stands outside the braces, so it is plain text and the value is not
    /// multiplied by 100: 1500 gives "1,500%" and 12.6 gives "13%".
    /// </summary>
    public string StoryCompleteString = "{0:#,##0}%";

    /// <summary>
    /// Holds back CellUpdate until the format strings are loaded, since UpdateData can be called
    /// before OnStart has run.
    /// </summary>
    private bool _started;

    protected override void OnStart()
    {
        // Has to be set before the CellUpdate call below, which returns at once while it is false.
        _started = true;
        DM = DataManager.instance;
        att = UIBuild.Text("CharacterInfo_AttackAbility");
        swordatt = UIBuild.Text("CharacterInfo_BlessAbility");
        cri = UIBuild.Text("CharacterInfo_CriticalAbility");
        hp = UIBuild.Text("CharacterInfo_HpAbility");
        def = UIBuild.Text("CharacterInfo_DefAbility");
        heal = UIBuild.Text("CharacterInfo_RecoveryAbility");
        equipmentString = UIBuild.Text("CharacterInfo_Equip");
        criString = UIBuild.Text("CharacterInfo_CriticalEquip");
        accString = UIBuild.Text("CharacterInfo_Acc");
        // Comes after the nine texts above because they are the formats it writes with.
        CellUpdate();
        if (NameLabel != null) NameLabel.Text = UIBuild.Text("CharacterInfo_Name");
        if (StoryCompleteRewardTextLabel != null) StoryCompleteRewardTextLabel.Text = UIBuild.Text("CharacterInfo_MapRewardMent");
        if (AttackTextLabel != null) AttackTextLabel.Text = UIBuild.Text("CharacterInfo_AttackText");
        if (DefTextLabel != null) DefTextLabel.Text = UIBuild.Text("CharacterInfo_DefText");
        foreach (var l in new[] { NameLabel, StoryCompleteRewardTextLabel, AttackTextLabel, DefTextLabel, StoryCompleteAccPercentLabel }) UIBuild.Font(l);
        foreach (var l in StatLabelList) UIBuild.Font(l);
    }

    public override void UpdateData(int refreshType)
    {
        if (refreshType == 0) CellUpdate();
    }

    /// <summary>
    /// Invariant culture keeps digits and separators the same on every device. A text that cannot
    /// be formatted, such as one asking for {1} when only one value is passed, is shown raw instead
    /// of stopping the whole fill.
    /// </summary>
    private static string Format(string format, object value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }

    /// <summary>
    /// Takes the value as an object so that whole and fractional numbers go through the same path,
    /// with the text's own placeholder deciding the digits.
    /// </summary>
    private void Set(int i, string format, object value)
    {
        if (StatLabelList[i] is { } l) l.Text = Format(format, value);
    }

    /// <summary>Fills the twelve stat labels and the story bonus from the game state.</summary>
    public void CellUpdate()
    {
        if (!_started) return;
        var dm = DM ??= DataManager.instance;
        // The base stats are read once into locals because the share rows are worked out from the
        // same numbers that the stat rows show.
        long attack = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Att);
        long sword = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.SwordAtt);
        long life = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Hp);
        long defence = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Def);
        long healing = dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Heal);
        Set(0, att, attack);
        Set(1, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Weapon, attack));
        Set(2, swordatt, sword);
        // The fairy's ability acts as a factor on the base stat: 0.1 on a sword attack of 2000
        // shows 200. The healing share in row 11 is made the same way.
        Set(3, accString, dm.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AddAttack10Percent) * sword);
        // Critical power comes from the overload without a stat type, and its share in row 5 is
        // the helmet's ability itself, not an amount worked out from a base stat. That is why the
        // row has its own format, criString.
        Set(4, cri, dm.GetHeroStatToLevel());
        Set(5, criString, dm.GetEquipAbility(DefineEnum.EquipmentType.Helmet));
        Set(6, hp, life);
        Set(7, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Armor, life));
        Set(8, def, defence);
        Set(9, equipmentString, dm.GetEquipBonus(DefineEnum.EquipmentType.Shield, defence));
        Set(10, heal, healing);
        Set(11, accString, dm.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AddHeal10Percent) * healing);
        if (StoryCompleteAccPercentLabel != null) StoryCompleteAccPercentLabel.Text = Format(StoryCompleteString, dm.StoryGoldBonus());
    }

    /// <summary>Builds the panel's widgets under <paramref name="root"/>: two columns of stats under a title.</summary>
    public static EquiplCharacterStat Build(SceneObject root, int width)
    {
        const int height = 420;
        var size = root.AddComponent<UIWidget>();
        size.Pivot = UIPivot.Top;
        size.SetSize(width, height);
        UIBuild.Sprite(root, "Back", "cell_back", width, height, 1, new Vector3(0, -height / 2f, 0), sliced: true, atlas: UIBuild.Growth2Atlas);
        // OnStart writes the captions and values, so the labels have to be bound by then; one that
        // is still null is passed over and stays blank.
        var stat = root.AddComponent<EquiplCharacterStat>();
        stat.NameLabel = UIBuild.Label(root, "NameLabel", "", 30, width - 40, 40, 3, UIBuild.Ink, new Vector3(0, -30, 0), languageFont: true);
        stat.AttackTextLabel = UIBuild.Label(root, "AttackTextLabel", "", 22, width / 2 - 30, 30, 3, UIBuild.Ember, new Vector3(-width / 4f, -68, 0), languageFont: true);
        stat.DefTextLabel = UIBuild.Label(root, "DefTextLabel", "", 22, width / 2 - 30, 30, 3, UIBuild.Teal, new Vector3(width / 4f, -68, 0), languageFont: true);
        for (int i = 0; i < 12; i++)
        {
            int column = i < 6 ? 0 : 1, line = i % 6;
            float x = column == 0 ? -width / 4f : width / 4f;
            // Odd lines hold the added shares, drawn smaller and muted to read as a note to the
            // stat above.
            bool share = line % 2 == 1;
            stat.StatLabelList[i] = UIBuild.Label(root, "Stat" + i, "", share ? 18 : 22, width / 2 - 40, 28, 3,
                share ? UIBuild.MutedViolet : UIBuild.Ink, new Vector3(x, -104 - line * 40, 0), UILabelAlignment.Left, languageFont: true);
        }
        stat.StoryCompleteRewardTextLabel = UIBuild.Label(root, "StoryCompleteRewardTextLabel", "", 20, width - 200, 28, 3, UIBuild.Ink, new Vector3(-80, -370, 0), UILabelAlignment.Left, languageFont: true);
        // Right-aligned to end 30 inside the panel's edge, so the number grows leftward.
        stat.StoryCompleteAccPercentLabel = UIBuild.Label(root, "StoryCompleteAccPercentLabel", "", 24, 160, 30, 3, UIBuild.Amber, new Vector3(width / 2f - 110, -370, 0), UILabelAlignment.Right, outline: true, languageFont: true);
        return stat;
    }
}
