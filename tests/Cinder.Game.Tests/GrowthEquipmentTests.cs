/*
 * Checks equipment upgrades by materials and gold, by magic stones and by a rewarded ad, along
 * with the cells, the window and the stat panel that display them. Each test that needs screens
 * builds its own GrowthScreens, whose data manager holds the stored index per slot, the gold, the
 * stones and the material counts. Tests change that data directly, call a cell's refresh or step
 * frames so that the screen catches up, and then act through the cell. Reloading from the store
 * shows which changes were really saved.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>The Equipment tab, its cells and the equipment ad popup on the real tables and save.</summary>
public class GrowthEquipmentTests
{
    /// <summary>
    /// The slot's numeric value is the index of its cell, so the order of the cells must follow the
    /// order of the enum.
    /// </summary>
    private static EquipCellScript Cell(GrowthScreens g, EquipmentType slot) =>
        g.Dm.EquipmentCellObjects[(int)slot]!.GetComponent<EquipCellScript>()!;

    private static EquipCharacterScript OpenTab(GrowthScreens g)
    {
        var tab = g.EquipmentTab();
        tab.Open();
        // One frame runs after opening, so that the newly active cells have done their first
        // per-frame work before a test reads them.
        g.Step();
        return tab;
    }

    [Fact]
    public void The_tab_is_built_hidden_and_opens_as_a_stack_of_the_window_and_four_cells()
    {
        using var g = new GrowthScreens();
        var tab = g.EquipmentTab();
        Assert.Equal(5, tab.m_vCellObjectList.Count);
        Assert.All(tab.m_vCellObjectList, o => Assert.False(o.ActiveSelf));
        Assert.Same(tab.EquipWindow, tab.m_vCellObjectList[0]);
        // The window takes place 0 of the list, which shifts each cell by one.
        for (int i = 0; i < 4; i++) Assert.Same(g.Dm.EquipmentCellObjects[i], tab.m_vCellObjectList[i + 1]);

        tab.Open();
        g.Step();
        Assert.Equal(ActiveTabType.Equipment, g.Dm.m_eActiveTabType);
        Assert.All(tab.m_vCellObjectList, o => Assert.True(o.ActiveInHierarchy));
        for (int i = 1; i < 5; i++)
        {
            float above = tab.m_vCellObjectList[i - 1].Transform.LocalPosition.Y;
            // Each entry starts where the one above ends, less a gap of 7, so a change in one
            // height moves all those below it.
            Assert.Equal(above - tab.CellWidgetList[i - 1].Height - 7, tab.m_vCellObjectList[i].Transform.LocalPosition.Y);
            Assert.Equal(676, tab.CellWidgetList[i].Width);
        }
        var weapon = Cell(g, EquipmentType.Weapon);
        // The label is the stored index plus one, so a slot at index 0 reads "Lv.1".
        Assert.Equal("Lv.1", weapon.LevelLebel!.Text);
        Assert.Equal("Attack +20%", weapon.NowAbilityLabel!.Text);
        Assert.Equal("+3%", weapon.UpgradeAbilityLabel!.Text);
        Assert.NotNull(weapon.Equip2DSprite!.Sprite); // the picture of the sheet, "weapon01"
        Assert.Equal("weapon01", weapon.Equip2DSprite.Sprite!.Name);
    }

    [Fact]
    public void An_upgrade_pays_materials_and_gold_exactly_and_the_saved_record_keeps_both_the_payment_and_the_new_item()
    {
        using var g = new GrowthScreens();
        OpenTab(g);
        var cell = Cell(g, EquipmentType.Weapon);
        var row = g.Dm.GetEquipToIndex(EquipmentType.Weapon);

        // One material short: the cell is dimmed and a tap changes nothing.
        g.SetMaterial(EquipmentType.Weapon, row.nMaterialNeedCount - 1);
        g.Dm.m_nGold = row.nGoldCost;
        cell.CountRefresh();
        // The colour tag of the owned count tells the two cases apart: this one when short, 000000
        // when there is enough.
        Assert.StartsWith("[10e4f6]", cell.ItemCountLabel!.Text);
        // Compared to four decimals, since the shade is a float.
        Assert.Equal(EquipCellScript.ShortShade, cell.MakeButtonSprite!.Color.R, 4);
        Assert.False(cell.ExclamationMark!.ActiveSelf);
        cell.MakeButton!.Click();
        // A slot without an entry counts as index 0.
        Assert.Equal(0, g.Dm.m_vEquipStorage.GetValueOrDefault(EquipmentType.Weapon));

        // Gold that falls short dims the cell within a frame, and gold that arrives lights it again.
        g.SetMaterial(EquipmentType.Weapon, row.nMaterialNeedCount);
        cell.CountRefresh();
        Assert.True(cell.ExclamationMark.ActiveSelf);
        // No refresh is called here: the cell has to notice the changed gold by itself during the
        // next frame.
        g.Dm.m_nGold = row.nGoldCost - 1;
        g.Step();
        Assert.False(cell.ExclamationMark.ActiveSelf);
        g.Dm.m_nGold = row.nGoldCost;
        g.Step();
        Assert.True(cell.ExclamationMark.ActiveSelf);

        // Exactly enough of both: full colour, the mark, and the tap upgrades.
        g.SetMaterial(EquipmentType.Weapon, row.nMaterialNeedCount);
        cell.CountRefresh();
        Assert.Equal($"[000000]{row.nMaterialNeedCount}[-][FFFFFF]/{row.nMaterialNeedCount}[-]", cell.ItemCountLabel.Text);
        Assert.Equal(1f, cell.MakeButtonSprite.Color.R);
        Assert.True(cell.ExclamationMark.ActiveSelf);
        cell.MakeButton.Click();

        Assert.Equal(1, g.Dm.m_vEquipStorage[EquipmentType.Weapon]);
        // Exactly one upgrade's worth was held, so both balances end on 0; a double payment or a
        // missed one would show.
        Assert.Equal(0, g.Dm.GetDroptItemCount(0));
        Assert.Equal(0, g.Dm.m_nGold);
        Assert.Equal("Lv.2", cell.LevelLebel!.Text);
        Assert.True(cell.BackLight!.ActiveSelf);
        Assert.Equal(1, g.Dm.m_nEquipmentUpgradeCount);

        // A restart reads back the paid materials and gold and the new item together.
        g.Dm.m_vEquipStorage[EquipmentType.Weapon] = 0;
        // Memory is filled with values unlike the saved ones, so the checks after the reload can
        // pass only on what the store holds. No save is called here either: the upgrade itself
        // must have written the record.
        g.Dm.m_nGold = 999;
        g.SetMaterial(EquipmentType.Weapon, 77);
        g.ReloadFromStore();
        Assert.Equal(1, g.Dm.m_vEquipStorage[EquipmentType.Weapon]);
        Assert.Equal(0, g.Dm.m_nGold);
        Assert.Equal(0, g.Dm.GetDroptItemCount(0));

        // The glow goes after five units of the fixed-step clock, one step a frame.
        g.Step((int)(EquipCellScript.GlowSeconds / Time.FixedDeltaTime) + 1);
        // The extra frame makes up for the fraction that the cast to int cuts off, so the glow's
        // time is surely over.
        Assert.False(cell.BackLight.ActiveSelf);
    }

    [Fact]
    public void The_magic_stone_upgrade_spends_sixty_stones_and_nothing_else_and_fewer_open_the_store_offer()
    {
        using var g = new GrowthScreens();
        OpenTab(g);
        var cell = Cell(g, EquipmentType.Armor);
        // The 5 gold and 2 materials are there to be left alone; they are compared after the
        // upgrade.
        g.Dm.m_nGold = 5;
        g.SetMaterial(EquipmentType.Armor, 2);

        // 59 is one short of the price: the store offer opens and the slot stays at index 0.
        g.Dm.m_nMagicStone = 59;
        cell.MagicStoneUpgrade();
        g.Step();
        Assert.True(g.IsOpen(PopupType.GotoStorePopup));
        Assert.Equal(0, g.Dm.m_vEquipStorage.GetValueOrDefault(EquipmentType.Armor));

        // Exactly the price is enough and leaves 0 stones.
        g.Dm.m_nMagicStone = 60;
        cell.MagicStoneUpgrade();
        Assert.Equal(1, g.Dm.m_vEquipStorage[EquipmentType.Armor]);
        Assert.Equal(0, g.Dm.m_nMagicStone);
        Assert.Equal(5, g.Dm.m_nGold);
        Assert.Equal(2, g.Dm.GetDroptItemCount(1));
        Assert.Equal("Lv.2", cell.LevelLebel!.Text);
    }

    [Fact]
    public void A_normal_upgrade_tells_the_tutorial_the_stone_upgrade_does_not()
    {
        using var g = new GrowthScreens();
        OpenTab(g);
        // The flag is set by hand so that a tutorial counts as running when the upgrades happen.
        var tutorial = new StepTutorial { TutorialFlag = true };
        g.Dm.Tutorial = tutorial;
        var cell = Cell(g, EquipmentType.Weapon);
        g.Dm.m_nMagicStone = 60;
        cell.MagicStoneUpgrade();
        // The stone upgrade goes first, while the list is still empty, so one unwanted call would
        // be seen.
        Assert.Empty(tutorial.Calls);

        // Read after the stone upgrade, because the weapon is now at index 1 and its next price
        // comes from another row.
        var row = g.Dm.GetEquipToIndex(EquipmentType.Weapon);
        g.SetMaterial(EquipmentType.Weapon, row.nMaterialNeedCount);
        g.Dm.m_nGold = row.nGoldCost;
        cell.NormalUpgrade();
        Assert.Equal(["equipment upgraded"], tutorial.Calls);
    }

    /// <summary>
    /// A recorder for the tutorial interfaces: each call adds a short text to one list, so a test
    /// can compare both which calls came and their order. Starting and ending also switch the flag.
    /// </summary>
    private sealed class StepTutorial : ITutorial, IBattleTutorial, IGrowthTutorial
    {
        public void HeroStatBought() => Calls.Add("hero stat bought");
        public void EquipmentUpgraded() => Calls.Add("equipment upgraded");
        public bool TutorialFlag { get; set; }
        public readonly List<string> Calls = new();
        public void WaitNextStartTutorial(float time, int step) => Calls.Add("wait " + step);
        public void startTutorial(int index) { Calls.Add("start " + index); TutorialFlag = true; }
        public void endTutorial() { Calls.Add("end"); TutorialFlag = false; }
        public void MoveCharacter() => Calls.Add("move character");
        public void MoveEquipment() => Calls.Add("move equipment");
        public void FirstStageRewardTaken() => Calls.Add("first stage reward");
    }

    [Fact]
    public void Grades_follow_the_slot_step_and_the_cell_frame_badge_and_helmet_decimals_follow_the_row()
    {
        // The number counts from 1 and a weapon grade spans 100 of them: 1 to 100 give grade 1,
        // 101 gives 2, and 401 gives 5.
        Assert.Equal(1, EquipmentGrade.Of(EquipmentType.Weapon, 100));
        Assert.Equal(2, EquipmentGrade.Of(EquipmentType.Weapon, 101));
        Assert.Equal(5, EquipmentGrade.Of(EquipmentType.Weapon, 401));
        foreach (var slot in new[] { EquipmentType.Armor, EquipmentType.Shield, EquipmentType.Helmet })
        {
            // The other three slots change grade every 50: 50 is still grade 1, 51 is grade 2, and
            // 201 is grade 5.
            Assert.Equal(1, EquipmentGrade.Of(slot, 50));
            Assert.Equal(2, EquipmentGrade.Of(slot, 51));
            Assert.Equal(5, EquipmentGrade.Of(slot, 201));
        }
        // Looks exist for grades 1 to 5; the neighbours on both sides give null.
        Assert.Null(EquipmentGrade.LookOf(0));
        Assert.Null(EquipmentGrade.LookOf(6));

        using var g = new GrowthScreens();
        // The shipped weapon rungs at the first grade step, with round abilities.
        var dm = g.Dm;
        // Rows are found by type and index, so their position in the table does not matter.
        int w99 = dm.vEquipmentData.FindIndex(r => r.nType == 0 && r.nTypeIndex == 99);
        int w100 = dm.vEquipmentData.FindIndex(r => r.nType == 0 && r.nTypeIndex == 100);
        // The changed copy replaces the row in this world's table before the tab is opened, so the
        // first drawing already uses it.
        dm.vEquipmentData[w99] = dm.vEquipmentData[w99] with { nAbilityValue = 140 };
        dm.vEquipmentData[w100] = dm.vEquipmentData[w100] with { nAbilityValue = 150 };
        int h0 = dm.vEquipmentData.FindIndex(r => r.nType == 3 && r.nTypeIndex == 0);
        int h1 = dm.vEquipmentData.FindIndex(r => r.nType == 3 && r.nTypeIndex == 1);
        // Helmet values are thousandths of a percent point: 1500 reads 1.5%, while a weapon's 150
        // reads 150%.
        dm.vEquipmentData[h0] = dm.vEquipmentData[h0] with { nAbilityValue = 1500 };
        dm.vEquipmentData[h1] = dm.vEquipmentData[h1] with { nAbilityValue = 1750 };
        dm.m_vEquipStorage[EquipmentType.Weapon] = 99;
        var tab = OpenTab(g);
        var weapon = Cell(g, EquipmentType.Weapon);
        // Index 99 is number 100, the last of grade 1: plain frame and no badge.
        Assert.Equal("ui_itemupgrade_2", weapon.RectBasic!.SpriteName);
        Assert.False(weapon.EquipGradeSprite!.SceneObject.ActiveSelf);
        dm.m_vEquipStorage[EquipmentType.Weapon] = 100;
        // The index was written directly, so the cell has to be told to redraw; index 100 is
        // number 101 and thus grade 2.
        weapon.AllRefresh();
        Assert.Equal("ui_itemupgrade_11", weapon.RectBasic.SpriteName);
        Assert.True(weapon.EquipGradeSprite.SceneObject.ActiveSelf);
        Assert.Equal(TQModel.Util.hexToColor("#5a9430"), weapon.EquipNameBackgroundSprite!.Color);
        Assert.Equal("Attack +150%", weapon.NowAbilityLabel!.Text);

        var helmet = Cell(g, EquipmentType.Helmet);
        Assert.Equal("Critical +1.5%", helmet.NowAbilityLabel!.Text);
        // The second label shows the gain and not the next total: (1750 - 1500) / 1000 = 0.25.
        Assert.Equal("+0.25%", helmet.UpgradeAbilityLabel!.Text);

        // The window shows the helmet in the float form and the weapon in whole percent.
        var window = tab.EquipInfoObject!;
        window.UpdateData(0);
        Assert.Equal("Critical +1.5%", window.EquipLabel[3]!.Text);
        Assert.Equal("Attack +150%", window.EquipLabel[0]!.Text);
        Assert.Equal("ui_itemupgrade_11", window.EquipWindowSprite[0]!.SpriteName);
        Assert.True(window.EquipEffect[0]!.ActiveSelf);
        Assert.Equal(25f, window.EquipSprite[0]!.Transform.LocalRotation);

        // A material recount leaves the window as it was; a popup over the tab hides the glows.
        dm.m_vEquipStorage[EquipmentType.Weapon] = 0;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.EquipmentItemRefresh);
        // At index 0 the weapon gives +20%, so the old +150% shows that the recount did not redraw
        // the window.
        Assert.Equal("Attack +150%", window.EquipLabel[0]!.Text);
        g.Popups.CreateTextPopup("hello", false, PopupAddType.Overlap);
        g.Step();
        Assert.False(window.EquipEffect[0]!.ActiveSelf);
    }

    [Fact]
    public void The_last_row_shows_the_stamp_hides_both_upgrades_and_asks_for_an_unknown_count()
    {
        using var g = new GrowthScreens();
        // Indexes start at 0, so the last row is the count less one.
        g.Dm.m_vEquipStorage[EquipmentType.Shield] = g.Dm.GetEquipDataCount(EquipmentType.Shield) - 1;
        OpenTab(g);
        var cell = Cell(g, EquipmentType.Shield);
        Assert.True(cell.CompleteFlag);
        Assert.Equal("", cell.UpgradeAbilityLabel!.Text);
        Assert.False(cell.MakeButton!.SceneObject.ActiveSelf);
        Assert.False(cell.MagicStoneMakeButton!.ActiveSelf);
        Assert.True(cell.CompleteStampSprite!.ActiveSelf);
        // There is no next row to take a needed count from, so a question mark stands in its
        // place.
        Assert.EndsWith("[FFFFFF]/?[-]", cell.ItemCountLabel!.Text);
        g.Dm.m_nMagicStone = 600;
        // 600 stones would pay for ten upgrades and the hidden button is bypassed, so the refusal
        // must come from the handler itself.
        cell.MagicStoneUpgrade();
        Assert.Equal(600, g.Dm.m_nMagicStone);
    }

    [Fact]
    public void In_Korean_the_count_ends_with_the_count_word()
    {
        using var g = new GrowthScreens("ko-KR");
        OpenTab(g);
        Assert.Equal(TQCountryCode.KR, g.Dm.m_eCountryCode);
        // The count word stands inside the colour tag, before its closing mark.
        Assert.EndsWith("개[-]", Cell(g, EquipmentType.Helmet).ItemCountLabel!.Text);
    }

    [Fact]
    public void The_ad_popup_pays_five_materials_only_for_a_finished_ad_that_ran_five_seconds()
    {
        using var g = new GrowthScreens();
        OpenTab(g);
        var cell = Cell(g, EquipmentType.Shield);
        // Starting from 1 and not 0 lets the reward show as an addition: 1 + 5 = 6.
        g.SetMaterial(EquipmentType.Shield, 1);
        cell.AdUpgrade();
        g.Step(30);
        var popup = g.Popups.PopupList.OfType<EquipAdPopup>().Single();
        Assert.Equal("ui_itemupgrade_9", popup.MaterialSprite!.SpriteName);
        Assert.Contains("Shield", popup.TextLabel!.Text);

        // Too soon: nothing granted, one "ADImpossible", the ad and close buttons stay.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        // Just under the five seconds, so even a result of Finished must pay nothing.
        TQAds.ScriptedDelay = 4.9f;
        popup.AdPlayClick();
        // The flag is up while the ad plays and must be down again once the result is in, even
        // when nothing is paid.
        Assert.True(g.Dm.AdPlayFlag);
        // 330 frames are 5.5 s at 60 a second, long enough for the 4.9 s ad to report.
        g.Step(60 * 5 + 30);
        Assert.Equal(1, g.Dm.GetDroptItemCount(2));
        Assert.Single(g.TextPopups(), g.P.Texts.GetText("ADImpossible"));
        Assert.False(g.Dm.AdPlayFlag);
        Assert.True(popup.AdButton!.ActiveSelf);

        // Skipped after the guard: nothing either.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Skipped;
        // 6 s clears the time limit, which leaves the Skipped result as the only reason to refuse.
        TQAds.ScriptedDelay = 6f;
        popup.AdPlayClick();
        g.Step(60 * 6 + 30);
        Assert.Equal(1, g.Dm.GetDroptItemCount(2));

        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        // The same popup is used a third time, with the 6 s delay still set, so a refused ad must
        // not block another try.
        popup.AdPlayClick();
        g.Step(60 * 6 + 30);
        Assert.Equal(6, g.Dm.GetDroptItemCount(2));
        Assert.True(popup.OkButton!.ActiveSelf);
        // Once paid, only the OK button remains, so the same popup offers no second ad.
        Assert.False(popup.AdButton.ActiveSelf);
        Assert.False(popup.CloseButton!.ActiveSelf);
        Assert.Equal(g.P.Texts.GetText("Coupon_GetText"), popup.TextLabel.Text);
        // Three ads were played, but only the one that paid is counted.
        Assert.Equal(1, g.Dm.m_nWatchAdCount);

        // The materials are kept by a restart.
        g.SetMaterial(EquipmentType.Shield, 0);
        // The count in memory was set to 0 first, so the 6 can come only from the store.
        g.ReloadFromStore();
        Assert.Equal(6, g.Dm.GetDroptItemCount(2));
    }

    [Fact]
    public void The_stat_panel_fills_itself_when_first_active_with_each_share_of_equipment()
    {
        using var g = new GrowthScreens();
        g.Dm.m_vEquipStorage[EquipmentType.Weapon] = 10;
        // The panel is built on its own under the page; no update is called, so the next frame
        // must fill it.
        var stat = EquiplCharacterStat.Build(UIBuild.Child(g.Page, "Stats"), 600);
        g.Step();
        long attack = g.Dm.GetHeroStatToLevel(HeroStatType.Att);
        // The cast drops the fraction, and the expected text relies on the panel rounding down in
        // the same way.
        long share = (long)(g.Dm.GetEquipAbility(EquipmentType.Weapon) * attack);
        Assert.Equal($"Attack {attack:#,##0}", stat.StatLabelList[0]!.Text);
        Assert.Equal($"gear +{share:#,##0}", stat.StatLabelList[1]!.Text);
        Assert.Equal("The Rider", stat.NameLabel!.Text);
        Assert.EndsWith("%", stat.StoryCompleteAccPercentLabel!.Text);
        stat.UpdateData(1); // any kind but 0 leaves it
        // Going from index 10 to 0 changes the share, so a redraw by the next call would show in
        // the text.
        g.Dm.m_vEquipStorage[EquipmentType.Weapon] = 0;
        stat.UpdateData(1);
        Assert.Equal($"gear +{share:#,##0}", stat.StatLabelList[1]!.Text);
        // Kind 0 does redraw, and the label leaves the old share behind.
        stat.UpdateData(0);
        Assert.NotEqual($"gear +{share:#,##0}", stat.StatLabelList[1]!.Text);
    }
}
