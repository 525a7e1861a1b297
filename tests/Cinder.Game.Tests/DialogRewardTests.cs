/*
 * Drives the buff-for-ad offer, the wave milestone reward and the play-time reward ladder through
 * a DialogWorld, which supplies the data manager, popup manager, texts and a stepped clock. A test
 * puts state into the data manager first, opens a popup through a helper, presses its handlers
 * directly and then advances time so that ads, animations and closing can run. Ad outcomes come
 * from the static TQAds script fields, which keep their values until a test assigns them again, so
 * they have to be set before the press that starts an ad. Results are read back from balances,
 * popup lists and, in one case, a second world started on the same data folder.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using GSelect = Cinder.Game.Shop.SelectPopup;
using GHudle = Cinder.Game.Shop.HudleRewardPopup;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>The buff-for-ad offer, the milestone reward and the play-time ladder over the real tables and save.</summary>
public class DialogRewardTests
{
    /// <summary>
    /// The buff type goes into the data manager before the popup opens, because the offer takes its
    /// text and sprite from there and is given no argument. The 30 steps give the popup frames to
    /// run before a test presses anything.
    /// </summary>
    private static BuffAdPopup OpenBuff(DialogWorld w, StoreBuffType type)
    {
        w.Dm.m_eNowBuffType = type;
        var p = w.Open<BuffAdPopup>(PopupType.BuffAdPopup);
        w.Step(30);
        return p;
    }

    /// <summary>
    /// Walks one buff through a too-early finish, a skip, a paid ad and a second paid ad. The order
    /// matters: the second offer is larger because the first ad has already been paid.
    /// </summary>
    [Fact]
    public void The_buff_offer_reads_the_latest_buff_and_pays_only_a_watched_ad_after_the_guard()
    {
        using var w = new DialogWorld();
        var p = OpenBuff(w, StoreBuffType.GameSpeed);
        // Builds the expected sentence from the text table itself: the outer text is the format,
        // the buff's own text fills its first slot and the minutes its second. A change of wording
        // therefore doesn't break the comparison.
        string Line(string outer, string inner, int minutes) => string.Format(w.Texts.GetText(outer), w.Texts.GetText(inner), minutes);
        // A first ad adds 120 s: the offer says 2 minutes.
        Assert.Equal(120, CommonHeader.GetInstance().AdBuffTime);
        Assert.Equal(Line(TextKeys.BuffAddText2, TextKeys.Popup_BuffAd_buffText4, 2), p.TextLabel!.Text);
        Assert.Contains("for 2 minutes", p.TextLabel!.Text);
        Assert.Equal("ui_buffSprite1", p.BuffSprite!.SpriteName);
        p.Close();
        w.Step(30);
        p = OpenBuff(w, StoreBuffType.AutoHeal);
        Assert.Equal(Line(TextKeys.BuffAddText1, TextKeys.Popup_BuffAd_buffText3, 2), p.TextLabel!.Text);

        var heal = w.Dm.m_vStoreBuffData[(int)StoreBuffType.AutoHeal];
        // This one baseline serves both refusals and the first payment, so any time leaking in
        // from a refused ad would also show in the later sum.
        float before = heal.fTime;
        // Finished 4 s after the start: the guard refuses it, once.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        TQAds.ScriptedDelay = 4f;
        p.ViewAd();
        w.Seconds(5);
        // Comparing the whole list, not just looking for the text, is what proves the refusal was
        // announced once.
        Assert.Equal([w.Texts.GetText(TextKeys.ADImpossible)], w.TextPopups());
        Assert.Equal(before, heal.fTime);
        Assert.True(w.IsOpen(p));
        // The notice has to go before the next attempt; left open, it would be counted again by
        // the single-popup check there.
        w.Popups.PopupList.OfType<TextPopup>().Single().ClosePopup();
        w.Step(30);

        // Skipped after 30 s: refused, once, and the offer stays.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Skipped;
        TQAds.ScriptedDelay = 30f;
        p.ViewAd();
        w.Seconds(31);
        Assert.Single(w.TextPopups());
        Assert.Equal(before, heal.fTime);
        Assert.True(w.IsOpen(p));
        w.Popups.PopupList.OfType<TextPopup>().Single().ClosePopup();
        w.Step(30);

        // Finished after 30 s: the buff grows by the ad grant and the offer closes.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        // The delay is still the 30 s set for the skipped ad, so the result is the one thing that
        // differs from the refused attempt.
        p.ViewAd();
        w.Seconds(31);
        Assert.Empty(w.TextPopups());
        Assert.True(heal.bUseFlag);
        // Compared to zero decimals, since the time is a float; the running flag above shows that
        // the payment also started the buff.
        Assert.Equal(before + 120, heal.fTime, 0);
        w.Step(30);
        Assert.False(w.IsOpen(p));

        // The next ad adds 120 s and one extension step of 60 s: the offer now says 3 minutes, and so it pays.
        p = OpenBuff(w, StoreBuffType.AutoHeal);
        Assert.Equal(Line(TextKeys.BuffAddText1, TextKeys.Popup_BuffAd_buffText3, 3), p.TextLabel!.Text);
        before = heal.fTime;
        p.ViewAd();
        w.Seconds(31);
        // The buff now runs while the ad plays, so part of the 180 s is used up before the check.
        // The lower bound, 148, allows for the 31 s waited plus one second of slack.
        Assert.InRange(heal.fTime - before, 180 - 32, 180);
    }

    /// <summary>
    /// Checks that one call to HudleReward settles one milestone: it pays, marks the row complete
    /// and shows the popup, leaving the next reached milestone for the next call.
    /// </summary>
    [Fact]
    public void A_milestone_pays_every_entry_of_its_bundle_once_and_the_earlier_milestone_first()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        long gold = dm.m_nGold;
        int stones = dm.m_nMagicStone, weapon = dm.m_vHeroItemData[0].nItemCount;
        // The real rows are dropped so that the two added here are the whole table and the indexes
        // 0 and 1 below are certain.
        dm.vHudleRewardData.Clear();
        // The two weapon entries must add up (3 + 4 = 7) instead of the second replacing the
        // first. The entry with type value 9 is expected to take no slot, so four entries show
        // three counts.
        dm.vHudleRewardData.Add(new HudleRewardData
        {
            nWaveIndex = 10,
            RewardInfo =
            [
                new HudleRewardInfo { eRewardType = HudleRewardType.Gold, eRewardValue = 1000 },
                new HudleRewardInfo { eRewardType = HudleRewardType.WeaponMaterial, eRewardValue = 3 },
                new HudleRewardInfo { eRewardType = HudleRewardType.WeaponMaterial, eRewardValue = 4 },
                new HudleRewardInfo { eRewardType = (HudleRewardType)9, eRewardValue = 99 },
            ],
        });
        dm.vHudleRewardData.Add(new HudleRewardData
        {
            nWaveIndex = 15,
            RewardInfo = [new HudleRewardInfo { eRewardType = HudleRewardType.MagicStone, eRewardValue = 50 }],
        });
        // Wave 20 lies past both 10 and 15, so both milestones are due at once and the order of
        // payment becomes visible.
        dm.m_nLastPlayWave = 20;
        Assert.True(dm.HudleReward());
        // The popup is fetched, not opened, because HudleReward has already put it up. The
        // balances below are checked while it is still open, which shows that payment doesn't wait
        // for closing.
        var p = w.Popups.GetPopup<GHudle>(PopupType.HudleRewardPopup)!;
        Assert.Equal(gold + 1000, dm.m_nGold);
        Assert.Equal(weapon + 7, dm.m_vHeroItemData[0].nItemCount);
        Assert.Equal(stones, dm.m_nMagicStone);
        Assert.True(dm.vHudleRewardData[0].bCompleteFlag && !dm.vHudleRewardData[1].bCompleteFlag);
        Assert.Equal(["1,000", "3", "4"], p.RewardSlots.Where(s => s.Frame.SceneObject.ActiveSelf).Select(s => s.Count.Text));
        Assert.Equal("equipment_ui_11", p.RewardSlots[1].Icon.SpriteName);
        w.Step(30);
        p.ClosePopup();
        w.Step(30);
        Assert.Equal(gold + 1000, dm.m_nGold); // closing changes nothing

        Assert.True(dm.HudleReward());
        Assert.Equal(stones + 50, dm.m_nMagicStone);
        // The same popup object is used for the second bundle, so slots lit for the first bundle's
        // three entries must be switched off again for a bundle of one.
        Assert.Equal(new[] { true, false, false, false, false }, p.RewardSlots.Select(s => s.Frame.SceneObject.ActiveSelf));
        w.Step(30);
        p.ClosePopup();
        w.Step(30);
        // With both rows marked complete nothing is due, and the call reports that by returning
        // false.
        Assert.False(dm.HudleReward());
    }

    // ----- play-time ladder (the real table: 60 s 20,000 gold; 120 s 5 stones; 240 s 5 weapon materials ...) -----

    private static PlayRewardPopup OpenLadder(DialogWorld w)
    {
        // Setting fills the popup from the data manager's current rung and timer, so tests assign
        // those before calling this helper.
        var p = w.Open<PlayRewardPopup>(PopupType.PlayRewardPopup);
        p.Setting();
        w.Step(30);
        return p;
    }

    [Fact]
    public void The_ladder_counts_down_until_the_timer_passes_the_rung_and_collects_only_then()
    {
        using var w = new DialogWorld();
        w.Playing();
        var dm = w.Dm;
        // Pins the table value the numbers below rest on: a 60 s rung with 50 s played leaves 10
        // s, shown as 00:10.
        Assert.Equal(60, dm.NowPlayRewardData(0).nPlayTime);
        dm.PlayRewardTime = 50;
        var p = OpenLadder(w);
        Assert.True(dm.m_bGamePause);
        Assert.False(p.bRewardPossibleFlag);
        Assert.Equal("00:10", p.NowRewardTimeLabel!.Text);
        Assert.True(p.NowRewardTimeLabel.SceneObject.ActiveSelf && !p.NowRewardGetLabel!.SceneObject.ActiveSelf);
        Assert.Equal(string.Format(w.Texts.GetText("Popup_PlayReward_NowText1"), "20,000"), p.NowRewardLabel!.Text);
        Assert.Equal(string.Format(w.Texts.GetText("Popup_PlayReward_NextText2"), "5"), p.NextRewardTextLabel!.Text);
        // The preview icons belong to the rungs after the current one, so the first of them
        // matches the 5 stones named in the line above.
        Assert.Equal(["ui_cash_1", "equipment_ui_11", "ui_cash_8"], p.NextRewardSprite.Select(s => s!.SpriteName));
        long gold = dm.m_nGold;
        p.GetButtonClick(); // not ready: nothing
        Assert.Equal(gold, dm.m_nGold);
        Assert.Equal(0, dm.NowPlayRewardIndex);

        dm.PlayRewardTime = 60; // equal is still waiting at set-up; the countdown finds it ready
        // Setting alone leaves a timer equal to the rung in the waiting state; the single step
        // after it lets the popup's own update make the reward collectable.
        p.Setting();
        w.Step();
        Assert.True(p.bRewardPossibleFlag);
        Assert.True(p.NowRewardGetLabel.SceneObject.ActiveSelf && !p.NowRewardTimeLabel.SceneObject.ActiveSelf);

        // 61 minutes and 5 seconds wrap to 01:05 because the minutes are taken modulo 60.
        Assert.Equal("01:05", p.RemainingText(61 * 60 + 5)); // hours are not shown
        // The fraction is cut off, not rounded: 3599.5 becomes 3599, which is 59:59, where
        // rounding up would wrap to 00:00.
        Assert.Equal("59:59", p.RemainingText(3599.5f));
    }

    /// <summary>
    /// Follows one rung from collecting to the bonus ad, then repeats it on the next rung in the
    /// same opening, to catch a bonus that still remembers the earlier reward.
    /// </summary>
    [Fact]
    public void Collecting_gold_flies_the_coins_then_one_more_ad_pays_the_collected_rung_again_and_moves_on()
    {
        using var w = new DialogWorld();
        w.Playing();
        var dm = w.Dm;
        dm.PlayRewardTime = 61;
        var p = OpenLadder(w);
        long gold = dm.m_nGold;
        int saves = dm.SavesWritten;
        // Collecting moves the index, clears the timer and saves at once, but the gold itself
        // arrives later with the coins. The waiting flag is up in between, so the balance is
        // checked after 3 s and not here.
        p.GetButtonClick();
        Assert.Equal(1, dm.NowPlayRewardIndex);
        Assert.Equal(0f, dm.PlayRewardTime);
        Assert.True(dm.m_vPlayRewardData[0].bRewardCompleteFlag);
        Assert.True(dm.SavesWritten > saves);
        Assert.True(p.MoreGetButton!.ActiveSelf && !p.GetButton!.ActiveSelf);
        Assert.True(dm.m_bPlayRewardWaitingFlag);
        Assert.True(w.IsOpen(p));
        w.Seconds(3);
        Assert.False(dm.m_bPlayRewardWaitingFlag);
        Assert.Equal(gold + 20000, dm.m_nGold);
        Assert.Equal(string.Format(w.Texts.GetText("Popup_PlayReward_NowText1"), "20,000"), p.NowRewardLabel!.Text); // still the collected rung

        // One more: the question, then the ad.
        p.ClickGetAd();
        var q = w.Popups.GetPopup<GSelect>(PopupType.SelectPopup)!;
        Assert.NotNull(q);
        w.Step(30);
        Assert.Equal(w.Texts.GetText(TextKeys.BonusGetText), q.SelectTitleLabel!.text);
        Assert.Equal(w.Texts.GetText(TextKeys.NextButton_RightNowRevivalText2), q.OkayMultiLabel!.text);
        Assert.Equal(w.Texts.GetText(TextKeys.Common_Close), q.NoButtonLabel!.text);
        Assert.True(q.mBackKeyButton!.SceneObject.ActiveSelf);
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        TQAds.ScriptedDelay = 8f;
        q.ClickYesButton();
        w.Seconds(9);
        // The rung's 20,000 has been paid twice, once by collecting and once by the ad. The index
        // stays at 1 because the bonus repeats a reward and claims no new rung.
        Assert.Equal(gold + 40000, dm.m_nGold); // straight to the purse
        Assert.Equal(1, dm.NowPlayRewardIndex); // nothing more claimed
        Assert.Contains(w.Texts.GetText(TextKeys.PlayRewardGetText), w.Toasts());
        w.Step(30);
        Assert.False(w.IsOpen(q));
        // The finished ad is what moves the display on: until then the popup kept showing the
        // collected rung, although the index already pointed at the next.
        Assert.True(p.GetButton.ActiveSelf && !p.MoreGetButton.ActiveSelf);
        Assert.Equal(string.Format(w.Texts.GetText("Popup_PlayReward_NowText2"), "5"), p.NowRewardLabel.Text);
        Assert.False(p.bRewardPossibleFlag);

        // The second rung in the same opening: its one-more pays stones, not the first rung's gold again.
        int stones = dm.m_nMagicStone;
        // 121 s passes the second rung's 120 s. Setting isn't called, so the open popup has to
        // notice the new time by itself during the steps.
        dm.PlayRewardTime = 121;
        w.Step(2);
        Assert.True(p.bRewardPossibleFlag);
        p.GetButtonClick();
        // Stones are credited on the press itself, without the delay that gold has.
        Assert.Equal(stones + 5, dm.m_nMagicStone);
        p.ClickGetAd();
        w.Step(30);
        w.Popups.GetPopup<GSelect>(PopupType.SelectPopup)!.ClickYesButton();
        w.Seconds(9);
        Assert.Equal(stones + 10, dm.m_nMagicStone);
        Assert.Equal(gold + 40000, dm.m_nGold);
        w.Step(30);

        // Close resumes the game; the claims are in the stored record.
        p.Exit();
        w.Step(30);
        Assert.False(w.IsOpen(p));
        Assert.False(dm.m_bGamePause);
        // A second world on the same data folder stands for the next launch, so an index of 2
        // there can come only from what was stored.
        using var next = new DialogWorld(prefsFrom: w.Engine.DataFolder);
        Assert.Equal(2, next.Dm.NowPlayRewardIndex);
        Assert.True(next.Dm.m_vPlayRewardData[1].bRewardCompleteFlag);
    }

    [Fact]
    public void A_refused_or_failed_one_more_ad_grants_nothing_and_leaves_only_no_to_leave_the_question()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        // Starts at the second rung without playing through the first. The first row's flag is set
        // as well, so that index and flags agree; 200 s is past the 120 s needed.
        dm.NowPlayRewardIndex = 1; // 5 magic stones
        dm.m_vPlayRewardData[0].bRewardCompleteFlag = true;
        dm.PlayRewardTime = 200;
        var p = OpenLadder(w);
        p.GetButtonClick();
        // Taken after collecting, so the rung's own 5 stones are already included and any further
        // change would have to come from the ad.
        int stones = dm.m_nMagicStone;
        p.ClickGetAd();
        var q = w.Popups.GetPopup<GSelect>(PopupType.SelectPopup)!;
        w.Step(30);
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        TQAds.ScriptedDelay = 2f; // too soon: the guard
        q.ClickYesButton();
        w.Seconds(3);
        Assert.Equal([w.Texts.GetText(TextKeys.ADImpossible)], w.TextPopups());
        Assert.Equal(stones, dm.m_nMagicStone);
        Assert.True(w.IsOpen(q));
        q.ClickYesButton(); // answered once already
        w.Seconds(3);
        // One showing after two presses proves that the question accepts a single answer, even
        // when the ad it started was refused.
        Assert.Equal(1, TQAds.instance.Shown);
        w.Popups.PopupList.OfType<TextPopup>().Single().ClosePopup();
        w.Step(30);

        // Setting the question up again makes it answerable once more, with the ladder's BonusYes
        // as its action, so the failed result can be tried in the same popup.
        q.Setting("", "again", false, p.BonusYes, null, true);
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Failed;
        TQAds.ScriptedDelay = 6f;
        q.ClickYesButton();
        w.Seconds(7);
        Assert.Equal([w.Texts.GetText(TextKeys.ADFail)], w.TextPopups());
        Assert.Equal(stones, dm.m_nMagicStone);
        Assert.True(w.IsOpen(q) && p.MoreGetButton!.ActiveSelf);
        q.ClickNoButton();
        w.Step(30);
        Assert.False(w.IsOpen(q));
    }

    [Fact]
    public void The_automatic_skill_rung_is_taken_without_a_grant_and_the_last_rung_ends_in_the_finished_ladder()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        int last = dm.m_vPlayRewardData.Count - 1;
        // The rung is found by type, not by a fixed position. FindIndex gives -1 when no row
        // matches, which the next check turns into a clear failure.
        int skill = dm.m_vPlayRewardData.FindIndex(r => r.eRewardType == PlayRewardType.BuffAutoSkill);
        Assert.True(skill >= 0);
        for (int i = 0; i < skill; i++) dm.m_vPlayRewardData[i].bRewardCompleteFlag = true;
        // Works out the current rung again from the completed flags, so it has to run after they
        // are set and before the ladder opens.
        dm.PlayRewardInitialize();
        dm.PlayRewardTime = 100000;
        var p = OpenLadder(w);
        Assert.Equal("ui_store_3", p.NowRewardSprite!.SpriteName);
        long gold = dm.m_nGold;
        int stones = dm.m_nMagicStone;
        // ToArray takes a copy now. A bare Select would be evaluated at the comparison and would
        // compare the live values with themselves.
        var buffs = dm.m_vStoreBuffData.Select(b => b.fTime).ToArray();
        p.GetButtonClick();
        Assert.Equal(skill + 1, dm.NowPlayRewardIndex);
        // Calls the grant directly as well, since collecting alone wouldn't show that a grant of
        // this type, here with 600, leaves gold, stones and buff times alone.
        PlayRewardPopup.Grant(PlayRewardType.BuffAutoSkill, 600);
        Assert.Equal((gold, stones), (dm.m_nGold, dm.m_nMagicStone));
        Assert.Equal(buffs, dm.m_vStoreBuffData.Select(b => b.fTime));
        p.Exit();
        w.Step(30);

        // With two rows left, the preview shows one icon and hides the other two.
        for (int i = 0; i < last - 1; i++) dm.m_vPlayRewardData[i].bRewardCompleteFlag = true;
        // Rows 0 to last - 2 are complete, so the current rung is the last but one and a single
        // row remains for the three preview icons.
        dm.PlayRewardInitialize();
        dm.PlayRewardTime = 100000;
        p = OpenLadder(w);
        Assert.Equal(new[] { true, false, false }, p.NextRewardSprite.Select(s => s!.SceneObject.ActiveSelf));
        p.GetButtonClick();
        // Collecting has set the timer back to zero, so it is raised again. NextRewardSetting then
        // moves the popup to the last rung without going through the bonus ad.
        dm.PlayRewardTime = 100000;
        p.NextRewardSetting();
        Assert.True(p.bRewardPossibleFlag);
        p.GetButtonClick();
        // The ladder counts as complete as soon as the last rung is collected, yet its bonus ad
        // can still be taken; the finished display is checked after that ad.
        Assert.True(dm.PlayRewardAllCompleteFlag);
        p.ClickGetAd();
        w.Step(30);
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        TQAds.ScriptedDelay = 6f;
        w.Popups.GetPopup<GSelect>(PopupType.SelectPopup)!.ClickYesButton();
        w.Seconds(7);
        Assert.True(p.CompleteButton!.ActiveSelf);
        Assert.Equal(w.Texts.GetText(TextKeys.Popup_PlayReward_NextUpdateText), p.NowRewardLabel!.Text);
        Assert.Equal(w.Texts.GetText(TextKeys.Common_Complete), p.NowRewardGetLabel!.Text);
        Assert.False(p.NextRewardTitleTextLabel!.SceneObject.ActiveSelf);
        Assert.All(p.NextRewardBackgroundSprite, f => Assert.False(f!.SceneObject.ActiveSelf));
    }
}
