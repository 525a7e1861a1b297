/*
 * Drives the rewarded and interstitial ads of TQAds through scripted networks and checks which
 * network shows, in which frame the answer arrives and what state is left behind. Each test builds
 * an AdsWorld, which sets readiness, load result and outcome of the three networks before Ads.Init
 * and places the rotation cursor after it. Request posts a call into the next frame, Step runs
 * frames, and the handler collects answers in Results and thread ids in Threads. The service and
 * its networks are reached through static members, so a test builds its world before it touches
 * Network.
 */
using Cinder.Engine;
using Cinder.Tests.Support;
using static Cinder.Game.Services.TQAds;

namespace Cinder.Game.Tests;

/// <summary>The ads service over the three desktop networks: the rotation, the hand-back after the frame, closes and refusals.</summary>
public sealed class AdsServiceTests
{
    /// <summary>
    /// Engine is a field initializer, so the headless engine stands before the constructor body
    /// reaches for the networks. Dispose hands the teardown to that engine, which is why each test
    /// holds its world in a using.
    /// </summary>
    private sealed class AdsWorld : IDisposable
    {
        public readonly HeadlessEngine Engine = new();
        public readonly List<TQRewardAdResultType> Results = new();
        public readonly List<int> Threads = new();

        public AdsWorld(bool fb, bool google, bool engine, TQAdsType cursor = TQAdsType.Facebook)
        {
            foreach (var (type, ready) in new[] { (TQAdsType.Facebook, fb), (TQAdsType.Google, google), (TQAdsType.EngineAds, engine) })
            {
                var n = Network(type);
                n.Ready = ready;
                n.LoadSucceeds = false; // a load asked for during the pass brings nothing
                n.Outcome = AdOutcome.Reward;
            }
            // Facebook's loads match its wanted readiness while Init runs and bring nothing
            // afterwards, so a later pass meets just the readiness the row asked for. The cursor
            // is written last, after Init, so that the pass starts where the test wants it.
            Network(TQAdsType.Facebook).LoadSucceeds = fb;
            Ads.Init();
            Network(TQAdsType.Facebook).LoadSucceeds = false;
            Ads.mRewardAdType = cursor;
        }

        public TQAds Ads => instance;
        public DataManager Dm => DataManager.instance;
        public void Step(int n = 1) => Engine.Step(n);

        /// <summary>
        /// Set by the handler if it runs while ShowRewardAD is still on the stack. The |= keeps an
        /// early answer on record even if a later one arrives in order.
        /// </summary>
        public bool AnsweredInsideTheCall;

        /// <summary>A request made in the next frame, as a screen's button makes it.</summary>
        public void Request() => EngineCore.Post(() =>
        {
            bool inCall = true;
            Ads.ShowRewardAD(r =>
            {
                AnsweredInsideTheCall |= inCall;
                Results.Add(r);
                Threads.Add(Environment.CurrentManagedThreadId);
            });
            inCall = false;
        });

