// First forms of neighbours the equipment, rune and achievement screens call before their own code
// is in this tree: the rewarded-ad service and the platform game service's screens. Each keeps the names and members its callers use and is the least those
// screens need; whoever builds the full one replaces it and removes it here.
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

/// <summary>
/// Rewarded ads. There is no ad network here: a scripted answer (tests) comes after its delay of
/// real time; without one the request is answered <c>Failed</c> on the next frame.
/// </summary>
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

    public static TQRewardAdResultType? ScriptedResult { get; set; }
    public static float ScriptedDelay { get; set; }

    public bool Showing { get; private set; }
    public int Shown { get; private set; }

    public void ShowRewardAD(AdsResultCallback callback)
    {
        if (Showing)
        {
            callback(TQRewardAdResultType.Failed);
            return;
        }
        Showing = true;
        Shown++;
        StartRoutine(Answer(callback, ScriptedResult ?? TQRewardAdResultType.Failed, ScriptedResult == null ? 0f : ScriptedDelay));
    }

    private System.Collections.IEnumerator Answer(AdsResultCallback callback, TQRewardAdResultType result, float delay)
    {
        if (delay > 0f) yield return new WaitRealSeconds(delay);
        else yield return null;
        Showing = false;
        callback(result);
    }
}

namespace TQSocial
{
    /// <summary>The platform game service's own screens; there is no platform here, so each request is logged and counted.</summary>
    public sealed class SocialManager
    {
        private static SocialManager? _instance;

        static SocialManager() => EngineCore.ResetHooks += () => _instance = null;

        public static SocialManager instance => _instance ??= new SocialManager();

        public int LeaderboardShown, AchievementShown;

        public void ShowLeaderboard(DefineEnum.SocialType type)
        {
            LeaderboardShown++;
            Log.Info($"Leaderboards asked of {type}; no platform game service here");
        }

        public void ShowAchievement(DefineEnum.SocialType type)
        {
            AchievementShown++;
            Log.Info($"Achievements screen asked of {type}; no platform game service here");
        }
    }
}

