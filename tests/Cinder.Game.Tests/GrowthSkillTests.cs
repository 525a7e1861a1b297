/*
 * Checks how skill cells unlock, price, sell and finish, using a GrowthWorld that holds the tab
 * and the game state. Tests set the wave and the balances directly, open the Skill tab to apply
 * unlocks, refresh cells through ListManager.UpgradeAllCell, and buy through SkillUpgrade. Stored
 * levels count from 0 while labels count from 1, so level 1 reads LV.2. The hold test goes through
 * real pointer input and frame stepping instead of calling the cell.
 */
using Cinder.Engine;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The Skill tab over the real tables: wave unlocks, gold and magic-stone skills, the top level and the item counters.</summary>
public class GrowthSkillTests
{
    /// <summary>
    /// Kept as integers because the live skill records and the table lookups are indexed by number.
    /// </summary>
    private const int SuperAttack = (int)SkillType.SuperAttack;
    private const int SafetyArea = (int)SkillType.SafetyArea;

    [Fact]
    public void The_three_lists_hold_the_active_skills_the_items_and_the_fairies()
    {
        using var w = new GrowthWorld();
        Assert.Equal(SkillTabScript.ActiveSkillOrder, w.Skill.SkillCellList[0].Select(o => o.GetComponent<SkillCellObject>()!.index));
        // The expected items are derived from the table in table order, with index 22 left out, so
        // a missing, extra or misplaced cell fails the comparison.
        var items = w.Dm.vHeroSkillInfo.Where(r => r.nType == 1 && r.nSkillIndex != 22).Select(r => r.nSkillIndex);
        Assert.Equal(items, w.Skill.SkillCellList[1].Select(o => o.GetComponent<SkillCellObject>()!.index));
        var fairies = w.Skill.SkillCellList[2].Select(o => o.GetComponent<FairyCellObject>()!).Select(f => (f.eType, f.m_nIndex));
        // Twelve fairy cells: attackers 0 to 5 first, then healers 0 to 5.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (FairyType.Attaker, i)).Concat(Enumerable.Range(0, 6).Select(i => (FairyType.Healer, i))), fairies);

        w.Tabs.OpenSkill();
        Assert.All(w.Skill.SkillCellList[0], o => Assert.True(o.ActiveInHierarchy));
        // One index, 2 here, selects the panel, the button sprite and the label alike, so those
        // arrays must stay in step.
        w.Skill.PassiveTab();
        Assert.False(w.Skill.MenuPanels[0]!.ActiveSelf);
        Assert.True(w.Skill.MenuPanels[2]!.ActiveSelf);
        Assert.Equal(Color.White, w.Skill.TabButtonSprites[2]!.Color);
        // IdleSprite is a colour, despite its name.
        Assert.Equal(SkillTabScript.IdleSprite, w.Skill.TabButtonSprites[0]!.Color);
        Assert.Equal(Color.Black, w.Skill.TabButtonLabels[2]!.Color);
    }

