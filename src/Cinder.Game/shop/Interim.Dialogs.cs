// Stand-ins for neighbours the dialogs call before they exist in this tree: the rewarded-ad
// service and the platform screens the settings open. They keep the names and members the
// dialogs use, so that the full classes replace this file without touching the dialogs.
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

/// <summary>Rewarded ads; this stand-in answers with a scripted result after a scripted real-time delay.</summary>
public sealed class TQAds : Component
{
    public enum TQRewardAdResultType { None = 0, Finished = 1, Failed = 2, Skipped = 3 }

    public delegate void AdsResultCallback(TQRewardAdResultType result);

    private static TQAds? _instance;

    static TQAds() => EngineCore.ResetHooks += () =>
    {
        _instance = null;
        ScriptedResult = null;
        ScriptedDelay = 0f;
    };

    public static TQAds instance => PersistentInstance.Get(ref _instance, "TQAds");

    /// <summary>The answer of the next ads (Skipped when unset), after <see cref="ScriptedDelay"/> seconds of real time.</summary>
    public static TQRewardAdResultType? ScriptedResult { get; set; }

    public static float ScriptedDelay { get; set; }

    public bool Showing { get; private set; }

    public int Shown { get; private set; }

    /// <summary>Shows a rewarded ad; the callback gets its result once, on the main thread.</summary>
    public void ShowRewardAD(AdsResultCallback callback)
    {
        if (Showing)
        {
            callback(TQRewardAdResultType.Failed);
            return;
        }
        Showing = true;
        Shown++;
        DataManager.instance.TouchBlock(true, true);
        StartRoutine(Answer(callback, ScriptedResult ?? TQRewardAdResultType.Skipped, ScriptedDelay));
    }

    private IEnumerator Answer(AdsResultCallback callback, TQRewardAdResultType result, float delay)
    {
        yield return null; // the answer never comes inside the request
        if (delay > 0f) yield return new WaitRealSeconds(delay);
        Showing = false;
        DataManager.instance.TouchBlock(false, false);
        callback(result);
    }
}

/// <summary>The platform screens and cloud client the settings screen leads to.</summary>
public interface ISettingsPlatform
{
    /// <summary>Signed in to the platform game service.</summary>
    bool m_bLoginFlag { get; }

    void Login();
    void ShowLeaderboard();
    void ShowAchievement();

    /// <summary>The cloud access id; empty while not signed in.</summary>
    string GetAccessId();

    /// <summary>The cloud-save client.</summary>
    TQModel.ICloudSaveClient? Cloud { get; }
}
