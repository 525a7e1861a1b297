using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine;

/// <summary>
/// An orthographic camera: world units to the design-space target. With orthographic size 1 the
/// target's height spans world y -1..1 and its width -0.5625..0.5625, centred on the camera.
/// Cameras draw in order of <see cref="Depth"/>; each draws the renderables whose layer is in its mask.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 1f;
    public float Depth { get; set; }
    /// <summary>Bit mask of the layers drawn (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;
    public Color? ClearColor { get; set; }

    public float PixelsPerUnit => Screen.DesignHeight / 2f / OrthographicSize;

    /// <summary>World point to design-space point.</summary>
    public Vector2 WorldToDesign(Vector3 world)
    {
        var c = Transform.Position;
        float k = PixelsPerUnit;
        return new Vector2((world.X - c.X) * k + Screen.DesignWidth / 2f, (world.Y - c.Y) * k + Screen.DesignHeight / 2f);
    }

    public Vector3 DesignToWorld(Vector2 design)
    {
        var c = Transform.Position;
        float k = PixelsPerUnit;
        return new Vector3((design.X - Screen.DesignWidth / 2f) / k + c.X, (design.Y - Screen.DesignHeight / 2f) / k + c.Y, 0);
    }

    /// <summary>World point to the pixels of the screen the game believes it has.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) { var d = Screen.DesignToScreen(WorldToDesign(world)); return new Vector3(d.X, d.Y, 0); }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => DesignToWorld(Screen.ScreenToDesign(new Vector2(screen.X, screen.Y)));

    /// <summary>The matrix that takes world coordinates to design space.</summary>
    public Matrix3x2 WorldToDesignMatrix
    {
        get
        {
            var c = Transform.Position;
            float k = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(k)
                * Matrix3x2.CreateTranslation(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f);
        }
    }

    public static Camera? Main => RenderSystem.MainCamera;

    protected internal override void OnEnable() => RenderSystem.AddCamera(this);
    protected internal override void OnDisable() => RenderSystem.RemoveCamera(this);
}

/// <summary>What a renderable is given to draw with.</summary>
public readonly struct RenderContext(IRenderer renderer, Camera camera)
{
    public IRenderer Renderer { get; } = renderer;
    public Camera Camera { get; } = camera;
    public Matrix3x2 WorldToDesign => Camera.WorldToDesignMatrix;
}

/// <summary>
/// Base of everything a camera draws in world space (sprites, skeletons, particles, UI roots).
/// Order within a camera: <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then world z
/// (larger z is farther and drawn first), then the order in which they were enabled.
/// </summary>
public abstract class Renderable : Component
{
    internal long EnableSerial;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public bool Visible { get; set; } = true;

    public abstract void Draw(in RenderContext context);

    protected internal override void OnEnable() => RenderSystem.AddRenderable(this);
    protected internal override void OnDisable() => RenderSystem.RemoveRenderable(this);
}

/// <summary>Draws every camera's renderables once per frame.</summary>
public static class RenderSystem
{
    private static readonly List<Camera> Cameras = new();
    private static readonly List<Renderable> Renderables = new();
    private static long _serial;
    private static readonly Comparison<Camera> CameraOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly record struct DrawKey(int Layer, int Order, float Z, long Serial, Renderable Renderable);
    private static DrawKey[] Keys = new DrawKey[64];

    // Sorting layer, then sorting order, then world z (larger is farther, drawn first), then enable order.
    private static readonly Comparison<DrawKey> KeyOrder = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        return a.Serial.CompareTo(b.Serial);
    };

    public static Color ClearColor { get; set; } = Color.Black;

    public static Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    internal static void AddCamera(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal static void RemoveCamera(Camera c) => Cameras.Remove(c);
    internal static void AddRenderable(Renderable r) { r.EnableSerial = ++_serial; Renderables.Add(r); }
    internal static void RemoveRenderable(Renderable r) => Renderables.Remove(r);

    public static void Render(IRenderer renderer)
    {
        renderer.BeginFrame(ClearColor);
        Cameras.Sort(CameraOrder);
        foreach (var cam in Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            // The order's keys are read once per renderable (world z costs a matrix), not once per comparison.
            int n = 0;
            foreach (var r in Renderables)
            {
                if (!r.Visible || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                if (n == Keys.Length) Array.Resize(ref Keys, Math.Max(64, n * 2));
                Keys[n++] = new DrawKey(r.SortingLayer, r.SortingOrder, r.Transform.Position.Z, r.EnableSerial, r);
            }
            var keys = Keys.AsSpan(0, n);
            keys.Sort(KeyOrder);
            var ctx = new RenderContext(renderer, cam);
            foreach (ref readonly var k in keys) k.Renderable.Draw(ctx);
            keys.Clear();
        }
        renderer.EndFrame();
    }

    internal static void Reset()
    {
        Cameras.Clear();
        Renderables.Clear();
        Array.Clear(Keys);
        _serial = 0;
        ClearColor = Color.Black;
    }
}