    [Fact]
    public void A_gold_skill_opens_once_its_wave_is_passed_and_the_tab_is_opened_then_buys_at_the_live_price()
    {
        using var w = new GrowthWorld();
        var cell = w.SkillCell(SuperAttack);
        Assert.True(cell.UnlockSprite!.ActiveSelf);
        Assert.False(cell.UpgradeButton!.SceneObject.ActiveSelf);
        Assert.Equal("Clear wave 1 to unlock", cell.UnlockLabel!.Text);
        Assert.Equal("", cell.AbilityPlusLabel!.Text);

        // Wave 2 as the last played means that wave 1 is passed. The change unlocks nothing by
        // itself; opening the tab applies it.
        w.Dm.m_nLastPlayWave = 2;
        w.Tabs.OpenSkill();
        Assert.False(cell.UnlockSprite.ActiveSelf);
        Assert.True(cell.UpgradeButton.SceneObject.ActiveSelf);
        Assert.StartsWith("▶", cell.AbilityPlusLabel.Text);

        var live = w.Dm.m_vHeroSkillData[SuperAttack];
        int price = live.nSkillUpCost;
        // The live record already carries the next price: at level 0 it equals table row 1.
        Assert.Equal(w.Dm.GetSkillUpgradeInfoToLevel(SuperAttack, live.nSkillLevel + 1).nSkillUpCost, price);
        w.Dm.m_nGold = price - 1;
        // Gold was written directly, so the cells need this message before the button sprite
        // reflects it.
        ListManager.GetInstance().UpgradeAllCell(ListViewType.NormalItemGoldCheck);
        Assert.Equal(UIBuild.GrowthButtonOff, cell.UpgradeButtonSprite!.SpriteName);
        // One gold short, the call must change nothing even though it bypasses the button.
        cell.SkillUpgrade();
        Assert.Equal(0, live.nSkillLevel);

        w.Dm.m_nGold = price;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.NormalItemGoldCheck);
        Assert.Equal(UIBuild.GrowthButtonOn, cell.UpgradeButtonSprite.SpriteName);
        // The sound count is cumulative, so the test compares it with this earlier reading.
        int sounds = w.Sounds(TQSound.eSound.Sound_LevelUp);
        cell.SkillUpgrade();
        Assert.Equal((1, 0L), (live.nSkillLevel, w.Dm.m_nGold));
        Assert.Equal("LV.2", cell.LevelLabel!.Text);
        // At level 1 the next price comes from row 2, shown with thousands separators.
        Assert.Equal(string.Format("{0:#,##0}", w.Dm.GetSkillUpgradeInfoToLevel(SuperAttack, 2).nSkillUpCost), cell.UpgradeButtonLabel!.Text);
        Assert.Equal(sounds + 1, w.Sounds(TQSound.eSound.Sound_LevelUp));
    }

    [Fact]
    public void A_magic_stone_skill_is_bought_without_a_level_then_charges_the_row_two_above()
    {
        using var w = new GrowthWorld();
        var cell = w.SkillCell(SafetyArea);
        var live = w.Dm.m_vHeroSkillData[SafetyArea];
        // Until it is bought, a magic-stone skill shows no level at all.
        Assert.Equal("", cell.LevelLabel!.Text);
        Assert.True(cell.CashSpriteObject!.ActiveSelf);
        Assert.False(cell.GoldSpriteObject!.ActiveSelf);
        Assert.Equal("Magic stones", cell.GoldLabel!.Text);
        int buy = live.nSkillUpCost;

        w.Tabs.OpenSkill();
        // One stone short: the purchase is refused, the store prompt opens and the stones stay.
        w.Dm.m_nMagicStone = buy - 1;
        cell.SkillUpgrade();
        Assert.True(w.Popups.IsActivePopup(PopupType.GotoStorePopup));
        Assert.False(live.bSkillUnlockStateFlag);
        Assert.Equal(buy - 1, w.Dm.m_nMagicStone);

        w.Dm.m_nMagicStone = buy;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.SkillGoldCheck);
        Assert.Equal(UIBuild.GrowthButtonOn, cell.UpgradeButtonSprite!.SpriteName);
        cell.SkillUpgrade();
        Assert.True(live.bSkillUnlockStateFlag);
        // The first purchase only sets the unlock flag. The level stays 0, which now reads LV.1.
        Assert.Equal((0, 0), (live.nSkillLevel, w.Dm.m_nMagicStone));
        Assert.Equal("LV.1", cell.LevelLabel.Text);
        // Once owned, the price comes from the row two above the stored level: level 0 charges row
        // 2 and level 1 charges row 3. A gold skill at level 0 charges row 1.
        int second = w.Dm.GetSkillUpgradeInfoToLevel(SafetyArea, 2).nSkillUpCost;
        Assert.Equal(second, cell.Price);
        Assert.Equal(second.ToString(), cell.UpgradeButtonLabel!.Text);

        w.Dm.m_nMagicStone = second;
        cell.SkillUpgrade();
        Assert.Equal((1, 0), (live.nSkillLevel, w.Dm.m_nMagicStone));
        Assert.Equal(w.Dm.GetSkillUpgradeInfoToLevel(SafetyArea, 3).nSkillUpCost, cell.Price);
    }

    [Fact]
    public void The_top_level_hides_the_button_shows_the_mark_plays_no_sound_and_asks_for_no_store()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenSkill();
        // Covers one skill of each currency, as each has its own price and purchase path.
        foreach (int index in new[] { SafetyArea, SuperAttack })
        {
            var live = w.Dm.m_vHeroSkillData[index];
            int top = w.Dm.SkillUpgradeMax[index];
            live.bSkillUnlockStateFlag = true;
            // One purchase short of the end, as the highest stored level is top - 1. With a top of
            // 10, the level goes from 8 to 9 and the label reads LV.10.
            live.nSkillLevel = top - 2;
            w.Dm.SetSkillInitialize();
            // Set again after the initialise call, so the cell is drawn as owned whatever that
            // call did to the flag.
            live.bSkillUnlockStateFlag = true;
            var cell = w.SkillCell(index);
            cell.SetSkillCellInfo(live, w.Dm.vHeroSkillInfo[index]);
            // Both balances are far above any price, so a refusal below cannot be for lack of
            // money. The quarter of the maximum leaves room against overflow.
            w.Dm.m_nGold = long.MaxValue / 4;
            w.Dm.m_nMagicStone = 1_000_000;
            int sounds = w.Sounds(TQSound.eSound.Sound_LevelUp);
            cell.SkillUpgrade();
            Assert.Equal(top - 1, live.nSkillLevel);
            Assert.True(cell.m_bUpgradeComplete);
            Assert.False(cell.UpgradeButton!.SceneObject.ActiveSelf);
            Assert.True(cell.LevelUpCompleteSprite!.ActiveSelf);
            Assert.Equal("LV." + top, cell.LevelLabel!.Text);
            Assert.Equal(sounds, w.Sounds(TQSound.eSound.Sound_LevelUp));

            long gold = w.Dm.m_nGold;
            int stones = w.Dm.m_nMagicStone;
            cell.SkillUpgrade(); // a held button's late repeat
            // At the top, another call must neither raise the level nor take payment.
            Assert.Equal((top - 1, gold, stones), (live.nSkillLevel, w.Dm.m_nGold, w.Dm.m_nMagicStone));
            Assert.False(w.Popups.IsActivePopup(PopupType.GotoStorePopup));
        }
    }

    [Fact]
    public void A_material_item_shows_its_progress_once_unlocked_and_counts_on_any_tab()
    {
        using var w = new GrowthWorld(dm => dm.m_nLastPlayWave = 50);
        var cell = w.SkillCell((int)SkillType.WeaponMaterialGet);
        Assert.True(cell.UnlockSprite!.ActiveSelf); // drawn before the unlocks of the waves passed were applied
        w.Tabs.OpenSkill(); // the Skill tab button applies them
        w.Skill.ItemTab();
        Assert.False(cell.UnlockSprite.ActiveSelf);
        Assert.True(cell.UpgradeButton!.SceneObject.ActiveSelf);
        // Wave 50 is short of this item's gate, so its counter must stay hidden while the weapon
        // one shows.
        var armor = w.SkillCell((int)SkillType.ArmorMaterialGet); // opens after wave 55
        Assert.True(cell.MaterialCountLabel!.SceneObject.ActiveSelf);
        Assert.Equal("0/10", cell.MaterialCountLabel.Text);
        Assert.False(armor.MaterialCountLabel!.SceneObject.ActiveSelf);

        // Makes another tab the active one, so the counter must follow the refresh without the
        // Skill tab being current.
        w.Dm.m_eActiveTabType = ActiveTabType.Equipment;
        w.Dm.SkillItemWeaponMaterial = 7;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.SKillItemCheck);
        Assert.Equal("7/10", cell.MaterialCountLabel.Text);
    }
}

