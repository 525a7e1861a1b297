// Stand-in for the platform game service's screens (leaderboards and achievements) that the mission
// popup opens: it keeps the names and members its callers use and is the least those screens need;
// the platform service replaces it and removes it here.
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.State;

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

