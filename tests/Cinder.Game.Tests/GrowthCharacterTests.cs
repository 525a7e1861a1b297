/*
 * Exercises the hero-stat list on GrowthWorld, a game world each test builds and disposes for
 * itself. Tests write gold or the last wave into the shared data manager, then act through a
 * cell's click handler, the header's automatic upgrade or a held press, and read back level, gold,
 * label and colour. Writing gold directly is followed by an explicit list refresh where colours
 * matter, while UseGold triggers the recolouring on its own outside a wave. Expected costs come
 * from the data manager, not from fixed numbers, so a change to the price table does not break
 * them.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The Character tab over the real tables: the stat cells' purchase, shading, hold-repeat and the header.</summary>
public class GrowthCharacterTests
{
    /// <summary>
    /// The shade is an equal grey at full alpha; whole colours are compared, so a changed alpha
    /// fails too.
    /// </summary>
    private static readonly Color Short = new(CharacterCellObject.ShortShade, CharacterCellObject.ShortShade, CharacterCellObject.ShortShade, 1f);

    [Fact]
    public void The_tab_lists_the_header_and_six_stat_cells_hidden_until_opened()
    {
        using var w = new GrowthWorld();
        Assert.Equal(7, w.Character.CellObjectList.Count);
        Assert.Equal(new[] { HeroStatType.Att, HeroStatType.Def, HeroStatType.CtPower, HeroStatType.SwordAtt, HeroStatType.Hp, HeroStatType.Heal },
            w.Character.CellObjectList.Skip(1).Select(o => o.GetComponent<CharacterCellObject>()!.StatType));
        // ActiveSelf shows that the cells themselves are switched off; after opening,
        // ActiveInHierarchy also demands that their parents are on.
        Assert.All(w.Character.CellObjectList, o => Assert.False(o.ActiveSelf));
        // The data manager's list holds just the stat cells in the same order, without the header
        // at index 0.
        Assert.Equal(w.Character.CellObjectList.Skip(1), w.Dm.CharacterCellObjects);

        w.Tabs.OpenCharacter();
        Assert.All(w.Character.CellObjectList, o => Assert.True(o.ActiveInHierarchy));
        var ys = w.Character.CellObjectList.Select(o => o.Transform.LocalPosition.Y).ToList();
        Assert.Equal(0, ys[0]);
        // Y runs downwards from 0: each cell sits lower by the height of the one above it plus a
        // gap of 7.
        Assert.Equal(-(CharacterCellLayout.HeaderHeight + 7), ys[1]);
        Assert.Equal(ys[1] - CharacterCellLayout.StatHeight - 7, ys[2]);
        Assert.Equal(716, w.StatCell(HeroStatType.Att).GetComponent<UIWidget>()!.Width);
        var att = w.StatCell(HeroStatType.Att);
        Assert.Equal("LV. 1", att.LevelLabel!.Text);
        Assert.Equal("Gun damage", att.CommentLabel!.Text);
        // The second argument of the cost lookup is an offset from the current level: 0 is the
        // next purchase, 1 the one after it, -1 the one just made.
        Assert.Equal(CommonHeaderFormat(w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 0)), att.UpgradeButtonLabel!.Text);
    }

    private static string CommonHeaderFormat(long v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonHeader.GoldFormat, v);

    [Fact]
    public void Gold_equal_to_the_cost_buys_a_level_and_one_short_shades_the_button_and_buys_nothing()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenCharacter();
        var att = w.StatCell(HeroStatType.Att);
        var def = w.StatCell(HeroStatType.Def);
        long cost = w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 0);
        long attackBefore = w.Dm.GetHeroStatToLevel(HeroStatType.Att);

        w.Dm.m_nGold = cost - 1;
        // The gold was written straight to the data, so the recolouring has to be asked for here.
        ListManager.GetInstance().UpgradeAllCell(ListViewType.CharacterStatTabGoldCheck);
        Assert.Equal(Short, att.ButtonSprite!.Color);
        // Idle, hover and pressed colours all carry the shade; otherwise pointing at the button
        // would light it up again.
        Assert.Equal((Short, Short, Short), (att.UpgradeButton!.DefaultColor, att.UpgradeButton.HoverColor, att.UpgradeButton.PressedColor));
        Assert.Equal(Short, att.GoldSprite!.Color);
        int sounds = w.Sounds(TQSound.eSound.Sound_LevelUp);
        // The handler is called directly, so the refusal must come from its own gold check and not
        // from the shading.
        att.UpgradeButtonClick();
        Assert.Equal((1, cost - 1), (w.Dm.m_nHeroAttLevel, w.Dm.m_nGold));
        Assert.Equal(sounds, w.Sounds(TQSound.eSound.Sound_LevelUp));

        w.Dm.m_nGold = cost;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.CharacterStatTabGoldCheck);
        Assert.Equal(Color.White, att.ButtonSprite.Color);
        att.UpgradeButtonClick();
        Assert.Equal((2, 0L), (w.Dm.m_nHeroAttLevel, w.Dm.m_nGold));
        Assert.Equal("LV. 2", att.LevelLabel!.Text);
        // The cell's price has moved on: offset 0 now counts from level 2.
        Assert.Equal(w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 0), att.UpgradeCost);
        Assert.True(w.Dm.GetHeroStatToLevel(HeroStatType.Att) > attackBefore);
        Assert.Equal(sounds + 1, w.Sounds(TQSound.eSound.Sound_LevelUp));
        // The header shows the new attack; the spend recoloured the other stat cells (the lobby, not a wave).
        Assert.Contains(w.Dm.GetHeroStatToLevel(HeroStatType.Att).ToString("#,##0"), w.Header.StatLabelList[0]!.Text);
        Assert.Equal(Short, def.ButtonSprite!.Color);
    }

    [Fact]
    public void Gold_spent_during_a_wave_leaves_the_colours_until_the_next_change_in_the_lobby()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenCharacter();
        var def = w.StatCell(HeroStatType.Def);
        w.Dm.m_nGold = 10_000_000;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.CharacterStatTabGoldCheck);
        Assert.Equal(Color.White, def.ButtonSprite!.Color);

        w.Dm.m_eGameState = GameState.PLAY;
        // All the gold goes while the state is PLAY, so the button keeps a white that no longer
        // matches the balance.
        w.Dm.UseGold(w.Dm.m_nGold);
        Assert.Equal(Color.White, def.ButtonSprite.Color);
        w.Dm.m_eGameState = GameState.WAIT;
        // Spending 0 leaves the balance at 0, so the new shade can come only from the state having
        // left PLAY.
        w.Dm.UseGold(0);
        Assert.Equal(Short, def.ButtonSprite.Color);
    }

    [Fact]
    public void A_held_button_repeats_the_purchase_from_wave_six_and_stops_when_the_gold_runs_out()
    {
        // Waves 5 and 6 lie on either side of the threshold, each with a fresh world so that no
        // level or gold carries over.
        foreach (int wave in new[] { 5, 6 })
        {
            using var w = new GrowthWorld(dm => dm.m_nLastPlayWave = wave);
            w.Tabs.OpenCharacter();
            w.Step();
            var att = w.StatCell(HeroStatType.Att);
            long gold = 0;
            // Offsets 0 to 3 add up the steps from level 1 to level 5, so buying them all ends on
            // exactly 0 gold.
            for (int n = 0; n < 4; n++) gold += w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, n);
            w.Dm.m_nGold = gold; // four levels' worth
            var centre = w.P.DesignPoint(att.ButtonSprite!);
            w.P.Engine.Backend.Press(centre);
            // After the first 0.5 s there is room for about (2.4 - 0.5) / 0.1 = 19 repeats, while
            // three use up the gold, so the gold ends the buying and not the release.
            w.Step(120); // 2.4 s of fixed steps: far more repeats than the gold pays for
            w.P.Engine.Backend.Release(centre);
            w.Step();
            // The tap itself buys one level; from wave 6 the hold buys the rest, one per 0.1 s after 0.5 s.
            Assert.Equal(wave >= 6 ? 5 : 2, w.Dm.m_nHeroAttLevel);
            // At wave 5 the level is now 2, and offset -1 gives back the price of the single step
            // paid for.
            Assert.Equal(wave >= 6 ? 0 : gold - w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, -1), w.Dm.m_nGold);
        }
    }

    [Fact]
    public void The_header_lock_lifts_past_wave_twenty_for_good_and_the_rune_marker_follows_the_runes()
    {
        // 20 is the last wave that keeps the lock and 21 the first that lifts it.
        using var w = new GrowthWorld(dm => dm.m_nLastPlayWave = 20);
        w.Tabs.OpenCharacter();
        var header = w.Header;
        w.Step(3);
        Assert.True(header.Lock!.ActiveSelf);
        Assert.Equal("Opens at wave 21", header.LockLabel!.Text);
        w.Dm.m_nLastPlayWave = 21;
        w.Step();
        Assert.False(header.Lock.ActiveSelf);
        // Falling back to wave 3 must not restore the lock: once lifted in this header it stays
        // off.
        w.Dm.m_nLastPlayWave = 3;
        w.Step(3);
        Assert.False(header.Lock.ActiveSelf);

        // The marker is redrawn by UpdateCell; it should be on when at least one rune below the
        // end value Max can be levelled.
        header.UpdateCell();
        bool any = Enum.GetValues<RuneType>().Where(r => r < RuneType.Max).Any(w.Dm.isPossibleRuneLevelup);
        Assert.Equal(any, header.RuneUpgradePossibleSprite!.ActiveSelf);
    }

    [Fact]
    public void The_automatic_upgrade_buys_while_affordable_and_redraws_the_list()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenCharacter();
        var header = w.Header;
        header.AutoUpgradeButtonClick(); // no gold: nothing
        Assert.Equal((1, 1), (w.Dm.m_nHeroAttLevel, w.Dm.m_nHeroDefLevel));

        w.Dm.m_nGold = 5_000_000;
        header.AutoUpgradeButtonClick();
        int levels = w.Dm.m_nHeroAttLevel + w.Dm.m_nHeroDefLevel + w.Dm.m_nHeroCriticalLevel + w.Dm.m_nHeroSwordLevel
            + w.Dm.m_nHeroHpLevel + w.Dm.m_nHeroRecoveryLevel;
        // Six stats at level 1 add up to 6, so anything above means a purchase, whichever stat was
        // chosen.
        Assert.True(levels > 6);
        foreach (var type in new[] { HeroStatType.Att, HeroStatType.Def, HeroStatType.Hp })
            Assert.Equal("LV. " + w.Dm.GetHeroStatLevel(type), w.StatCell(type).LevelLabel!.Text);
        // Nothing affordable may be left, which shows that the buying ran to its end and did not
        // stop after one round.
        Assert.False(w.Dm.isUpgradePossible());
    }

    [Fact]
    public void Stat_levels_bought_are_kept_by_the_save_record_and_drawn_from_it()
    {
        // Kept outside the first world, because the second one must start from nothing but this
        // text.
        string record;
        using (var w = new GrowthWorld())
        {
            w.Dm.m_nGold = 1_000_000;
            // The tab was never opened: the click handler also works on a hidden cell.
            w.StatCell(HeroStatType.Def).UpgradeButtonClick();
            w.StatCell(HeroStatType.Def).UpgradeButtonClick();
            w.Dm.SaveDataFile();
            record = Cinder.Engine.Storage.Prefs.GetString(DataManager.SaveDataPreference, "");
            Assert.NotEqual("", record);
        }
        using (var w = new GrowthWorld(dm =>
               {
                   Cinder.Engine.Storage.Prefs.SetString(DataManager.SaveDataPreference, record);
                   // The check value is computed from the same record, and both entries are in
                   // place before ReadDataFile reads them.
                   Cinder.Engine.Storage.Prefs.SetString(DataManager.SaveCheckPreference, DataManager.CheckOf(record));
                   dm.ReadDataFile(false, null);
               }))
        {
            // Level 1 plus two purchases.
            Assert.Equal(3, w.Dm.m_nHeroDefLevel);
            Assert.Equal("LV. 3", w.StatCell(HeroStatType.Def).LevelLabel!.Text);
        }
    }
}
