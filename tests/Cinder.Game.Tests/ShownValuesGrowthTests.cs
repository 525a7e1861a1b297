/*
 * Plays the growth tabs through a Player and holds what the screen draws against the game's state.
 * A test enters with a save built by Save, opens a tab, then reveals one cell at a time, reads its
 * labels and taps its button. Hero stat prices are held against the hand-worked Rows, while
 * skills, gear, drones and fairies are looked up in the game's tables. Labels and balances have to
 * be read before the tap, because the tap changes both. Cells within a test spend from one shared
 * balance, so a charge is measured as the difference across a single tap.
 */
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// The growth screens as a player reads them: each price, level and bonus is read off the drawn
/// frame, the button is tapped, and the charge and the new level are held against the table rows.
/// </summary>
public class ShownValuesGrowthTests
{
    /// <summary>
    /// Far above what the stat rows ask, so that gold does not stop a tap: the six upgrades in Rows
    /// cost 151,500 together.
    /// </summary>
    private const long Rich = 900_000_000;

    // ----- what the table rows say -----

    /// <summary>
    /// What each stat row of the record below shows, worked out by hand: its level, the gold price
    /// of the level-up from there and from the level after, and (for the three stats whose row shows
    /// them) the stat's value at the level and at the next one. A level-up from level m costs the
    /// upgrade table's first price plus 5,000 for each level above 1 (attack 1,000, sword 2,000,
    /// HP 800, defence 1,200, heal 1,500); critical power climbs its own ladder (1,000 from level 1,
    /// 5,000 from level 2, then 10,000 more a level). A value is the hero row's plus a step a level
    /// above 1 (attack 1,500 + 1,500, HP 10,000 + 5,000, defence 0 + 200).
    /// </summary>
    private static readonly Dictionary<HeroStatType, (int Level, long Price, long NextPrice, long[]? Values)> Rows = new()
    {
        [HeroStatType.Att] = (7, 31_000, 36_000, [10_500, 12_000]),         // 1,000 + 6 x 5,000
        [HeroStatType.SwordAtt] = (3, 12_000, 17_000, null),                // 2,000 + 2 x 5,000
        [HeroStatType.Hp] = (12, 55_800, 60_800, [65_000, 70_000]),          // 800 + 11 x 5,000
        [HeroStatType.Def] = (5, 21_200, 26_200, [800, 1_000]),             // 1,200 + 4 x 5,000
        [HeroStatType.CtPower] = (4, 25_000, 35_000, null),                 // 5,000 + 2 x 10,000
        [HeroStatType.Heal] = (2, 6_500, 11_500, null),                     // 1,500 + 1 x 5,000
    };

    /// <summary>
    /// The last arm takes Heal and whatever else is not listed above it, so a stat added to Rows
    /// needs an arm of its own here, or its level would be compared with the recovery level.
    /// </summary>
    private static int SavedLevel(DataManager dm, HeroStatType stat) => stat switch
    {
        HeroStatType.Att => dm.m_nHeroAttLevel,
        HeroStatType.SwordAtt => dm.m_nHeroSwordLevel,
        HeroStatType.Hp => dm.m_nHeroHpLevel,
        HeroStatType.Def => dm.m_nHeroDefLevel,
        HeroStatType.CtPower => dm.m_nHeroCriticalLevel,
        _ => dm.m_nHeroRecoveryLevel,
    };

    /// <summary>The worn row of a slot in the equipment table.</summary>
    private static DefineStruct.EquipmentData Worn(DataManager dm, EquipmentType slot) =>
        dm.vEquipmentData.First(r => r.nType == (int)slot && r.nTypeIndex == dm.m_vEquipStorage[slot]);

    /// <summary>
    /// Builds the common starting save as an action for Player.Enter. The optional action lets a
    /// test replace single values without repeating the rest.
    /// </summary>
    private static Action<DataManager> Save(Action<DataManager>? more = null) => Saves.LaterPlay(30, more: dm =>
    {
        dm.m_nGold = Rich;
        dm.m_nMagicStone = 2_000;
        // These six levels must equal the Level column of Rows. Changing one means working out
        // that row's price, next price and values again: attack at 8 instead of 7 would cost
        // 36,000, not 31,000.
        dm.m_nHeroAttLevel = 7;
        dm.m_nHeroSwordLevel = 3;
        dm.m_nHeroHpLevel = 12;
        dm.m_nHeroDefLevel = 5;
        dm.m_nHeroCriticalLevel = 4;
        dm.m_nHeroRecoveryLevel = 2;
        // Runs last so that a test's own values win, as when the hero card test puts the HP level
        // back from 12 to 1.
        more?.Invoke(dm);
    });

