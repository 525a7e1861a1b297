using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// The game's one door to advertising: rewarded videos and interstitials, each taken from one of
/// three ad networks tried in a rotation, one network per frame. A rewarded request hands its
/// caller exactly one result (Finished, Failed or Skipped) on the main thread, in the after-frame
/// pass of the frame in which a network reported it; never inside the request, never inside a
/// network's event. A video closed before its reward answers nothing and lifts the touch block.
/// On the desktop the networks are <see cref="DesktopAdNetwork"/> stand-ins showing the
/// full-screen countdown advertisement; tests script them.
/// </summary>
public sealed class TQAds : Component
{
    public enum TQAdsType { Facebook = 0, Google = 1, EngineAds = 2, Max = 3 }

    public enum TQRewardAdResultType { None = 0, Finished = 1, Failed = 2, Skipped = 3, Max = 4 }

    public delegate void AdsResultCallback(TQRewardAdResultType result);

    /// <summary>Seconds of real time the stand-in advertisement runs before it may be closed as watched.</summary>
    public const float AdSeconds = 6f;

    /// <summary>Seconds of rotation time after which the cursor moves on to the next network.</summary>
    public const float TickSeconds = 1f;

    private static TQAds? _instance;
    private static readonly DesktopAdNetwork[] _networks = NewNetworks();

    static TQAds() => EngineCore.ResetHooks += () =>
    {
        _instance = null;
        ResetNetworks();
        OfferwallClaims = NewOfferwallClaims();
        _offerwallHooked = false;
    };

    public static TQAds instance => PersistentInstance.Get(ref _instance, "TQAds");

    /// <summary>The three networks' stand-ins, by <see cref="TQAdsType"/>.</summary>
    public static DesktopAdNetwork Network(TQAdsType type) => _networks[(int)type];

    private static DesktopAdNetwork[] NewNetworks() =>
        [new(TQAdsType.Facebook), new(TQAdsType.Google), new(TQAdsType.EngineAds)];

    private static void ResetNetworks()
    {
        for (int i = 0; i < _networks.Length; i++) _networks[i] = new DesktopAdNetwork((TQAdsType)i);
        _scripted = null;
    }

    private static TQRewardAdResultType? _scripted;

    /// <summary>
    /// A short script for screens' tests: the networks Facebook and Google have nothing, and
    /// EngineAds shows at once and reports this result after <see cref="ScriptedDelay"/> seconds
    /// of real time. Null puts every network back to the player's countdown screen.
    /// </summary>
    public static TQRewardAdResultType? ScriptedResult
    {
        get => _scripted;
        set
        {
            _scripted = value;
            foreach (var n in _networks)
            {
                bool engine = n.Kind == TQAdsType.EngineAds;
                n.Ready = value == null || engine;
                n.LoadSucceeds = value == null || engine;
                n.Showable = true;
            }
            var e = Network(TQAdsType.EngineAds);
            e.Outcome = value switch
            {
                null => null,
                TQRewardAdResultType.Finished => AdOutcome.Reward,
                TQRewardAdResultType.Failed => AdOutcome.Failed,
                _ => AdOutcome.Skipped,
            };
        }
    }

    public static float ScriptedDelay
    {
        get => Network(TQAdsType.EngineAds).Delay;
        set => Network(TQAdsType.EngineAds).Delay = value;
    }

    // ----- state -----

    /// <summary>Rotation cursor of rewarded videos: the network tried first by the next request.</summary>
    public TQAdsType mRewardAdType = TQAdsType.Facebook;
    /// <summary>Rotation cursor of interstitials.</summary>
    public TQAdsType mAdsType = TQAdsType.Facebook;
    /// <summary>The handler of the request in flight; cleared when its result is handed back.</summary>
    public AdsResultCallback? mCurrentCallback;
    /// <summary>The result waiting for the after-frame pass; None when empty.</summary>
    public TQRewardAdResultType ADFinishedType = TQRewardAdResultType.None;
    /// <summary>Index of the current interstitial unit of network Google.</summary>
    public int interstitialType;
    public bool mFacebookInterstitialisLoaded;
    public bool mFacebookRewardVideoisLoaded;

    /// <summary>Interstitial unit ids of network Google (settings; three in the shipped configuration).</summary>
    public static string[] InterstitialAdKey = ["google-interstitial-1", "google-interstitial-2", "google-interstitial-3"];

    /// <summary>A rewarded request is in flight (its rotation runs or its video shows).</summary>
    public bool Showing { get; private set; }

    /// <summary>Rewarded videos shown so far.</summary>
    public int Shown { get; private set; }

    /// <summary>Results handed back so far.</summary>
    public int HandedBack { get; private set; }

    public bool Initialized { get; private set; }

