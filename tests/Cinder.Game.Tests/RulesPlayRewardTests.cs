/*
 * Covers three rules that talk to the player: the play-time reward ladder, the review prompt and
 * the fairy's tips. The ladder tests build their rungs through World and claim them on the game
 * state, then check balances, saves and calls to the view. The review tests press the stored
 * button callbacks of the recorded popup to walk from page to page. The tip tests set the order
 * index and the timers by hand, because the next tip depends on both.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class RulesPlayRewardTests
{
    /// <summary>
    /// Materials go in before any claim so that a material rung has a count to add to, and the
    /// ladder is initialised after its rows because that step looks for the first unclaimed one.
    /// Without rows it yields an empty ladder, enough for the review and tip tests. The caller
    /// disposes the world.
    /// </summary>
    private static RulesWorld World(params (PlayRewardType type, int count)[] rows)
    {
        var w = new RulesWorld();
        w.AddMaterials(0, 0, 0, 0);
        foreach (var (type, count) in rows)
            w.Dm.m_vPlayRewardData.Add(new PlayRewardData { nIndex = w.Dm.m_vPlayRewardData.Count, nPlayTime = 60, eRewardType = type, nRewardCount = count });
        w.Dm.PlayRewardInitialize();
        return w;
    }

    [Fact]
    public void A_material_reward_adds_to_the_count_saves_and_counts_no_achievement()
    {
        using var w = World((PlayRewardType.EquipWeaponMaterial, 3), (PlayRewardType.Gold, 500));
        var dm = w.Dm;
        dm.m_nLastPlayWave = 10;
        // A non-zero timer makes the reset visible. The claim is granted at 42 although the row's
        // nPlayTime is 60, so GetPlayReward itself does not wait for the time.
        dm.PlayRewardTime = 42f;
        dm.GetPlayReward();
        Assert.Equal(3, dm.GetDroptItemCount(0));
        Assert.Equal(0, dm.m_nGetItemCount);
        Assert.Equal(1, w.Saves);
        Assert.True(dm.m_vPlayRewardData[0].bRewardCompleteFlag);
        Assert.Equal(1, dm.NowPlayRewardIndex);
        Assert.Equal(0f, dm.PlayRewardTime);
        Assert.Equal(new[] { "PlayRewardNextProcess" }, w.View.Calls);
        // Rung 0 has another one after it; rung 1 is the last.
        Assert.True(dm.NextPlayRewardBeFlag(0));
        Assert.False(dm.NextPlayRewardBeFlag(1));
    }

    /// <summary>
    /// With a single rung, one claim completes the ladder. The three balances are checked for each
    /// type, so a grant that lands in the wrong one fails: 30 gold must leave the magic stones and
    /// the gold buff's time at 0.
    /// </summary>
    [Theory]
    [InlineData(PlayRewardType.BuffAutoSkill)]
    [InlineData(PlayRewardType.BuffGameGold)]
    [InlineData(PlayRewardType.MagicStone)]
    [InlineData(PlayRewardType.Gold)]
    public void Every_rung_advances_the_ladder_with_its_own_grant(PlayRewardType type)
    {
        using var w = World((type, 30));
        var dm = w.Dm;
        dm.GetPlayReward();
        Assert.True(dm.PlayRewardAllCompleteFlag);
        Assert.Equal(type == PlayRewardType.Gold ? 30 : 0, dm.m_nGold);
        Assert.Equal(type == PlayRewardType.MagicStone ? 30 : 0, dm.m_nMagicStone);
        Assert.Equal(type == PlayRewardType.BuffGameGold ? 30f : 0f, dm.m_vStoreBuffData[(int)StoreBuffType.Gold].fTime);
    }

    [Fact]
    public void A_gold_rung_flown_as_coins_advances_without_a_second_grant_and_an_empty_ladder_takes_nothing()
    {
        using var w = World((PlayRewardType.Gold, 500));
        var dm = w.Dm;
        // This variant completes the rung without adding gold, since the flying coins bring the
        // amount; adding it here as well would pay 500 twice.
        dm.GetPlayRewardGold();
        Assert.Equal(0, dm.m_nGold);
        Assert.True(dm.PlayRewardAllCompleteFlag);
        // Nothing is left to claim, so neither call grants or saves, and the save count stays at
        // 1.
        dm.GetPlayReward();
        dm.GetPlayRewardGold();
        Assert.Equal(0, dm.m_nGold);
        Assert.Equal(1, w.Saves);
        // An offset past the end yields a row with count 0 instead of throwing.
        Assert.Equal(0, dm.NowPlayRewardData(5).nRewardCount);
    }

    [Fact]
    public void Loading_points_the_ladder_at_the_first_unclaimed_rung()
    {
        using var w = World((PlayRewardType.Gold, 1), (PlayRewardType.Gold, 2), (PlayRewardType.Gold, 3));
        w.Dm.m_vPlayRewardData[0].bRewardCompleteFlag = true;
        w.Dm.m_vPlayRewardData[1].bRewardCompleteFlag = true;
        // World has already initialised the ladder at rung 0, so it must run again to take the
        // flags into account.
        w.Dm.PlayRewardInitialize();
        Assert.Equal((2, false), (w.Dm.NowPlayRewardIndex, w.Dm.PlayRewardAllCompleteFlag));
        // The argument is an offset from the current rung: 0 here means row 2, whose count is 3.
        Assert.Equal(3, w.Dm.NowPlayRewardData(0).nRewardCount);
    }

    [Fact]
    public void Review_no_then_okay_settles_the_prompt()
    {
        using var w = World();
        var dm = w.Dm;
        w.Texts.Map["ThirdReviewTitleText"] = "Thanks {0}";  // braces that do not format are shown as they stand
        dm.startReview();
        // The prompt rewrites this same popup for its next page, so the one reference serves for
        // both pages.
        var review = w.Popups.Review!;
        Assert.Equal(("FirstReviewCommonText", false), (review.Comment, review.Single));
        Assert.Equal(("FirstReviewYesButtonText", "FirstReviewNoButtonText"), review.Captions);
        review.No!();
        Assert.Equal(("Thanks {0}", true), (review.Comment, review.Single));
        Assert.Null(review.No);
        review.Yes!();
        Assert.True(dm.mReviewFlag);
        Assert.Equal(new[] { PopupType.ReviewPopup }, w.Popups.Closed);
    }

    [Fact]
    public void Review_yes_then_no_brings_the_prompt_back_and_yes_yes_goes_to_the_store()
    {
        using var w = World();
        var dm = w.Dm;
        var opened = new List<string>();
        // Kept in a variable because the finally block must remove the same delegate; Log.Written
        // is static and would otherwise go on calling it in later tests.
        Action<LogLevel, string> log = (_, line) => { if (line.StartsWith("Open URL")) opened.Add(line); };
        Log.Written += log;
        try
        {
            // Starts as true so that the change to false after yes and then no can be seen.
            dm.mReviewFlag = true;
            dm.startReview();
            w.Popups.Review!.Yes!();
            Assert.Equal(("SecondReviewYesButtonText", "SecondReviewNoButtonText"), w.Popups.Review.Captions);
            w.Popups.Review.No!();
            Assert.False(dm.mReviewFlag);

            dm.startReview();
            w.Popups.Review!.Yes!();
            w.Popups.Review.Yes!();
            Assert.True(dm.mReviewFlag && dm.mReviewGoFlag);
            // One entry after both rounds shows that the first round opened no page.
            Assert.Equal(new[] { "Open URL: " + DataManager.MarketPageUrl }, opened);
            Assert.StartsWith("https://", DataManager.MarketPageUrl);
        }
        finally { Log.Written -= log; }
    }

    private static void AddTips(RulesWorld w)
    {
        // Thirty rows fit the split the tests expect: 0 to 14 belong to the tip kinds, 15 to 29
        // are general tips.
        for (int i = 0; i < 30; i++) w.Dm.vFairyTipInfo.Add(new FairyTip { nIndex = i, strTextCode = "Tip" + i });
    }

    [Fact]
    public void A_tip_looks_at_the_next_kind_and_the_order_wraps_after_the_last()
    {
        using var w = World();
        AddTips(w);
        var dm = w.Dm;
        // The timer of the kind at the current index decides, and the tip shown is that of the
        // next one. Kind 14 idle for 300 seconds therefore yields Tip0, wrapping past the end.
        dm.m_nFairyTipOrderIndex = 14;
        dm.FairyTipTime[14] = 300f;
        Assert.Equal("Tip0", dm.GetFairyTipText());
        Assert.Equal(0, dm.m_nFairyTipOrderIndex);

        string general = dm.GetFairyTipText(); // kind 0 idle for 0 s: a general tip
        // Cutting off the three letters of Tip leaves the row number. The general tip is picked at
        // random, so only its range can be checked.
        Assert.InRange(int.Parse(general[3..]), 15, 29);
        Assert.Equal(1, dm.m_nFairyTipOrderIndex);
    }

    [Fact]
    public void After_a_recent_death_the_next_tip_is_shown_and_its_timer_restarts()
    {
        using var w = World();
        AddTips(w);
        var dm = w.Dm;
        // Kind 4 at 10 seconds counts as recent, so Tip5 is shown and timer 5 drops from 999 to 0.
        // That makes kind 5 recent too, and the next call shows Tip6.
        dm.m_nFairyTipOrderIndex = 4;
        dm.FairyTipTime[4] = 10f;
        dm.FairyTipTime[5] = 999f;
        Assert.Equal("Tip5", dm.GetFairyTipText());
        Assert.Equal(0f, dm.FairyTipTime[5]);
        Assert.Equal("Tip6", dm.GetFairyTipText()); // the second death kind, also recent
        dm.FairyTipTime[6] = 100f;
        Assert.InRange(int.Parse(dm.GetFairyTipText()[3..]), 15, 29); // kind 6 not idle long enough

        dm.FairyTipTime[3] = 1000f;
        dm.FairyTipTimeReset(FairyTipType.Achievement);
        Assert.Equal(0f, dm.FairyTipTime[3]);
    }
}
