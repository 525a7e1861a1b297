/*
 * Drives the rune popup, achievement tab, special-mission panel, reward toast and gamble popup
 * against real game state, with a fresh GrowthScreens built and disposed by each test. The usual
 * path is to write counters straight into DataManager, notify the screen through ListManager or
 * RaiseSpecialMission or let a frame pass, then read labels, sprites and active flags. Amounts
 * mostly come from the loaded tables, so a rebalanced table does not break the tests. ListManager
 * is one shared instance, and the achievement screen opened last owns the row flags in it, so the
 * order of opening matters.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>The rune popup, the achievement rows, the special-mission panel and its reward toast on the real tables.</summary>
public class GrowthRuneAndMissionTests
{
    /// <summary>
    /// Creates the popup through the manager, then runs 30 frames so that callers read its cells
    /// after it has had time to open.
    /// </summary>
    private static RunePopup OpenRunes(GrowthScreens g)
    {
        var popup = g.Popups.CreatePopup<RunePopup>(PopupType.RunePopup)!;
        Assert.NotNull(popup);
        g.Step(30);
        return popup;
    }

    /// <summary>
    /// Cells are found by the enum's numeric value, so the popup must build them in RuneType order.
    /// </summary>
    private static RuneCellObject RuneCell(RunePopup p, RuneType kind) => p.CellObjectList[(int)kind].GetComponent<RuneCellObject>()!;

    [Fact]
    public void A_rune_level_up_spends_exactly_its_cost_and_the_button_follows_the_runes_held_within_a_frame()
    {
        using var g = new GrowthScreens();
        var popup = OpenRunes(g);
        Assert.Equal(5, popup.CellObjectList.Count);
        var speed = RuneCell(popup, RuneType.Speed);
        // Stored rune levels start at 0 and the label adds one: level 0 reads Lv.1, and the table
        // row for level 0 holds the price of going to level 1.
        int cost = g.Dm.GetRuneData(RuneType.Speed, 0).nCost;
        Assert.Equal("Lv.1", speed.RuneLevelLabel!.Text);
        Assert.Equal("0.00% -> 1.00%", speed.RuneTextLabel!.Text); // the speed bonus alone
        Assert.Equal($"{cost} Runes", speed.RuneBuyLabel!.Text);

        // One rune short of the price. The value is written behind the popup's back with no
        // notification, so the next frame has to pick it up.
        g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneValue = cost - 1;
        g.Step();
        Assert.Equal("ui_skillupgrade_1", speed.UpgradeButtonSprite!.SpriteName);
        Assert.Equal($"x{cost - 1}", popup.RuneValueLabel[0]!.Text); // counts gained while showing appear within a frame
        // Calls the handler directly, so the refusal must come from its own check of the runes
        // held and not from the look of the button.
        speed.ButtonClick();
        Assert.Equal(0, g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneLevel);

        // Holding exactly the cost is enough, and the purchase then leaves 0.
        g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneValue = cost;
        g.Step();
        Assert.Equal("backUI_5", speed.UpgradeButtonSprite.SpriteName);
        speed.UpgradeButton!.Click();
        Assert.Equal(1, g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneLevel);
        Assert.Equal(0, g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneValue);
        // No frame has run since the click, so the click itself must redraw the level, the count
        // and the bonus text.
        Assert.Equal("Lv.2", speed.RuneLevelLabel.Text);
        Assert.Equal("x0", popup.RuneValueLabel[0]!.Text);
        Assert.Equal("1.00% -> 2.00%", speed.RuneTextLabel.Text);

        // The level is stored at once.
        g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneLevel = 0;
        // The live level was zeroed without a save, so a 1 after reloading can only come from the
        // record written by the purchase.
        g.ReloadFromStore();
        Assert.Equal(1, g.Dm.m_vRuneInfoList[RuneType.Speed].nRuneLevel);
    }

    [Fact]
    public void The_critical_rune_adds_the_hero_critical_percent_and_a_finished_kind_shows_one_value_and_its_mark()
    {
        using var g = new GrowthScreens();
        // Raises the level one at a time until the table reports the end, so no top level is
        // written down here. It runs before the popup opens, so the cell is drawn as finished from
        // the start.
        int last = 0;
        while (!g.Dm.isCompleteRuneLevelUp(RuneType.Heal)) g.Dm.m_vRuneInfoList[RuneType.Heal].nRuneLevel = ++last;
        var popup = OpenRunes(g);
        var crit = RuneCell(popup, RuneType.Critical);
        // Unlike the speed text, the critical text includes the hero's own percent: base plus the
        // rune's bonus at level 0. StartsWith checks just the current value and leaves whatever
        // follows it open.
        float basePercent = g.Dm.GetHeroStatToLevel(HeroStatType.CtPercent);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00}%",
            basePercent + g.Dm.GetRuneAbillityValue(RuneType.Critical, 0)), crit.RuneTextLabel!.Text);

        var heal = RuneCell(popup, RuneType.Heal);
        // A finished rune has no next value, so the arrow between two values must be gone and the
        // mark takes the button's place.
        Assert.DoesNotContain("->", heal.RuneTextLabel!.Text);
        Assert.True(heal.CompleteObject!.ActiveSelf);
        Assert.False(heal.UpgradeButtonObject!.ActiveSelf);

        // Closing takes away only the popup's own list kind.
        var fairies = new List<SceneObject>();
        // Registers a foreign list under another kind. If closing cleared the whole dictionary,
        // the Assert.Same below would fail.
        ListManager.GetInstance().addList(ListViewType.FairyAttacker, fairies);
        Assert.True(ListManager.GetInstance().dictionary.ContainsKey(ListViewType.Rune));
        popup.ClosePopup();
        // Removal of the list is checked only after 60 frames, which leaves time for the popup to
        // finish closing.
        g.Step(60);
        Assert.False(ListManager.GetInstance().dictionary.ContainsKey(ListViewType.Rune));
        Assert.Same(fairies, ListManager.GetInstance().dictionary[ListViewType.FairyAttacker]);
    }

    /// <summary>
    /// Builds the tab under the fixture's page. Open is needed before rows are refreshed, since it
    /// registers this tab's rows as the ones ListManager notifies; the step then lets them draw.
    /// </summary>
    private static AchievementTabScript Tab(GrowthScreens g)
    {
        var root = UIBuild.Child(g.Page, "AchievementTab");
        var tab = AchievementTabBuilder.Create(root, 680, 900, new Vector3(0, 500, 0));
        tab.Open();
        g.Step();
        return tab;
    }

    /// <summary>
    /// Rows are indexed by the condition's enum value, so the list must keep that order.
    /// </summary>
    private static AchievementCellObject Row(AchievementTabScript tab, AchievementConditionType kind) => tab.AchievementCellList[(int)kind];

    [Fact]
    public void An_achievement_row_shows_a_counter_beyond_its_goal_and_a_claim_pays_its_own_currency_only()
    {
        using var g = new GrowthScreens();
        var tab = Tab(g);
        Assert.Equal(13, tab.AchievementCellList.Count);

        // A magic-stone step (the equipment line): stones are added, no gold flies.
        var step = g.Dm.m_vAchievementData[AchievementConditionType.BuyEquipment];
        // Fifty past the goal shows that the counter is not clamped: a goal of 10 would read
        // 60/10.
        g.Dm.m_nEquipmentUpgradeCount = (int)step.nRewardConditionCountMax + 50;
        // The kind passed is WaveClear, yet the row checked is BuyEquipment, so this refresh is
        // expected to leave rows other than the named one up to date.
        ListManager.GetInstance().UpgradeAllCellAchievement(ListViewType.AchievementRefresh, AchievementConditionType.WaveClear);
        g.Step();
        var row = Row(tab, AchievementConditionType.BuyEquipment);
        Assert.Equal($"[683024]([-][FF0000]{step.nRewardConditionCountMax + 50}[-][683024]/{step.nRewardConditionCountMax})[-]", row.ConditionCountLabel!.Text);
        Assert.True(row.GetAchievementButton!.SceneObject.ActiveSelf);
        Assert.False(row.ImpossibleButton!.ActiveSelf);
        long gold = g.Dm.m_nGold;
        int stones = g.Dm.m_nMagicStone;
        row.GetAchievementButton.Click();
        // Waits long enough that coins, had any been launched, could change the gold; without the
        // wait the unchanged balance would prove little.
        g.Step(120);
        Assert.Equal(stones + step.nRewardCount, g.Dm.m_nMagicStone);
        Assert.Equal(gold, g.Dm.m_nGold);
        // The entry is looked up again after the claim. Chains start at order 1, as the untouched
        // MonsterKill chain shows below, so one claim gives 2.
        Assert.Equal(2, g.Dm.m_vAchievementData[AchievementConditionType.BuyEquipment].nOrder);

        // A row below its goal offers no claim, and a tap only clicks.
        var kill = Row(tab, AchievementConditionType.MonsterKill);
        Assert.True(kill.ImpossibleButton!.ActiveSelf);
        Assert.False(kill.GetAchievementButton!.SceneObject.ActiveSelf);
        // The claim button is hidden here, so the handler is called directly to show that it
        // refuses an unmet goal by itself.
        kill.GetAchievementButtonClick();
        Assert.Equal(1, g.Dm.m_vAchievementData[AchievementConditionType.MonsterKill].nOrder);
    }

    [Fact]
    public void A_gold_step_pays_its_reward_by_the_coins_that_fly_from_the_claim_button()
    {
        using var g = new GrowthScreens();
        var tab = Tab(g);
        var step = g.Dm.m_vAchievementData[AchievementConditionType.MonsterKill];
        // Guards the premise: if the table stops paying gold for this step, the test fails here
        // and not at a puzzling balance.
        Assert.Equal(AchievementRewardType.GOLD, step.eRewardType);
        // Reaching the goal exactly is enough to claim.
        g.Dm.m_nMonsterKillCount = (int)step.nRewardConditionCountMax;
        ListManager.GetInstance().UpgradeAllCellAchievement(ListViewType.AchievementSolo, AchievementConditionType.MonsterKill);
        g.Step();
        int stones = g.Dm.m_nMagicStone;
        Row(tab, AchievementConditionType.MonsterKill).GetAchievementButton!.Click();
        // The gold arrives with the coins, so the balance is read only after 600 frames. It is
        // compared with the reward alone, which relies on a new game starting with no gold.
        g.Step(600);
        Assert.Equal(step.nRewardCount, g.Dm.m_nGold);
        Assert.Equal(stones, g.Dm.m_nMagicStone);
    }

    [Fact]
    public void A_finished_chain_reads_one_hundred_of_one_hundred()
    {
        using var g = new GrowthScreens();
        var tab = Tab(g);
        // Sets the flag without playing through the chain. The watch count stays untouched, so the
        // 100/100 text must come from the flag and not from the counter.
        g.Dm.m_vAchievementData[AchievementConditionType.WatchAD].bCompleteFlag = true;
        ListManager.GetInstance().UpgradeAllCellAchievement(ListViewType.AchievementSolo, AchievementConditionType.WatchAD);
        g.Step();
        var row = Row(tab, AchievementConditionType.WatchAD);
        Assert.Equal("100/100", row.ConditionCountLabel!.Text);
        Assert.True(row.AchievementCompleteObject!.ActiveSelf);
        Assert.False(row.GetAchievementButton!.SceneObject.ActiveSelf);
        Assert.False(row.ImpossibleButton!.ActiveSelf);
    }

    [Fact]
    public void The_special_mission_panel_follows_progress_pays_the_buff_time_and_reads_done_after_the_last()
    {
        using var g = new GrowthScreens();
        var dm = g.Dm;
        // Replaces the first mission with known numbers so that the texts below do not depend on
        // the table. This must happen before the tab is built and reads the list.
        dm.m_vSpecialMissionList[0] = new SpecialMissionInfo
        {
            eMissionType = SpecialMissionType.MonsterHunt, nMissionCompleteValue = 100,
            eMissionRewardType = SpecialMissionRewardType.BuffGold2X, nMissionRewardValue = 600,
        };
        var tab = Tab(g);
        var m = tab.Mission;
        dm.nNowMissionCompleteValue = 99;
        // Writing the progress field does not announce it, so the event is raised by hand. The
        // panel is read without a frame in between and must redraw inside the call.
        dm.RaiseSpecialMission();
        Assert.Equal(0.99f, m.ForegroundGaugeSprite!.Transform.LocalScale.X, 4);
        Assert.Equal("99/100 (99%)", m.SpecialProgreassLabel!.Text);
        Assert.False(m.GetButton!.SceneObject.ActiveSelf);
        Assert.Equal("Defeat 100 zombies", m.SpecialMissionLabel!.Text);
        Assert.Equal("ui_store_7", m.RewardSprite!.SpriteName);
        Assert.Equal("600", m.SpecialRewardLabel!.Text);

        dm.AddSpecialMissionValue(SpecialMissionType.MonsterHunt, 5); // capped at the goal
        // 99 + 5 would be 104, but progress stops at 100. No event is raised here, so
        // AddSpecialMissionValue must notify the panel itself for the button to appear.
        Assert.Equal(100, dm.nNowMissionCompleteValue);
        Assert.True(m.GetButton.SceneObject.ActiveSelf);
        Assert.False(m.RewardGauteObject!.ActiveSelf);
        Assert.Equal("100/100 (100%)", m.SpecialProgreassLabel.Text);

        // The reward is added to whatever buff time is left and does not replace it, hence the
        // reading taken before the click.
        float before = dm.m_vStoreBuffData[(int)StoreBuffType.Gold].fTime;
        m.GetButton.Click();
        Assert.Equal(before + 600, dm.m_vStoreBuffData[(int)StoreBuffType.Gold].fTime);
        // A claim moves to the next mission and clears the progress, so nothing carries over. The
        // title counts from one: index 1 reads "Special mission 2".
        Assert.Equal(1, dm.nNowMissionIndex);
        Assert.Equal(0, dm.nNowMissionCompleteValue);
        Assert.False(m.GetButton.SceneObject.ActiveSelf);
        Assert.True(m.RewardGauteObject.ActiveSelf);
        Assert.Equal("Special mission 2", m.SpecialTitleLabel!.Text);

        // The new running mission is kept by a restart.
        dm.nNowMissionIndex = 0;
        // The index was set back to 0 in memory only, so the 1 that returns proves that the claim
        // saved it.
        g.ReloadFromStore();
        Assert.Equal(1, dm.nNowMissionIndex);

        // Jumps to the last mission with its goal met. Both fields are written directly, so the
        // refresh must precede the claim.
        dm.nNowMissionIndex = dm.m_vSpecialMissionList.Count - 1;
        dm.nNowMissionCompleteValue = dm.GetNowSpecialMissionData().nMissionCompleteValue;
        tab.SpecialMissionAllRefresh();
        tab.ClickSpecialMissionReward();
        Assert.Equal(SpecialMissionPanel.Done, m.SpecialProgreassLabel.Text);
        Assert.Equal(SpecialMissionPanel.Done, m.SpecialRewardLabel.Text);
        Assert.Equal(SpecialMissionPanel.Done, m.SpecialMissionLabel.Text);
        Assert.False(m.RewardSprite.SceneObject.ActiveSelf);
        // A further event after the last claim must not look up a mission past the end of the list
        // or overwrite the done text.
        dm.RaiseSpecialMission();
        Assert.Equal(SpecialMissionPanel.Done, m.SpecialProgreassLabel.Text);
    }

    [Theory]
    [InlineData(SpecialMissionRewardType.EquipShieldMaterial)]
    [InlineData(SpecialMissionRewardType.RuneC)]
    [InlineData(SpecialMissionRewardType.MagicStone)]
    [InlineData(SpecialMissionRewardType.BuffAutoSkill)]
    public void Every_special_mission_reward_pays_something(SpecialMissionRewardType reward)
    {
        using var g = new GrowthScreens();
        var dm = g.Dm;
        // One snapshot covers a possible target for each case, and a change in any part passes;
        // the exact amount is not checked. The two automatic-skill buffs are summed, so time added
        // to either one counts.
        var before = (dm.GetDroptItemCount(2), dm.m_vRuneInfoList[RuneType.Critical].nRuneValue, dm.m_nMagicStone,
            dm.m_vStoreBuffData[(int)StoreBuffType.AutoSword].fTime + dm.m_vStoreBuffData[(int)StoreBuffType.AutoHeal].fTime);
        SpecialMissionPanel.Grant(new SpecialMissionInfo { eMissionRewardType = reward, nMissionRewardValue = 7 });
        var after = (dm.GetDroptItemCount(2), dm.m_vRuneInfoList[RuneType.Critical].nRuneValue, dm.m_nMagicStone,
            dm.m_vStoreBuffData[(int)StoreBuffType.AutoSword].fTime + dm.m_vStoreBuffData[(int)StoreBuffType.AutoHeal].fTime);
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void The_collect_all_cover_goes_after_wave_twenty_and_the_mission_popup_takes_the_row_flags_when_opened()
    {
        using var g = new GrowthScreens();
        // Wave 20 is still covered and 21 is the first without the cover. Only the field changes,
        // so the tab must poll it each frame.
        g.Dm.m_nLastPlayWave = 20;
        var tab = Tab(g);
        g.Step();
        Assert.True(tab.AchievementAutoUpgradeButtonLock!.ActiveSelf);
        g.Dm.m_nLastPlayWave = 21;
        g.Step();
        Assert.False(tab.AchievementAutoUpgradeButtonLock.ActiveSelf);

        var popup = g.Popups.CreatePopup<MissionPopup>(PopupType.MissionPopup)!;
        popup.Setting();
        g.Step(30);
        // The tab registered its rows first, so this shows that opening the popup replaces them: a
        // solo refresh now reaches the popup's rows.
        Assert.Same(popup.AchievementCellList, ListManager.GetInstance().AchieveDictionary[ListViewType.AchievementSolo]);
        g.Dm.m_nMonsterKillCount = 3;
        ListManager.GetInstance().UpgradeAllCellAchievement(ListViewType.AchievementSolo, AchievementConditionType.MonsterKill);
        g.Step();
        Assert.Contains("[FF0000]3[-]", popup.AchievementCellList[(int)AchievementConditionType.MonsterKill].ConditionCountLabel!.Text);

        popup.RankingButtonClick();
        popup.AchievementClick();
        Assert.Equal(1, TQSocial.SocialManager.instance.LeaderboardShown);
        Assert.Equal(1, TQSocial.SocialManager.instance.AchievementShown);

        // Opening the tab again gives its own rows the flags back.
        tab.Open();
        Assert.Same(tab.AchievementCellList, ListManager.GetInstance().AchieveDictionary[ListViewType.AchievementSolo]);
    }

    [Fact]
    public void The_reward_toast_holds_one_unit_then_fades_over_point_three_and_is_gone()
    {
        using var g = new GrowthScreens();
        var toast = MissionRewardPopup.Show(new SpecialMissionInfo
        {
            eMissionRewardType = SpecialMissionRewardType.EquipHelmetMaterial, nMissionRewardValue = 12,
        })!;
        Assert.Equal("ui_itemupgrade_10", toast.RewardSprite!.SpriteName);
        Assert.Equal("12 received!", toast.TextLabel!.Text);
        Assert.Equal("Special mission Reward", toast.TitleLabel!.Text);
        Assert.NotNull(toast.BackgroundObject);
        Assert.NotNull(toast.BackgroundSprite);
        float y0 = toast.Transform.LocalPosition.Y;
        g.Step();
        Assert.True(toast.Transform.LocalPosition.Y > y0);

        // Puts the toast's clock one fixed step short of 1.15, the middle of a fade running from
        // 1.0 to 1.3: (1.15 - 1.0) / 0.3 = 0.5. The background's expected alpha is about 0.367 and
        // not 0.5, so it starts the fade at roughly 0.733.
        toast.DeleteTime = 1.15f - Time.FixedDeltaTime;
        g.Step();
        Assert.InRange(toast.BackgroundSprite!.Alpha, 0.3660f, 0.3670f);
        g.Step();
        Assert.Equal(0.5f, toast.TextLabel.Alpha, 1);
        // Runs a little over 0.2 units, more than the 0.15 left of the fade at 1.15, so the toast
        // must have destroyed itself by then.
        g.Step((int)(0.2f / Time.FixedDeltaTime) + 2);
        Assert.True(toast.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_gamble_popup_never_draws_a_helmet_and_opens_dismantled_when_the_find_is_no_better()
    {
        using var g = new GrowthScreens();
        // Registration has to come first, because the template is looked up by path on the next
        // line.
        GrowthTemplates.EnsureRegistered();
        var template = Resources.LoadTemplate(EquipGamblePopup.TemplatePath)!;
        // One draw would say little about a kind that must not come up, so thirty fresh popups are
        // set up in turn, each destroyed before the next.
        for (int i = 0; i < 30; i++)
        {
            var o = SceneObject.Instantiate(template, g.Page.Transform);
            var popup = o.GetComponent<EquipGamblePopup>()!;
            popup.m_nEquipIndex = 0; // the first row is never better than the worn first row
            // Setup compares the find with the worn item, so the index has to be set before this
            // call.
            popup.Setup();
            Assert.NotEqual(EquipmentType.Helmet, popup.eType);
            Assert.True(popup.WasteOkButtonObject!.ActiveSelf);
            Assert.False(popup.UseButtonObject!.ActiveSelf);
            Assert.StartsWith("멋져요!", popup.MentLabel!.Text);
            SceneObject.Destroy(o);
        }
    }
}
