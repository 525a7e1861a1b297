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
            // Moved by -c, scaled by k, moved to the target's centre.
            Matrix3x2 m = default;
            m.M11 = k;
            m.M22 = k;
            m.M31 = -c.X * k + Screen.DesignWidth / 2f;
            m.M32 = -c.Y * k + Screen.DesignHeight / 2f;
            return m;
        }
    }

    public static Camera? Main => RenderSystem.MainCamera;

    /// <summary>The order this camera drew its renderables in the last frame.</summary>
    internal readonly RenderSystem.DrawOrder Order = new();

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

    private Widgets.UIRoot? _rootAbove;
    private int _rootAboveParents = -1, _rootAboveRoots = -1;

    /// <summary>
    /// The widget root on the nearest object above this one, or null: kept while no transform was
    /// given another parent and no root was made, enabled, disabled or destroyed.
    /// </summary>
    protected Widgets.UIRoot? UIRootAbove()
    {
        if (Transform.ParentChanges == _rootAboveParents && Widgets.UISystem.RootsVersion == _rootAboveRoots) return _rootAbove;
        Widgets.UIRoot? found = null;
        for (var p = Transform.Parent; p != null && found == null; p = p.Parent) found = p.SceneObject.GetComponent<Widgets.UIRoot>();
        _rootAbove = found;
        _rootAboveParents = Transform.ParentChanges;
        _rootAboveRoots = Widgets.UISystem.RootsVersion;
        return found;
    }

    protected internal override void OnEnable() => RenderSystem.AddRenderable(this);
    protected internal override void OnDisable() => RenderSystem.RemoveRenderable(this);
}

/// <summary>Draws every camera's renderables once per frame.</summary>
public static class RenderSystem
{
    private static readonly List<Camera> Cameras = new();
    // Every enabled renderable, in the order they were enabled (so in order of their serials).
    private static readonly List<Renderable> Renderables = new();
    private static long _serial;
    private static readonly Comparison<Camera> CameraOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
    internal readonly record struct DrawKey(int Layer, int Order, float Z, long Serial, Renderable Renderable);

    // Sorting layer, then sorting order, then world z (larger is farther, drawn first), then enable order.
    private static readonly Comparison<DrawKey> KeyOrder = static (a, b) => Compare(a, b);

    private static int Compare(in DrawKey a, in DrawKey b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        return a.Serial.CompareTo(b.Serial);
    }

    public static Color ClearColor { get; set; } = Color.Black;

    public static Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    internal static void AddCamera(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal static void RemoveCamera(Camera c) => Cameras.Remove(c);
    internal static void AddRenderable(Renderable r) { r.EnableSerial = ++_serial; Renderables.Add(r); }
    internal static void RemoveRenderable(Renderable r)
    {
        if (Renderables.Remove(r)) r.EnableSerial = 0;
    }

    public static void Render(IRenderer renderer)
    {
        renderer.BeginFrame(ClearColor);
        Cameras.Sort(CameraOrder);
        foreach (var cam in Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            var keys = cam.Order.Keys(cam);
            var ctx = new RenderContext(renderer, cam);
            foreach (ref readonly var k in keys) k.Renderable.Draw(ctx);
            keys.Clear();
        }
        renderer.EndFrame();
    }

    /// <summary>
    /// A camera's renderables in the order they were drawn last: this frame's keys are read in that
    /// order (the order's keys are read once per renderable, not once per comparison; world z costs
    /// a matrix), and sorted only when they are out of order. The order drawn is the one sort of
    /// all the camera's renderables by their keys, which tell every two apart.
    /// </summary>
    internal sealed class DrawOrder
    {
        // The renderables with the serial each had when taken in (an entry whose renderable was
        // disabled, or enabled again under a new serial, is dropped).
        private (Renderable R, long Serial)[] _entries = new (Renderable, long)[64];
        private int _count;
        private long _seen;
        private DrawKey[] _keys = new DrawKey[64];
        private (Renderable R, long Serial)[] _spare = new (Renderable, long)[64];
        // The entries whose objects' layers the camera's mask leaves out, passed over while no
        // object changed layer and the mask stands (then all are read again), and their count when
        // those no longer enabled were last dropped.
        private readonly List<(Renderable R, long Serial)> _outside = new();
        private int _outsideKept, _layers = -1, _mask;

        public Span<DrawKey> Keys(Camera cam)
        {
            if (SceneObject.LayerChanges != _layers || cam.CullingMask != _mask)
            {
                foreach (var e in _outside) Add(e);
                _outside.Clear();
                _outsideKept = 0;
                _layers = SceneObject.LayerChanges;
                _mask = cam.CullingMask;
            }
            else if (_outside.Count > 64 && _outside.Count > 2 * _outsideKept)
            {
                _outside.RemoveAll(static e => e.R.EnableSerial != e.Serial);
                _outsideKept = _outside.Count;
            }
            TakeIn();
            int n = 0, kept = 0, left = 0, descents = 0;
            bool sorted = true;
            if (_keys.Length < _count) Array.Resize(ref _keys, Math.Max(64, _count * 2));
            if (_spare.Length < _count) Array.Resize(ref _spare, _entries.Length);
            for (int i = 0; i < _count; i++)
            {
                var e = _entries[i];
                var r = e.R;
                if (r.EnableSerial != e.Serial) continue;
                if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0)
                {
                    _outside.Add(e);
                    continue;
                }
                _entries[kept++] = e;
                if (!r.Visible)
                {
                    _spare[left++] = e;
                    continue;
                }
                var key = new DrawKey(r.SortingLayer, r.SortingOrder, r.Transform.WorldZ, e.Serial, r);
                if (n > 0 && Compare(_keys[n - 1], key) > 0) { sorted = false; descents++; }
                _keys[n++] = key;
            }
            Array.Clear(_entries, kept, _count - kept);
            _count = kept;
            var keys = _keys.AsSpan(0, n);
            if (!sorted)
            {
                // A few out of place (a renderable just enabled, one moved in z) are put in place one by one.
                if (descents <= 16) InsertionSort(keys);
                else keys.Sort(KeyOrder);
                // The next frame reads the keys in the order drawn now, the ones not drawn after them.
                for (int i = 0; i < n; i++) _entries[i] = (keys[i].Renderable, keys[i].Serial);
                _spare.AsSpan(0, left).CopyTo(_entries.AsSpan(n));
            }
            Array.Clear(_spare, 0, left);
            return keys;
        }

        private static void InsertionSort(Span<DrawKey> keys)
        {
            for (int i = 1; i < keys.Length; i++)
            {
                if (Compare(keys[i - 1], keys[i]) <= 0) continue;
                var k = keys[i];
                int j = i - 1;
                while (j >= 0 && Compare(keys[j], k) > 0)
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = k;
            }
        }

        /// <summary>Adds the renderables enabled since the last frame (the tail of the list, whose serials rise).</summary>
        private void TakeIn()
        {
            int from = Renderables.Count;
            while (from > 0 && Renderables[from - 1].EnableSerial > _seen) from--;
            int add = Renderables.Count - from;
            if (add == 0) return;
            for (int i = from; i < Renderables.Count; i++) Add((Renderables[i], Renderables[i].EnableSerial));
            _seen = Renderables[^1].EnableSerial;
        }

        private void Add((Renderable R, long Serial) e)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_count++] = e;
        }
    }

    internal static void Reset()
    {
        Cameras.Clear();
        foreach (var r in Renderables) r.EnableSerial = 0;
        Renderables.Clear();
        // Serials go on rising across resets: an order that outlives one never takes a new renderable for one it saw.
        ClearColor = Color.Black;
    }
}
