using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// The target as the cache of everything that did not change: a frame is matched draw for draw
/// against the last one (texture and its pixels, vertices, clip, blending), and only the pixels
/// that a changed, new or gone draw touches are cleared and drawn again, with every draw that
/// touches them, in the frame's order. Every other pixel is touched by the same draws in the same
/// order as in the last frame, so it already holds what drawing it again would give.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Whether pixels that no changed draw touches keep the last frame's picture instead of being
    /// cleared and drawn again (the static panels, the background where nothing moves over it).
    /// </summary>
    public static bool KeepUnchanged { get; set; } = true;

    /// <summary>At most this many separate rectangles are drawn again; more are merged (each is a pass over the frame's draws).</summary>
    private const int MaxRedraws = 8;

    /// <summary>When more than this share of the target would be drawn again, the whole of it is (one pass, no matching to gain from).</summary>
    private const double MaxRedrawShare = 0.9;

    private RlColor _clear;
    private bool _cleared, _ending, _split, _redrawing;
    private PixelRect _redraw;
    private int _stamps;
    private readonly List<PixelRect> _redraws = new();
    private bool[] _culled = new bool[1024];
    private bool[] _matched = new bool[1024];
    // The last frame's draws (what the target shows), and this frame's, described once for both
    // the match and the next frame; the two swap when a frame is kept.
    private KeptFrame _kept = new(), _frame = new();
    private bool _described;

    /// <summary>The last frame's draws, as the target now shows them.</summary>
    private sealed class KeptFrame
    {
        public bool Valid;
        public RlColor Clear;
        public Drawn[] Items = new Drawn[1024];
        public int Count;
        public Vertex[] Vertices = new Vertex[4096];
        public bool[] Matched = new bool[1024];
        /// <summary>The draws by key: the first of each key's chain, and each draw's next of the same key (in order).</summary>
        public int[] Heads = new int[4096], Next = new int[1024];
        public int[] Keys = new int[1024];
        private int _mask;

        public void Reserve(int draws, int vertices)
        {
            if (Items.Length < draws)
            {
                Items = new Drawn[Math.Max(draws, Items.Length * 2)];
                Matched = new bool[Items.Length];
                Keys = new int[Items.Length];
                Next = new int[Items.Length];
            }
            if (Vertices.Length < vertices) Vertices = new Vertex[Math.Max(vertices, Vertices.Length * 2)];
        }

        public void Index()
        {
            int size = 16;
            while (size < Count * 2) size *= 2;
            if (Heads.Length < size) Heads = new int[size];
            if (Next.Length < Count) Next = new int[Items.Length];
            _mask = size - 1;
            Array.Fill(Heads, -1, 0, size);
            for (int j = Count - 1; j >= 0; j--)
            {
                int h = Keys[j] & _mask;
                Next[j] = Heads[h];
                Heads[h] = j;
            }
        }

        /// <summary>The first draw whose key falls in the same slot (the chain holds other keys too).</summary>
        public int First(int key) => Heads[key & _mask];
    }

    /// <summary>One draw as sent: what makes its pixels, and the pixels it may touch.</summary>
    private struct Drawn
    {
        public uint Gl;
        public int Stamp;
        public int Start;
        public byte Count;
        public bool Opaque;
        public bool ClipOn;
        public int ClipX, ClipY, ClipW, ClipH;
        public PixelRect Pixels;
    }

    /// <summary>The latest changes of a texture's pixels: which texels each changed, under which number.</summary>
    private sealed class UpdateLog
    {
        private const int Size = 8;
        private readonly PixelRect[] _rects = new PixelRect[Size];
        private readonly int[] _stamps = new int[Size];
        private int _count, _next;

        /// <summary>Lists a change; the oldest one listed makes way, its number folded into <paramref name="floor"/>.</summary>
        public void Add(int stamp, int x, int y, int width, int height, ref int floor)
        {
            if (_count == Size) floor = Math.Max(floor, _stamps[_next]);
            else _count++;
            _rects[_next] = new PixelRect(x, y, x + width, y + height);
            _stamps[_next] = stamp;
            _next = (_next + 1) % Size;
        }

        /// <summary>The newest number of a listed change that touched the texels, or <paramref name="floor"/>.</summary>
        public int Latest(PixelRect texels, int floor)
        {
            int latest = floor;
            for (int i = 0; i < _count; i++)
            {
                var r = _rects[i];
                if (r.X0 < texels.X1 && texels.X0 < r.X1 && r.Y0 < texels.Y1 && texels.Y0 < r.Y1) latest = Math.Max(latest, _stamps[i]);
            }
            return latest;
        }
    }

    /// <summary>
    /// The number of the pixels a draw reads: two draws of one texture read the same pixels when
    /// no change of its pixels touched the texels they sample (bilinear filtering reads a texel
    /// around the corners' ones).
    /// </summary>
    private static int StampOf(in TextureSlot slot, in Vertex a, in Vertex b, in Vertex c, in Vertex d) =>
        slot.Updates == null ? slot.Stamp : slot.Updates.Latest(Texels(slot, a.UV, b.UV, c.UV, d.UV), slot.Stamp);

    private static PixelRect Texels(in TextureSlot slot, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, System.Numerics.Vector2 d)
    {
        float u0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), u1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float v0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), v1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // Not numbers, or outside 0..1 (clamped to the edge texels): the whole texture.
        if (!(u0 >= 0 && v0 >= 0 && u1 <= 1 && v1 <= 1)) return new PixelRect(0, 0, slot.Width, slot.Height);
        return new PixelRect(Math.Max(0, (int)MathF.Floor(u0 * slot.Width) - 1), Math.Max(0, (int)MathF.Floor(v0 * slot.Height) - 1),
            Math.Min(slot.Width, (int)MathF.Ceiling(u1 * slot.Width) + 1), Math.Min(slot.Height, (int)MathF.Ceiling(v1 * slot.Height) + 1));
    }

    /// <summary>Whether a draw held back reads any of the texels of a texture about to change.</summary>
    private bool QueuedReads(in TextureSlot slot, int x, int y, int width, int height)
    {
        var changed = new PixelRect(x, y, x + width, y + height);
        var v = _queuedVertices;
        for (int i = 0; i < _queued; i++)
        {
            ref readonly var q = ref _queue[i];
            if (q.Gl != slot.GlId) continue;
            int s = q.Start, last = s + q.Count - 1;
            var t = Texels(slot, v[s].UV, v[s + 1].UV, v[s + 2].UV, v[last].UV);
            if (t.X0 < changed.X1 && changed.X0 < t.X1 && t.Y0 < changed.Y1 && changed.Y0 < t.Y1) return true;
        }
        return false;
    }

    private void ClearAll()
    {
        Rlgl.DisableScissorTest();
        global::Raylib_cs.Raylib.ClearBackground(_clear);
        _cleared = true;
        _stats.Redrawn = Screen.DesignWidth * Screen.DesignHeight;
    }

    /// <summary>The pixels an item may touch: those within its bounds (already within its clip), outward to whole pixels.</summary>
    private static PixelRect PixelsOf(in Queued q)
    {
        if (!(q.X0 < q.X1 && q.Y0 < q.Y1)) return default;
        return new PixelRect(Math.Max(0, (int)MathF.Floor(q.X0)), Math.Max(0, (int)MathF.Floor(q.Y0)),
            Math.Min(Screen.DesignWidth, (int)MathF.Ceiling(q.X1)), Math.Min(Screen.DesignHeight, (int)MathF.Ceiling(q.Y1)));
    }

    private Drawn DrawnOf(int i)
    {
        ref readonly var q = ref _queue[i];
        var c = _clips[q.Clip];
        return new Drawn
        {
            Gl = q.Gl, Stamp = q.Stamp, Start = q.Start, Count = q.Count, Opaque = q.Opaque,
            ClipOn = c.On, ClipX = c.X, ClipY = c.Y, ClipW = c.W, ClipH = c.H, Pixels = PixelsOf(q),
        };
    }

    private static bool SameDraw(in Drawn a, in Drawn b, ReadOnlySpan<Vertex> va, ReadOnlySpan<Vertex> vb) =>
        a.Gl == b.Gl && a.Stamp == b.Stamp && a.Count == b.Count && a.Opaque == b.Opaque && a.Pixels == b.Pixels
        && a.ClipOn == b.ClipOn && a.ClipX == b.ClipX && a.ClipY == b.ClipY && a.ClipW == b.ClipW && a.ClipH == b.ClipH
        && MemoryMarshal.AsBytes(va.Slice(a.Start, a.Count)).SequenceEqual(MemoryMarshal.AsBytes(vb.Slice(b.Start, b.Count)));

    private static int KeyOf(in Drawn d, ReadOnlySpan<Vertex> v)
    {
        var a = v[d.Start];
        return HashCode.Combine(d.Gl, d.Stamp, d.Pixels, a.Position, a.UV, a.Color);
    }

    /// <summary>
    /// Matches the frame's draws to the last frame's, in order, and gathers the pixels to draw
    /// again: those of every draw left unmatched, in either frame. False when the whole target is
    /// to be drawn (nothing kept, a draw without bounds, or too much changed).
    /// </summary>
    private bool PlanKept()
    {
        var last = _kept;
        if (!KeepUnchanged || !last.Valid || last.Clear.R != _clear.R || last.Clear.G != _clear.G || last.Clear.B != _clear.B) return false;
        Describe();
        var frame = _frame;
        if (_matched.Length < _queued) _matched = new bool[Math.Max(_queued, _matched.Length * 2)];
        Array.Clear(_matched, 0, _queued);
        Array.Clear(last.Matched, 0, last.Count);
        _redraws.Clear();
        var now = _queuedVertices.AsSpan(0, _queuedVertexCount);
        var before = last.Vertices.AsSpan();
        last.Index();
        int p = 0;
        for (int i = 0; i < _queued; i++)
        {
            ref readonly var q = ref _queue[i];
            // Bounds that are not numbers: which pixels the draw touches is not known.
            if (float.IsNaN(q.X0) || float.IsNaN(q.X1) || float.IsNaN(q.Y0) || float.IsNaN(q.Y1)) return false;
            ref readonly var d = ref frame.Items[i];
            // The first draw like it at or after the last one matched: the matched draws keep their order.
            for (int j = last.First(frame.Keys[i]); j >= 0; j = last.Next[j])
            {
                if (j < p || !SameDraw(d, last.Items[j], now, before)) continue;
                _matched[i] = true;
                last.Matched[j] = true;
                p = j + 1;
                break;
            }
            if (!_matched[i]) AddRedraw(d.Pixels);
        }
        for (int j = 0; j < last.Count; j++)
            if (!last.Matched[j]) AddRedraw(last.Items[j].Pixels);
        long area = 0;
        foreach (var r in _redraws) area += r.Area;
        if (area > MaxRedrawShare * Screen.DesignWidth * Screen.DesignHeight) return false;
        _stats.Redrawn = (int)area;
        return true;
    }

    /// <summary>Adds pixels to draw again, keeping the rectangles apart (a pixel drawn in two would be blended twice).</summary>
    private void AddRedraw(PixelRect r)
    {
        if (r.Empty) return;
        while (true)
        {
            bool merged = false;
            for (int n = _redraws.Count - 1; n >= 0; n--)
            {
                var d = _redraws[n];
                if (d.X0 < r.X1 && r.X0 < d.X1 && d.Y0 < r.Y1 && r.Y0 < d.Y1)
                {
                    r = Union(r, d);
                    _redraws.RemoveAt(n);
                    merged = true;
                }
            }
            if (!merged) break;
        }
        if (_redraws.Count < MaxRedraws)
        {
            _redraws.Add(r);
            return;
        }
        // Too many: the one that grows least when joined with it takes it in.
        int best = 0;
        long grow = long.MaxValue;
        for (int n = 0; n < _redraws.Count; n++)
        {
            var u = Union(r, _redraws[n]);
            long g = (long)u.Area - _redraws[n].Area;
            if (g < grow) { grow = g; best = n; }
        }
        var joined = Union(r, _redraws[best]);
        _redraws.RemoveAt(best);
        AddRedraw(joined);
    }

    private static PixelRect Union(PixelRect a, PixelRect b) =>
        new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    /// <summary>Clears each rectangle to draw again and draws in it, scissored to it, every draw that touches it.</summary>
    private void EmitKept()
    {
        if (_culled.Length < _queued) _culled = new bool[Math.Max(_queued, _culled.Length * 2)];
        Array.Copy(_done, _culled, _queued);
        foreach (var r in _redraws)
        {
            FlushBatch();
            _redraw = r;
            _redrawing = true;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
            global::Raylib_cs.Raylib.ClearBackground(_clear);
            _emittedClip = -1;
            for (int i = 0; i < _queued; i++)
            {
                var px = PixelsOf(_queue[i]);
                _done[i] = _culled[i] || !(px.X0 < r.X1 && r.X0 < px.X1 && px.Y0 < r.Y1 && r.Y0 < px.Y1);
            }
            EmitPass();
            FlushBatch();
            // The next rectangle's clear must reach the depth buffer too.
            DepthIdle();
            _redrawing = false;
        }
        _emittedClip = -1;
    }

    /// <summary>A clip narrowed to the rectangle drawn again.</summary>
    private static ClipState Within(in ClipState c, PixelRect r)
    {
        int x0 = c.On ? Math.Max(c.X, r.X0) : r.X0, y0 = c.On ? Math.Max(c.Y, r.Y0) : r.Y0;
        int x1 = c.On ? Math.Min(c.X + c.W, r.X1) : r.X1, y1 = c.On ? Math.Min(c.Y + c.H, r.Y1) : r.Y1;
        var s = new ClipState
        {
            On = true, X = x0, Y = y0, W = Math.Max(0, x1 - x0), H = Math.Max(0, y1 - y0),
            X0 = MathF.Max(c.X0, r.X0), Y0 = MathF.Max(c.Y0, r.Y0), X1 = MathF.Min(c.X1, r.X1), Y1 = MathF.Min(c.Y1, r.Y1),
        };
        s.X1 = MathF.Max(s.X0, s.X1);
        s.Y1 = MathF.Max(s.Y0, s.Y1);
        return s;
    }

    /// <summary>This frame's draws as they are matched and kept, each with its key (once a frame).</summary>
    private void Describe()
    {
        if (_described) return;
        var f = _frame;
        f.Reserve(_queued, _queuedVertexCount);
        var v = _queuedVertices.AsSpan(0, _queuedVertexCount);
        for (int i = 0; i < _queued; i++)
        {
            f.Items[i] = DrawnOf(i);
            f.Keys[i] = KeyOf(f.Items[i], v);
        }
        f.Count = _queued;
        _described = true;
    }

    /// <summary>Keeps the frame's draws as the target now shows them, for the next frame to match against.</summary>
    private void Remember()
    {
        Describe();
        var f = _frame;
        _queuedVertices.AsSpan(0, _queuedVertexCount).CopyTo(f.Vertices);
        f.Clear = _clear;
        (_kept, _frame) = (f, _kept);
    }
}
