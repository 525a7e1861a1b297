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
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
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
    }

    public RaylibRenderer(RenderTexture2D target)
    {
        _target = target;
        _textures[0] = new TextureSlot { GlId = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
    }

    /// <summary>Changes of texture or primitive kind in the last frame (an upper bound of its draw calls).</summary>
    public int BatchBreaksLastFrame { get; private set; }
    private int _batchBreaks;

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
        _textures[handle] = new TextureSlot { GlId = id, Width = width, Height = height };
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
        // Triangles already queued with this texture must be drawn with the pixels they were queued with.
        if (_inFrame) Flush();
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
        var c = clear.ToColor32();
        global::Raylib_cs.Raylib.ClearBackground(new RlColor(c.R, c.G, c.B, (byte)255));
        _scissor.Clear();
        _mode = 0;
        _boundTexture = 0;
        _colorKnown = false;
        _batchBreaks = 0;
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
            Rlgl.CheckRenderBatchLimit(2 * (end - start) + 8);
            int i = start;
            while (i < end)
            {
                if (i + 6 <= end && IsQuad(vertices, i))
                {
                    Use(QuadsMode, slot.GlId);
                    Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]); Emit(vertices[i + 5]);
                    i += 6;
                }
                else
                {
                    Use(TrianglesMode, slot.GlId);
                    Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]);
                    i += 3;
                }
            }
            start = end;
        }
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
        Flush();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        global::Raylib_cs.Raylib.EndTextureMode();
        _scissor.Clear();
        _inFrame = false;
        BatchBreaksLastFrame = _batchBreaks;
    }

    private void ApplyScissor()
    {
        Flush();
        if (_scissor.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var (x0, y0, w, h) = ScissorPixels(_scissor.Peek());
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, w, h);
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
        if (_mode != 0) { Rlgl.End(); _mode = 0; }
        Rlgl.DrawRenderBatchActive();
        _boundTexture = 0;
        _colorKnown = false;
    }

    private void Use(int mode, uint glTexture)
    {
        if (mode == _mode && glTexture == _boundTexture) return;
        if (_mode != 0) Rlgl.End();
        // rlBegin resets the texture of a draw whose kind changes: set the texture after it.
        Rlgl.Begin(mode);
        Rlgl.SetTexture(glTexture);
        _mode = mode;
        _boundTexture = glTexture;
        _batchBreaks++;
    }

    private void Emit(in Vertex v)
    {
        if (!_colorKnown || v.Color != _color)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            _color = v.Color;
            _colorKnown = true;
        }
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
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
        for (int i = 1; i < _nextTexture; i++)
        {
            if (_textures[i].GlId != 0) Rlgl.UnloadTexture(_textures[i].GlId);
            _textures[i] = default;
        }
    }
}
