using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

namespace Cinder.Game.Presentation;

/// <summary>
/// The busy spinner shown while the game waits for a purchase, a server answer, an advertisement
/// or the next scene. It only switches the scene's "IndicatorObject" on and off and keeps a flag
/// that the views read to ignore the back key meanwhile. Requests are not counted: the first
/// answer that lowers it hides it.
/// </summary>
public sealed class Indicator : Component
{
    public const string SpinnerObjectName = "IndicatorObject";

    private static Indicator? _instance;

    static Indicator() => EngineCore.ResetHooks += () => _instance = null;

    public static Indicator instance => PersistentInstance.Get(ref _instance, "Indicator");

    private bool _flag;

    /// <summary>True while the spinner is requested.</summary>
    public static bool m_bIndicatorFlag => instance._flag;

    /// <summary>The spinner object, looked up on first use and again after it was destroyed.</summary>
    public SceneObject? MySceneObject;

    public static void SetIndicator(bool flag) => instance.Set(flag);

    private void Set(bool flag)
    {
        _flag = flag;
        if (MySceneObject == null || MySceneObject.IsDestroyed) MySceneObject = SceneObject.Find(SpinnerObjectName);
        MySceneObject?.SetActive(flag);
    }
}
