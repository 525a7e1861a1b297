using System.Numerics;

namespace Cinder.Engine.Effects;

/// <summary>
/// Plays the frames of an <see cref="AnimationController"/> on its object and draws the current one.
/// The controller can be swapped at run time; a new controller, and every enable, starts from the
/// first frame. Time is the scaled frame time times <see cref="Speed"/>; a controller that does not
/// loop holds its last frame.
/// </summary>
public sealed class SpriteAnimator : Renderable
{
    private readonly Vertex[] _quad = new Vertex[6];
    private AnimationController? _controller;

    /// <summary>The animation played; setting it restarts the animator.</summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ControllerChanges++;
            Rewind();
        }
    }

    /// <summary>How many times a controller was set (tools and tests read it).</summary>
    public int ControllerChanges { get; private set; }

    public float Speed { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Vector2? Size { get; set; }
    public float Time { get; private set; }

    public int FrameIndex
    {
        get
        {
            var c = _controller;
            if (c == null || c.Frames.Count == 0) return -1;
            int i = (int)MathF.Floor(Time * c.FrameRate + 1e-4f);
            return c.Loop ? ((i % c.Frames.Count) + c.Frames.Count) % c.Frames.Count : Math.Clamp(i, 0, c.Frames.Count - 1);
        }
    }

    public Sprite? CurrentFrame => FrameIndex is var i and >= 0 ? _controller!.Frames[i] : null;

    /// <summary>True while a controller that does not loop has frames left.</summary>
    public bool IsPlaying => _controller is { } c && (c.Loop || Time < c.Length);

    public void Rewind() => Time = 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Rewind();
    }

    protected internal override void OnUpdate() => Time += Cinder.Engine.Time.DeltaTime * Speed;

    public override void Draw(in RenderContext context)
    {
        var frame = CurrentFrame;
        if (frame == null || Color.A <= 0) return;
        if (!EffectSpace.LocalToDesign(Transform, context, out var m)) return;
        EffectSpace.Quad(_quad, m, Vector2.Zero, Size ?? EffectSpace.NativeSize(frame), 0, frame, Color.ToColor32());
        context.Renderer.DrawTriangles(EffectSpace.TextureOf(frame), _quad);
    }
}
