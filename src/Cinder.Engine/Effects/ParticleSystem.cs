using System.Numerics;

namespace Cinder.Engine.Effects;

/// <summary>A range a value is drawn from evenly, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Draw() => Rng.Range(Min, Max);
}

/// <summary>A burst of particles at a time after play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A small particle system on a scene object. Particles live in the object's local space (they move
/// with it), start inside a circle of <see cref="Radius"/> around its centre, fly in a cone around
/// <see cref="Direction"/>, fall with <see cref="Gravity"/>, slow down with <see cref="Drag"/>, and
/// blend from <see cref="StartColor"/> to <see cref="EndColor"/> and from their start size to
/// <see cref="EndSize"/> times it over their life. Emission is a rate per second and bursts at set
/// times during <see cref="Duration"/>; a looping system starts over after it. Time is the scaled
/// frame time, so a pause freezes the particles. Nothing is allocated once the system is made.
/// </summary>
public sealed class ParticleSystem : Renderable
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Tint;
    }

    private Particle[] _particles = new Particle[32];
    private Vertex[] _vertices = new Vertex[32 * 6];
    private int _count;
    private float _emitCarry;
    private int _nextBurst;
    private int _maxParticles = 100;

    // ----- settings -----
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Plays when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = new(0.5f, 0.8f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.15f);
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;
    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>A second start colour: each particle's tint is drawn between the two.</summary>
    public Color? StartColorB { get; set; }
    /// <summary>Multiplies the tint at the end of life (alpha 0 fades out).</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Local units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Degrees, counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full opening angle of the emission cone in degrees (360 is every way).</summary>
    public float Spread { get; set; } = 360f;
    public float Radius { get; set; }
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Draws each particle stretched along its velocity (sparks).</summary>
    public bool AlignToVelocity { get; set; }
    /// <summary>Length over width of an aligned particle.</summary>
    public float Stretch { get; set; } = 1f;
    public float SimulationSpeed { get; set; } = 1f;
    public Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    // ----- state -----
    public bool IsPlaying { get; private set; }
    /// <summary>Emitting, or particles left.</summary>
    public bool IsAlive => IsPlaying || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds since the last play (within the current loop).</summary>
    public float Time { get; private set; }
    /// <summary>Plays and stops so far (tools and tests read them).</summary>
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }
    public long EmittedTotal { get; private set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of the duration; particles already alive go on.</summary>
    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        Time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        if (IsPlaying) StopCount++;
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once (whether or not the system plays).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_count >= _maxParticles) return;
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
                Array.Resize(ref _vertices, _particles.Length * 6);
            }
            _particles[_count++] = NewParticle();
            EmittedTotal++;
        }
    }

    private Particle NewParticle()
    {
        float angle = (Direction + (Rng.Value - 0.5f) * Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var at = Radius > 0 ? Rng.InsideUnitCircle * Radius : Vector2.Zero;
        var tint = StartColorB is { } b ? Color.Lerp(StartColor, b, Rng.Value) : StartColor;
        return new Particle
        {
            Position = at,
            Velocity = dir * StartSpeed.Draw(),
            Lifetime = MathF.Max(0.01f, StartLifetime.Draw()),
            Size = StartSize.Draw(),
            Rotation = StartRotation.Draw(),
            Spin = AngularVelocity.Draw(),
            Tint = tint,
        };
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) { Clear(); Play(); }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsPlaying = false;
        Clear();
    }

    protected internal override void OnUpdate() => Simulate(Cinder.Engine.Time.DeltaTime * SimulationSpeed);

    /// <summary>Advances the system by seconds: ages and moves the particles, then emits what is due.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (!IsPlaying) return;

        float before = Time;
        Time += dt;
        float emitEnd = MathF.Min(Time, Duration);
        if (RateOverTime > 0 && emitEnd > before)
        {
            _emitCarry += (emitEnd - before) * RateOverTime;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }
        EmitDueBursts();
        if (Time >= Duration)
        {
            if (Looping)
            {
                Time -= Duration;
                _nextBurst = 0;
                EmitDueBursts();
            }
            else IsPlaying = false;
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= Time + 1e-6f)
            Emit(Bursts[_nextBurst++].Count);
    }

    public override void Draw(in RenderContext context)
    {
        if (_count == 0) return;
        if (!EffectSpace.LocalToDesign(Transform, context, out var m)) return;
        var sprite = Sprite;
        var ratio = sprite == null ? 1f : sprite.Height / MathF.Max(1f, sprite.Width);
        int v = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            var c = Color.Lerp(p.Tint, p.Tint * EndColor, t);
            if (c.A <= 0.002f) continue;
            float size = p.Size * (1 + (EndSize - 1) * t);
            var dims = new Vector2(size, size * ratio);
            float rot = p.Rotation;
            if (AlignToVelocity && p.Velocity.LengthSquared() > 1e-8f)
            {
                rot = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * (180f / MathF.PI);
                dims = new Vector2(size * Stretch, size);
            }
            EffectSpace.Quad(_vertices.AsSpan(v, 6), m, p.Position, dims, rot, sprite, c.ToColor32());
            v += 6;
        }
        if (v > 0) context.Renderer.DrawTriangles(EffectSpace.TextureOf(sprite), _vertices.AsSpan(0, v));
    }
}