    private readonly List<AdsResultCallback> _refused = new();
    private bool _hooked;

    /// <summary>The advertisement screen on show (tests press its button).</summary>
    public UIButton? CloseButton => AdStandInScreen.Current?.CloseButton;
    public UILabel? CountdownLabel => AdStandInScreen.Current?.CountdownLabel;

    /// <summary>Presses the advertisement screen's close button.</summary>
    public void Close() => AdStandInScreen.Current?.Close();

    /// <summary>Sets up the three networks and connects the offerwall service; the game view calls it once.</summary>
    public void Init()
    {
        if (!_hooked)
        {
            foreach (var n in _networks) n.Event += OnNetworkEvent;
            _hooked = true;
        }
        if (Initialized) return;
        Network(TQAdsType.EngineAds).Initialise();
        Network(TQAdsType.Google).Initialise();
        interstitialType = 0;
        for (int i = 0; i < InterstitialAdKey.Length; i++) Network(TQAdsType.Google).LoadInterstitial(i);
        Network(TQAdsType.Google).Load();
        Network(TQAdsType.Facebook).LoadInterstitial();
        mFacebookInterstitialisLoaded = Network(TQAdsType.Facebook).InterstitialLoaded[0];
        Network(TQAdsType.Facebook).Load();
        HookOfferwall();
        DesktopOfferwall.Connect();
        mAdsType = TQAdsType.Facebook;
        mRewardAdType = TQAdsType.Facebook;
        Initialized = true;
    }

    protected override void OnDestroy()
    {
        foreach (var n in _networks) n.Event -= OnNetworkEvent;
        _hooked = false;
    }

    /// <summary>
    /// Requests one rewarded video; <paramref name="callback"/> hears its result once, after the
    /// frame. A request while another is in flight is refused: it hears Failed after the frame and
    /// the video in flight keeps its own caller.
    /// </summary>
    public void ShowRewardAD(AdsResultCallback? callback)
    {
        if (!Initialized) Init();
        if (Showing)
        {
            if (callback != null) _refused.Add(callback);
            Log.Info("TarquellGames A rewarded ad is already under way; the new request is refused");
            return;
        }
        mCurrentCallback = callback;
        Showing = true;
        DataManager.instance.TouchBlock(true, true);
        ADFinishedType = TQRewardAdResultType.None;
        StartRoutine(RewardRotation());
    }

    /// <summary>The answer of a guarded request.</summary>
    public enum GuardedResult
    {
        /// <summary>Watched to its reward after the guard's time: pay.</summary>
        Rewarded,
        /// <summary>Failed or skipped: nothing to pay.</summary>
        NotRewarded,
        /// <summary>The ad abuse guard refused it; "ADImpossible" has been shown.</summary>
        Refused,
    }

    /// <summary>
    /// A rewarded ad with the ad abuse guard, for a screen that pays for a video: records the start
    /// in <see cref="DataManager.mAdPlayTime"/>, asks for the video, and hands <paramref name="handler"/>
    /// one answer after the frame. A result within the guard's time logs the abuse, shows
    /// "ADImpossible" once and answers <see cref="GuardedResult.Refused"/>.
    /// </summary>
    public void ShowGuardedRewardAD(Action<GuardedResult> handler)
    {
        var dm = DataManager.instance;
        dm.mAdPlayTime = Time.RealtimeSinceStartup;
        ShowRewardAD(result =>
        {
            if (!dm.AdGuardPasses())
            {
                dm.ShowTextNotice("ADImpossible");
                handler(GuardedResult.Refused);
                return;
            }
            handler(result == TQRewardAdResultType.Finished ? GuardedResult.Rewarded : GuardedResult.NotRewarded);
        });
    }

    private static TQAdsType Next(TQAdsType t) => (TQAdsType)(((int)t + 1) % (int)TQAdsType.Max);

