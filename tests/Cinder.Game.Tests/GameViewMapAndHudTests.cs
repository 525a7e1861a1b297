/*
 * Checks the lobby of the game view on a headless engine: which world-map pages are built and
 * recycled, which stages can be picked, how goals, notices and switches react, and how the connect
 * reward talks to a scripted server. A test builds a GameViewWorld from a save at a chosen wave,
 * steps frames until loading is complete, then calls a click handler or sends touches to the
 * backend, and reads the view or the DataManager (w.Dm). Map moves and taps need frames to pass
 * before their result can be read. The map is laid out as 720 units a page, ten stages a page and
 * five pages a world.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The world map, the HUD notices, the timed rewards with their server hooks, and the switches.</summary>
public class GameViewMapAndHudTests
{
    /// <summary>
    /// Loads a save whose last wave is lastWave and fails early if loading takes more than 20
    /// frames, so a later assertion is not blamed for a slow start. The caller owns the world and
    /// disposes of it; more edits the saved data.
    /// </summary>
    private static GameViewWorld Lobby(int lastWave, Action<DataManager>? more = null)
    {
        var w = new GameViewWorld(Saves.LaterPlay(lastWave, more: more));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        return w;
    }

    /// <summary>
    /// Sorted, because a cell is reused for another page as the map scrolls and the list order then
    /// says nothing about page order.
    /// </summary>
    private static int[] Pages(GameMain v) => v.WorldmapStageCell.Select(c => c.Page).OrderBy(p => p).ToArray();

    [Fact]
    public void Wave_1_builds_the_map_on_page_0_without_a_previous_arrow_and_with_stage_1s_goals()
    {
        using var w = Lobby(1);
        var v = w.View;
        Assert.Equal([0, 1, 2, 3], Pages(v));
        // CellIndex is two above the lowest page built in the cases asserted here: 2 for pages 0
        // to 3, 4 for pages 2 to 5, and 3 for pages 1 to 4.
        Assert.Equal(2, v.CellIndex);
        var page0 = v.WorldmapStageCell.Single(c => c.Page == 0);
        Assert.False(page0.PrevNextWorldObjects[0]!.ActiveSelf);
        Assert.Equal(Enumerable.Range(1, 10), page0.StageObjects.Select(s => s.mStageIndex));
        // The goal rows hold a stage index counted from 0, while mStageIndex on a node counts from
        // 1, so stage 1 is index 0 here.
        Assert.All(v.StageMissionObjects, row => Assert.Equal(0, row.mIndex));
        Assert.Equal("ui_robby_25", page0.StageObjects[0].NormalSprite!.SpriteName);
        Assert.Equal(0f, v.WorldmapTrans!.LocalPosition.X);
    }

    [Fact]
    public void Wave_35_opens_on_page_3_with_cells_on_pages_2_to_5()
    {
        using var w = Lobby(35);
        // Stage 35 lies on page (35 - 1) / 10 = 3, and the four cells run from one page before it
        // to two pages after it.
        Assert.Equal([2, 3, 4, 5], Pages(w.View));
        Assert.Equal(4, w.View.CellIndex);
        Assert.Equal(-3 * 720f, w.View.WorldmapTrans!.LocalPosition.X);
        // The clip offset is the opposite of the map's own position (2160 against -2160). Moving
        // one without the other would slide the visible window off the page.
        Assert.Equal(3 * 720f, w.View.WorldmapPanel!.ClipOffset.X);
    }

    [Fact]
    public void At_the_last_stage_the_frontier_is_1199_and_stage_1200_cannot_be_played()
    {
        using var w = Lobby(1200);
        var v = w.View;
        // Page 119 is the last one, so the four cells are shifted back to end on it instead of
        // running on to page 121.
        Assert.Equal([116, 117, 118, 119], Pages(v));
        var last = v.WorldmapStageCell.Single(c => c.Page == 119);
        Assert.False(last.PrevNextWorldObjects[1]!.ActiveSelf);
        // The tenth node of page 119 is stage 119 * 10 + 10 = 1200.
        var node1200 = last.StageObjects[9];
        Assert.Equal(1200, node1200.mStageIndex);
        Assert.Equal("ui_robby_10", node1200.NormalSprite!.SpriteName);
        node1200.ClickStageInfo();
        Assert.Equal(1199, w.Dm.m_nSelectWave);
        // Scrolling on never builds a page past 119.
        v.WorldmapTrans!.LocalPosition = new System.Numerics.Vector3(-119 * 720f, 0, 0);
        // Five frames give the recycling, which moves one cell a frame, several chances to run
        // past the end.
        w.Step(5);
        Assert.All(v.WorldmapStageCell, c => Assert.InRange(c.Page, 0, 119));
    }

    [Fact]
    public void Swiping_forward_recycles_one_cell_a_frame_and_back_again()
    {
        using var w = Lobby(1);
        var v = w.View;
        var t = v.WorldmapTrans!;
        // Puts the map halfway between pages 2 and 3, at -1800. One frame is then enough for the
        // cell of page 0 to be reused as page 4.
        t.LocalPosition = new System.Numerics.Vector3(-2.5f * 720, t.LocalPosition.Y, 0);
        w.Step(1);
        Assert.Equal([1, 2, 3, 4], Pages(v));
        Assert.Equal(3, v.CellIndex);
        var page4 = v.WorldmapStageCell.Single(c => c.Page == 4);
        Assert.Equal(41, page4.StageObjects[0].mStageIndex);
        // The label at index 0 belongs to the previous arrow, so on page 4 it names page 3: the
        // first world's fourth page.
        Assert.Equal("1-4", page4.PrevNextWorldLabels[0]!.text);
        t.LocalPosition = new System.Numerics.Vector3(-0.5f * 720, t.LocalPosition.Y, 0);
        w.Step(1);
        Assert.Equal([0, 1, 2, 3], Pages(v));
    }

    /// <summary>
    /// A world has five pages and both numbers count from 1. Page 7 gives 7 / 5 + 1 = 2 and 7 % 5 +
    /// 1 = 3, hence "2-3"; page 119 gives 24 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, "1-1")]
    [InlineData(7, "2-3")]
    [InlineData(119, "24-5")]
    public void Page_labels_name_the_world_and_the_page_in_it(int page, string label) =>
        Assert.Equal(label, WorldMapPart.PageLabel(page));

    [Fact]
    public void The_arrow_moves_a_page_in_a_fifth_of_a_second_of_real_time_and_tints_the_next_world()
    {
        // Wave 48 opens on page 4, the last page of the first world, so a single press of the
        // arrow crosses into the second world, whose first stage is 51.
        using var w = Lobby(48);
        var v = w.View;
        Assert.Equal(-4 * 720f, v.WorldmapTrans!.LocalPosition.X);
        v.ClickNextWorldMap();
        // The scroll lock is up only while the page moves. It has to be down again on arrival, or
        // the map could not be scrolled afterwards.
        Assert.True(ComponentLookup.Object("ScrollLock").ActiveSelf);
        w.Step(12);
        Assert.Equal(-5 * 720f, v.WorldmapTrans.LocalPosition.X);
        Assert.False(ComponentLookup.Object("ScrollLock").ActiveSelf);
        Assert.Equal(51, v.StageBackgroundIndexBackup);
        // The tint is read after another 12 frames, because the background colour is still on its
        // way when the page has arrived.
        w.Step(12);
        var c = ComponentLookup.Named<Cinder.Engine.Widgets.UIWidget>("WorldMapBackground").Color;
        var target = WorldMapPart.WorldTint(51);
        Assert.Equal(target.R, c.R, 3);
        Assert.Equal(target.B, c.B, 3);
        Assert.Equal(TQModel.Util.hexToColor("4f5e84").G, target.G, 3);
        // Stage 501 opens the eleventh world, since (501 - 1) / 50 = 10, and checks a tint far
        // from the start of the map.
        Assert.Equal(TQModel.Util.hexToColor("acacac").R, WorldMapPart.WorldTint(501).R, 3);
    }

    [Fact]
    public void Picking_a_stage_selects_it_only_up_to_the_frontier_and_cancels_the_automatic_next_wave()
    {
        using var w = Lobby(5);
        var cell = w.View.WorldmapStageCell.Single(c => c.Page == 0);
        // Arms the automatic next wave first, so that the flag read as false further down shows
        // that the pick cancelled it.
        w.View.NextWaveButtonProcess();
        cell.StageObjects[2].ClickStageInfo();
        Assert.Equal(3, w.Dm.m_nSelectWave);
        Assert.Equal("3WAVE", ComponentLookup.Named<TextLabel>("WaveCountLabel").text);
        Assert.False(w.Dm.AutoNextFlag);
        // The node at index 7 is stage 8, beyond the frontier of 5. Its goals are shown in the
        // rows, but the selected wave stays at 3.
        cell.StageObjects[7].ClickStageInfo();
        Assert.Equal(3, w.Dm.m_nSelectWave);
        Assert.All(w.View.StageMissionObjects, row => Assert.Equal(7, row.mIndex));
    }

    [Fact]
    public void A_goal_pays_once_and_a_boss_ticket_goal_passes_the_cap()
    {
        using var w = Lobby(5);
        var info = w.Dm.GetWorldMapStageInfo(0)!;
        // Raising the clear count to the third condition lets all three rows pay out below, so
        // reaching the last goal covers the earlier ones too.
        info.nStageClearCount = info.StageRewardCondition[2];
        info.StageRewardFlag[0] = false;
        info.StageRewardType[0] = StageRewardType.MagicStone;
        info.StageRewardValue[0] = 7;
        info.StageRewardType[1] = StageRewardType.BossTicket;
        info.StageRewardValue[1] = 50;
        info.StageRewardType[2] = StageRewardType.BuffAutoSkill;
        w.Dm.m_nMagicStone = 0;
        w.Dm.BossTicket = 0;
        // The cap of 10 lies well under the 50 tickets of the reward. A payment held at the cap
        // would leave 10 and fail the test.
        w.Dm.nTicketMaxCount = 10;
        var rows = w.View.StageMissionObjects;
        // The rows are set up again because the rewards were changed directly in the stage data.
        // The arguments are the row and the stage index counted from 0.
        for (int k = 0; k < 3; k++) rows[k].StageMissionInit(k, 0);
        Assert.Equal("ui_robby_18", rows[0].RewardButtonSprite!.SpriteName);
        rows[0].ClickRewardButton();
        // A second press on a paid row must change nothing: the stones stay at 7, not 14, and the
        // sound is not played again.
        rows[0].ClickRewardButton();
        Assert.Equal(7, w.Dm.m_nMagicStone);
        Assert.Equal(1, w.Sounds.Count("StageMissionGet"));
        rows[1].ClickRewardButton();
        Assert.Equal(50, w.Dm.BossTicket);
        rows[2].ClickRewardButton();
        Assert.True(info.StageRewardFlag[2]);
        // Three rows paid once each make three sounds; the repeated press on the first row added
        // none.
        Assert.Equal(3, w.Sounds.Count("StageMissionGet"));
    }

    [Fact]
    public void Node_faces_follow_the_clear_tiers()
    {
        using var w = Lobby(45);
        // The fifth node of page 3 is stage 35, below the frontier of 45, so it can wear a cleared
        // face.
        var node = w.View.WorldmapStageCell.Single(c => c.Page == 3).StageObjects[4];
        var info = node.mStageInfo!;
        (int clears, string face)[] cases =
        [
            (info.StageRewardCondition[0], "ui_robby_3"),
            (info.StageRewardCondition[1], "ui_robby_2"),
            (info.StageRewardCondition[2], "ui_robby_1"),
        ];
        foreach (var (clears, face) in cases)
        {
            info.nStageClearCount = clears;
            // The count is written straight into the stage data, so the node shows the new tier
            // only after this refresh.
            node.StageRefresh(false);
            Assert.Equal(face, node.ClearSprite!.SpriteName);
            Assert.True(node.ClearSprite.SceneObject.ActiveSelf);
            Assert.False(node.NormalSprite!.SceneObject.ActiveSelf);
        }
        // Stage 50 is the tenth node of page 4. It carries the boss mark and the story mark
        // together, so one must not hide the other.
        var boss = w.View.WorldmapStageCell.Single(c => c.Page == 4).StageObjects[9];
        Assert.Equal(50, boss.mStageIndex);
        Assert.True(boss.BossSprite!.SceneObject.ActiveSelf);
        Assert.True(boss.StorySprite!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_boss_button_toasts_below_wave_10_and_opens_the_boss_list_from_it()
    {
        using var w = Lobby(9);
        w.View.ClickBossStageButton();
        Assert.Single(w.Popups.Toasts);
        // Only the number changes, with no rebuild of the lobby: the button reads the last wave at
        // the moment of the press, and 10 itself is enough.
        w.Dm.m_nLastPlayWave = 10;
        w.View.ClickBossStageButton();
        Assert.Contains(w.Popups.Opened, p => p.Type == PopupType.BossStagePopup);
    }

    /// <summary>
    /// A smaller rank is better, so going from 120 to 100 is a rise of 20. The first text then
    /// leads with the old rank and the flipped text with the new one, while after a fall both lead
    /// with the new rank. A previous rank of 0 shows no move, as does an unchanged rank.
    /// </summary>
    [Theory]
    [InlineData(0, 15, "15 (-)", "15 (-)")]
    [InlineData(120, 100, "120 ([FF0000]▲20[-])", "100 ([FF0000]▲20[-])")]
    [InlineData(100, 120, "120 ([0000FF]▼20[-])", "120 ([0000FF]▼20[-])")]
    [InlineData(1500, 1500, "1,500 (-)", "1,500 (-)")]
    public void The_ranking_strip_shows_the_move_since_the_last_rank(int best, int now, string first, string flipped)
    {
        Assert.Equal(first, RewardsPart.RankingText(best, now));
        Assert.Equal(flipped, RewardsPart.RankingFlipText(best, now));
    }

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s and the hour is dropped, which leaves 02:05. Fractions are cut
    /// rather than rounded, so 59.5 s reads 00:59 and not 01:00.
    /// </summary>
    [Fact]
    public void The_play_time_countdown_shows_minutes_and_seconds_only()
    {
        using var w = Lobby(5);
        Assert.Equal("02:05", w.View.Rewards.PlayTimeText(3725));
        Assert.Equal("00:59", w.View.Rewards.PlayTimeText(59.5f));
    }

    [Fact]
    public void The_connect_reward_asks_the_server_and_redeems_every_coupon_it_answers()
    {
        var server = new ScriptedServer();
        server.Answers["sign/hasautoreward"] = (0, "{\"result\":0,\"hasReward\":1}");
        server.Answers["sign/autoreward"] = (0, "{\"result\":0,\"rewards\":[\"A\",\"B\"]}");
        // The world is created without starting, so that the scripted server can be hooked in
        // before the view makes its first request during loading.
        using var w = new GameViewWorld(Saves.LaterPlay(5, more: dm => dm.UniqueID = "player-1"), start: false);
        GameViewScene.AfterView += v => v.Server = server;
        w.Start();
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        Assert.True(w.Dm.mTodayRewardFlag);
        Assert.True(ComponentLookup.Object("ConnectReward").ActiveSelf);
        w.View.ClickConnetReward();
        // One post is expected for each code in the rewards array of the answer, so A and B are
        // redeemed separately.
        Assert.Contains("sign/coupon A", server.Posts);
        Assert.Contains("sign/coupon B", server.Posts);
        Assert.False(ComponentLookup.Object("ConnectReward").ActiveSelf);
        // With the reward taken, another press must not reach the server; comparing the number of
        // posts catches a request of whatever kind.
        int posts = server.Posts.Count;
        w.View.ClickConnetReward();
        Assert.Equal(posts, server.Posts.Count);
    }

    /// <summary>
    /// The three answers fail in different ways: text that is no JSON, an object without a rewards
    /// list, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"result\":0}")]
    [InlineData("[1,2]")]
    public void A_bad_connect_reward_answer_grants_nothing(string reply)
    {
        var server = new ScriptedServer();
        server.Answers["sign/hasautoreward"] = (0, "{\"hasReward\":\"1\"}");
        server.Answers["sign/autoreward"] = (0, reply);
        using var w = new GameViewWorld(Saves.LaterPlay(5, more: dm => dm.UniqueID = "player-1"), start: false);
        GameViewScene.AfterView += v => v.Server = server;
        w.Start();
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        w.View.ClickConnetReward();
        Assert.DoesNotContain(server.Posts, p => p.StartsWith("sign/coupon"));
        // A failed answer must not leave the touch block set.
        Assert.False(w.Dm.mTouchBlockFlag);
    }

    [Fact]
    public void Without_a_network_the_connect_check_says_so_and_the_ranking_stays_silent()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(5, more: dm => dm.UniqueID = "player-1"));
        w.StepUntil(() => w.View.LoadingCompleteFlag, 20);
        // The refusal of the server's address comes from another thread: the frames wait for it.
        NetPump.Steps(w.Engine, 2);
        // Comparing the whole list of texts allows exactly one message, so a second one from the
        // ranking request would fail here too.
        Assert.Equal([w.Dm.Texts!.GetText("Common_NetworkError")], w.Popups.Texts);
        Assert.Equal(0, w.Dm.mNowRanking);
    }

    [Fact]
    public void Two_achievements_in_one_frame_show_one_banner_and_it_stands_still_while_paused()
    {
        using var w = Lobby(5);
        // Both calls come before a frame is stepped. The second must leave the text of the first
        // in place.
        w.Dm.StartAchievementPop("\"A\" done");
        w.Dm.StartAchievementPop("\"B\" done");
        Assert.Equal("\"A\" done", ComponentLookup.Named<TextLabel>("AchievementPopLabel").text);
        Assert.True(w.Dm.AchievementPopFlag);
        w.Dm.GameSpeed = 0;
        // 300 frames are more than the 200 allowed for the banner to finish at speed 1, so a
        // banner timed on real time would already be gone.
        w.Step(300);
        Assert.True(ComponentLookup.Object("AchievementPop").ActiveSelf);
        w.Dm.GameSpeed = 1;
        Assert.True(w.StepUntil(() => !w.Dm.AchievementPopFlag, 200));
        Assert.False(ComponentLookup.Object("AchievementPop").ActiveSelf);
    }

    [Fact]
    public void Tab_buttons_pick_the_tab_and_the_drone_tab_counts_as_skills_without_a_sound()
    {
        using var w = Lobby(8);
        // Sounds recorded while loading are dropped, so the empty list below speaks for the drone
        // button alone.
        w.Sounds.Played.Clear();
        w.View.ClickDroneButton();
        Assert.Equal(ActiveTabType.Skill, w.Dm.m_eActiveTabType);
        Assert.Empty(w.Sounds.Played);
        w.View.ClickEquipmentButton();
        Assert.Equal(ActiveTabType.Equipment, w.Dm.m_eActiveTabType);
        w.View.ClickHideTab();
        Assert.True(w.Dm.m_bHideFlag);
        // Going to the store must also bring back the hidden tab area, or the store would be
        // chosen but not seen.
        w.View.GotoStore();
        Assert.False(w.Dm.m_bHideFlag);
        Assert.Equal(ActiveTabType.Store, w.Dm.m_eActiveTabType);
    }

    [Fact]
    public void The_target_marker_has_no_monster_to_stand_on_in_an_empty_field()
    {
        using var w = Lobby(8);
        // One frame in INIT sets the wave up; its rows are then cleared so that the spawner cannot
        // bring in a monster that the marker would follow.
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        w.Dm.vGameWaveData.Clear();
        // A monster comes on the screen (the marker starts) and the field is empty again at once.
        var waves = w.View.GetComponent<IWaveDirector>()!;
        waves.ScreenInMonster = true;
        w.View.SpotPointProcess();
        Assert.Equal(SpotPointState.Start, w.View.eSpotPointState);
        waves.ScreenInMonster = false;
        w.View.SpotPointProcess();
        Assert.Equal(new System.Numerics.Vector3(10, 10.1f, 0), w.View.SpotPointTrans!.LocalPosition);
    }

    [Fact]
    public void The_speed_button_cycles_from_1_2_to_9_2_and_back()
    {
        using var w = Lobby(8);
        w.Dm.GameSpeed = 1.2f;
        var seen = new List<float>();
        // Eight presses climb by 1 from 1.2 to 9.2 and the ninth wraps round. Rounding to one
        // decimal removes the float error that repeated addition leaves.
        for (int i = 0; i < 9; i++)
        {
            w.View.GameSpeedResetButton();
            seen.Add(MathF.Round(w.Dm.GameSpeed, 1));
        }
        Assert.Equal([2.2f, 3.2f, 4.2f, 5.2f, 6.2f, 7.2f, 8.2f, 9.2f, 1.2f], seen);
        Assert.StartsWith("게임속도 ", ComponentLookup.Named<TextLabel>("GameSpeedLabel").text);
    }

    [Fact]
    public void The_attack_switch_turns_off_at_the_tenth_press_after_on_and_a_fairy_ability_holds_it_on()
    {
        using var w = Lobby(8);
        var v = w.View;
        v.GetComponent<IWaveDirector>()!.AutoAttackFlag = false;
        v.AutoAttackButton();
        Assert.True(v.AutoAttackFlag);
        // The press that switched it on is not counted: nine more leave it on and the tenth
        // switches it off.
        for (int i = 0; i < 9; i++) v.AutoAttackButton();
        Assert.True(v.AutoAttackFlag);
        v.AutoAttackButton();
        Assert.False(v.AutoAttackFlag);

        v.AutoHealBuff(true);
        // Switching on a heal that is already on keeps its running time. A changed value of 0.5 is
        // used so that a reset would show.
        v.GetComponent<ISwitches>()!.AutoHealTime = 0.5f;
        v.AutoHealBuff(true);
        Assert.Equal(0.5f, v.AutoHealTime);
        v.AutoHealBuff(false);
        Assert.Equal(0f, v.AutoHealTime);

        // With the fairy's ability held, the request to switch off is overruled: the flag stays on
        // and the time is set to 0.01 instead of 0.
        w.Dm.FairyAttacker(FairyAbilityType.AutoAttack, 1f);
        v.AutoAttackBuff(false);
        Assert.True(v.AutoAttackFlag);
        Assert.Equal(0.01f, v.AutoAttackTime);
    }

    [Fact]
    public void The_speed_buff_sets_speed_and_backup_so_an_unpause_keeps_it()
    {
        using var w = Lobby(8);
        // The buff arrives during a pause. If it set only the current speed, the unpause would put
        // back the older backup and the 1.8 would be lost.
        w.Dm.GamePause(true);
        w.View.AccSpeedBuff(true);
        w.Dm.GamePause(false);
        Assert.Equal(1.8f, w.Dm.GameSpeed);
    }

    [Fact]
    public void Developer_handlers_do_nothing_unless_the_build_switches_them_on()
    {
        using var w = Lobby(8);
        // Gold and the save flag are the two values watched, one for each handler called.
        long gold = w.Dm.m_nGold;
        w.View.GameMoney1000Button();
        w.View.GameInitButton();
        Assert.Equal(gold, w.Dm.m_nGold);
        Assert.False(w.Dm.NotSaveFlag);
    }
}

/// <summary>The world map under a finger: a swipe pages it and the page cells follow.</summary>
public class GameViewMapSwipeTests
{
    [Fact]
    public void A_swipe_to_the_left_centres_the_next_page_and_tints_by_its_world()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(45));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        w.Step(5);
        var v = w.View;
        Assert.Equal(-4 * 720f, v.WorldmapTrans!.LocalPosition.X);
        var b = w.Engine.Backend;
        b.Press(new System.Numerics.Vector2(500, 1040));
        w.Step(1);
        // Ten moves of 45 units, a frame apart, carry the finger from 500 to 50, so the map sees a
        // drag and not a jump.
        for (int i = 1; i <= 10; i++)
        {
            b.Move(new System.Numerics.Vector2(500 - i * 45, 1040));
            w.Step(1);
        }
        b.Release(new System.Numerics.Vector2(50, 1040));
        // Two seconds let the map settle on the page after the release. The positions are then
        // compared to the whole unit, as the settling may stop a fraction short.
        w.Step(120);
        Assert.Equal(-5 * 720f, v.WorldmapTrans.LocalPosition.X, 0);
        Assert.Equal(-v.WorldmapTrans.LocalPosition.X, v.WorldmapPanel!.ClipOffset.X, 0);
        Assert.Contains(v.WorldmapStageCell, c => c.Page == 6);
        Assert.Equal(51, v.StageBackgroundIndexBackup);
    }
}

/// <summary>The lobby's buttons under a finger.</summary>
public class GameViewLobbyTapTests
{
    [Fact]
    public void Tapping_the_next_arrow_pages_the_map_and_tapping_play_starts_the_wave()
    {
        using var w = new GameViewWorld(Saves.LaterPlay(5));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        w.Step(2);
        var b = w.Engine.Backend;
        b.Tap(new System.Numerics.Vector2(594, 1030));
        // Twenty frames leave room for the 12-frame page move, so the next tap meets a map at rest
        // with its scroll lock down.
        w.Step(20);
        Assert.Equal(-720f, w.View.WorldmapTrans!.LocalPosition.X);
        b.Tap(new System.Numerics.Vector2(24, 1030)); // the previous arrow of the page now shown
        w.Step(20);
        Assert.Equal(0f, w.View.WorldmapTrans.LocalPosition.X);
        b.Tap(new System.Numerics.Vector2(610, 800));
        // One frame is enough for the tap to be handled and for the state to pass through the
        // shutter's fade-in to SingleLoading.
        w.Step(1);
        Assert.Equal(GameState.SingleLoading, w.State);
    }
}
