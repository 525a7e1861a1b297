
namespace Cinder.Game.State;

/// <summary>The platform game service as the rules use it: sign-in state, achievements, leaderboards.</summary>
public interface ISocialService
{
    /// <summary>Signed in to the platform game service.</summary>
    bool m_bLoginFlag { get; }

    /// <summary>Unlocks the platform achievement with that id.</summary>
    void SetAchievement(string key, DefineEnum.SocialType type);

    /// <summary>Reports a score to the leaderboard with that id (nothing while signed out).</summary>
    void SetLeaderBoardScore(string key, int score);
}

/// <summary>The game-server requests the rules send, fire and forget.</summary>
public interface IGameServer
{
    /// <summary>Sends the play-statistics log request (with the application flag set).</summary>
    void SendPlayLog();
}