    // The rotation counts real frame time: ads are asked for while the battle is paused (time scale 0).
    private IEnumerator RewardRotation()
    {
        float wait = 0f;
        int ticks = 0;
        var dm = DataManager.instance;
        while (true)
        {
            wait += Time.UnscaledDeltaTime;
            if (wait >= TickSeconds)
            {
                mRewardAdType = Next(mRewardAdType);
                wait = 0f;
                ticks++;
                if (ticks >= 3)
                {
                    ADFinishedType = TQRewardAdResultType.Failed;
                    yield break;
                }
            }
            if (!dm.mTouchBlockFlag) dm.TouchBlock(true, true);
            var network = Network(mRewardAdType);
            switch (mRewardAdType)
            {
                case TQAdsType.Facebook:
                    if (mFacebookRewardVideoisLoaded && network.Ready)
                    {
                        mRewardAdType = TQAdsType.Google;
                        mFacebookRewardVideoisLoaded = false;
                        ShowVideo(network);
                        yield break;
                    }
                    mFacebookRewardVideoisLoaded = false;
                    network.Load();
                    wait = 5f;
                    break;
                case TQAdsType.Google:
                    if (network.Ready)
                    {
                        mRewardAdType = TQAdsType.Facebook;
                        ShowVideo(network);
                        yield break;
                    }
                    network.Load();
                    wait = 5f;
                    break;
                case TQAdsType.EngineAds:
                    if (network.Ready)
                    {
                        if (network.Showable)
                        {
                            mRewardAdType = TQAdsType.Facebook;
                            ShowVideo(network);
                            yield break;
                        }
                        // Ready but nothing to show: wait for the tick.
                    }
                    else
                    {
                        network.Initialise();
                        wait = 5f;
                    }
                    break;
            }
            yield return null;
        }
    }

    private void ShowVideo(DesktopAdNetwork network)
    {
        Shown++;
        network.Show(this);
    }

    // ----- network events: any thread in, the main thread on -----

    private void OnNetworkEvent(DesktopAdNetwork network, AdEventKind kind, TQRewardAdResultType result)
    {
        if (!EngineCore.IsMainThread)
        {
            EngineCore.Post(() => OnNetworkEvent(network, kind, result));
            return;
        }
        var dm = DataManager.instance;
        switch (network.Kind, kind)
        {
            case (TQAdsType.Facebook, AdEventKind.Loaded):
                mFacebookRewardVideoisLoaded = true;
                Log.Info("TarquellGames FacebookRewardedVideoAdDidLoad");
                break;
            case (TQAdsType.Google, AdEventKind.Loaded):
                Log.Info("TarquellGames HandleRewardBasedVideoLoaded");
                break;
            case (TQAdsType.Facebook, AdEventKind.Rewarded):
                dm.TouchBlock(false, false);
                Record(TQRewardAdResultType.Finished);
                Log.Info("TarquellGames RewardedVideoAdComplete");
                break;
            case (TQAdsType.Google, AdEventKind.Rewarded):
                dm.TouchBlock(false, false);
                Record(TQRewardAdResultType.Finished);
                break;
            case (TQAdsType.Facebook, AdEventKind.Closed):
                Log.Info("TarquellGames RewardedVideoAdDidClose");
                network.Load();
                dm.TouchBlock(false, false);
                ClosedWithoutResult();
                break;
            case (TQAdsType.Google, AdEventKind.Closed):
                dm.TouchBlock(false, false);
                ClosedWithoutResult();
                break;
            case (TQAdsType.EngineAds, AdEventKind.Finished):
                Log.Info("TarquellGames Ads Result : " + result);
                if (mCurrentCallback != null) Record(result);
                else Showing = false;
                dm.TouchBlock(false, false);
                if (!network.Ready) network.Initialise();
                network.Ready = true;
                break;
        }
    }

    /// <summary>Fills the result slot, only while a request waits for one.</summary>
    private void Record(TQRewardAdResultType result)
    {
        if (!Showing) return;
        ADFinishedType = result;
    }

    // A close that follows a reward leaves the slot for the after-frame pass; one without ends the request.
    private void ClosedWithoutResult()
    {
        if (ADFinishedType != TQRewardAdResultType.None) return;
        Showing = false;
        mCurrentCallback = null;
    }

    /// <summary>The offerwall service's video completion: a result only while a request waits for one.</summary>
    public void OnOfferwallVideoComplete(string placement)
    {
        Log.Info("TarquellGames Tapjoy OnVideoComplete : " + placement);
        Record(TQRewardAdResultType.Finished);
    }

    /// <summary>The hand-back, in the pass after every frame.</summary>
    protected override void OnLateUpdate()
    {
        if (_refused.Count > 0)
        {
            var refused = _refused.ToArray();
            _refused.Clear();
            foreach (var cb in refused) Invoke(cb, TQRewardAdResultType.Failed);
        }
        if (ADFinishedType == TQRewardAdResultType.None) return;
        var result = ADFinishedType;
        var callback = mCurrentCallback;
        ADFinishedType = TQRewardAdResultType.None;
        mCurrentCallback = null;
        Showing = false;
        HandedBack++;
        DataManager.instance.TouchBlock(false, false);
        if (callback != null) Invoke(callback, result);
    }

    private static void Invoke(AdsResultCallback cb, TQRewardAdResultType result)
    {
        try { cb(result); }
        catch (Exception e) { Log.Error($"TarquellGames An ad result handler threw: {e}"); }
    }

    // ----- interstitials -----

