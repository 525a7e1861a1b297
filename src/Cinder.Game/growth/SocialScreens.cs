// The platform game service's screens (leaderboards and achievements) as the mission popup opens
// them: they are the settings' platform service's own list popups, shown while signed in.
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.State;

namespace TQSocial
{
    /// <summary>
    /// The platform game service's own screens: each request is counted, and while the player is
    /// signed in to the service the settings use, its screen opens; signed out, or with no
    /// service, the request is only logged.
    /// </summary>
    public sealed class SocialManager
    {
        private static SocialManager? _instance;

        static SocialManager() => EngineCore.ResetHooks += () => _instance = null;

        public static SocialManager instance => _instance ??= new SocialManager();

        public int LeaderboardShown, AchievementShown;

        // The settings' game service, when the request is for it and the player is signed in.
        private static Cinder.Game.Services.ISettingsPlatform? SignedIn(DefineEnum.SocialType type) =>
            type == DefineEnum.SocialType.GooglePlay && Cinder.Game.Services.SettingsPlatform.Current is { m_bLoginFlag: true } platform ? platform : null;

        public void ShowLeaderboard(DefineEnum.SocialType type)
        {
            LeaderboardShown++;
            if (SignedIn(type) is { } platform) platform.ShowLeaderboard();
            else Log.Info($"Leaderboards asked of {type}; not signed in to a game service");
        }

        public void ShowAchievement(DefineEnum.SocialType type)
        {
            AchievementShown++;
            if (SignedIn(type) is { } platform) platform.ShowAchievement();
            else Log.Info($"Achievements screen asked of {type}; not signed in to a game service");
        }
    }
}

