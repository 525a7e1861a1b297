/*
 * Checks the device bridge, NativeManager, on a bare headless engine without any server. Queries
 * take a callback that is answered from another thread, while messages sent by name take effect
 * when the engine is next stepped. Local notifications are kept in a static list that the test
 * reads back.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using TQNative;

namespace Cinder.Game.Tests;

/// <summary>The desktop device bridge: answers off the main thread, push messages on it, local notifications recorded.</summary>
public class ServerNativeTests
{
    [Fact]
    public void Queries_answer_later_on_another_thread_never_inside_the_call()
    {
        using var e = new HeadlessEngine();
        Settings.Set(NativeManager.CountrySetting, "fr");
        Settings.Set(NativeManager.PushTokenSetting, "tok-1");
        var answers = new System.Collections.Concurrent.ConcurrentQueue<(string Value, int Thread)>();
        // The answers are held until both calls have returned: a call that ran its answer inside
        // itself would never return. (An assertion inside an answer would take the test host down.)
        using var release = new ManualResetEventSlim();
        // The calls run on a thread of their own so that a call stuck in its own answer shows as a
        // failed Join after five seconds instead of hanging the test.
        int caller = 0;
        var calls = new Thread(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            // The wait is bounded, so an answer's thread cannot stay blocked for good if the test
            // fails before the release.
            NativeManager.GetCountry(c => { release.Wait(TimeSpan.FromSeconds(10)); answers.Enqueue((c, Environment.CurrentManagedThreadId)); });
            NativeManager.GetPushToken(t => { release.Wait(TimeSpan.FromSeconds(10)); answers.Enqueue((t, Environment.CurrentManagedThreadId)); });
        });
        calls.Start();
        Assert.True(calls.Join(TimeSpan.FromSeconds(5)), "a call waited for its own answer");
        // Nothing can be queued yet, because both answers stand at the unreleased event.
        Assert.Empty(answers);
        release.Set();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Count < 2 && wall.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
        // The two answers may finish in either order, so they are sorted before the comparison.
        Assert.Equal(new[] { "fr", "tok-1" }, answers.Select(a => a.Value).Order());
        Assert.All(answers, a => Assert.NotEqual(caller, a.Thread));
    }

    [Fact]
    public void An_empty_token_keeps_the_stored_one_and_the_today_reward_acts_only_in_the_game_scene()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        dm.m_strToken = "kept";
        // A message is followed by a step each time, since the effect is checked after the frame
        // that delivers it. Empty text must leave the stored token as it was.
        NativeManager.SendMessage("GcmTokenCallback", "");
        e.Step();
        Assert.Equal("kept", dm.m_strToken);
        NativeManager.SendMessage("GcmTokenCallback", "new-token");
        e.Step();
        Assert.Equal("new-token", dm.m_strToken);

        Scenes.Register("Logo", () => { });
        Scenes.Register(DataManager.MainSceneName, () => { });
        // The same message is sent in two scenes: under Logo the flag stays down, and under the
        // main scene it raises both reward flags.
        Scenes.Load("Logo");
        NativeManager.SendMessage("TodayRewardOn", "");
        e.Step();
        Assert.False(DataManager.instance.mTodayRewardFlag);
        Scenes.Load(DataManager.MainSceneName);
        NativeManager.SendMessage("TodayRewardOn", "");
        e.Step();
        Assert.True(DataManager.instance.mTodayRewardFlag);
        Assert.True(DataManager.instance.mCouponPopupTodayRewardUseFlag);
    }

    [Fact]
    public void Local_notifications_are_recorded_with_their_delay_in_whole_milliseconds()
    {
        using var e = new HeadlessEngine();
        // The delay is one day, one hour, one minute, one second and 1.7 ms. The fraction is cut,
        // giving 90061001; rounding would give 90061002.
        NativeManager.instance.SetLocalNotification(3, TimeSpan.FromMilliseconds(90061001.7), "Gold", "Your gold is waiting");
        Assert.Equal((3, 90061001L, "Gold", "Your gold is waiting"), Assert.Single(NativeManager.Notifications));
    }
}
