using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Presentation;

/// <summary>
/// A widget root drawn above the battle's skeletons: the revival choice and the advertisement
/// stand-in cover the whole battle, the hero and the monsters included. It has its own layer and
/// a camera drawn after the UI's, and takes touches before the first root (it is the later root).
/// </summary>
public static class OverlayRoot
{
    /// <summary>The layer of the overlay (the UI's is <see cref="UIRoot.UILayer"/>, the game view HUD's is 6).</summary>
    public const int Layer = 7;

    /// <summary>The layer of the full-screen advertisement, drawn over everything, the popups included.</summary>
    public const int AdvertisementLayer = 9;

    private static UIRoot? _root, _adRoot;

    static OverlayRoot() => EngineCore.ResetHooks += () => _root = _adRoot = null;

    /// <summary>
    /// The root of the full-screen advertisement: above the popups' root (an ad offered by a
    /// dialog plays over that dialog) and every other, for drawing and for touches.
    /// </summary>
    public static UIRoot Advertisement()
    {
        if (_adRoot is { IsDestroyed: false }) return _adRoot;
        _adRoot = UIRoot.Create("Advertisement Root", AdvertisementLayer, 1000);
        SceneObject.DontDestroyOnLoad(_adRoot.SceneObject);
        return _adRoot;
    }

    public static UIRoot Get()
    {
        if (_root is { IsDestroyed: false }) return _root;
        _root = UIRoot.Create("Overlay Root", Layer, 102); // drawn after the game view HUD's camera (101)
        SceneObject.DontDestroyOnLoad(_root.SceneObject);
        return _root;
    }
}
