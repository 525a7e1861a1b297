using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Services;

/// <summary>What a shown video ends in.</summary>
public enum AdOutcome
{
    /// <summary>Watched to its reward.</summary>
    Reward,
    /// <summary>Closed before its reward (networks Facebook and Google report only the close).</summary>
    ClosedEarly,
    /// <summary>Network EngineAds reports a skip.</summary>
    Skipped,
    /// <summary>Network EngineAds reports a failed show.</summary>
    Failed,
}

/// <summary>An event of a network's rewarded video, as the ads service hears it.</summary>
public enum AdEventKind { Loaded, Rewarded, Closed, Finished }

/// <summary>
/// The desktop stand-in of one ad network. A shown video is the full-screen advertisement with a
/// countdown (<see cref="AdStandInScreen"/>), unless a test scripts its outcome. Tests script each
/// network: whether its video is ready, whether a ready placement offers content that can be shown,
/// whether a load succeeds, the outcome and its delay, and whether the events come on a worker
/// thread (the ads service brings them to the main thread).
/// </summary>
public sealed class DesktopAdNetwork
{
    public readonly TQAds.TQAdsType Kind;

    public DesktopAdNetwork(TQAds.TQAdsType kind) => Kind = kind;

    /// <summary>A rewarded video is loaded (Facebook, Google) or the placement is ready (EngineAds).</summary>
    public bool Ready = true;
    /// <summary>A ready EngineAds placement's content can be shown.</summary>
    public bool Showable = true;
    /// <summary>A load request makes the video ready again.</summary>
    public bool LoadSucceeds = true;
    /// <summary>The scripted end of a shown video; null lets the player's close on the screen decide.</summary>
    public AdOutcome? Outcome;
    /// <summary>Seconds of real time before a scripted outcome is reported.</summary>
    public float Delay;
    /// <summary>The events are raised on a worker thread.</summary>
    public bool WorkerThread;
    /// <summary>Interstitial units loaded (Google keeps one per unit id, the others one).</summary>
    public bool[] InterstitialLoaded = [true, true, true];

    public int Shows, Loads, Inits, InterstitialShows, InterstitialLoads;

    /// <summary>Raised for every event of the rewarded video; <see cref="AdEventKind.Finished"/> carries the result.</summary>
    public event Action<DesktopAdNetwork, AdEventKind, TQAds.TQRewardAdResultType>? Event;

    public void Initialise() => Inits++;

    /// <summary>Asks for a new rewarded video; a load that succeeds reports it (Facebook, Google).</summary>
    public void Load()
    {
        Loads++;
        if (!LoadSucceeds) return;
        Ready = true;
        Raise(AdEventKind.Loaded);
    }

    public void LoadInterstitial(int unit = 0)
    {
        InterstitialLoads++;
        if (LoadSucceeds) InterstitialLoaded[Math.Clamp(unit, 0, InterstitialLoaded.Length - 1)] = true;
    }

    /// <summary>Shows the loaded video; its end is reported through <see cref="Event"/>.</summary>
    public void Show(Component host)
    {
        Shows++;
        Ready = false;
        if (Outcome is { } scripted) host.StartRoutine(Scripted(scripted));
        else AdStandInScreen.Show(host, rewarded: true, watched => Report(watched ? AdOutcome.Reward : Kind == TQAds.TQAdsType.EngineAds ? AdOutcome.Skipped : AdOutcome.ClosedEarly));
    }

    /// <summary>Shows an interstitial: the advertisement screen, closable at once, without a result.</summary>
    public void ShowInterstitial(Component host, int unit = 0)
    {
        InterstitialShows++;
        InterstitialLoaded[Math.Clamp(unit, 0, InterstitialLoaded.Length - 1)] = false;
        if (Outcome != null) return; // scripted networks show nothing
        AdStandInScreen.Show(host, rewarded: false, _ => { });
    }

    private IEnumerator Scripted(AdOutcome outcome)
    {
        if (Delay > 0f) yield return new WaitRealSeconds(Delay);
        Report(outcome);
    }

    /// <summary>Reports the end of a show as the network's own events.</summary>
    public void Report(AdOutcome outcome)
    {
        switch (Kind)
        {
            case TQAds.TQAdsType.EngineAds:
                Raise(AdEventKind.Finished, outcome switch
                {
                    AdOutcome.Reward => TQAds.TQRewardAdResultType.Finished,
                    AdOutcome.Failed => TQAds.TQRewardAdResultType.Failed,
                    _ => TQAds.TQRewardAdResultType.Skipped,
                });
                break;
            default:
                if (outcome == AdOutcome.Reward) Raise(AdEventKind.Rewarded);
                // The stand-in keeps a stock: Google's shared video is loaded again at once.
                if (Kind == TQAds.TQAdsType.Google && LoadSucceeds) Ready = true;
                Raise(AdEventKind.Closed);
                break;
        }
    }

    private void Raise(AdEventKind kind, TQAds.TQRewardAdResultType result = TQAds.TQRewardAdResultType.None)
    {
        var handler = Event;
        if (handler == null) return;
        if (WorkerThread)
        {
            var t = new Thread(() => handler(this, kind, result)) { IsBackground = true, Name = Kind + " ads" };
            t.Start();
            t.Join(); // the order of a network's events is kept
        }
        else handler(this, kind, result);
    }
}
