using System.Numerics;

namespace Cinder.Engine.Widgets;

/// <summary>
/// Collects the triangles of consecutive widgets and hands them to the renderer in batches, one per
/// run of the same texture. Widgets write in their own local space; <see cref="Matrix"/> takes
/// that to design space. The buffer is kept between frames.
/// </summary>
public sealed class UIGeometry
{
    private Vertex[] _vertices = new Vertex[4096];
    private int _count;
    private TextureId _texture;
    private IRenderer? _renderer;
    private Backends.Headless.RecordingRenderer? _direct;
    private WidgetFill? _capture;

    /// <summary>
    /// Widgets whose content, matrix and colour did not change since the last frame copy the
    /// triangles they wrote then (on unless turned off; the frames drawn are the same either way).
    /// </summary>
    public static bool KeepWidgetFills { get; set; } = true;

    /// <summary>
    /// Kept fills that lie wholly outside the clip in force (or the design screen where nothing
    /// clips) are left out: the scissor would drop every pixel of them anyway (on unless turned off).
    /// </summary>
    public static bool CullHiddenFills { get; set; } = true;

    /// <summary>The region the widgets being filled can show in: the clips in force, or the screen.</summary>
    internal RectF Visible = Screen0;
    internal static readonly RectF Screen0 = new(0, 0, Screen.DesignWidth, Screen.DesignHeight);

    /// <summary>Widget-local to design space for the widget being filled.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Batches sent to the renderer since <see cref="Begin"/>.</summary>
    public int BatchCount { get; private set; }
    public int VertexCount { get; private set; }

    public void Begin(IRenderer renderer)
    {
        _renderer = renderer;
        // The headless recorder is written in place: its list is the batch buffer, and a flush
        // only closes the batch (the same batches as through the buffer, without the copy).
        _direct = renderer is Backends.Headless.RecordingRenderer { Record: true } rec ? rec : null;
        _count = 0;
        BatchCount = 0;
        VertexCount = 0;
    }

    private void Reserve(TextureId texture, int n)
    {
        if (_count > 0 && texture != _texture) Flush();
        _texture = texture;
        if (_count + n > _vertices.Length)
        {
            if (n > _vertices.Length / 2) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + n));
            else Flush();
        }
    }

    /// <summary>A quad from local corners (x0, y0)-(x1, y1) with texture coordinates u0..u1, v0 (top)..v1 (bottom).</summary>
    public void AddQuad(TextureId texture, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color32 color)
    {
        Reserve(texture, 6);
        var v = Take(6);
        WriteQuad(v, Matrix, x0, y0, x1, y1, u0, v0, u1, v1, color);
        _capture?.Add(texture, v, 6);
    }

    /// <summary>The six vertices of a quad from local corners through <paramref name="m"/>.</summary>
    internal static void WriteQuad(Span<Vertex> v, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color32 color)
    {
        var bl = Affine.Apply(m, x0, y0);
        var br = Affine.Apply(m, x1, y0);
        var tr = Affine.Apply(m, x1, y1);
        var tl = Affine.Apply(m, x0, y1);
        v[0] = new Vertex(bl, new Vector2(u0, v1), color);
        v[1] = new Vertex(br, new Vector2(u1, v1), color);
        v[2] = new Vertex(tr, new Vector2(u1, v0), color);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new Vertex(tl, new Vector2(u0, v0), color);
    }

    /// <summary>
    /// Room for up to <paramref name="quads"/> quads of one texture, written in place and then
    /// passed to <see cref="Wrote"/>: as many as adding them one by one would put in the batch
    /// before it is full (at least one). The batches are the same as quad by quad.
    /// </summary>
    internal Span<Vertex> TakeQuads(TextureId texture, int quads)
    {
        Reserve(texture, 6);
        return Take(Math.Min(quads, (_vertices.Length - _count) / 6) * 6);
    }

    /// <summary>The quads written into <see cref="TakeQuads"/>' room, kept for the widget being captured.</summary>
    internal void Wrote(TextureId texture, ReadOnlySpan<Vertex> vertices) => _capture?.Add(texture, vertices, 6);

    /// <summary>A triangle from local points with their texture coordinates.</summary>
    public void AddTriangle(TextureId texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color32 color)
    {
        Reserve(texture, 3);
        var m = Matrix;
        var v = Take(3);
        v[0] = new Vertex(Affine.Apply(m, a), uvA, color);
        v[1] = new Vertex(Affine.Apply(m, b), uvB, color);
        v[2] = new Vertex(Affine.Apply(m, c), uvC, color);
        _capture?.Add(texture, v, 3);
    }

    /// <summary>The next <paramref name="n"/> vertices of the batch (room was reserved).</summary>
    private Span<Vertex> Take(int n)
    {
        if (_direct != null)
        {
            // A batch's vertices stand together at the end of the list; should anything else have
            // drawn into the recorder since the batch began, the batch is closed first.
            if (_count > 0 && _direct.VertexCount != _batchStart + _count) Flush();
            if (_count == 0) _batchStart = _direct.VertexCount;
            _count += n;
            return _direct.Append(n);
        }
        _count += n;
        return _vertices.AsSpan(_count - n, n);
    }

    /// <summary>As <see cref="Take"/>, for vertices of a kept fill that the recorder points at.</summary>
    private void TakeKept(WidgetFill fill, int start, int n)
    {
        if (_count > 0 && _direct!.VertexCount != _batchStart + _count) Flush();
        if (_count == 0) _batchStart = _direct!.VertexCount;
        _count += n;
        _direct!.AppendKept(fill, start, n);
    }

    private int _batchStart;

    /// <summary>From now on the triangles written are also kept in <paramref name="fill"/>.</summary>
    internal void BeginCapture(WidgetFill fill)
    {
        fill.Clear();
        _capture = fill;
    }

    internal void EndCapture() => _capture = null;

    /// <summary>
    /// Writes a kept fill again, batched and flushed exactly as writing its triangles one by one
    /// would be (a full buffer is sent whenever the next triangle or quad would not fit).
    /// </summary>
    internal void Replay(WidgetFill fill)
    {
        if (CullHiddenFills && fill.Outside(Visible)) return;
        var all = fill.Vertices.AsSpan(0, fill.Count);
        int at = 0;
        foreach (var run in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fill.Runs))
        {
            int from = at, left = run.Count;
            at += run.Count;
            if (_count > 0 && run.Texture != _texture) Flush();
            _texture = run.Texture;
            while (left > 0)
            {
                int room = (_vertices.Length - _count) / run.Primitive * run.Primitive;
                if (room == 0) { Flush(); continue; }
                int n = Math.Min(room, left);
                // The headless recorder points at the kept triangles instead of copying them.
                if (_direct != null) TakeKept(fill, from, n);
                else all.Slice(from, n).CopyTo(Take(n));
                from += n;
                left -= n;
            }
        }
    }

    /// <summary>Sends what is collected.</summary>
    public void Flush()
    {
        if (_count == 0 || _renderer == null) return;
        if (_direct != null) _direct.CloseTriangles(_texture, _batchStart, _count);
        else _renderer.DrawTriangles(_texture, _vertices.AsSpan(0, _count));
        BatchCount++;
        VertexCount += _count;
        _count = 0;
    }
}

