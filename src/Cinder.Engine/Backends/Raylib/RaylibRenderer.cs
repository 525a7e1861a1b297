using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// Draws design space into a 720 x 1280 render texture through rlgl's vertex batch. Consecutive
/// triangles that share a texture go to the GPU as one draw call; quads (two triangles sharing a
/// diagonal, as sprites and glyphs are drawn) are sent as four vertices. The projection keeps
/// design space as it is (origin bottom left, y up), so row 0 of the target is the bottom of the
/// picture; the window pass and the screenshot flip it.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int QuadsMode = 0x0007;     // RL_QUADS
    private const int TrianglesMode = 0x0004; // RL_TRIANGLES
    /// <summary>Vertices sent between two checks of the batch's room (rlgl holds 4 x 8192); whole quads and triangles.</summary>
    private const int ChunkVertices = 1020;
    /// <summary>The largest texture side every GL 3.3 driver takes.</summary>
    public const int MaxTextureSize = 8192;

    private readonly RenderTexture2D _target;
    private readonly Stack<RectF> _scissor = new();
    private readonly HashSet<int> _reportedMissing = new();
    private TextureSlot[] _textures = new TextureSlot[64];
    private int _nextTexture = 1;
    private bool _inFrame;
    private int _mode;
    private uint _boundTexture;
    private Color32 _color;
    private bool _colorKnown;
    private bool _disposed;

    private struct TextureSlot
    {
        public uint GlId;
        public int Width, Height;
        /// <summary>Where the texture is opaque (null: nowhere known; every texel of the white one is).</summary>
        public OpacityMap? Opacity;
        public bool AllOpaque;
        /// <summary>
        /// Which pixels the texture holds: a number newer than every change of its pixels that
        /// <see cref="Updates"/> no longer lists (its creation, at first).
        /// </summary>
        public int Stamp;
        /// <summary>The latest changes of its pixels, with their numbers (null until the first).</summary>
        public UpdateLog? Updates;
    }

    /// <param name="target">What the frames are drawn into.</param>
    /// <param name="hasDepth">Whether the target has a depth buffer (for the depth pre-pass).</param>
    public RaylibRenderer(RenderTexture2D target, bool hasDepth = false)
    {
        _target = target;
        _hasDepth = hasDepth;
        _textures[0] = new TextureSlot { GlId = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, AllOpaque = true, Stamp = ++_stamps };
    }

    /// <summary>Changes of texture or primitive kind in the last frame (an upper bound of its draw calls).</summary>
    public int BatchBreaksLastFrame => LastFrame.DrawCalls;
    private int _batchBreaks;

    /// <summary>What the last frame drew: draw calls, texture switches, triangles and the pixels they covered.</summary>
    public RenderFrameStats LastFrame { get; private set; }
    private RenderFrameStats _stats;

    /// <summary>
    /// Whether each frame adds up the design-space pixels its triangles cover (clipped to the scissor
    /// and the target), for <see cref="LastFrame"/>; off, the pixel figures stay zero.
    /// </summary>
    public bool CountPixels { get; set; }

    /// <summary>When set, the next frame writes one line per run of triangles (texture, vertices, pixels) to this file.</summary>
    public string? DumpNextFrame { get; set; }
    private StreamWriter? _dump, _itemDump;
    private uint _lastSwitchTexture;
    private long _runPixels;
    private int _runVertices;

    /// <summary>Textures alive (the white one included).</summary>
    public int TextureCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _nextTexture; i++) if (_textures[i].GlId != 0) n++;
            return n;
        }
    }

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        // A damaged image draws as plain white rather than stopping the game.
        if (width <= 0 || height <= 0 || width > MaxTextureSize || height > MaxTextureSize)
        {
            Log.Error($"Texture of {width} x {height} refused; drawing white instead");
            return TextureId.White;
        }
        if (rgba.Length < width * height * 4)
        {
            Log.Error($"Texture of {width} x {height} needs {width * height * 4} bytes, got {rgba.Length}; drawing white instead");
            return TextureId.White;
        }
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            Log.Error($"The GL driver refused a {width} x {height} texture; drawing white instead");
            return TextureId.White;
        }
        int filter = smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        if (_nextTexture == _textures.Length) Array.Resize(ref _textures, _textures.Length * 2);
        int handle = _nextTexture++;
        _textures[handle] = new TextureSlot { GlId = id, Width = width, Height = height, Opacity = OpacityMap.Build(width, height, rgba), Stamp = ++_stamps };
        return new TextureId(handle);
    }

    public void UpdateTexture(TextureId texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!TryGet(texture, out var slot) || texture.Value == 0) { ReportMissing(texture); return; }
        if (width <= 0 || height <= 0) return;
        if (x < 0 || y < 0 || x + width > slot.Width || y + height > slot.Height || rgba.Length < width * height * 4)
        {
            Log.Error($"Texture update {x},{y} {width} x {height} ({rgba.Length} bytes) does not fit texture {texture.Value} of {slot.Width} x {slot.Height}; skipped");
            return;
        }
        // Triangles already queued that read these texels must be drawn with the pixels they were
        // queued with (a glyph atlas adding glyphs changes texels nothing drew yet).
        if (_inFrame && (!_queuing || QueuedReads(slot, x, y, width, height))) Flush();
        // Changed pixels may be see-through: the texture is no longer taken as opaque anywhere.
        ref var s = ref _textures[texture.Value];
        s.Opacity = null;
        s.AllOpaque = false;
        (s.Updates ??= new UpdateLog()).Add(++_stamps, x, y, width, height, ref s.Stamp);
        fixed (byte* p = rgba) Rlgl.UpdateTexture(slot.GlId, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void DestroyTexture(TextureId texture)
    {
        if (texture.Value == 0 || !TryGet(texture, out var slot)) return;
        if (_inFrame) Flush();
        Rlgl.UnloadTexture(slot.GlId);
        _textures[texture.Value] = default;
    }

    public (int W, int H)? TextureSize(TextureId id) => TryGet(id, out var s) ? (s.Width, s.Height) : null;

    public void BeginFrame(Color clear)
    {
        if (_disposed) return;
        global::Raylib_cs.Raylib.BeginTextureMode(_target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Screen.DesignWidth, 0, Screen.DesignHeight, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored sprites and meshes wind either way.
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual; the target's alpha stays opaque so that the window pass and
        // screenshots show exactly what was drawn.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        _blendOff = false;
        var c = clear.ToColor32();
        _clear = new RlColor(c.R, c.G, c.B, (byte)255);
        _scissor.Clear();
        _mode = 0;
        _boundTexture = 0;
        _colorKnown = false;
        _batchBreaks = 0;
        _stats = default;
        _lastSwitchTexture = 0;
        _depthUsed = 0;
        SetClip(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        _queuing = OccludeCovered;
        // A held-back frame is cleared when it is sent, only where it is drawn again; the rest clears now.
        _cleared = false;
        if (!_queuing) ClearAll();
        _queued = 0;
        _queuedVertexCount = 0;
        _occluders.Clear();
        _clips.Clear();
        _clips.Add(new ClipState { X1 = Screen.DesignWidth, Y1 = Screen.DesignHeight });
        _clip = 0;
        _emittedClip = 0;
        if (DumpNextFrame is { } dump)
        {
            DumpNextFrame = null;
            try
            {
                _dump = new StreamWriter(dump);
                _dump.WriteLine("mode\ttexture\tsize\tvertices\tpixels\tclip\tblend");
                // Beside it, one line per quad or triangle drawn: its texture, bounds, pixels, first colour and texture rectangle.
                _itemDump = new StreamWriter(Path.ChangeExtension(dump, ".items.tsv"));
                _itemDump.WriteLine("texture\tx0\ty0\tx1\ty1\tpixels\tcolor\tu0\tv0\tu1\tv1\tcovers");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Draw dump {dump} not written: {e.Message}"); }
        }
        _runPixels = 0;
        _runVertices = 0;
        _inFrame = true;
    }

    public void DrawTriangles(TextureId texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame) return;
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (!TryGet(texture, out var slot)) { ReportMissing(texture); return; }

        for (int start = 0; start < count;)
        {
            int end = Math.Min(count, start + ChunkVertices);
            // Room for the chunk plus the alignment vertices rlgl adds at each change of primitive kind.
            if (!_queuing) Rlgl.CheckRenderBatchLimit(2 * (end - start) + 8);
            int i = start;
            while (i < end)
            {
                if (i + 6 <= end && IsQuad(vertices, i))
                {
                    ref readonly var a = ref vertices[i];
                    ref readonly var b = ref vertices[i + 1];
                    ref readonly var c = ref vertices[i + 2];
                    ref readonly var d = ref vertices[i + 5];
                    i += 6;
                    // Nothing to draw: every corner fully transparent, or wholly outside the clip.
                    if (SkipUnseen && ((a.Color.A | b.Color.A | c.Color.A | d.Color.A) == 0 || Outside(a.Position, b.Position, c.Position, d.Position)))
                    {
                        _stats.Skipped++;
                        continue;
                    }
                    var cover = Coverage(in slot, a, b, c, d);
                    bool opaque = cover == Covers.Unblended;
                    if (_queuing) QueueQuad(slot.GlId, StampOf(slot, a, b, c, d), opaque, cover != Covers.No, Solid(slot, a.Color.A & b.Color.A & c.Color.A & d.Color.A), a, b, c, d);
                    else PutQuad(slot.GlId, opaque, a, b, c, d);
                }
                else
                {
                    ref readonly var a = ref vertices[i];
                    ref readonly var b = ref vertices[i + 1];
                    ref readonly var c = ref vertices[i + 2];
                    i += 3;
                    if (SkipUnseen && ((a.Color.A | b.Color.A | c.Color.A) == 0 || Outside(a.Position, b.Position, c.Position, c.Position)))
                    {
                        _stats.Skipped++;
                        continue;
                    }
                    if (_queuing) QueueTriangle(slot.GlId, StampOf(slot, a, b, c, c), Solid(slot, a.Color.A & b.Color.A & c.Color.A), a, b, c);
                    else PutTriangle(slot.GlId, a, b, c);
                }
            }
            start = end;
        }
    }

    /// <summary>Whether an item may leave pixels exactly opaque: every corner at full alpha over a texture with opaque texels.</summary>
    private static bool Solid(in TextureSlot slot, int alphas) => alphas == 255 && (slot.AllOpaque || slot.Opacity != null);

    private void PutQuad(uint gl, bool opaque, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Use(QuadsMode, gl, opaque);
        Emit(a); Emit(b); Emit(c); Emit(d);
        if (_prepass) return;
        _stats.Triangles += 2;
        if (CountPixels) AddPixels(Covered(a.Position, b.Position, c.Position) + Covered(a.Position, c.Position, d.Position));
        if (_itemDump != null) DumpItem(gl, opaque, a, b, c, d);
    }

    private void DumpItem(uint gl, bool opaque, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int handle = HandleOf(gl);
        float x0 = MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X));
        float x1 = MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X));
        float y0 = MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y));
        float y1 = MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y));
        float u0 = MathF.Min(MathF.Min(a.UV.X, b.UV.X), MathF.Min(c.UV.X, d.UV.X)), u1 = MathF.Max(MathF.Max(a.UV.X, b.UV.X), MathF.Max(c.UV.X, d.UV.X));
        float v0 = MathF.Min(MathF.Min(a.UV.Y, b.UV.Y), MathF.Min(c.UV.Y, d.UV.Y)), v1 = MathF.Max(MathF.Max(a.UV.Y, b.UV.Y), MathF.Max(c.UV.Y, d.UV.Y));
        double px = Covered(a.Position, b.Position, c.Position) + Covered(a.Position, c.Position, d.Position);
        // 2: drawn without blending; 1: opaque, hiding what lies under it; 0: see-through.
        int cover = opaque ? 2 : OpaqueQuad(_textures[handle], a, b, c, d, out _) ? 1 : 0;
        _itemDump!.WriteLine($"{handle}\t{x0:F1}\t{y0:F1}\t{x1:F1}\t{y1:F1}\t{px:F0}\t{a.Color.R:x2}{a.Color.G:x2}{a.Color.B:x2}{a.Color.A:x2}\t{u0:F4}\t{v0:F4}\t{u1:F4}\t{v1:F4}\t{cover}");
    }

    private void PutTriangle(uint gl, in Vertex a, in Vertex b, in Vertex c)
    {
        Use(TrianglesMode, gl, false);
        Emit(a); Emit(b); Emit(c);
        if (_prepass) return;
        _stats.Triangles++;
        if (CountPixels) AddPixels(Covered(a.Position, b.Position, c.Position));
    }

    // --- The frame held back until it ends (or a texture changes), so that what a later opaque
    // quad covers whole can be left out.

    private struct Queued
    {
        public float X0, Y0, X1, Y1; // bounds, within the clip
        public int Start;
        public int Clip;
        public uint Gl;
        public int Stamp;
        public byte Count;
        public bool Opaque;
        /// <summary>Every corner at full alpha over a texture with opaque texels: it may take part in the depth pre-pass.</summary>
        public bool Solid;
        /// <summary>Drawn in parts (scissored to the rectangles _cuts[CutStart..CutStart+Cuts]) around what later opaque quads cover; 0: whole.</summary>
        public byte Cuts;
        public int CutStart;
        /// <summary>A quad of one colour drawn as the quads _cuts[CutStart..CutStart+Pieces] around what later opaque quads cover (in the same run); 0: whole.</summary>
        public byte Pieces;
    }

    private struct ClipState
    {
        public bool On;
        public int X, Y, W, H;
        public float X0, Y0, X1, Y1;
    }

    private readonly record struct Occluder(int Item, float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// Opaque axis-aligned quads of at least this many pixels hide what lies under them (small
    /// ones too: a monster's HP bar hides the bar's back and the bars of monsters behind it).
    /// </summary>
    private const float OccluderMinPixels = 256;

    private bool _queuing;
    private Queued[] _queue = new Queued[1024];
    private int _queued;
    private Vertex[] _queuedVertices = new Vertex[4096];
    private int _queuedVertexCount;
    private readonly List<ClipState> _clips = new();
    private int _clip, _emittedClip;
    private readonly List<Occluder> _occluders = new();
    private readonly List<Occluder> _covering = new();
    private bool[] _done = new bool[1024]; // left out, or drawn already

    private int Reserve(int vertices)
    {
        if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        if (_queuedVertexCount + vertices > _queuedVertices.Length) Array.Resize(ref _queuedVertices, _queuedVertices.Length * 2);
        int at = _queuedVertexCount;
        _queuedVertexCount += vertices;
        return at;
    }

    private void QueueQuad(uint gl, int stamp, bool opaque, bool hides, bool solid, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int at = Reserve(4);
        var v = _queuedVertices;
        v[at] = a; v[at + 1] = b; v[at + 2] = c; v[at + 3] = d;
        if (hides && OccludeCovered)
        {
            var (pa, pb, pc, pd) = (a.Position, b.Position, c.Position, d.Position);
            bool axis = Upright(pa, pb, pc, pd);
            if (axis)
            {
                float x0 = MathF.Max(_clipX0, MathF.Min(pa.X, pc.X)), x1 = MathF.Min(_clipX1, MathF.Max(pa.X, pc.X));
                float y0 = MathF.Max(_clipY0, MathF.Min(pa.Y, pc.Y)), y1 = MathF.Min(_clipY1, MathF.Max(pa.Y, pc.Y));
                if ((x1 - x0) * (y1 - y0) >= OccluderMinPixels) _occluders.Add(new Occluder(_queued, x0, y0, x1, y1));
            }
        }
        _queue[_queued++] = Bounded(new Queued { Start = at, Count = 4, Gl = gl, Stamp = stamp, Opaque = opaque, Solid = solid, Clip = _clip });
    }

    private void QueueTriangle(uint gl, int stamp, bool solid, in Vertex a, in Vertex b, in Vertex c)
    {
        int at = Reserve(3);
        var v = _queuedVertices;
        v[at] = a; v[at + 1] = b; v[at + 2] = c;
        _queue[_queued++] = Bounded(new Queued { Start = at, Count = 3, Gl = gl, Stamp = stamp, Opaque = false, Solid = solid, Clip = _clip });
    }

    /// <summary>The item with its bounds, within the clip of the moment.</summary>
    private Queued Bounded(Queued q)
    {
        var v = _queuedVertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < q.Count; k++)
        {
            var p = v[q.Start + k].Position;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        q.X0 = MathF.Max(x0, _clipX0); q.X1 = MathF.Min(x1, _clipX1);
        q.Y0 = MathF.Max(y0, _clipY0); q.Y1 = MathF.Min(y1, _clipY1);
        return q;
    }

    /// <summary>Marks what a later occluder covers whole: its bounds, within its clip, lie inside the occluder's rectangle.</summary>
    private void Cull()
    {
        _covering.Clear();
        int o = _occluders.Count - 1;
        for (int i = _queued - 1; i >= 0; i--)
        {
            while (o >= 0 && _occluders[o].Item > i) _covering.Add(_occluders[o--]);
            if (_covering.Count == 0) continue;
            ref readonly var q = ref _queue[i];
            if (!(q.X0 <= q.X1 && q.Y0 <= q.Y1)) continue; // NaN: drawn as given
            bool whole = false;
            foreach (var k in _covering)
                if (q.X0 >= k.X0 && q.X1 <= k.X1 && q.Y0 >= k.Y0 && q.Y1 <= k.Y1) { _done[i] = true; _stats.Occluded++; whole = true; break; }
            if (whole || !CutCovered) continue;
            if ((q.X1 - q.X0) * (q.Y1 - q.Y0) >= CutMinPixels) Cut(i);
            else if (Plain(q)) Split(i);
        }
    }

    /// <summary>
    /// An upright quad of one colour on the white texture: any rectangle of it, drawn with the same
    /// colour, gives its pixels there exactly (no texture coordinates or colours to interpolate).
    /// </summary>
    private bool Plain(in Queued q)
    {
        if (q.Count != 4 || q.Gl != _textures[0].GlId) return false;
        var v = _queuedVertices;
        int s = q.Start;
        var (a, b, c, d) = (v[s], v[s + 1], v[s + 2], v[s + 3]);
        if (a.Color != b.Color || a.Color != c.Color || a.Color != d.Color) return false;
        var (pa, pb, pc, pd) = (a.Position, b.Position, c.Position, d.Position);
        return Upright(pa, pb, pc, pd);
    }

    /// <summary>Whether the quad a, b, c, d is an axis-aligned rectangle (its sides along x and y, either way round).</summary>
    private static bool Upright(Vector2 pa, Vector2 pb, Vector2 pc, Vector2 pd) =>
        (pa.X == pd.X && pb.X == pc.X && pa.Y == pb.Y && pc.Y == pd.Y) || (pa.X == pb.X && pc.X == pd.X && pa.Y == pd.Y && pb.Y == pc.Y);

    /// <summary>Small quads of one colour that later opaque quads cover in part are drawn as the quads around what they cover, in the same run.</summary>
    private const int SplitMinOverlap = 16;

    /// <summary>At most this many quads a split quad is drawn as.</summary>
    private const int MaxPieces = 8;

    /// <summary>
    /// Works out the rectangles of plain item <paramref name="i"/> that the occluders drawn after it
    /// leave uncovered and marks the item to be drawn as them. A rectangle's inner edges run along
    /// whole pixels (no pixel centre on them) inside what an occluder surely covers, and its outer
    /// edges are the quad's own: every pixel the quad drew and no occluder covers is drawn once, in
    /// its colour, and the picture stays the same pixel for pixel.
    /// </summary>
    private void Split(int i)
    {
        ref var q = ref _queue[i];
        bool any = false;
        _pieceWork.Clear();
        _pieceWork.Add((q.X0, q.Y0, q.X1, q.Y1));
        foreach (var k in _covering)
        {
            float ox0 = MathF.Ceiling(k.X0), oy0 = MathF.Ceiling(k.Y0), ox1 = MathF.Floor(k.X1), oy1 = MathF.Floor(k.Y1);
            if (ox1 <= ox0 || oy1 <= oy0 || ox1 <= q.X0 || ox0 >= q.X1 || oy1 <= q.Y0 || oy0 >= q.Y1) continue;
            for (int n = _pieceWork.Count - 1; n >= 0; n--)
            {
                var (x0, y0, x1, y1) = _pieceWork[n];
                float w = MathF.Min(x1, ox1) - MathF.Max(x0, ox0), h = MathF.Min(y1, oy1) - MathF.Max(y0, oy0);
                if (!(w > 0 && h > 0) || w * h < SplitMinOverlap) continue;
                any = true;
                _pieceWork.RemoveAt(n);
                float my0 = MathF.Max(y0, oy0), my1 = MathF.Min(y1, oy1);
                if (oy0 > y0) _pieceWork.Add((x0, y0, x1, oy0));
                if (oy1 < y1) _pieceWork.Add((x0, oy1, x1, y1));
                if (ox0 > x0) _pieceWork.Add((x0, my0, ox0, my1));
                if (ox1 < x1) _pieceWork.Add((ox1, my0, x1, my1));
            }
            if (_pieceWork.Count > MaxPieces) return; // too many: drawn whole
        }
        if (!any) return;
        if (_pieceWork.Count == 0) { _done[i] = true; _stats.Occluded++; return; }
        q.CutStart = _pieces.Count;
        q.Pieces = (byte)_pieceWork.Count;
        _pieces.AddRange(_pieceWork);
        _stats.Split++;
    }

    private readonly List<(float X0, float Y0, float X1, float Y1)> _pieceWork = new(), _pieces = new();

    /// <summary>Large quads that later opaque quads cover in part are drawn only around what they cover.</summary>
    public static bool CutCovered { get; set; } = true;

    /// <summary>Quads of at least this many pixels are cut around what covers them, when that leaves out at least <see cref="CutMinSaving"/> pixels.</summary>
    private const float CutMinPixels = 16384, CutMinSaving = 8192;

    /// <summary>An occluder takes away only overlaps of at least this many pixels from a part (a smaller one would make more parts than it saves).</summary>
    private const int CutMinOverlap = 4096;

    /// <summary>At most this many scissored parts a cut quad is drawn in (each is a draw call of its own).</summary>
    private const int MaxCuts = 12;

    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
        public bool Empty => X1 <= X0 || Y1 <= Y0;
    }

    private readonly List<PixelRect> _cuts = new();
    private readonly List<Occluder> _byArea = new();
    private static readonly Comparison<Occluder> LargestFirst = static (a, b) => ((b.X1 - b.X0) * (b.Y1 - b.Y0)).CompareTo((a.X1 - a.X0) * (a.Y1 - a.Y0));
    private readonly List<PixelRect> _cutWork = new();

    /// <summary>
    /// Works out the parts of item <paramref name="i"/> that the occluders drawn after it leave
    /// uncovered, in whole pixels, and marks the item to be drawn scissored to them when that saves
    /// enough. Only pixels an occluder surely covers are taken away (their centres at least half a
    /// pixel inside it), and a scissor keeps an item's own pixels as they are: the picture stays the
    /// same pixel for pixel.
    /// </summary>
    private void Cut(int i)
    {
        ref var q = ref _queue[i];
        var clip = _clips[q.Clip];
        // The pixels the item may touch: those whose centres lie within its bounds, within its clip.
        var whole = new PixelRect(Math.Max((int)clip.X0, (int)MathF.Floor(q.X0)), Math.Max((int)clip.Y0, (int)MathF.Floor(q.Y0)),
            Math.Min((int)clip.X1, (int)MathF.Ceiling(q.X1)), Math.Min((int)clip.Y1, (int)MathF.Ceiling(q.Y1)));
        if (whole.Empty) return;
        _cutWork.Clear();
        _cutWork.Add(whole);
        bool any = false;
        // The largest occluders first: they take away the most in the fewest parts.
        _byArea.Clear();
        _byArea.AddRange(_covering);
        _byArea.Sort(LargestFirst);
        foreach (var k in _byArea)
        {
            var o = new PixelRect((int)MathF.Ceiling(k.X0), (int)MathF.Ceiling(k.Y0), (int)MathF.Floor(k.X1), (int)MathF.Floor(k.Y1));
            if (o.Empty) continue;
            for (int n = _cutWork.Count - 1; n >= 0; n--)
            {
                var r = _cutWork[n];
                // A small overlap is not worth the parts it would make: that piece is drawn whole.
                int w = Math.Min(r.X1, o.X1) - Math.Max(r.X0, o.X0), h = Math.Min(r.Y1, o.Y1) - Math.Max(r.Y0, o.Y0);
                if (w <= 0 || h <= 0 || w * h < CutMinOverlap) continue;
                any = true;
                _cutWork.RemoveAt(n);
                // What is left of r around o: below, above, then left and right within o's rows.
                int y0 = Math.Max(r.Y0, o.Y0), y1 = Math.Min(r.Y1, o.Y1);
                Keep(new PixelRect(r.X0, r.Y0, r.X1, o.Y0));
                Keep(new PixelRect(r.X0, o.Y1, r.X1, r.Y1));
                Keep(new PixelRect(r.X0, y0, o.X0, y1));
                Keep(new PixelRect(o.X1, y0, r.X1, y1));
            }
            if (_cutWork.Count > MaxCuts) return; // too many parts: drawn whole
        }
        if (!any) return;
        int left = 0;
        foreach (var r in _cutWork) left += r.Area;
        if (left == 0) { _done[i] = true; _stats.Occluded++; return; }
        if (whole.Area - left < CutMinSaving) return;
        q.CutStart = _cuts.Count;
        q.Cuts = (byte)_cutWork.Count;
        _cuts.AddRange(_cutWork);
        _stats.Cut++;
    }

    private void Keep(PixelRect r)
    {
        if (!r.Empty) _cutWork.Add(r);
    }

    /// <summary>
    /// Whether items of one texture, blending and clip are drawn together where the order allows:
    /// an item moves up to join the run before it when it overlaps none of the items it passes.
    /// </summary>
    public static bool SortByTexture { get; set; } = true;

    /// <summary>Items passed over (of another kind, or held in place) after which a run stops looking ahead.</summary>
    private const int LookAhead = 24;
    private int[] _passed = new int[LookAhead];

    private static bool SameRun(in Queued a, in Queued b) => a.Gl == b.Gl && a.Count == b.Count && a.Opaque == b.Opaque && a.Clip == b.Clip && a.Cuts == 0 && b.Cuts == 0;

    private static bool Overlap(in Queued a, in Queued b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>Draws item <paramref name="i"/> and the later items that may join its run.</summary>
    private void EmitRun(int i)
    {
        EmitItem(i);
        if (!SortByTexture) return;
        int passed = 0;
        for (int j = i + 1; j < _queued && passed < LookAhead; j++)
        {
            if (_done[j]) continue;
            ref readonly var q = ref _queue[j];
            bool move = SameRun(_queue[i], q);
            if (move)
                for (int k = 0; k < passed; k++)
                    if (Overlap(q, _queue[_passed[k]])) { move = false; break; }
            if (move) EmitItem(j);
            else _passed[passed++] = j;
        }
    }

    private void EmitItem(int i)
    {
        if (!_prepass) _done[i] = true;
        if (_depthOn) _z = _depthOf[i];
        ref readonly var q = ref _queue[i];
        if (q.Clip != _emittedClip)
        {
            FlushBatch();
            UseClip(_clips[q.Clip]);
            _emittedClip = q.Clip;
        }
        // Room for a few hundred vertices plus rlgl's alignment ones, checked every 128 items.
        if ((++_emittedItems & 127) == 0) Rlgl.CheckRenderBatchLimit(2 * 4 * 128 + 8);
        var v = _queuedVertices;
        int s = q.Start;
        if (q.Cuts > 0)
        {
            // Each part under a scissor of its own: the rest is covered by an opaque quad drawn later.
            for (int c = q.CutStart; c < q.CutStart + q.Cuts; c++)
            {
                var r = _cuts[c];
                FlushBatch();
                UseClip(new ClipState { On = true, X = r.X0, Y = r.Y0, W = r.X1 - r.X0, H = r.Y1 - r.Y0, X0 = r.X0, Y0 = r.Y0, X1 = r.X1, Y1 = r.Y1 });
                if (q.Count == 4) PutQuad(q.Gl, q.Opaque, v[s], v[s + 1], v[s + 2], v[s + 3]);
                else PutTriangle(q.Gl, v[s], v[s + 1], v[s + 2]);
            }
            FlushBatch();
            UseClip(_clips[q.Clip]);
            return;
        }
        if (q.Pieces > 0)
        {
            var a = v[s];
            for (int n = q.CutStart; n < q.CutStart + q.Pieces; n++)
            {
                var (x0, y0, x1, y1) = _pieces[n];
                PutQuad(q.Gl, q.Opaque, a with { Position = new Vector2(x0, y0) }, a with { Position = new Vector2(x1, y0) },
                    a with { Position = new Vector2(x1, y1) }, a with { Position = new Vector2(x0, y1) });
            }
            return;
        }
        if (q.Count == 4) PutQuad(q.Gl, q.Opaque, v[s], v[s + 1], v[s + 2], v[s + 3]);
        else PutTriangle(q.Gl, v[s], v[s + 1], v[s + 2]);
    }

    private int _emittedItems;

    /// <summary>Sends the held-back frame to rlgl, leaving out what is covered.</summary>
    private void EmitQueued()
    {
        // Sent before the frame ends (a texture changed under it): the frame is drawn whole.
        if (!_ending) _split = true;
        if (_queued == 0 && _cleared) return;
        if (_done.Length < _queued) _done = new bool[Math.Max(_queued, _done.Length * 2)];
        Array.Clear(_done, 0, _queued);
        bool keep = false;
        if (!_cleared)
        {
            keep = !_split && PlanKept();
            if (!keep) ClearAll();
            _cleared = true;
        }
        if (_occluders.Count > 0) Cull();
        _emittedItems = -1;
        PlanDepth();
        if (keep) EmitKept();
        else EmitPass();
        EndDepth();
        if (!_split) Remember();
        _described = false;
        _queued = 0;
        _queuedVertexCount = 0;
        _occluders.Clear();
        _cuts.Clear();
        _pieces.Clear();
        var now = _clips[_clip];
        SetClip(now.X0, now.Y0, now.X1, now.Y1);
    }

    /// <summary>
    /// Draws every item not yet done, in order (within the rectangle drawn again, when keeping),
    /// after the depth pre-pass when this part of the frame has one; its fragments counted when asked.
    /// </summary>
    private void EmitPass()
    {
        if (_depthOn) DepthPrepass();
        int query = BeginQuery(false);
        for (int i = 0; i < _queued; i++)
            if (!_done[i]) EmitRun(i);
        EndQuery(query);
    }

    private void UseClip(in ClipState clip)
    {
        var c = _redrawing ? Within(clip, _redraw) : clip;
        if (c.On)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.X, c.Y, c.W, c.H);
        }
        else Rlgl.DisableScissorTest();
        SetClip(c.X0, c.Y0, c.X1, c.Y1);
    }

    public void PushScissor(RectF rect)
    {
        var r = _scissor.Count > 0 ? _scissor.Peek().Intersect(rect) : rect;
        _scissor.Push(r);
        if (_inFrame) ApplyScissor();
    }

    public void PopScissor()
    {
        if (_scissor.Count > 0) _scissor.Pop();
        if (_inFrame) ApplyScissor();
    }

    public RectF? CurrentScissor => _scissor.Count > 0 ? _scissor.Peek() : null;

    public void EndFrame()
    {
        if (!_inFrame) return;
        _ending = true;
        Flush();
        _ending = false;
        // What the target holds is this frame's picture only when it was sent in one piece.
        _kept.Valid = _queuing && !_split;
        _split = false;
        if (_blendOff) { Rlgl.EnableColorBlend(); _blendOff = false; }
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        global::Raylib_cs.Raylib.EndTextureMode();
        _scissor.Clear();
        _inFrame = false;
        _stats.DrawCalls = _batchBreaks;
        ReadQueries();
        LastFrame = _stats;
        if (_dump != null)
        {
            EndRun();
            _dump.Dispose();
            _dump = null;
            _itemDump?.Dispose();
            _itemDump = null;
        }
    }

    private void ApplyScissor()
    {
        var c = new ClipState { X1 = Screen.DesignWidth, Y1 = Screen.DesignHeight };
        if (_scissor.Count > 0)
        {
            var (x0, y0, w, h) = ScissorPixels(_scissor.Peek());
            // Pixel rows and columns x0..x0+w-1 have their centres at x0+0.5..: geometry wholly left of
            // x0 or right of x0+w covers none of them.
            c = new ClipState
            {
                On = true, X = x0, Y = y0, W = w, H = h,
                X0 = Math.Max(0, x0), Y0 = Math.Max(0, y0), X1 = Math.Min(Screen.DesignWidth, x0 + w), Y1 = Math.Min(Screen.DesignHeight, y0 + h),
            };
            c.X1 = MathF.Max(c.X0, c.X1); c.Y1 = MathF.Max(c.Y0, c.Y1);
        }
        if (_queuing)
        {
            _clips.Add(c);
            _clip = _clips.Count - 1;
            SetClip(c.X0, c.Y0, c.X1, c.Y1);
            return;
        }
        Flush();
        UseClip(c);
    }

    private float _clipX0, _clipY0, _clipX1, _clipY1;

    private void SetClip(float x0, float y0, float x1, float y1)
    {
        _clipX0 = x0; _clipY0 = y0;
        _clipX1 = MathF.Max(x0, x1); _clipY1 = MathF.Max(y0, y1);
    }

    /// <summary>True when the points' bounds lie wholly outside the clip (or touch it only along an edge): they cover no pixel.</summary>
    private bool Outside(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // NaN corners compare false everywhere and are left to the driver, as before.
        return x1 <= _clipX0 || x0 >= _clipX1 || y1 <= _clipY0 || y0 >= _clipY1;
    }

    /// <summary>The area of a triangle inside the clip, in design-space pixels.</summary>
    private double Covered(Vector2 a, Vector2 b, Vector2 c)
    {
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (x0 >= _clipX0 && x1 <= _clipX1 && y0 >= _clipY0 && y1 <= _clipY1)
            return MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5;
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = a; poly[1] = b; poly[2] = c;
        int n = 3;
        n = ClipEdge(poly, n, next, 0, _clipX0, false); n = ClipEdge(next, n, poly, 0, _clipX1, true);
        n = ClipEdge(poly, n, next, 1, _clipY0, false); n = ClipEdge(next, n, poly, 1, _clipY1, true);
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            area += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(area) * 0.5;
    }

    /// <summary>One step of polygon clipping against the line axis = limit, keeping the side below it (max) or above it (min).</summary>
    private static int ClipEdge(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, int axis, float limit, bool max)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            bool pin = max ? pv <= limit : pv >= limit;
            bool qin = max ? qv <= limit : qv >= limit;
            if (pin && m < dst.Length) dst[m++] = p;
            if (pin != qin && m < dst.Length)
            {
                float t = (limit - pv) / (qv - pv);
                dst[m++] = p + (q - p) * t;
            }
        }
        return m;
    }

    private void AddPixels(double pixels)
    {
        _stats.Pixels += pixels;
        _runPixels += (long)pixels;
    }

    /// <summary>The handle of the texture with this GL name (0, the white one, when none has it), for the draw dump.</summary>
    private int HandleOf(uint gl)
    {
        for (int i = 0; i < _nextTexture; i++) if (_textures[i].GlId == gl) return i;
        return 0;
    }

    private void EndRun()
    {
        if (_dump == null || _runVertices == 0) return;
        int handle = HandleOf(_boundTexture);
        bool whole = _clipX0 == 0 && _clipY0 == 0 && _clipX1 == Screen.DesignWidth && _clipY1 == Screen.DesignHeight;
        var clip = whole ? "" : $"{_clipX0},{_clipY0}-{_clipX1},{_clipY1}";
        _dump.WriteLine($"{(_prepass ? "depth-" : "")}{(_mode == QuadsMode ? "quads" : "tris")}\t{handle}\t{_textures[handle].Width}x{_textures[handle].Height}\t{_runVertices}\t{_runPixels}\t{clip}\t{(_blendOff ? "off" : "on")}");
        _runPixels = 0;
        _runVertices = 0;
    }

    /// <summary>
    /// The pixels of the target a design-space scissor keeps: those whose centres lie inside it, as
    /// geometry with the same edges would cover (the target is design space pixel for pixel, bottom
    /// row first, as GL counts scissors). An empty rectangle keeps none, wherever it lies.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) ScissorPixels(RectF r)
    {
        if (!(r.Width > 0 && r.Height > 0)) return (0, 0, 0, 0);
        int x0 = (int)MathF.Ceiling(r.X - 0.5f), y0 = (int)MathF.Ceiling(r.Y - 0.5f);
        int x1 = (int)MathF.Ceiling(r.XMax - 0.5f), y1 = (int)MathF.Ceiling(r.YMax - 0.5f);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Draws what the batch holds; the next vertices start a new draw.</summary>
    private void Flush()
    {
        if (_queuing) EmitQueued();
        FlushBatch();
    }

    /// <summary>Draws what rlgl's batch holds.</summary>
    private void FlushBatch()
    {
        if (_dump != null) EndRun();
        if (_mode != 0) { Rlgl.End(); _mode = 0; }
        Rlgl.DrawRenderBatchActive();
        _boundTexture = 0;
        _colorKnown = false;
    }

    private void Use(int mode, uint glTexture, bool opaque)
    {
        // The pre-pass writes no colour: its blending does not matter.
        if (opaque != _blendOff && !_prepass)
        {
            // The batch is drawn with the blending of the moment it is sent: send it before the change.
            FlushBatch();
            if (opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
            _blendOff = opaque;
            _stats.BlendSwitches++;
        }
        if (mode == _mode && glTexture == _boundTexture) return;
        if (_dump != null) EndRun();
        if (glTexture != _lastSwitchTexture) { _stats.TextureSwitches++; _lastSwitchTexture = glTexture; }
        if (_mode != 0) Rlgl.End();
        // rlBegin resets the texture of a draw whose kind changes: set the texture after it.
        Rlgl.Begin(mode);
        Rlgl.SetTexture(glTexture);
        _mode = mode;
        _boundTexture = glTexture;
        _batchBreaks++;
    }

    /// <summary>
    /// Whether quads and triangles that cannot change a pixel are left out: every corner fully
    /// transparent (blending keeps what is below), or wholly outside the scissor and the target.
    /// </summary>
    public static bool SkipUnseen { get; set; } = true;

    /// <summary>Whether quads wholly covered by a later opaque quad in the same frame are left out.</summary>
    public static bool OccludeCovered { get; set; } = true;

    /// <summary>Quads of at least this many pixels that are opaque are drawn without blending.</summary>
    private const float OpaqueMinPixels = 4096;

    /// <summary>
    /// Whether opaque quads (every corner at full alpha over texels that are all opaque, and large
    /// enough to be worth a change of state) are drawn without blending: the same pixels, without
    /// reading the ones below, and the driver may drop what they cover.
    /// </summary>
    public static bool BlendOffOpaque { get; set; } = true;
    private bool _blendOff;

    private enum Covers : byte { No, Hides, Unblended }

    /// <summary>Quads of at least this many pixels are looked at for whether they are opaque.</summary>
    private const float HideMinPixels = 64;

    /// <summary>
    /// Whether a quad leaves its pixels opaque whatever lies below (every corner at full alpha over
    /// texels that are all opaque): then it hides what is under it, and when it is large enough to be
    /// worth a change of state it is drawn without blending.
    /// </summary>
    private Covers Coverage(in TextureSlot slot, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        if (!OpaqueQuad(slot, a, b, c, d, out float area)) return Covers.No;
        return BlendOffOpaque && area >= OpaqueMinPixels ? Covers.Unblended : OccludeCovered ? Covers.Hides : Covers.No;
    }

    private bool OpaqueQuad(in TextureSlot slot, in Vertex a, in Vertex b, in Vertex c, in Vertex d, out float area)
    {
        area = 0;
        if (!BlendOffOpaque && !OccludeCovered) return false;
        if ((a.Color.A & b.Color.A & c.Color.A & d.Color.A) != 255) return false;
        if (!slot.AllOpaque && slot.Opacity == null) return false;
        var (pa, pb, pc, pd) = (a.Position, b.Position, c.Position, d.Position);
        float u0, v0, u1, v1;
        // An upright quad (a, b, c, d from the bottom left, texture unturned) shows only the part of
        // its texture inside the clip: only those texels need be opaque.
        if (pa.Y == pb.Y && pc.Y == pd.Y && pa.X == pd.X && pb.X == pc.X && pb.X != pa.X && pd.Y != pa.Y
            && a.UV.X == d.UV.X && b.UV.X == c.UV.X && a.UV.Y == b.UV.Y && c.UV.Y == d.UV.Y)
        {
            float x0 = MathF.Max(MathF.Min(pa.X, pb.X), _clipX0), x1 = MathF.Min(MathF.Max(pa.X, pb.X), _clipX1);
            float y0 = MathF.Max(MathF.Min(pa.Y, pd.Y), _clipY0), y1 = MathF.Min(MathF.Max(pa.Y, pd.Y), _clipY1);
            area = (x1 - x0) * (y1 - y0);
            if (!(area >= HideMinPixels)) return false;
            if (slot.AllOpaque) return true;
            float du = (b.UV.X - a.UV.X) / (pb.X - pa.X), dv = (d.UV.Y - a.UV.Y) / (pd.Y - pa.Y);
            float ua = a.UV.X + (x0 - pa.X) * du, ub = a.UV.X + (x1 - pa.X) * du;
            float va = a.UV.Y + (y0 - pa.Y) * dv, vb = a.UV.Y + (y1 - pa.Y) * dv;
            (u0, u1) = (MathF.Min(ua, ub), MathF.Max(ua, ub));
            (v0, v1) = (MathF.Min(va, vb), MathF.Max(va, vb));
            return slot.Opacity!.IsOpaque(u0, v0, u1, v1);
        }
        // Twice the area of the quad a, b, c, d: the cross product of its diagonals.
        area = MathF.Abs((pc.X - pa.X) * (pd.Y - pb.Y) - (pc.Y - pa.Y) * (pd.X - pb.X)) / 2;
        if (!(area >= HideMinPixels)) return false;
        if (slot.AllOpaque) return true;
        u0 = MathF.Min(MathF.Min(a.UV.X, b.UV.X), MathF.Min(c.UV.X, d.UV.X)); u1 = MathF.Max(MathF.Max(a.UV.X, b.UV.X), MathF.Max(c.UV.X, d.UV.X));
        v0 = MathF.Min(MathF.Min(a.UV.Y, b.UV.Y), MathF.Min(c.UV.Y, d.UV.Y)); v1 = MathF.Max(MathF.Max(a.UV.Y, b.UV.Y), MathF.Max(c.UV.Y, d.UV.Y));
        return slot.Opacity!.IsOpaque(u0, v0, u1, v1);
    }

    private void Emit(in Vertex v)
    {
        _runVertices++;
        if (!_colorKnown || v.Color != _color)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            _color = v.Color;
            _colorKnown = true;
        }
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        if (_depthOn) Rlgl.Vertex3f(v.Position.X, v.Position.Y, _z);
        else Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>Six vertices a, b, c, a, c, d: the quad a, b, c, d.</summary>
    private static bool IsQuad(ReadOnlySpan<Vertex> v, int i) => Same(v[i], v[i + 3]) && Same(v[i + 2], v[i + 4]);

    private static bool Same(in Vertex a, in Vertex b) => a.Position == b.Position && a.UV == b.UV && a.Color == b.Color;

    private bool TryGet(TextureId id, out TextureSlot slot)
    {
        int i = id.Value;
        if (i >= 0 && i < _nextTexture && _textures[i].GlId != 0) { slot = _textures[i]; return true; }
        slot = default;
        return false;
    }

    private void ReportMissing(TextureId id)
    {
        if (_reportedMissing.Add(id.Value)) Log.Warn($"Draw with unknown texture {id.Value} skipped");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_depthTried && !_depthBroken) global::Raylib_cs.Raylib.UnloadShader(_depthShader);
        for (int i = 1; i < _nextTexture; i++)
        {
            if (_textures[i].GlId != 0) Rlgl.UnloadTexture(_textures[i].GlId);
            _textures[i] = default;
        }
    }
}

