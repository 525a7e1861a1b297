// The platform screens the settings open, as the dialogs see them; the platform services set
// PreferencesPopup.Platform when they exist, and until then those buttons only log a line.
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

namespace Cinder.Game.Shop;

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