/// <summary>
/// The triangles a widget wrote the last time it was filled, in design space, with the matrix,
/// colour and content they were made from: while none of those changes, the widget is drawn by
/// copying them.
/// </summary>
internal sealed class WidgetFill
{
    internal readonly record struct Run(TextureId Texture, int Count, int Primitive);

    private static readonly Stack<WidgetFill> Spare = new();

    /// <summary>A kept fill from those given back by destroyed widgets, or a new one.</summary>
    public static WidgetFill Rent() => Spare.Count > 0 ? Spare.Pop() : new WidgetFill();

    /// <summary>Gives a destroyed widget's fill back for the next widget (a few hundred are kept).</summary>
    public static void Return(WidgetFill fill)
    {
        fill.Clear();
        if (Spare.Count < 256) Spare.Push(fill);
    }

    public Vertex[] Vertices = VertexArrays.Rent(24);

    /// <summary>The headless recorder whose frame may point at <see cref="Vertices"/>, and that frame's number.</summary>
    internal Backends.Headless.RecordingRenderer? LentTo;
    internal long LentSerial;

    /// <summary>Before the array is written again: a frame that may still be read and points at it takes it over.</summary>
    private void Unlend()
    {
        if (LentTo is not { } r) return;
        LentTo = null;
        if (!r.Holds(LentSerial)) return;
        r.Adopt(Vertices);
        var fresh = VertexArrays.Rent(Vertices.Length);
        Vertices.AsSpan(0, Count).CopyTo(fresh);
        Vertices = fresh;
    }
    public int Count;
    public readonly List<Run> Runs = new();
    public bool Valid;
    public Matrix3x2 Matrix;
    public Color Color;
    // The box around the kept vertices, in design space.
    private float _x0 = float.MaxValue, _y0 = float.MaxValue, _x1 = float.MinValue, _y1 = float.MinValue;

    public void Clear()
    {
        Count = 0;
        Unlend();
        Runs.Clear();
        Valid = false;
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
    }

    /// <summary>True when no kept vertex box reaches into <paramref name="r"/> (a fill with nothing kept is outside).</summary>
    public bool Outside(in RectF r) => _x1 < r.X || _x0 > r.XMax || _y1 < r.Y || _y0 > r.YMax;

    public void Add(TextureId texture, ReadOnlySpan<Vertex> vertices, int primitive)
    {
        Unlend();
        if (Count + vertices.Length > Vertices.Length)
        {
            var bigger = VertexArrays.Rent(Math.Max(Vertices.Length * 2, Count + vertices.Length));
            Vertices.AsSpan(0, Count).CopyTo(bigger);
            VertexArrays.Return(Vertices);
            Vertices = bigger;
        }
        vertices.CopyTo(Vertices.AsSpan(Count));
        Count += vertices.Length;
        foreach (ref readonly var v in vertices)
        {
            var p = v.Position;
            if (p.X < _x0) _x0 = p.X;
            if (p.X > _x1) _x1 = p.X;
            if (p.Y < _y0) _y0 = p.Y;
            if (p.Y > _y1) _y1 = p.Y;
        }
        int last = Runs.Count - 1;
        if (last >= 0 && Runs[last].Texture == texture && Runs[last].Primitive == primitive)
            Runs[last] = Runs[last] with { Count = Runs[last].Count + vertices.Length };
        else Runs.Add(new Run(texture, vertices.Length, primitive));
    }
}

/// <summary>Vertex arrays of power-of-two lengths for the kept fills, given back and taken again (main thread only).</summary>
internal static class VertexArrays
{
    private const int Kept = 64;
    private static readonly Stack<Vertex[]>?[] Buckets = new Stack<Vertex[]>?[31];

    public static Vertex[] Rent(int length)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, 16));
        var bucket = Buckets[System.Numerics.BitOperations.Log2((uint)size)];
        return bucket is { Count: > 0 } ? bucket.Pop() : new Vertex[size];
    }

    public static void Return(Vertex[] array)
    {
        if (!System.Numerics.BitOperations.IsPow2(array.Length) || array.Length < 16) return;
        var bucket = Buckets[System.Numerics.BitOperations.Log2((uint)array.Length)] ??= new Stack<Vertex[]>();
        if (bucket.Count < Kept) bucket.Push(array);
    }
}