    /// <summary>
    /// Checks that the page is really showing, so a tab that fails to open is reported here and not
    /// as a puzzling label mismatch further on.
    /// </summary>
    private static void OpenCharacterTab(Player p)
    {
        p.Tap(p.View.TabButtons[1]!, settle: 30);
        Assert.True(p.View.Part<GrowthTabsPart>().Growth!.Pages[0].ActiveInHierarchy, "the Hero tab did not open");
    }

    [Fact]
    public void Every_stat_cell_shows_the_level_and_price_the_tables_give_and_a_tap_charges_that_price_for_one_level()
    {
        using var p = Player.Enter(Save());
        OpenCharacterTab(p);
        var tab = p.View.Part<GrowthTabsPart>().Growth!.CharacterTab!;
        // Entry 0 of the list is the header card, which carries a CharacerCellUpObject instead of
        // a CharacterCellObject, so it is skipped.
        var cells = tab.CellObjectList.Skip(1).Select(o => o.GetComponent<CharacterCellObject>()!).ToList();
        // Six matches the entries in Rows. The check also keeps a short or empty list from passing
        // the loop below with rows unread.
        Expect.That("stat rows on the Hero tab", 6, cells.Count);
        foreach (var cell in cells)
        {
            var stat = cell.StatType;
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.CellPanel!);
            var dm = p.Dm;
            var row = Rows[stat];
            Expect.That($"the {stat} row's level", "LV." + row.Level, p.TextAt(cell.LevelLabel));
            long price = p.Number(cell.UpgradeButtonLabel);
            Expect.That($"the {stat} row's price", row.Price, price);
            // Rows leaves Values null for the stats whose row shows no figures, and those skip
            // this check. It stands before the tap because the pair moves on with the level:
            // attack reads 10,500 and 12,000 only while it is at level 7.
            if (row.Values is { } expected)
                Expect.Same($"the {stat} row's value now and after the upgrade", expected, Player.Numbers(p.TextAt(cell.StatLabel)));

            // Taken afresh for each cell, since the earlier cells have already spent from the same
            // gold.
            long gold = dm.m_nGold;
            p.Tap(cell.UpgradeButton!.GetComponent<UIWidget>()!, settle: 4);
            Expect.That($"gold the {stat} upgrade charged", row.Price, gold - dm.m_nGold);
            Expect.That($"the {stat} level after the upgrade", row.Level + 1, SavedLevel(dm, stat));
            Expect.That($"the {stat} row's level after the upgrade", "LV." + (row.Level + 1), p.TextAt(cell.LevelLabel));
            // Shows that the cell was redrawn from the new level and did not keep the old price:
            // critical power goes from 25,000 to 35,000 here, a step of 10,000 where the other
            // stats rise by 5,000.
            Expect.That($"the {stat} row's next price", row.NextPrice, p.Number(cell.UpgradeButtonLabel));
        }
    }

    [Fact]
    public void The_hero_card_shows_each_gear_bonus_as_the_equipment_row_gives_it_and_the_helmet_in_percentage_points()
    {
        using var p = Player.Enter(Save(dm =>
        {
            // 10 % of a health of 10,000: float arithmetic made it 999
            dm.m_nHeroHpLevel = 1;
            // The stored number picks the equipment row with the same nTypeIndex, so 0 is the
            // first rung and not an empty slot. Worn finds the same row again when the bonuses are
            // checked.
            dm.m_vEquipStorage[EquipmentType.Armor] = 0;
            dm.m_vEquipStorage[EquipmentType.Weapon] = 5;
            dm.m_vEquipStorage[EquipmentType.Shield] = 5;
            dm.m_vEquipStorage[EquipmentType.Helmet] = 5;
        }));
        OpenCharacterTab(p);
        var tab = p.View.Part<GrowthTabsPart>().Growth!.CharacterTab!;
        var header = tab.CellObjectList[0].GetComponent<CharacerCellUpObject>()!;
        p.Reveal(header.GetComponent<UIWidget>()!, tab.CellPanel!);
        var dm = p.Dm;
        var labels = header.StatLabelList;
        // The label list is read by position: 0, 6 and 8 hold the base attack, health and defence,
        // and 1, 7 and 9 the gear bonus to each. Position 5 holds the helmet's bonus. Reordering
        // the labels on the card breaks these numbers.
        long attack = p.Number(labels[0]), life = p.Number(labels[6]), defence = p.Number(labels[8]);
        Expect.That("the card's attack", dm.GetHeroStatToLevel(HeroStatType.Att), attack);
        // Whole-number arithmetic, so the multiplication must come first: 10,500 x 15 / 100 gives
        // 1,575, while 15 / 100 on its own would already be 0. A fraction left over is dropped.
        Expect.That("the card's weapon bonus to attack", attack * Worn(dm, EquipmentType.Weapon).nAbilityValue / 100, p.Number(labels[1]));
        Expect.That("the card's health", 10_000L, life);
        Expect.That("the card's armour bonus to health", life * Worn(dm, EquipmentType.Armor).nAbilityValue / 100, p.Number(labels[7]));
        Expect.That("the card's shield bonus to defence", defence * Worn(dm, EquipmentType.Shield).nAbilityValue / 100, p.Number(labels[9]));
        // the helmet adds thousandths of its row value to the critical power, which reads in percent
        decimal points = Worn(dm, EquipmentType.Helmet).nAbilityValue / 1000m;
        // The format writes up to three decimals and drops trailing zeros, so 34 thousandths read
        // 0.034 and 50 read 0.05. The invariant culture keeps the decimal point the same on
        // machines with other regional settings.
        Expect.That("the card's helmet bonus to critical power", "gear+" + points.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + "%", p.TextAt(labels[5]));
        // what the card says is what the hero has
        Expect.That("the hero's attack, against the card's attack and weapon bonus", attack + p.Number(labels[1]), dm.HeroManager[0].Stat.Att);
        // Ties the two drawn numbers to the hero in play: a health of 10,000 with an armour bonus
        // of 1,000 must give an HPMax of 11,000.
        Expect.That("the hero's health, against the card's health and armour bonus", life + p.Number(labels[7]), dm.HeroManager[0].Stat.HPMax);
    }

    // ----- the Skill tab -----

    /// <summary>The price of a skill's level row in the skill upgrade table.</summary>
    private static long SkillRowPrice(DataManager dm, int skill, int level) =>
        dm.vHeroSkillUpgradeInfo.First(r => r.nSkillIndex == skill && r.nSkillLevel == level).nSkillUpCost;

    /// <summary>
    /// Asked before SkillRowPrice, whose First throws when the table has no row for that level.
    /// </summary>
    private static bool HasSkillRow(DataManager dm, int skill, int level) =>
        dm.vHeroSkillUpgradeInfo.Any(r => r.nSkillIndex == skill && r.nSkillLevel == level);

    /// <summary>
    /// The number picks the sub-tab's button, its cell list and its scroll panel alike, so the
    /// three collections must keep the same order.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_skill_cell_shows_the_price_its_tap_charges_and_the_level_it_reaches(int subTab)
    {
        using var p = Player.Enter(Save(dm =>
        {
            // Replaces the 2,000 stones from Save, because one run buys or levels several items in
            // turn.
            dm.m_nMagicStone = 100_000;
            // one magic-stone item already bought and levelled, the others still to buy
            dm.m_vHeroSkillData[(int)SkillType.GoldUp].nSkillLevel = 2;
            dm.m_vHeroSkillData[(int)SkillType.GoldUp].bSkillUnlockStateFlag = true;
            dm.m_vHeroSkillData[(int)SkillType.SuperAttack].nSkillLevel = 3;
        }));
        p.Tap(p.View.TabButtons[2]!, settle: 30);
        var tab = p.View.Part<GrowthTabsPart>().Growth!.SkillTab!;
        p.Tap(tab.TabButtons[subTab]!.GetComponent<UIWidget>()!, settle: 30);
        var cells = tab.SkillCellList[subTab].Select(o => o.GetComponent<SkillCellObject>()!).ToList();
        Expect.True($"sub-tab {subTab} lists skills", cells.Count > 0);
        // Cells without an active button are passed over, so these counts prove at the end that
        // the loop really paid for something.
        int bought = 0, levelled = 0;
        foreach (var cell in cells)
        {
            var dm = p.Dm;
            int skill = cell.index;
            // This is the game's own record and not a snapshot: after the tap it already holds the
            // new level and flag. The old values are therefore copied into owned and n first.
            var live = dm.m_vHeroSkillData[skill];
            var info = dm.vHeroSkillInfo[skill];
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.ScrollPanel[subTab]!);
            string name = p.TextAt(cell.SkillNameLabel);
            if (!cell.UpgradeButton!.SceneObject.ActiveInHierarchy)
            {
                // a locked gold skill says which wave opens it; a skill at its top shows its mark
                if (!live.bSkillUnlockStateFlag)
                    Expect.True($"{name}'s lock names wave {info.nSkillUnlockCondition} (it reads \"{p.TextAt(cell.UnlockLabel)}\")",
                        p.TextAt(cell.UnlockLabel).Contains(info.nSkillUnlockCondition.ToString()));
                else Expect.True($"{name} shows its top-level mark", cell.LevelUpCompleteSprite!.ActiveInHierarchy);
                continue;
            }
            bool stones = info.nSkillUnlockType == 1;
            bool owned = live.bSkillUnlockStateFlag;
            int n = live.nSkillLevel;
            // Stored levels count from 0 and shown levels from 1, so a stored 2 reads LV.3. A
            // magic-stone item not yet bought shows no level at all.
            Expect.That($"{name}'s level", stones && !owned ? "" : "LV." + (n + 1), p.TextAt(cell.LevelLabel));
            long price = p.Number(cell.UpgradeButtonLabel);
            // Buying a magic-stone item uses up row n + 1 but leaves its stored level alone, so
            // once owned it is priced one row further on. An unbought item at 0 costs row 1 and
            // its first level-up row 2; the one saved at level 2 costs row 4. Gold skills have no
            // such purchase and stay at n + 1.
            Assert.True(SkillRowPrice(dm, skill, stones && owned ? n + 2 : n + 1) == price, $"{name}: shows {price}");

            // The same currency must be read on both sides of the tap, or the difference would say
            // nothing about the charge.
            long held = stones ? dm.m_nMagicStone : dm.m_nGold;
            p.Tap(cell.UpgradeButton.GetComponent<UIWidget>()!, settle: 4);
            long paid = held - (stones ? dm.m_nMagicStone : dm.m_nGold);
            Assert.True(price == paid, $"{name}: shows {price}, charged {paid}");
            if (stones && !owned)
            {
                // A purchase only sets the unlock flag, so the level must still be n. It counts
                // apart from an upgrade, which raises the level by one.
                bought++;
                Expect.True($"{name} is owned after buying it", live.bSkillUnlockStateFlag);
                Expect.That($"{name}'s level after buying it", n, live.nSkillLevel);
            }
            else
            {
                levelled++;
                Expect.That($"{name}'s level after the upgrade", n + 1, live.nSkillLevel);
            }
            int shownLevel = live.nSkillLevel + 1;
            Expect.That($"{name}'s level shown after the tap", "LV." + shownLevel, p.TextAt(cell.LevelLabel));
            // A magic-stone item is owned by now, whether it was bought just now or before, so the
            // offset of 2 needs no test of ownership here.
            int nextRow = stones ? live.nSkillLevel + 2 : live.nSkillLevel + 1;
            // A skill that has just reached its top has no button or no further row, and so no
            // next price to compare.
            if (cell.UpgradeButton.SceneObject.ActiveInHierarchy && HasSkillRow(dm, skill, nextRow))
                Expect.That($"{name}'s next price", SkillRowPrice(dm, skill, nextRow), p.Number(cell.UpgradeButtonLabel));
        }
        Assert.True(levelled > 0, "no skill was levelled");
        if (subTab == 1) Assert.True(bought > 0, "no magic-stone item was bought");
    }

    // ----- the Gear tab -----

    [Fact]
    public void Every_gear_cell_shows_the_cost_and_materials_of_its_worn_row_and_a_tap_pays_them_for_the_next_rung()
    {
        using var p = Player.Enter(Save(dm =>
        {
            // The materials are stored under the same number as the equipment slot, 0 to 3, which
            // is why the slot is cast to an index below. With 500 of each, no slot depends on what
            // another one spends.
            for (int m = 0; m < 4; m++) dm.m_vHeroItemData[m].nItemCount = 500;
            dm.m_vEquipStorage[EquipmentType.Shield] = 3;
        }));
        p.Tap(p.View.TabButtons[3]!, settle: 30);
        var tab = (EquipCharacterScript)p.View.mEquipCharacterScript!;
        // Entries of the list without an EquipCellScript are dropped, and the count of four then
        // confirms that no gear cell went missing.
        var cells = tab.m_vCellObjectList.Select(o => o.GetComponent<EquipCellScript>()).Where(c => c != null).Select(c => c!).ToList();
        Expect.That("gear cells on the Gear tab", 4, cells.Count);
        foreach (var cell in cells)
        {
            var dm = p.Dm;
            var slot = cell.eType;
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.CellPanel!);
            // The stored level counts from 0 and the cell's from 1: the shield saved at 3 reads
            // Lv.4 before the tap and Lv.5 after it, hence level + 2 further down.
            int level = dm.m_vEquipStorage[slot];
            // Must be looked up before the tap, because Worn follows the stored level and would
            // return the next rung afterwards.
            var row = Worn(dm, slot);

            Expect.That($"the {slot} cell's level", "Lv." + (level + 1), p.TextAt(cell.LevelLebel));
            Expect.That($"the {slot} cell's gold cost", row.nGoldCost, p.Number(cell.EquipmentCostLabel));
            int have = dm.m_vHeroItemData[(int)slot].nItemCount;
            Expect.Same($"the {slot} cell's materials held and needed", [have, row.nMaterialNeedCount], Player.Numbers(p.TextAt(cell.ItemCountLabel)));

            long gold = dm.m_nGold;
            p.Tap(cell.MakeButton!.GetComponent<UIWidget>()!, settle: 4);
            Expect.That($"gold the {slot} upgrade charged, against the cost shown", row.nGoldCost, gold - dm.m_nGold);
            Expect.That($"{slot} materials left after the upgrade", have - row.nMaterialNeedCount, dm.m_vHeroItemData[(int)slot].nItemCount);
            Expect.That($"the {slot} level after the upgrade", level + 1, dm.m_vEquipStorage[slot]);
            // The same lookup now finds the new rung, as the tap has raised the stored level. Its
            // cost and material need are what the redrawn cell must show.
            var next = Worn(dm, slot);
            Expect.That($"the {slot} cell's level after the upgrade", "Lv." + (level + 2), p.TextAt(cell.LevelLebel));
            Expect.That($"the {slot} cell's next gold cost", next.nGoldCost, p.Number(cell.EquipmentCostLabel));
            Expect.Same($"the {slot} cell's materials after the upgrade", [have - row.nMaterialNeedCount, next.nMaterialNeedCount], Player.Numbers(p.TextAt(cell.ItemCountLabel)));
        }
    }

    [Fact]
    public void Every_gear_cell_writes_its_gold_cost_in_groups_of_three_digits_clear_of_the_coin_beside_it()
    {
        using var p = Player.Enter(Save());
        p.Tap(p.View.TabButtons[3]!, settle: 30);
        var tab = (EquipCharacterScript)p.View.mEquipCharacterScript!;
        var cells = tab.m_vCellObjectList.Select(o => o.GetComponent<EquipCellScript>()).Where(c => c != null).Select(c => c!).ToList();
        Expect.That("gear cells on the Gear tab", 4, cells.Count);
        foreach (var cell in cells)
        {
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.CellPanel!);
            long cost = Worn(p.Dm, cell.eType).nGoldCost;
            // Guards the hand-made grouping below, which puts in a single comma and so fits costs
            // from 1,000 to 999,999. The last three digits are padded with zeros, so 12,050 gives
            // 12,050 and not 12,50.
            Assert.True(cost >= 1_000, $"the {cell.eType} row's cost {cost} has no thousands to group");
            // As every other price on the growth tabs: 3,200 and 12,500.
            string grouped = (cost / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + (cost % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            // Pieces of text are joined with a bar, so a cost that was broken over two lines fails
            // the comparison instead of passing as one number.
            var lines = p.TextsIn(cell.EquipmentCostLabel!);
            Expect.That($"the {cell.eType} cell's gold cost as drawn", grouped, string.Join("|", lines.Select(l => l.Text)));
            var coin = Player.Box(cell.MakeButton!.Transform.Find("GoldIcon")!.SceneObject.GetComponent<UIWidget>()!);
            // The leftmost edge of the text counts, since the coin stands to its left. Touching
            // the coin's right edge is allowed, overlapping it is not.
            float textLeft = lines.Min(l => l.Box.X);
            Assert.True(textLeft >= coin.X + coin.Width, $"the {cell.eType} cell's cost starts at x {textLeft}, over the coin that ends at x {coin.X + coin.Width}");
        }
    }

    [Fact]
    public void The_gear_cell_and_the_hero_card_write_the_helmets_critical_bonus_alike()
    {
        // the fifth rung adds 0.034 points, which two decimals would round to 0.03
        using var p = Player.Enter(Save(dm => dm.m_vEquipStorage[EquipmentType.Helmet] = 4));
        var dm = p.Dm;
        var row = Worn(dm, EquipmentType.Helmet);
        // The row one rung above the worn one, needed for the gain shown at the end. First throws
        // if the helmet is saved at its top rung, so the starting level must leave one above it.
        var next = dm.vEquipmentData.First(r => r.nType == (int)EquipmentType.Helmet && r.nTypeIndex == row.nTypeIndex + 1);
        string Points(int thousandths) => (thousandths / 1000m).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

        OpenCharacterTab(p);
        var card = p.View.Part<GrowthTabsPart>().Growth!.CharacterTab!;
        var header = card.CellObjectList[0].GetComponent<CharacerCellUpObject>()!;
        p.Reveal(header.GetComponent<UIWidget>()!, card.CellPanel!);
        // Kept as a string because the test then moves to the Gear tab, where the card can no
        // longer be read off the frame.
        string onCard = p.TextAt(header.StatLabelList[5]);
        Expect.That("the hero card's helmet bonus", "gear+" + Points(row.nAbilityValue) + "%", onCard);

        p.Tap(p.View.TabButtons[3]!, settle: 30);
        var tab = (EquipCharacterScript)p.View.mEquipCharacterScript!;
        var helmet = tab.m_vCellObjectList.Select(o => o.GetComponent<EquipCellScript>()).First(c => c != null && c.eType == EquipmentType.Helmet)!;
        p.Reveal(helmet.GetComponent<UIWidget>()!, tab.CellPanel!);
        string inCell = p.TextAt(helmet.NowAbilityLabel);
        // the same number, to the same decimals, on both screens
        Expect.True($"the helmet cell's bonus reads +{Points(row.nAbilityValue)}% (it reads \"{inCell}\")", inCell.EndsWith("+" + Points(row.nAbilityValue) + "%", StringComparison.Ordinal));
        // The two labels have different words in front of the bonus, so only the part from the
        // plus sign on is compared: gear+0.034% becomes +0.034%. In the cell the last plus sign is
        // used, as the bonus stands at the end of its text.
        Expect.That("the helmet bonus in the gear cell, against the hero card", onCard[onCard.IndexOf('+')..], inCell[inCell.LastIndexOf('+')..]);
        // The rows are subtracted as whole thousandths and only then written as points, so no
        // rounding enters the difference.
        Expect.That("the helmet cell's gain from the next upgrade", "+" + Points(next.nAbilityValue - row.nAbilityValue) + "%", p.TextAt(helmet.UpgradeAbilityLabel));
    }

    // ----- the Drones tab -----

    /// <summary>A drone's price: opening it, its level times its step, or a plus drone's magic-stone price.</summary>
    private static long DronePrice(DefineStruct.DronelInfo info)
    {
        // Drones from MiniDrones upward have a price list of their own that starts at 0, hence the
        // subtraction. Below that, an open drone at level 3 costs three times its step and a
        // closed one its opening price. The cast makes the multiplication 64 bits wide.
        int drone = (int)info.eDroneType;
        if (drone >= DroneCellObject.MiniDrones) return CommonHeader.MiniDronePlusCostValue[drone - DroneCellObject.MiniDrones];
        return info.bDroneUnlockFlag ? (long)info.nDroneLevel * CommonHeader.DroneCostIncreaseValue[drone] : CommonHeader.DroneOpenCost[drone];
    }

    [Fact]
    public void Every_drone_cell_shows_the_price_its_tap_charges_and_the_level_it_reaches()
    {
        using var p = Player.Enter(Save(dm => dm.m_nMagicStone = 100_000));
        p.Tap(p.View.TabButtons[4]!, settle: 30);
        var tab = p.View.Part<GrowthTabsPart>().Growth!.DroneTab!;
        int paidFor = 0;
        foreach (var cell in tab.DroneCellList.Select(o => o.GetComponent<DroneCellObject>()!))
        {
            var dm = p.Dm;
            // The drone's live record, which the tap changes. DronePrice can therefore be asked
            // again afterwards for the next price, but the old level and open flag must be copied
            // out beforehand.
            var info = cell.mDroneInfo!;
            int drone = (int)info.eDroneType;
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.ScrollPanel!);
            if (!cell.UpgradeButton!.SceneObject.ActiveInHierarchy || !cell.UpgradeButtonLabel!.SceneObject.ActiveInHierarchy) continue;
            long price = p.Number(cell.UpgradeButtonLabel);
            Assert.True(DronePrice(info) == price, $"drone {drone}: shows {price}, the tables say {DronePrice(info)}");
            bool stones = drone >= DroneCellObject.MiniDrones;
            long held = stones ? dm.m_nMagicStone : dm.m_nGold;
            int level = info.nDroneLevel;
            bool open = info.bDroneUnlockFlag;
            p.Tap(cell.UpgradeButton.GetComponent<UIWidget>()!, settle: 4);
            long paid = held - (stones ? dm.m_nMagicStone : dm.m_nGold);
            // A tap that took nothing is passed over and not failed, which is why the test needs
            // the minimum count at its end.
            if (paid == 0) continue; // still locked behind the drone before it
            paidFor++;
            Assert.True(price == paid, $"drone {drone}: shows {price}, charged {paid}");
            if (!stones)
            {
                Expect.True($"drone {drone} is open after paying", info.bDroneUnlockFlag);
                // Only a drone that was already open must gain exactly one level. For one just
                // opened, the label and the next price are still checked against its record.
                if (open) Expect.That($"drone {drone}'s level after the upgrade", level + 1, info.nDroneLevel);
                // Drone levels are shown as stored, without the 1 that the skill and gear cells
                // add.
                Expect.That($"drone {drone}'s level shown", "LV." + info.nDroneLevel, p.TextAt(cell.LevelLabel));
                Expect.That($"drone {drone}'s next price", DronePrice(info), p.Number(cell.UpgradeButtonLabel));
            }
        }
        Assert.True(paidFor >= 2, "fewer than two drones were bought");
    }

    // ----- the Fairies sub-tab -----

    [Fact]
    public void Every_fairy_still_to_buy_shows_its_table_price_and_a_tap_charges_that_many_magic_stones()
    {
        using var p = Player.Enter(Save(dm => dm.m_nMagicStone = 100_000));
        p.Tap(p.View.TabButtons[2]!, settle: 30);
        var tab = p.View.Part<GrowthTabsPart>().Growth!.SkillTab!;
        p.Tap(tab.TabButtons[2]!.GetComponent<UIWidget>()!, settle: 30);
        // Attackers and healers go into one lookup, so the key needs the type beside the index.
        // Two rows with the same pair would make ToDictionary throw.
        var table = p.Dm.vAttackerFairyInfo.Concat(p.Dm.vHealerFairyInfo).ToDictionary(f => (f.nFairyType, f.nFairyIndex), f => f.nFairyPrice);
        int bought = 0;
        foreach (var cell in tab.SkillCellList[2].Select(o => o.GetComponent<FairyCellObject>()!))
        {
            var dm = p.Dm;
            var fairy = cell.m_FairyInfo!;
            p.Reveal(cell.GetComponent<UIWidget>()!, tab.ScrollPanel[2]!);
            // Only the Purchase state is for sale. Fairies in other states have no price to check
            // and do not count as bought.
            if (fairy.ePurchaseState != FairyState.Purchase) continue;
            long price = p.Number(cell.MGLabel);
            Expect.That($"fairy {fairy.nFairyType} {fairy.nFairyIndex}'s price, against its table row", table[(fairy.nFairyType, fairy.nFairyIndex)], price);
            long stones = dm.m_nMagicStone;
            p.Tap(cell.BuyButton!.GetComponent<UIWidget>()!, settle: 4);
            Expect.That($"stones fairy {fairy.nFairyType} {fairy.nFairyIndex} charged, against the price shown", price, stones - dm.m_nMagicStone);
            Expect.Not($"fairy {fairy.nFairyType} {fairy.nFairyIndex} is still for sale after buying it", fairy.ePurchaseState == FairyState.Purchase);
            Expect.Not($"fairy {fairy.nFairyType} {fairy.nFairyIndex}'s buy button still shows", cell.BuyButton.SceneObject.ActiveInHierarchy);
            bought++;
        }
        // Without this the test would pass on a save that offers no fairy for sale.
        Assert.True(bought >= 2, "fewer than two fairies were bought");
    }
}
