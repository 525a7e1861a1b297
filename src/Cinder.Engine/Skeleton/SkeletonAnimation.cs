using System.Numerics;

namespace Cinder.Engine.Skeletal;

/// <summary>
/// Plays and draws a skeleton on a scene object. Skeleton pixels map to the object's local units by
/// <see cref="UnitsPerPixel"/>; the animation advances by the scaled frame time times
/// <see cref="TimeScale"/> (so the engine's time scale 0 freezes it, events and completions too).
/// </summary>
public sealed class SkeletonAnimation : Renderable
{
    private Vertex[] _vertices = new Vertex[64 * 6];

    public SkeletonData? SkeletonData { get; private set; }
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Local units per skeleton pixel (100 pixels to the unit unless set).</summary>
    public float UnitsPerPixel { get; set; } = 0.01f;

    /// <summary>The name of the animation on track 0, or null.</summary>
    public string? AnimationName => State?.GetCurrent(0)?.Name;

    /// <summary>Raised after <see cref="Initialize"/> made a new skeleton and animation state.</summary>
    public event Action<SkeletonAnimation>? Rebuilt;

    /// <summary>
    /// Takes new skeleton data: a fresh skeleton in its setup pose and a fresh animation state (the
    /// listeners of the old state are dropped). Null leaves the component without a skeleton. The
    /// same data again (a pooled object set up anew) renews the skeleton and the state in place.
    /// </summary>
    public void Initialize(SkeletonData? data)
    {
        SkeletonData = data;
        if (data == null) { Skeleton = null; State = null; return; }
        if (Skeleton != null && ReferenceEquals(Skeleton.Data, data)) Skeleton.Renew();
        else Skeleton = new Skeleton(data);
        if (data.DefaultSkin != null) Skeleton.SetSkin(data.DefaultSkin);
        if (State == null || !ReferenceEquals(State.Data, data) || !State.TryRenew()) State = new AnimationState(data);
        Rebuilt?.Invoke(this);
    }

    /// <summary>Loads skeleton data by resource path and initialises with it; false when it is missing.</summary>
    public bool Load(string path)
    {
        var data = SkeletonData.Load(path);
        Initialize(data);
        return data != null;
    }

    /// <summary>Plays an animation on track 0 with a loop flag and sets <see cref="TimeScale"/>.</summary>
    public TrackEntry? Play(string name, bool loop, float timeScale = 1)
    {
        if (State == null) return null;
        TimeScale = timeScale;
        return State.SetAnimation(0, name, loop);
    }

    /// <summary>Sets the skin and resets the slots to the setup pose.</summary>
    public bool SetSkin(string name)
    {
        if (Skeleton == null) return false;
        bool ok = Skeleton.SetSkin(name);
        Skeleton.SetSlotsToSetupPose();
        return ok;
    }

    /// <summary>Advances by seconds of animation time and poses the skeleton.</summary>
    public void Advance(float seconds)
    {
        if (State == null || Skeleton == null) return;
        State.Update(seconds * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    public override void Draw(in RenderContext context)
    {
        var skeleton = Skeleton;
        if (skeleton == null) return;
        Matrix3x2 toDesign;
        if (UIRootAbove() is { } root)
        {
            // Inside a widget tree: placed in toolkit units, as the widgets are.
            root.Prepare();
            toDesign = root.LocalToDesign(Transform);
        }
        else
        {
            toDesign = Affine.Multiply(Affine.Plane(Transform.World), context.WorldToDesign);
        }
        DrawSkeleton(context.Renderer, skeleton, Affine.Scaled(UnitsPerPixel, toDesign), ref _vertices);
    }

    /// <summary>Draws a posed skeleton with a skeleton-to-design matrix: one call per run of slots on the same texture.</summary>
    public static void DrawSkeleton(IRenderer renderer, Skeleton skeleton, Matrix3x2 toDesign, ref Vertex[] buffer)
    {
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(skeleton.DrawOrder);
        if (slots.Length * 6 > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, slots.Length * 6));
        var v = buffer.AsSpan();
        int count = 0;
        Texture? texture = null;
        var tint = skeleton.Color;
        foreach (var slot in slots)
        {
            if (slot.Attachment is not RegionAttachment { Region: { } region } att) continue;
            var c = tint * slot.Color * att.Color;
            if (c.A <= 0) continue;
            var page = region.Texture;
            if (page != texture)
            {
                if (count > 0) renderer.DrawTriangles(texture!.Id, v[..count]);
                count = 0;
                texture = page;
            }
            var col = c.ToColor32();
            // The corners in their bone's space, through its placement and the skeleton-to-design matrix at once.
            var n = BoneToDesign(slot.Bone, toDesign);
            var k = att.Corners;
            var q = v.Slice(count, 6);
            q[0] = new Vertex(Affine.Apply(n, k[0]), new Vector2(region.U0, region.V1), col);
            q[1] = new Vertex(Affine.Apply(n, k[1]), new Vector2(region.U1, region.V1), col);
            q[2] = new Vertex(Affine.Apply(n, k[2]), new Vector2(region.U1, region.V0), col);
            q[3] = q[0];
            q[4] = q[2];
            q[5] = new Vertex(Affine.Apply(n, k[3]), new Vector2(region.U0, region.V0), col);
            count += 6;
        }
        if (count > 0) renderer.DrawTriangles(texture!.Id, v[..count]);
    }

    /// <summary>A bone's space to design space: its world placement in the skeleton, then <paramref name="toDesign"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Matrix3x2 BoneToDesign(Bone bone, in Matrix3x2 toDesign)
    {
        Matrix3x2 b = default;
        b.M11 = bone.A; b.M12 = bone.C;
        b.M21 = bone.B; b.M22 = bone.D;
        b.M31 = bone.WorldX; b.M32 = bone.WorldY;
        return Affine.Multiply(b, toDesign);
    }
}
