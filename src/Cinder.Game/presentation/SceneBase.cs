using Cinder.Engine.Scene;

namespace Cinder.Game.Presentation;

/// <summary>
/// The base of the title and game views: the engine's calls on the view's object become seven
/// hooks, and the view records when its initialisation has returned. The per-frame hook runs only
/// after that; the after-frame and fixed-step hooks always run.
/// </summary>
public class SceneBase : Component
{
    /// <summary>False when the object is made; true once <see cref="Initialize"/> has returned.</summary>
    public bool mInitFlag;

    public virtual void Process() { }
    public virtual void LateProcess() { }
    public virtual void FixedProcess() { }
    public virtual void AwakeInitialize() { }
    public virtual void EnableProcess() { }
    public virtual void DisableProcess() { }
    public virtual void Initialize() { }

    /// <summary>The creation call; a view that sets itself up here overrides it and never reaches <see cref="AwakeInitialize"/>.</summary>
    protected override void OnCreate() => AwakeInitialize();

    protected override void OnEnable() => EnableProcess();
    protected override void OnDisable() => DisableProcess();

    protected override void OnStart()
    {
        Initialize();
        mInitFlag = true;
    }

    protected override void OnUpdate()
    {
        if (mInitFlag) Process();
    }

    protected override void OnLateUpdate() => LateProcess();
    protected override void OnFixedUpdate() => FixedProcess();
}
