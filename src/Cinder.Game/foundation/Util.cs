using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;

namespace Cinder.Game.Foundation;

/// <summary>
/// The game's shared helper object: conversions between the design space (720 x 1280, origin
/// bottom left, y up), the world space of battle objects and the centred space of the UI; the
/// on-screen rectangle tests; real-time tweens and delayed callbacks; file shortcuts.
/// Rectangles are <see cref="Vector4"/> (X = xmin, Y = ymin, Z = xmax, W = ymax).
/// </summary>
public sealed partial class Util : Component
{
    public const float resolutionWidth = 720.0f;
    public const float resolutionHeight = 1280.0f;

    /// <summary>The design aspect, 720 / 1280.</summary>
    public const float DesignAspect = 0.5625f;

    private static Util? _instance;

    public static Util instance => PersistentInstance.Get(ref _instance, "Util");

    /// <summary>Made from the screen size when the component is made.</summary>
    public Util()
    {
        m_fResolutionRatio = DesignAspect;
        FixedRatio = ScreenAspect / DesignAspect;
    }

    public float m_fResolutionRatio;

    /// <summary>(screen width / screen height) / 0.5625: 1 on a 9:16 screen, below 1 on taller ones.</summary>
    public float FixedRatio;

    /// <summary>The battle view's top panel: (0, 0, W, H); zero until the battle view has loaded.</summary>
    public Vector4 GameScreenRect;

    /// <summary>The part of the battle panel that area skills reach.</summary>
    public Vector4 SafetyAreaAndShieldRect;

    private static float ScreenAspect => Screen.Width / (float)Screen.Height;

    // ----- design space and world space -----

    public float getResolutionX(float X) => (X / 640f - DesignAspect) * FixedRatio;

    public float getResolutionY(float Y) => Y / 640f - 1f;

    public Vector3 UserToWorldPosition(Vector3 p) => new(getResolutionX(p.X), getResolutionY(p.Y), p.Z);

    public void setPosition(Transform obj, Vector3 p) => obj.LocalPosition = UserToWorldPosition(p);

    public void setScale(Transform obj, Vector3 scale) => obj.LocalScale = scale * FixedRatio;

    /// <summary>
    /// World to design space. The right half divides by the design aspect rather than the screen's,
    /// so on a screen that is not 9:16 it is not the inverse of <see cref="UserToWorldPosition"/>.
    /// </summary>
    public Vector3 WorldToUserPosition(Vector3 p)
    {
        float x = p.X >= 0 ? (DesignAspect + p.X) / DesignAspect * 360f : (1f - MathF.Abs(p.X) / ScreenAspect) * 360f;
        return new Vector3(x, (p.Y + 1f) * 640f, p.Z);
    }

    /// <summary>Design space to the UI toolkit's space, whose origin is the screen centre.</summary>
    public Vector3 UserToUiPosition(Vector3 p) => UIRoot.DesignToToolkit(p);

    public Vector3 UiToUserPosition(Vector3 p) => UIRoot.ToolkitToDesign(p);

    /// <summary>A world-space offset in design units (the aspect factor is not applied).</summary>
    public Vector3 UbpToUsp(Vector3 v) => new(v.X / DesignAspect * 360f, v.Y * 640f, v.Z);

    /// <summary>
    /// Where to put something over an object, as a local position under <paramref name="layer"/>:
    /// the object's world position seen from the layer, plus an offset authored in world units and
    /// turned into design units. The battle's actors and every effect layer already stand in design
    /// units about the screen centre, so only the offset is converted, never the position itself.
    /// </summary>
    public Vector3 LocalOver(Transform? layer, Vector3 anchorWorld, Vector2 worldOffset)
    {
        var at = layer != null ? layer.InverseTransformPoint(anchorWorld) : anchorWorld;
        return at + UbpToUsp(new Vector3(worldOffset, 0));
    }

    // ----- rectangle tests (strict: rectangles that only touch do not overlap) -----

    public static bool Overlap(Vector4 r1, Vector4 r2) => r1.X < r2.Z && r1.Y < r2.W && r1.Z > r2.X && r1.W > r2.Y;

    public bool isObjectInScreen(Vector4 r) => Overlap(r, GameScreenRect);

    public bool isObjectInScreenForAll(Vector4 r) => Overlap(r, GameScreenRect);

    public bool isObjectInScreenForSkill(Vector4 r) => Overlap(r, SafetyAreaAndShieldRect);
}
