using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>
/// A widget root drawn above the battle's skeletons: the revival choice and the advertisement
/// stand-in cover the whole battle, the hero and the monsters included. It has its own layer and
/// a camera drawn after the UI's, and takes touches before the first root (it is the later root).
/// </summary>
public static class OverlayRoot
{
    /// <summary>The layer of the overlay (the UI's is <see cref="UIRoot.UILayer"/>, the game view HUD's is 6).</summary>
    public const int Layer = 7;

    private static UIRoot? _root;

    static OverlayRoot() => EngineCore.ResetHooks += () => _root = null;

    public static UIRoot Get()
    {
        if (_root is { IsDestroyed: false }) return _root;
        _root = UIRoot.Create("Overlay Root", Layer, 102); // drawn after the game view HUD's camera (101)
        SceneObject.DontDestroyOnLoad(_root.SceneObject);
        return _root;
    }
}