/// <summary>What one frame drew through the window's renderer.</summary>
public struct RenderFrameStats
{
    /// <summary>Runs of one texture and primitive kind sent to the GPU (rlgl's draw calls, an upper bound).</summary>
    public int DrawCalls;
    /// <summary>Changes of the bound texture from one draw to the next.</summary>
    public int TextureSwitches;
    public int Triangles;
    /// <summary>Quads and triangles left out: fully transparent, or wholly outside the clip.</summary>
    public int Skipped;
    /// <summary>Quads and triangles left out because a later opaque quad covers them whole.</summary>
    public int Occluded;
    /// <summary>Large quads drawn only around the part a later opaque quad covers (scissored to what is left).</summary>
    public int Cut;
    /// <summary>Quads of one colour drawn as the smaller quads around the part a later opaque quad covers.</summary>
    public int Split;
    /// <summary>Changes between blended and opaque drawing.</summary>
    public int BlendSwitches;
    /// <summary>Pixels of the target cleared and drawn again (the rest kept the last frame's picture).</summary>
    public int Redrawn;
    /// <summary>Design-space pixels the triangles covered, clipped (counted when asked for).</summary>
    public double Pixels;
    /// <summary>Whether <see cref="Written"/> and <see cref="DepthWritten"/> were counted by the GL (pixels counted and its sample counting at hand).</summary>
    public bool WrittenCounted;
    /// <summary>Fragments the frame's draws wrote, as the GL counted them: what the depth test dropped is not among them.</summary>
    public long Written;
    /// <summary>Fragments whose depth the pre-pass wrote (no colour).</summary>
    public long DepthWritten;
    /// <summary>Items drawn into the depth buffer first, so that what they hide is not drawn.</summary>
    public int DepthItems;
}

