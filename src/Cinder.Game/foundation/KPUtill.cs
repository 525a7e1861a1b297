using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;

namespace Cinder.Game.Foundation;

/// <summary>Math and curve helpers, made on first use of <see cref="GetInstance"/>.</summary>
public sealed class KPUtill
{
    private static KPUtill? _instance;

    /// <summary>A curve of <see cref="pointCount"/> control points.</summary>
    public sealed class BezierData
    {
        public int Index;
        public List<Vector2> vPosition = new();
        public int pointCount;
    }

    private readonly List<BezierData> _curves = new();

    /// <summary>Raised when a <see cref="WorldMoveToPosition"/> move ends.</summary>
    public event Action? Complete;

    public static KPUtill GetInstance() => _instance ??= new KPUtill();

    /// <summary>The cubic Bezier curve of four points at <paramref name="mu"/> (0..1).</summary>
    public static Vector2 GetBezierPosition(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float mu)
    {
        float u = 1 - mu;
        return u * u * u * p0 + 3 * u * u * mu * p1 + 3 * u * mu * mu * p2 + mu * mu * mu * p3;
    }

    /// <summary>Adds a curve of <paramref name="pointCount"/> points (all at the origin) and gives its index.</summary>
    public int BezierCreate(int pointCount)
    {
        var data = new BezierData { Index = _curves.Count, pointCount = Math.Max(0, pointCount) };
        for (int i = 0; i < data.pointCount; i++) data.vPosition.Add(Vector2.Zero);
        _curves.Add(data);
        return data.Index;
    }

    public void BezierPointSet(int index, int point, Vector2 position)
    {
        if (Curve(index) is { } c && (uint)point < (uint)c.vPosition.Count) c.vPosition[point] = position;
    }

    public void BezierPositionAdd(int index, Vector2 position)
    {
        if (Curve(index) is not { } c) return;
        c.vPosition.Add(position);
        c.pointCount = c.vPosition.Count;
    }

    /// <summary>The curve at step t: the sum over i of C(n-1, i) t^i (1-t)^(n-1-i) P_i.</summary>
    public Vector2 BezierPositionGet(int index, float t)
    {
        if (Curve(index) is not { } c || c.vPosition.Count == 0) return Vector2.Zero;
        int n = c.vPosition.Count - 1;
        var sum = Vector2.Zero;
        for (int i = 0; i <= n; i++)
            sum += c.vPosition[i] * (float)(Combination(n, i) * Math.Pow(t, i) * Math.Pow(1 - t, n - i));
        return sum;
    }

    private BezierData? Curve(int index) => (uint)index < (uint)_curves.Count ? _curves[index] : null;

    public static long Combination(int n, int r) => r < 0 || r > n ? 0 : Factorial(n) / (Factorial(r) * Factorial(n - r));

    public static long Factorial(int n)
    {
        long f = 1;
        for (int i = 2; i <= n; i++) f *= i;
        return f;
    }

    public static float Trigon_GetSinWithDegree(float degree) => MathF.Sin(degree * MathF.PI / 180f);

    public static float Trigon_GetCosWithDegree(float degree) => MathF.Cos(degree * MathF.PI / 180f);

    /// <summary>The angle in degrees of the vector from a to b, measured from the y axis.</summary>
    public static float GetGradientP2P(Vector2 a, Vector2 b) => MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;

    public static float GetSin(float fHeightDegree, float fStartTime, float fHeightRandSeed, float CycleTime) =>
        Util.GetSin(fHeightDegree, fStartTime, fHeightRandSeed, CycleTime);

    public static double GetTimePercent(float startTime, double endTime) => Util.GetTimePercent(startTime, endTime);

    public static bool getRectCollisionCheck(Vector4 r1, Vector4 r2) => Util.getRectCollisionCheck(r1, r2);

    public static bool ExistsFileData(string FileName) => Util.ExistsFileData(FileName);

    public static void FileDelete(string FileName) => Util.FileDelete(FileName);

    /// <summary>Sets the attachment a named slot shows in the setup pose (a skin part).</summary>
    public static void SkeletonChangeSkin(SkeletonAnimation? ani, string slotName, string attachmentName) => SetSetupAttachment(ani, slotName, attachmentName);

    /// <summary>Sets the attachment a named slot shows in the setup pose (a weapon).</summary>
    public static void SkeletonChangeWeapon(SkeletonAnimation? ani, string slotName, string attachmentName) => SetSetupAttachment(ani, slotName, attachmentName);

    private static void SetSetupAttachment(SkeletonAnimation? ani, string slotName, string attachmentName)
    {
        var slot = ani?.SkeletonData?.FindSlot(slotName);
        if (slot == null)
        {
            Log.Warn($"Skeleton has no slot {slotName}");
            return;
        }
        slot.AttachmentName = attachmentName;
    }

    /// <summary>Writes <paramref name="text"/> into a new file of the cache folder.</summary>
    public static void SaveFileData(string FileName, string text)
    {
        var path = Util.InFolder(Application.TemporaryCachePath, FileName);
        if (path == null) return;
        try { File.WriteAllText(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not write {FileName}: {e.Message}");
        }
    }

    /// <summary>Moves the local position linearly in real time from start to end, then raises <see cref="Complete"/>.</summary>
    public System.Collections.IEnumerator WorldMoveToPosition(Transform MoveObject, Vector2 start, Vector2 end, float mTime)
    {
        float begin = Time.RealtimeSinceStartup;
        while (true)
        {
            float f = mTime > 0 ? (Time.RealtimeSinceStartup - begin) / mTime : 1f;
            bool done = f >= 1f;
            var p = done ? end : Vector2.Lerp(start, end, f);
            if (!MoveObject.SceneObject.IsDestroyed) MoveObject.LocalPosition = new Vector3(p, MoveObject.LocalPosition.Z);
            if (done) break;
            yield return null;
        }
        Complete?.Invoke();
    }
}