    public void InterstitialShow()
    {
        if (!Initialized) Init();
        StartRoutine(InterstitialRotation());
    }

    public void InterstitialShow(TQAdsType adsType)
    {
        mAdsType = adsType;
        InterstitialShow();
    }

    public void NextinterstitialType() => interstitialType = (interstitialType + 1) % Math.Max(1, InterstitialAdKey.Length);

    private IEnumerator InterstitialRotation()
    {
        float wait = 0f;
        int ticks = 0;
        while (true)
        {
            wait += Time.UnscaledDeltaTime;
            if (wait >= TickSeconds)
            {
                mAdsType = Next(mAdsType);
                Log.Info("TarquellGames InterstitialAd mAdsType : " + mAdsType);
                wait = 0f;
                ticks++;
                if (ticks >= 3)
                {
                    Log.Info("TarquellGames InterstitialAd No");
                    yield break;
                }
            }
            var network = Network(mAdsType);
            switch (mAdsType)
            {
                case TQAdsType.EngineAds:
                    if (network.InterstitialLoaded[0])
                    {
                        if (!network.Showable) yield break;
                        Log.Info("TarquellGames InterstitialAd Show : " + mAdsType);
                        mAdsType = TQAdsType.Facebook;
                        network.ShowInterstitial(this);
                        network.InterstitialLoaded[0] = true; // a placement of the engine's network stays ready
                        yield break;
                    }
                    break;
                case TQAdsType.Google:
                    if (network.InterstitialLoaded[interstitialType])
                    {
                        Log.Info("TarquellGames InterstitialAd Show : " + mAdsType);
                        mAdsType = TQAdsType.Facebook;
                        network.ShowInterstitial(this, interstitialType);
                        // Closed: the current unit loads again and the next one takes its turn.
                        Log.Info("TarquellGames HandleAdClosed event received");
                        network.LoadInterstitial(interstitialType);
                        NextinterstitialType();
                        yield break;
                    }
                    network.LoadInterstitial(interstitialType);
                    break;
                case TQAdsType.Facebook:
                    if (mFacebookInterstitialisLoaded && network.InterstitialLoaded[0])
                    {
                        Log.Info("TarquellGames InterstitialAd Show : " + mAdsType);
                        mAdsType = TQAdsType.Google;
                        mFacebookInterstitialisLoaded = false;
                        network.ShowInterstitial(this);
                        network.LoadInterstitial();
                        mFacebookInterstitialisLoaded = network.InterstitialLoaded[0];
                        yield break;
                    }
                    network.LoadInterstitial();
                    mFacebookInterstitialisLoaded = network.InterstitialLoaded[0];
                    break;
            }
            Log.Info("TarquellGames InterstitialAd No Ready : " + mAdsType);
            wait = 2f;
            yield return null;
        }
    }

    // ----- offerwall -----

    /// <summary>The ads service's claims: "OfferwalRewardText", stones not counted as bought.</summary>
    public static OfferwallClaimRoute OfferwallClaims { get; private set; } = NewOfferwallClaims();

    private static OfferwallClaimRoute NewOfferwallClaims() =>
        new("tapjoy (ads)", () => OfferwallAddresses.TapjoyURL, "OfferwalRewardText", bought: false, log: true);

    public static string ServerURL => OfferwallAddresses.ServerURL;
    public static string TapjoyURL => OfferwallAddresses.TapjoyURL;

    private static bool _offerwallHooked;

    private void HookOfferwall()
    {
        if (_offerwallHooked) return;
        _offerwallHooked = true;
        DesktopOfferwall.ConnectedNotice += () =>
        {
            Log.Info("TarquellGames Tapjoy Connection Success");
            DesktopOfferwall.MakePlacement(DesktopOfferwall.AdsPlacement);
            DesktopOfferwall.RequestContent(DesktopOfferwall.AdsPlacement);
        };
        DesktopOfferwall.Dismissed += placement =>
        {
            Log.Info("TarquellGames Tapjoy OnTapjoyPlacementContentDismiss : " + placement);
            DesktopOfferwall.RequestContent(placement);
            if (placement == DesktopOfferwall.AdsPlacement) OfferwallClaims.requestRewards();
        };
        DesktopOfferwall.VideoComplete += placement => instance.OnOfferwallVideoComplete(placement);
        DesktopOfferwall.ShowPanel ??= OfferwallPanel.Show;
    }

    /// <summary>The claim of the ads service's placement.</summary>
    public static void requestRewards(string URL, bool isPost) => OfferwallClaims.requestRewards();

    /// <summary>Shows the offerwall placement "Offerwall" when its content is ready, else asks for it.</summary>
    public void ShowOfferwall() => DesktopOfferwall.Show(DesktopOfferwall.AdsPlacement);
}