        /// <summary>Frames stepped until the first result came back (the frame of the request counts as 1).</summary>
        public int FramesToResult(int max = 600)
        {
            for (int f = 1; f <= max; f++)
            {
                Step();
                if (Results.Count > 0) return f;
            }
            // No answer within max frames gives -1, which no expected frame equals, so a lost
            // answer fails the assertion instead of hanging the test.
            return -1;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The cursor's network is tried in the frame of the request and the next one a frame later,
    /// wrapping after EngineAds. With only Facebook ready and the cursor on Google, the pass goes
    /// Google, EngineAds, Facebook and answers in frame 3. When none is ready the three tries use
    /// frames 1 to 3 and the failure arrives in frame 4. The cursor ends on Google after Facebook
    /// showed, on Facebook after either other network showed, and stays put after a failed pass.
    /// </summary>
    [Theory]
    // ready: Facebook, Google, EngineAds; the cursor; who shows (None: the pass fails); the frame the result comes back; the cursor after
    [InlineData(false, false, false, TQAdsType.Facebook, TQAdsType.Max, 4, TQAdsType.Facebook)]
    [InlineData(false, false, false, TQAdsType.EngineAds, TQAdsType.Max, 4, TQAdsType.EngineAds)]
    [InlineData(true, true, true, TQAdsType.Facebook, TQAdsType.Facebook, 1, TQAdsType.Google)]
    [InlineData(false, true, true, TQAdsType.Facebook, TQAdsType.Google, 2, TQAdsType.Facebook)]
    [InlineData(false, false, true, TQAdsType.Facebook, TQAdsType.EngineAds, 3, TQAdsType.Facebook)]
    [InlineData(true, true, true, TQAdsType.Google, TQAdsType.Google, 1, TQAdsType.Facebook)]
    [InlineData(true, false, false, TQAdsType.Google, TQAdsType.Facebook, 3, TQAdsType.Google)]
    [InlineData(false, false, true, TQAdsType.EngineAds, TQAdsType.EngineAds, 1, TQAdsType.Facebook)]
    public void The_rotation_tries_one_network_a_frame_and_moves_its_cursor(bool fb, bool google, bool engine, TQAdsType cursor,
        TQAdsType shown, int frame, TQAdsType after)
    {
        using var w = new AdsWorld(fb, google, engine, cursor);
        w.Request();
        Assert.Equal(frame, w.FramesToResult());
        Assert.False(w.AnsweredInsideTheCall); // even when a network answers at once
        var expected = shown == TQAdsType.Max ? TQRewardAdResultType.Failed : TQRewardAdResultType.Finished;
        Assert.Equal([expected], w.Results);
        for (var t = TQAdsType.Facebook; t < TQAdsType.Max; t++) Assert.Equal(t == shown ? 1 : 0, Network(t).Shows);
        Assert.Equal(after, w.Ads.mRewardAdType);
        Assert.False(w.Dm.mTouchBlockFlag);
        Assert.False(w.Ads.Showing);
        w.Step(120);
        Assert.Single(w.Results); // handed back once
    }

    [Fact]
    public void Facebook_and_Google_take_turns_and_EngineAds_serves_only_when_neither_is_ready()
    {
        using var w = new AdsWorld(true, true, true);
        // Loads succeed again here, unlike in the constructor's set-up, so that a network that has
        // shown can be ready for its next turn.
        Network(TQAdsType.Facebook).LoadSucceeds = true;
        Network(TQAdsType.Google).LoadSucceeds = true;
        var order = new List<TQAdsType>();
        for (int i = 0; i < 4; i++)
        {
            // Shows only ever counts up in this loop, so the network that served a request is the
            // one whose count rose since this snapshot. First throws if none rose, which also
            // catches a request that nobody served.
            var before = Enumerable.Range(0, 3).Select(t => Network((TQAdsType)t).Shows).ToArray();
            w.Request();
            w.FramesToResult();
            order.Add((TQAdsType)Enumerable.Range(0, 3).First(t => Network((TQAdsType)t).Shows > before[t]));
            w.Results.Clear();
        }
        Assert.Equal([TQAdsType.Facebook, TQAdsType.Google, TQAdsType.Facebook, TQAdsType.Google], order);
        Network(TQAdsType.Facebook).LoadSucceeds = Network(TQAdsType.Google).LoadSucceeds = false;
        Network(TQAdsType.Facebook).Ready = Network(TQAdsType.Google).Ready = false;
        w.Request();
        w.FramesToResult();
        // The count covers the whole test, so 1 proves both that EngineAds served this request and
        // that it stayed out of the four turns before.
        Assert.Equal(1, Network(TQAdsType.EngineAds).Shows);
    }

    /// <summary>
    /// The network finishes half a second after the show and raises its event off the main thread.
    /// At 60 frames a second that is about 30 frames, hence the range of 30 to 40. The touch block
    /// must be up during the wait, and the recorded thread id must be the test's own, since Step
    /// runs the frames on that thread.
    /// </summary>
    [Theory]
    [InlineData(TQAdsType.Facebook)]
    [InlineData(TQAdsType.Google)]
    [InlineData(TQAdsType.EngineAds)]
    public void An_event_raised_on_a_worker_thread_reaches_the_caller_once_on_the_main_thread_after_the_frame(TQAdsType type)
    {
        using var w = new AdsWorld(type == TQAdsType.Facebook, type == TQAdsType.Google, type == TQAdsType.EngineAds, type);
        var n = Network(type);
        n.WorkerThread = true;
        n.Delay = 0.5f;
        int main = Environment.CurrentManagedThreadId;
        w.Request();
        w.Step();
        Assert.True(w.Dm.mTouchBlockFlag);
        Assert.InRange(w.FramesToResult(), 30, 40);
        Assert.Equal([TQRewardAdResultType.Finished], w.Results);
        Assert.Equal([main], w.Threads);
        w.Step(60);
        Assert.Single(w.Results);
    }

    /// <summary>
    /// Facebook and Google send no answer at all for an early close, written here as None and
    /// expected as an empty list, whereas EngineAds passes on Skipped or Failed. With or without an
    /// answer, the block, the showing state and the stored callback must be cleared, or the next
    /// request would find the service busy. The delay of 1 second is about 60 frames, so 120 leave
    /// room for the close.
    /// </summary>
    [Theory]
    [InlineData(TQAdsType.Facebook, AdOutcome.ClosedEarly, TQRewardAdResultType.None)]
    [InlineData(TQAdsType.Google, AdOutcome.ClosedEarly, TQRewardAdResultType.None)]
    [InlineData(TQAdsType.EngineAds, AdOutcome.Skipped, TQRewardAdResultType.Skipped)]
    [InlineData(TQAdsType.EngineAds, AdOutcome.Failed, TQRewardAdResultType.Failed)]
    public void A_video_closed_before_its_reward_answers_as_its_network_reports_and_lifts_the_block(TQAdsType type, AdOutcome outcome,
        TQRewardAdResultType answer)
    {
        using var w = new AdsWorld(type == TQAdsType.Facebook, type == TQAdsType.Google, type == TQAdsType.EngineAds, type);
        Network(type).Outcome = outcome;
        Network(type).Delay = 1f;
        w.Request();
        w.Step(120);
        Assert.Equal(answer == TQRewardAdResultType.None ? [] : [answer], w.Results);
        Assert.False(w.Dm.mTouchBlockFlag);
        Assert.False(w.Ads.Showing);
        Assert.Null(w.Ads.mCurrentCallback);
    }

    [Fact]
    public void A_stale_handler_is_never_paid_again_and_a_second_request_meanwhile_is_refused_after_the_frame()
    {
        using var w = new AdsWorld(false, false, true, TQAdsType.EngineAds);
        Network(TQAdsType.EngineAds).Delay = 1f;
        var second = new List<TQRewardAdResultType>();
        w.Request();
        w.Step();
        // Called straight from the test rather than through Request, so the empty list on the next
        // line shows that even a refusal waits for the frame to end.
        w.Ads.ShowRewardAD(second.Add); // while the first runs
        Assert.Empty(second); // not inside the call
        w.Step();
        Assert.Equal([TQRewardAdResultType.Failed], second);
        w.Step(90);
        Assert.Equal([TQRewardAdResultType.Finished], w.Results); // the first keeps its own handler
        Assert.Single(second);

        // An offerwall video completion with no request waiting records nothing for the old handler.
        w.Ads.OnOfferwallVideoComplete("Offerwall");
        w.Step(5);
        Assert.Single(w.Results);
        Assert.Equal(TQRewardAdResultType.None, w.Ads.ADFinishedType);
    }

    /// <summary>
    /// The same close button gives two answers: Skipped while the countdown runs, Finished once
    /// AdSeconds have passed. The second round steps AdSeconds times 60 frames plus 10 to be past
    /// the end. Results is not cleared between the rounds, so the last check sees both answers in
    /// order.
    /// </summary>
    [Fact]
    public void The_advertisement_screen_counts_down_and_its_close_answers_by_the_network_that_shows()
    {
        using var w = new AdsWorld(false, false, true, TQAdsType.EngineAds);
        Network(TQAdsType.EngineAds).Outcome = null; // the player's screen decides
        w.Request();
        w.Step(30);
        Assert.True(w.Dm.mTouchBlockFlag);
        Assert.Equal("6", w.Ads.CountdownLabel!.Text);
        w.Engine.Tap(w.Ads.CloseButton!.GetComponent<Cinder.Engine.Widgets.UIWidget>()!);
        w.Step(2);
        Assert.Equal([TQRewardAdResultType.Skipped], w.Results);
        Assert.Null(w.Ads.CloseButton);

        w.Request();
        w.Step((int)(AdSeconds * 60) + 10);
        w.Engine.Tap(w.Ads.CloseButton!.GetComponent<Cinder.Engine.Widgets.UIWidget>()!);
        w.Step(2);
        w.Ads.Close(); // a second close finds nothing
        w.Step(2);
        Assert.Equal([TQRewardAdResultType.Skipped, TQRewardAdResultType.Finished], w.Results);
        Assert.False(w.Ads.Showing);
    }

    [Fact]
    public void An_interstitial_tries_one_network_a_frame_and_a_ready_engine_placement_without_content_ends_the_pass()
    {
        // No rewarded ad is ready, but interstitials have their own state: InterstitialLoaded
        // holds a flag for each unit, and Showable decides whether a loaded EngineAds placement
        // has something to show.
        using var w = new AdsWorld(false, false, false);
        var g = Network(TQAdsType.Google);
        var e = Network(TQAdsType.EngineAds);
        g.InterstitialLoaded = [false, false, false];
        e.InterstitialLoaded[0] = true;
        e.Showable = false;
        w.Ads.InterstitialShow(TQAdsType.Google);
        Assert.Equal(1, g.InterstitialLoads - 3); // the current unit is asked to load (three loads at set-up)
        w.Step();
        Assert.Equal(TQAdsType.EngineAds, w.Ads.mAdsType);
        w.Step(10);
        Assert.Equal(0, e.InterstitialShows);
        Assert.Equal(TQAdsType.EngineAds, w.Ads.mAdsType); // the pass ended there, nothing else tried
        Assert.Equal(0, w.Ads.interstitialType);

        e.Showable = true;
        e.Outcome = AdOutcome.Reward; // scripted networks show no screen
        // Without an argument the pass goes on from mAdsType, still EngineAds, so it shows within
        // the call itself and no Step is needed. The cursor then wraps to Facebook.
        w.Ads.InterstitialShow();
        Assert.Equal(1, e.InterstitialShows);
        Assert.Equal(TQAdsType.Facebook, w.Ads.mAdsType);
    }
}
