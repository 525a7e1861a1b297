using Cinder.Engine;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// A view that could not be built ends the run: an exception in a creation or start hook of the
/// title or game view, or of any component while the game view is up, is a clear error with exit
/// status <see cref="Application.StartupFailedExitCode"/>, and nothing is saved after it (a
/// half-built game would save an empty one over the player's record).
/// </summary>
public static class ViewStartupGuard
{
    private static bool _installed;

    public static void Install()
    {
        EngineCore.StartupFailureIsFatal = IsFatal;
        if (_installed) return;
        _installed = true;
        Application.StartupFailed += StopSaving;
    }

    private static bool IsFatal(Cinder.Engine.Scene.Component c)
    {
        if (c is SceneBase || DataManager.instance.mSceneState == DefineEnum.SceneType.Game) return true;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<SceneBase>() != null) return true;
        return false;
    }

    private static void StopSaving()
    {
        var dm = DataManager.instance;
        dm.NotSaveFlag = true;
        dm.StopSavingForGood();
    }
}
