using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// Opaque layers drawn front to back into the depth buffer before the frame's draws, so that the
/// rasteriser drops whatever a later fully opaque fragment replaces anyway. Each held-back item
/// gets a depth that grows nearer with its place in the frame: one step nearer for every item
/// taking part in the pre-pass at or before it. The pre-pass draws those items (opaque texels,
/// every corner at full alpha) with colour writes off, writing depth only where the texel's alpha
/// times the vertex alpha is exactly one; the frame's draws then follow in order as ever, tested
/// against it (less or equal) without writing depth. A fragment is rejected only where a later
/// item writes the pixel with alpha one, whose blend (source alpha, one minus source alpha) leaves
/// nothing of what was below: the picture is the same pixel for pixel.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Whether opaque items are drawn first into the depth buffer so that the fragments they hide
    /// are not drawn (on by default; needs a target with a depth buffer and the pre-pass's shader).
    /// </summary>
    public static bool DepthOrder { get; set; } = true;

    /// <summary>Depth levels a frame may use; past them the rest of the frame is drawn without the test.</summary>
    private const int DepthLevels = 8192;
    private const float DepthStep = 1f / DepthLevels;

    /// <summary>
    /// Items whose bounds (within their clip) hold at least this many pixels take part in the
    /// pre-pass: each costs the software rasteriser about as much to set up as the smaller ones
    /// would save (the busy battle: 0.84x the target written with every one, 0.91x from 1,024
    /// pixels up, for a tenth of the frame's time back).
    /// </summary>
    private const float DepthMinPixels = 1024;

    /// <summary>Items before this one, at most, are looked at for whether an item hides anything drawn earlier (past them it is taken as hiding).</summary>
    private const int HidesLookBack = 256;

    private const string DepthFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // The blend replaces the pixel exactly only where the drawn alpha is one.
            if (texture(texture0, fragTexCoord).a*fragColor.a < 1.0) discard;
            finalColor = vec4(1.0);
        }
        """;

    private readonly bool _hasDepth;
    private Shader _depthShader;
    private bool _depthTried, _depthBroken;
    /// <summary>Depth levels used in this frame so far (a frame sent in parts keeps counting, so that later parts lie nearer).</summary>
    private int _depthUsed;
    private float[] _depthOf = new float[1024];
    private bool[] _inPrepass = new bool[1024];
    private bool _prepass, _depthOn;
    private float _z;

    /// <summary>Decides whether this part of the frame is drawn with the depth pre-pass (<see cref="_depthOn"/>): the shader is ready and items take part.</summary>
    private void PlanDepth()
    {
        _depthOn = false;
        if (!DepthOrder || !_hasDepth || !DepthShaderReady()) return;
        if (_depthOf.Length < _queued)
        {
            _depthOf = new float[Math.Max(_queued, _depthOf.Length * 2)];
            _inPrepass = new bool[_depthOf.Length];
        }
        int level = _depthUsed, taking = 0;
        for (int i = 0; i < _queued; i++)
        {
            ref readonly var q = ref _queue[i];
            bool take = q.Solid && !_done[i] && (q.X1 - q.X0) * (q.Y1 - q.Y0) >= DepthMinPixels && HidesEarlier(i);
            _inPrepass[i] = take;
            if (take) { level++; taking++; }
            _depthOf[i] = -(1f - (level + 1) * DepthStep);
        }
        if (taking == 0 || level + 1 >= DepthLevels) return;
        _depthUsed = level;
        _depthOn = true;
    }

    /// <summary>Whether an item drawn before item <paramref name="i"/> may lie under it (taken as so when too many are to be looked at).</summary>
    private bool HidesEarlier(int i)
    {
        ref readonly var q = ref _queue[i];
        int n = 0;
        for (int j = 0; j < i; j++)
        {
            if (_done[j]) continue;
            if (++n > HidesLookBack) return true;
            ref readonly var e = ref _queue[j];
            if (e.X0 < q.X1 && q.X0 < e.X1 && e.Y0 < q.Y1 && q.Y0 < e.Y1) return true;
        }
        return false;
    }

    private bool DepthShaderReady()
    {
        if (_depthBroken) return false;
        if (_depthTried) return true;
        _depthTried = true;
        var fs = System.Text.Encoding.UTF8.GetBytes(DepthFragmentShader + "\0");
        fixed (byte* p = fs) _depthShader = global::Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        if (_depthShader.Id == 0 || _depthShader.Id == Rlgl.GetShaderIdDefault())
        {
            _depthBroken = true;
            Log.Warn("The depth pre-pass's shader did not compile on this driver; drawing every layer in full");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Writes the depth of the items taking part, in the pixels they leave exactly opaque, nearest
    /// first and grouped by texture (the nearest depth wins whatever the order); colour untouched.
    /// Each is drawn as the frame's pass draws it: the same clip, the same cut parts, the same depth.
    /// </summary>
    private void DepthPrepass()
    {
        int query = BeginQuery(true);
        FlushBatch();
        Rlgl.SetShader(_depthShader.Id, _depthShader.Locs);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _prepass = true;
        _prepassTextures.Clear();
        for (int i = _queued - 1; i >= 0; i--)
            if (_inPrepass[i] && !_done[i] && !_prepassTextures.Contains(_queue[i].Gl)) _prepassTextures.Add(_queue[i].Gl);
        foreach (uint gl in _prepassTextures)
            for (int i = _queued - 1; i >= 0; i--)
                if (_inPrepass[i] && !_done[i] && _queue[i].Gl == gl) { EmitItem(i); _stats.DepthItems++; }
        FlushBatch();
        _prepass = false;
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        EndQuery(query);
    }

    private readonly List<uint> _prepassTextures = new();

    /// <summary>After the frame's pass: depth neither tested nor kept from writes, as the clears and the window pass expect.</summary>
    private void EndDepth()
    {
        DepthIdle();
        _depthOn = false;
    }

    /// <summary>Depth neither tested nor written, and clears reaching it again (after the batch drawn so far is sent).</summary>
    private void DepthIdle()
    {
        if (!_depthOn) return;
        FlushBatch();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    // --- Fragments really written, counted by the GL (when pixels are counted).

    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;
    private static bool _glLooked;
    private static delegate* unmanaged<int, uint*, void> _genQueries;
    private static delegate* unmanaged<uint, uint, void> _beginQuery;
    private static delegate* unmanaged<uint, void> _endQuery;
    private static delegate* unmanaged<uint, uint, uint*, void> _getQueryObjectuiv;
    private readonly List<uint> _queryIds = new();
    private readonly List<(int Query, bool Depth)> _pendingQueries = new();

    /// <summary>Whether the GL's sample counting is at hand (looked up once through the GL library's own address lookup).</summary>
    private static bool QueriesReady()
    {
        if (_glLooked) return _beginQuery != null;
        _glLooked = true;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)) return false;
            var get = (delegate* unmanaged<byte*, IntPtr>)lookup;
            IntPtr Find(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return get(p);
            }
            IntPtr gen = Find("glGenQueries"), begin = Find("glBeginQuery"), end = Find("glEndQuery"), result = Find("glGetQueryObjectuiv");
            if (gen == 0 || begin == 0 || end == 0 || result == 0) return false;
            _genQueries = (delegate* unmanaged<int, uint*, void>)gen;
            _endQuery = (delegate* unmanaged<uint, void>)end;
            _getQueryObjectuiv = (delegate* unmanaged<uint, uint, uint*, void>)result;
            _beginQuery = (delegate* unmanaged<uint, uint, void>)begin;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Starts counting the samples drawn from here (after the batch so far is sent); -1 when not counting.</summary>
    private int BeginQuery(bool depth)
    {
        if (!CountPixels || !QueriesReady()) return -1;
        FlushBatch();
        int n = _pendingQueries.Count;
        if (n == _queryIds.Count)
        {
            uint id;
            _genQueries(1, &id);
            if (id == 0) return -1;
            _queryIds.Add(id);
        }
        _beginQuery(SamplesPassed, _queryIds[n]);
        _pendingQueries.Add((n, depth));
        return n;
    }

    /// <summary>Stops counting; the count is read and added up when the frame ends.</summary>
    private void EndQuery(int query)
    {
        if (query < 0) return;
        FlushBatch();
        _endQuery(SamplesPassed);
    }

    /// <summary>Adds up the frame's counted samples: those the frame's pass wrote, and the pre-pass's depth writes.</summary>
    private void ReadQueries()
    {
        if (_pendingQueries.Count == 0) return;
        long written = 0, depth = 0;
        foreach (var (n, isDepth) in _pendingQueries)
        {
            uint count;
            _getQueryObjectuiv(_queryIds[n], QueryResult, &count);
            if (isDepth) depth += count; else written += count;
        }
        _pendingQueries.Clear();
        _stats.Written = written;
        _stats.DepthWritten = depth;
        _stats.WrittenCounted = true;
    }
}
