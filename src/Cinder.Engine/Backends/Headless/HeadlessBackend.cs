using System.Numerics;
using System.Runtime.InteropServices;

namespace Cinder.Engine.Backends.Headless;

/// <summary>
/// No window and no native library: the clock advances one fixed frame per step, drawing is recorded,
/// touches and back presses are injected by frame number.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly SortedDictionary<int, List<InputEvent>> _scheduled = new();
    private readonly List<InputEvent> _next = new();
    private long _frames;

    public HeadlessBackend(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public double FrameSeconds { get; set; }
    public RecordingRenderer Recorder { get; } = new();
    public IRenderer Renderer => Recorder;
    public double RealtimeSeconds => _frames * FrameSeconds + ExtraRealSeconds;

    /// <summary>Real time that passes outside frames (a test can simulate a stall or a long pause).</summary>
    public double ExtraRealSeconds { get; set; }

    /// <summary>
    /// False for a fast-forward: frames run their updates, routines and time as ever, but nothing is
    /// drawn or recorded (the recorder keeps the last frame that was drawn).
    /// </summary>
    public bool DrawsFrames { get; set; } = true;

    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;

    /// <summary>Frames begun so far.</summary>
    public long Frames => _frames;

    /// <summary>Adds an event to the next frame.</summary>
    public void Inject(InputEvent e) => _next.Add(e);

    public void Press(Vector2 p) => Inject(new InputEvent(InputEventKind.Press, p));
    public void Move(Vector2 p) => Inject(new InputEvent(InputEventKind.Move, p));
    public void Release(Vector2 p) => Inject(new InputEvent(InputEventKind.Release, p));
    public void Back() => Inject(new InputEvent(InputEventKind.Back, default));
    public void Tap(Vector2 p) { Press(p); Release(p); }
    public void Type(string text) => Inject(new InputEvent(InputEventKind.Text, default, text));

    /// <summary>Adds an event to the frame with the given number (1 = the first frame).</summary>
    public void Schedule(int frame, InputEvent e)
    {
        if (!_scheduled.TryGetValue(frame, out var list)) _scheduled[frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    public double BeginFrame(List<InputEvent> input)
    {
        _frames++;
        if (_scheduled.Remove((int)_frames, out var due)) input.AddRange(due);
        input.AddRange(_next);
        _next.Clear();
        return FrameSeconds;
    }

    public void Present()
    {
        if (DrawsFrames) Recorder.CompleteFrame();
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warn($"Screenshot {path} skipped: the headless back end draws nothing");
        return false;
    }

    public void Dispose() { }
}

/// <summary>One recorded draw command.</summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, TextureId Texture, int VertexStart, int VertexCount, RectF Rect);

public enum DrawCommandKind { Triangles, PushScissor, PopScissor }

/// <summary>
/// Records what a frame draws so that tests can read or hash it. The hash of a completed frame is
/// worked out only when <see cref="LastFrameHash"/> is read: the completed frame's record is kept
/// aside while the next frame records into a second one. The triangles a widget kept from an
/// earlier frame are not copied: the record points at them (the kept fill hands its array over
/// before it is written again while a frame still points at it), and the frame's vertex list is
/// written out in full only when it is read.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>A stretch of a frame's vertices: the recorder's own list from Start, or a kept fill's array.</summary>
    private readonly record struct Piece(Vertex[]? Shared, int Start, int Count);

    /// <summary>One frame's record.</summary>
    private sealed class FrameRecord
    {
        public readonly List<DrawCommand> Commands = new();
        public readonly List<Vertex> Own = new();
        public readonly List<Piece> Pieces = new();
        public readonly List<Vertex[]> Adopted = new();
        public readonly List<Vertex> Written = new();
        public int Count;
        public bool Shares;
        public bool WrittenValid;
        public long Serial;

        /// <summary>The frame's vertices in order (its own list when it points at nothing else).</summary>
        public List<Vertex> Vertices
        {
            get
            {
                if (!Shares) return Own;
                if (!WrittenValid)
                {
                    Written.Clear();
                    if (Written.Capacity < Count) Written.Capacity = Count;
                    var own = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Own);
                    foreach (var p in Pieces)
                        Written.AddRange(p.Shared != null ? p.Shared.AsSpan(p.Start, p.Count) : own.Slice(p.Start, p.Count));
                    WrittenValid = true;
                }
                return Written;
            }
        }

        /// <summary>Empties the record; the arrays it took over go to <paramref name="heir"/> (a frame still readable) or back to the pool.</summary>
        public void Clear(FrameRecord? heir)
        {
            Commands.Clear();
            Own.Clear();
            Pieces.Clear();
            Written.Clear();
            if (heir != null) heir.Adopted.AddRange(Adopted);
            else foreach (var a in Adopted) Widgets.VertexArrays.Return(a);
            Adopted.Clear();
            Count = 0;
            Shares = false;
            WrittenValid = false;
        }

        public void AddPiece(Vertex[]? shared, int start, int n)
        {
            var pieces = CollectionsMarshal.AsSpan(Pieces);
            if (pieces.Length > 0 && pieces[^1] is var p && p.Shared == shared && p.Start + p.Count == start)
                pieces[^1] = p with { Count = p.Count + n };
            else Pieces.Add(new Piece(shared, start, n));
            Count += n;
            WrittenValid = false;
            if (shared != null) Shares = true;
        }
    }

    private FrameRecord _current = new();
    private FrameRecord _spare = new();
    // The record of the last completed frame (the current one until the next frame begins).
    private FrameRecord? _done;
    private long _serial;
    private ulong _doneHash;
    private bool _doneHashed = true;
    private readonly Stack<RectF> _scissor = new();
    private readonly Dictionary<int, (int W, int H)> _textures = new() { [0] = (1, 1) };
    private int _nextTexture = 1;

    public IReadOnlyList<DrawCommand> Commands => _current.Commands;
    public IReadOnlyList<Vertex> Vertices => _current.Vertices;
    public int TextureCount => _textures.Count;
    public Color ClearColor { get; private set; }

    /// <summary>Hash of the last completed frame's draw list (worked out on first reading).</summary>
    public ulong LastFrameHash
    {
        get
        {
            if (!_doneHashed)
            {
                _doneHash = Hash(_done!);
                _doneHashed = true;
            }
            return _doneHash;
        }
    }

    public int LastFrameCommandCount { get; private set; }

    /// <summary>Keep the commands of the current frame (they are cleared at each frame start).</summary>
    public bool Record { get; set; } = true;

    /// <summary>
    /// Keep the alpha of every texture made from now on, so that a test can tell where a drawn
    /// picture hides what is under it (<see cref="AlphaAt"/>). Off by default: it costs a byte a pixel.
    /// </summary>
    public bool KeepAlpha { get; set; }

    private readonly Dictionary<int, byte[]> _alpha = new();

    /// <summary>Pixels are read only to keep their alpha.</summary>
    public bool NeedsPixels => KeepAlpha;

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        int id = _nextTexture++;
        _textures[id] = (width, height);
        if (KeepAlpha && rgba.Length >= width * height * 4)
        {
            var a = new byte[width * height];
            for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
            _alpha[id] = a;
        }
        return new TextureId(id);
    }

    public void UpdateTexture(TextureId texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!_alpha.TryGetValue(texture.Value, out var a) || !_textures.TryGetValue(texture.Value, out var size)) return;
        for (int row = 0; row < height && y + row < size.H; row++)
            for (int col = 0; col < width && x + col < size.W; col++)
                a[(y + row) * size.W + x + col] = rgba[(row * width + col) * 4 + 3];
    }

    public void DestroyTexture(TextureId texture)
    {
        _textures.Remove(texture.Value);
        _alpha.Remove(texture.Value);
    }

    /// <summary>The alpha (0 to 255) of a texture at texture coordinates (0..1, v down); null when it was not kept. The white texture is opaque.</summary>
    public byte? AlphaAt(TextureId texture, Vector2 uv)
    {
        if (texture.Value == 0) return 255;
        if (!_alpha.TryGetValue(texture.Value, out var a) || !_textures.TryGetValue(texture.Value, out var size)) return null;
        int x = Math.Clamp((int)(uv.X * size.W), 0, size.W - 1), y = Math.Clamp((int)(uv.Y * size.H), 0, size.H - 1);
        return a[y * size.W + x];
    }

    public (int W, int H)? TextureSize(TextureId id) => _textures.TryGetValue(id.Value, out var s) ? s : null;

    public void BeginFrame(Color clear)
    {
        ClearColor = clear;
        // The completed frame stays readable for its hash; this frame records into the spare record.
        // (A frame begun again before it was completed hands what it took over to the completed
        // one, which may point at it too.)
        if (_current == _done)
        {
            (_current, _spare) = (_spare, _current);
            _current.Clear(null);
        }
        else _current.Clear(_done);
        _current.Serial = ++_serial;
        _scissor.Clear();
    }

    public void DrawTriangles(TextureId texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!Record) return;
        var f = _current;
        f.Commands.Add(new DrawCommand(DrawCommandKind.Triangles, texture, f.Count, vertices.Length, default));
        f.AddPiece(null, f.Own.Count, vertices.Length);
        f.Own.AddRange(vertices);
    }

    /// <summary>
    /// Room for <paramref name="n"/> more vertices at the end of the frame's list, written in place
    /// by the widget geometry; <see cref="CloseTriangles"/> then records them as one command.
    /// </summary>
    internal Span<Vertex> Append(int n)
    {
        var own = _current.Own;
        int at = own.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(own, at + n);
        _current.AddPiece(null, at, n);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(own).Slice(at, n);
    }

    /// <summary>
    /// Adds <paramref name="n"/> vertices of a kept fill, from <paramref name="start"/>, to the end of
    /// the frame's list without copying them: the fill is marked as lent to this frame.
    /// </summary>
    internal void AppendKept(Widgets.WidgetFill fill, int start, int n)
    {
        fill.LentTo = this;
        fill.LentSerial = _current.Serial;
        _current.AddPiece(fill.Vertices, start, n);
    }

    /// <summary>Whether a frame that is still readable (the current or the last completed) may point at what was lent to frame <paramref name="serial"/>.</summary>
    internal bool Holds(long serial) => serial == _current.Serial || (_done != null && serial == _done.Serial);

    /// <summary>Takes over a kept fill's array that a readable frame points at (given back to the pool when that frame's record is cleared).</summary>
    internal void Adopt(Vertex[] array) => _current.Adopted.Add(array);

    /// <summary>Records appended vertices as one triangles command (as <see cref="DrawTriangles"/> would have).</summary>
    internal void CloseTriangles(TextureId texture, int start, int count) =>
        _current.Commands.Add(new DrawCommand(DrawCommandKind.Triangles, texture, start, count, default));

    /// <summary>Vertices recorded so far in this frame.</summary>
    internal int VertexCount => _current.Count;

    public void PushScissor(RectF rect)
    {
        var r = _scissor.Count > 0 ? _scissor.Peek().Intersect(rect) : rect;
        _scissor.Push(r);
        if (Record) _current.Commands.Add(new DrawCommand(DrawCommandKind.PushScissor, default, 0, 0, r));
    }

    public void PopScissor()
    {
        if (_scissor.Count > 0) _scissor.Pop();
        if (Record) _current.Commands.Add(new DrawCommand(DrawCommandKind.PopScissor, default, 0, 0, default));
    }

    public RectF? CurrentScissor => _scissor.Count > 0 ? _scissor.Peek() : null;

    public void EndFrame() { }

    internal void CompleteFrame()
    {
        LastFrameCommandCount = _current.Commands.Count;
        _done = _current;
        _doneHashed = false;
    }

    /// <summary>A hash of the commands and vertices of the current frame.</summary>
    public ulong Hash() => Hash(_current);

    [ThreadStatic] private static System.IO.Hashing.XxHash3? _hasher;

    /// <summary>
    /// XXH3 over the frame's commands, then its vertices in order, read where they lie (the
    /// recorder's own list and the kept fills it points at) without writing them out first.
    /// </summary>
    private static ulong Hash(FrameRecord f)
    {
        var h = _hasher ??= new System.IO.Hashing.XxHash3();
        h.Reset();
        h.Append(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(f.Commands)));
        if (!f.Shares) h.Append(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(f.Own)));
        else
        {
            var own = CollectionsMarshal.AsSpan(f.Own);
            foreach (var p in CollectionsMarshal.AsSpan(f.Pieces))
                h.Append(MemoryMarshal.AsBytes(p.Shared != null ? p.Shared.AsSpan(p.Start, p.Count) : own.Slice(p.Start, p.Count)));
        }
        return h.GetCurrentHashAsUInt64();
    }
}
