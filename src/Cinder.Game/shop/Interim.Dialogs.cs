// Stand-ins for neighbours the dialogs call before they exist in this tree: the rewarded-ad
// service and the platform screens the settings open. They keep the names and members the
// dialogs use, so that the full classes replace this file without touching the dialogs.
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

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
