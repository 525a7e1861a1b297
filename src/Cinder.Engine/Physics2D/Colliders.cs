using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Physics2D;

/// <summary>
/// Trigger contact notices. Every component of both objects that implements this interface hears
/// about a contact, with the other side's collider; implement only the notices you need.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// A 2D shape on its object's layer that follows the object's world position, rotation and scale.
/// Two colliders meet when at least one is a trigger and the layer matrix lets their layers meet;
/// contacts are found once per fixed step (no collision response).
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal bool InWorld;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;
    public string Tag => SceneObject.Tag;

    /// <summary>The body on this object or one of its parents, if any.</summary>
    public Rigidbody2D? AttachedBody => GetComponentInParent<Rigidbody2D>();

    protected internal override void OnEnable() => Physics.Add(this);
    protected internal override void OnDisable() => Physics.Remove(this);

    /// <summary>The world-space shape at the transform's current place.</summary>
    internal abstract Shape2D WorldShape();

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    /// <summary>Whether this shape and another overlap now (layers and triggers aside).</summary>
    public bool Overlaps(Collider2D other) => Shape2D.Overlap(WorldShape(), other.WorldShape());

    private protected (Vector2 centre, Vector2 scale, float rotation) Placement()
    {
        var t = Transform;
        var c = t.TransformPoint(new Vector3(Offset, 0));
        var s = t.LossyScale;
        return (new Vector2(c.X, c.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)), t.Rotation);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D WorldShape()
    {
        var (c, s, _) = Placement();
        return Shape2D.Circle(c, MathF.Abs(Radius) * MathF.Max(s.X, s.Y));
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var (c, s, rot) = Placement();
        return Shape2D.Box(c, new Vector2(MathF.Abs(Size.X) * s.X, MathF.Abs(Size.Y) * s.Y) * 0.5f, rot);
    }
}

/// <summary>A circle or an oriented box in world space.</summary>
internal readonly struct Shape2D
{
    public readonly Vector2 Centre;
    public readonly Vector2 Half;   // box half extents
    public readonly float Radius;   // circle radius
    public readonly float Cos, Sin; // box orientation
    public readonly bool IsCircle;

    private Shape2D(Vector2 centre, Vector2 half, float radius, float cos, float sin, bool circle)
    {
        Centre = centre; Half = half; Radius = radius; Cos = cos; Sin = sin; IsCircle = circle;
    }

    public static Shape2D Circle(Vector2 centre, float radius) => new(centre, Vector2.Zero, radius, 1, 0, true);

    public static Shape2D Box(Vector2 centre, Vector2 half, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        if (MathF.Abs(sin) < 1e-6f) { sin = 0; cos = MathF.Sign(cos); }
        if (MathF.Abs(cos) < 1e-6f) { cos = 0; sin = MathF.Sign(sin); }
        return new(centre, half, 0, cos, sin, false);
    }

    /// <summary>Half extents of the axis-aligned bounds.</summary>
    public Vector2 Extent => IsCircle
        ? new Vector2(Radius, Radius)
        : new Vector2(MathF.Abs(Cos) * Half.X + MathF.Abs(Sin) * Half.Y, MathF.Abs(Sin) * Half.X + MathF.Abs(Cos) * Half.Y);

    /// <summary>A world point in the box's own frame.</summary>
    private Vector2 ToLocal(Vector2 p)
    {
        var d = p - Centre;
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }

    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Centre) <= Radius * Radius;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y;
    }

    /// <summary>True when the shapes share some area (touching edges do not count).</summary>
    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Centre, b.Centre) < r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in Shape2D circle, in Shape2D box)
    {
        var l = box.ToLocal(circle.Centre);
        var nearest = new Vector2(Math.Clamp(l.X, -box.Half.X, box.Half.X), Math.Clamp(l.Y, -box.Half.Y, box.Half.Y));
        return Vector2.DistanceSquared(l, nearest) < circle.Radius * circle.Radius
            || (MathF.Abs(l.X) < box.Half.X && MathF.Abs(l.Y) < box.Half.Y);
    }

    private static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        // Separating axes: the two edge directions of each box.
        Span<Vector2> axes = stackalloc Vector2[]
        {
            new(a.Cos, a.Sin), new(-a.Sin, a.Cos), new(b.Cos, b.Sin), new(-b.Sin, b.Cos),
        };
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = a.Projection(axis), rb = b.Projection(axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    private float Projection(Vector2 axis) =>
        Half.X * MathF.Abs(Vector2.Dot(new Vector2(Cos, Sin), axis)) + Half.Y * MathF.Abs(Vector2.Dot(new Vector2(-Sin, Cos), axis));
}