/// <summary>
/// Which 4 x 4 blocks of a texture are wholly opaque, as a summed table of the blocks that are not,
/// so that a region is known opaque in four reads.
/// </summary>
internal sealed class OpacityMap
{
    private const int Block = 4;
    private readonly int _width, _height, _bw;
    private readonly int[] _sum; // (bw + 1) x (bh + 1): see-through blocks above and left of each corner

    private OpacityMap(int width, int height, int[] sum, int bw)
    {
        _width = width; _height = height; _sum = sum; _bw = bw;
    }

    /// <summary>The map of RGBA8 pixels (rows from the top), or null when no block is opaque.</summary>
    public static OpacityMap? Build(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!BitConverter.IsLittleEndian) return null; // read as words below; elsewhere nothing is taken as opaque
        int bw = (width + Block - 1) / Block, bh = (height + Block - 1) / Block;
        var open = new bool[bw * bh];
        bool any = false;
        // A pixel read as one little-endian word holds its alpha in the top byte.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        for (int y = 0; y < height; y++)
        {
            var row = words.Slice(y * width, width);
            int at = y / Block * bw;
            for (int bx = 0, x = 0; bx < bw; bx++)
            {
                uint all = 0xFFFFFFFF;
                for (int end = Math.Min(width, x + Block); x < end; x++) all &= row[x];
                if (all < 0xFF000000) open[at + bx] = true;
            }
        }
        var sum = new int[(bw + 1) * (bh + 1)];
        for (int by = 0; by < bh; by++)
        {
            int rowSum = 0;
            for (int bx = 0; bx < bw; bx++)
            {
                if (open[by * bw + bx]) rowSum++;
                else any = true;
                sum[(by + 1) * (bw + 1) + bx + 1] = sum[by * (bw + 1) + bx + 1] + rowSum;
            }
        }
        return any ? new OpacityMap(width, height, sum, bw) : null;
    }

    /// <summary>
    /// True when every texel that bilinear filtering can read for the texture rectangle u0..u1,
    /// v0..v1 (0..1, v down) is opaque: the rectangle widened by a texel, clamped at the edges.
    /// </summary>
    public bool IsOpaque(float u0, float v0, float u1, float v1)
    {
        if (!(u1 >= u0 && v1 >= v0)) return false; // NaN or reversed: callers pass the ordered bounds
        int x0 = Math.Max(0, (int)MathF.Floor(u0 * _width) - 1), x1 = Math.Min(_width - 1, (int)MathF.Ceiling(u1 * _width));
        int y0 = Math.Max(0, (int)MathF.Floor(v0 * _height) - 1), y1 = Math.Min(_height - 1, (int)MathF.Ceiling(v1 * _height));
        if (x1 < x0 || y1 < y0) return false;
        int bx0 = x0 / Block, bx1 = x1 / Block + 1, by0 = y0 / Block, by1 = y1 / Block + 1;
        int w = _bw + 1;
        int open = _sum[by1 * w + bx1] - _sum[by0 * w + bx1] - _sum[by1 * w + bx0] + _sum[by0 * w + bx0];
        return open == 0;
    }
}