/// <summary>The held skill button over the real cell.</summary>
public class GrowthSkillHoldTests
{
    [Theory]
    [InlineData(1f, 3)]  // held: every 0.2 s after 0.5 s, until the gold for three levels is spent
    [InlineData(0f, 1)]  // paused: the hold counts scaled time and never repeats; the tap buys one
    public void A_held_skill_button_repeats_on_scaled_time_while_the_gold_lasts(float timeScale, int levels)
    {
        using var w = new GrowthWorld(dm => dm.m_nLastPlayWave = 2);
        w.Tabs.OpenSkill();
        // Runs a frame after opening, before the button's position is measured for the press.
        w.Step();
        var cell = w.SkillCell((int)SkillType.SuperAttack);
        long gold = 0;
        // Adds rows 1 to 3, the exact price of going from level 0 to 3, so a fourth repeat cannot
        // be paid for.
        for (int l = 1; l <= 3; l++) gold += w.Dm.GetSkillUpgradeInfoToLevel((int)SkillType.SuperAttack, l).nSkillUpCost;
        w.Dm.m_nGold = gold;
        var centre = w.P.DesignPoint(cell.UpgradeButtonSprite!);
        Time.TimeScale = timeScale;
        w.P.Engine.Backend.Press(centre);
        w.Step(240);
        // The release completes the tap, which accounts for the single purchase in the paused
        // case.
        w.P.Engine.Backend.Release(centre);
        w.Step();
        // Restored before the assertion, because the scale is static and a failed check would
        // otherwise leave later tests paused.
        Time.TimeScale = 1f;
        Assert.Equal(levels, w.Dm.m_vHeroSkillData[(int)SkillType.SuperAttack].nSkillLevel);
    }
}
