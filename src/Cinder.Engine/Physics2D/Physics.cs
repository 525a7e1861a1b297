using System.Numerics;
using System.Runtime.CompilerServices;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Physics2D;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies a push.</summary>
public enum PushMode
{
    /// <summary>A force over the next fixed step: velocity grows by force / mass x step.</summary>
    Force,
    /// <summary>A blow: velocity grows by force / mass at once.</summary>
    Impulse,
}

/// <summary>
/// A point mass that moves its object: velocity, gravity (scaled per body), pushes and drag,
/// integrated once per fixed step (semi-implicit Euler: velocity first, then position).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _force;

    public Vector2 Velocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;
    /// <summary>Velocity lost per second, as a fraction (0 keeps it all).</summary>
    public float Drag { get; set; }
    /// <summary>A body that is not simulated stays where it is and keeps its velocity.</summary>
    public bool Simulated { get; set; } = true;
    /// <summary>A kinematic body moves by its velocity only: no gravity, no pushes.</summary>
    public bool IsKinematic { get; set; }

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    public void AddForce(Vector2 force, PushMode mode = PushMode.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == PushMode.Impulse) Velocity += force / SafeMass;
        else _force += force;
    }

    private float SafeMass => Mass > 1e-6f && float.IsFinite(Mass) ? Mass : 1f;

    protected internal override void OnEnable() => Physics.Add(this);
    protected internal override void OnDisable() => Physics.Remove(this);

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!Simulated) { _force = Vector2.Zero; return; }
        var v = Velocity;
        if (!IsKinematic)
        {
            v += (gravity * GravityScale + _force / SafeMass) * dt;
            if (Drag > 0) v *= 1f / (1f + Drag * dt);
        }
        _force = Vector2.Zero;
        Velocity = v;
        if (v != Vector2.Zero) Position += v * dt;
    }
}

/// <summary>
/// The 2D world: bodies are integrated, then trigger contacts found, once per fixed step (after the
/// components' fixed-step calls). Enter goes out the step two colliders start to overlap, stay each
/// later step they still do, exit the step they part, or the step after one of them is disabled or
/// destroyed. Contacts are found by sorting the shapes' bounds along x (sweep and prune).
/// </summary>
public static class Physics
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);
    public const int Layers = 32;

    private sealed class Contact
    {
        public Collider2D A = null!, B = null!;
        public int Seen;         // the step that last found the overlap
        public bool Entered;     // the enter notice went out
        public bool Broken;      // a side left the world
    }

    private enum Notice : byte { Enter, Stay, Exit }

    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly Dictionary<long, Contact> Contacts = new();
    private static readonly List<Contact> PendingExits = new();
    private static readonly List<(Notice, Contact)> Notices = new();
    private static readonly List<long> Parted = new();
    private static readonly List<Contact> Ended = new(); // back to the pool once this step's notices are out
    private static readonly Stack<Contact> Pool = new();
    private static readonly List<Component> HandlerBuffer = new();
    private static readonly uint[] Matrix = new uint[Layers];
    private static Shape2D[] _shapes = new Shape2D[64];
    private static float[] _minX = new float[64];
    private static int[] _order = new int[64];
    private static int _step;
    private static bool _stepping;

    public static Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Colliders in the world now.</summary>
    public static int ColliderCount => Colliders.Count;

    /// <summary>Contacts that are in progress.</summary>
    public static int ContactCount => Contacts.Count;

#pragma warning disable CA2255 // the engine's own start-up: the fixed-step hook must exist before any use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        EngineCore.ResetHooks += Reset;
        ResetMatrix();
        EngineCore.FixedStepped += Step;
    }

    /// <summary>Lets two layers meet or not (both ways).</summary>
    public static void SetLayerCollision(int a, int b, bool meet)
    {
        CheckLayer(a); CheckLayer(b);
        if (meet) { Matrix[a] |= 1u << b; Matrix[b] |= 1u << a; }
        else { Matrix[a] &= ~(1u << b); Matrix[b] &= ~(1u << a); }
    }

    public static bool LayersMeet(int a, int b) =>
        (uint)a < Layers && (uint)b < Layers && (Matrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    private static void ResetMatrix() => Array.Fill(Matrix, uint.MaxValue);

    internal static void Add(Collider2D c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        Colliders.Add(c);
    }

    internal static void Remove(Collider2D c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        Colliders.Remove(c);
        Parted.Clear();
        foreach (var (key, contact) in Contacts)
        {
            if (contact.A != c && contact.B != c) continue;
            Parted.Add(key);
            contact.Broken = true;
            (contact.Entered ? PendingExits : Ended).Add(contact);
        }
        foreach (var key in Parted) Contacts.Remove(key);
    }

    internal static void Add(Rigidbody2D b) { if (!Bodies.Contains(b)) Bodies.Add(b); }
    internal static void Remove(Rigidbody2D b) => Bodies.Remove(b);

    internal static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Contacts.Clear();
        PendingExits.Clear();
        Notices.Clear();
        Ended.Clear();
        Gravity = DefaultGravity;
        ResetMatrix();
        _stepping = false;
        EngineCore.FixedStepped += Step;
    }

    /// <summary>One fixed step: bodies, then contacts and their notices.</summary>
    public static void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            float dt = Time.FixedDeltaTime;
            foreach (var body in Bodies) body.Integrate(dt, Gravity);
            if (Colliders.Count == 0 && Contacts.Count == 0 && PendingExits.Count == 0) return;
            _step++;
            FindContacts();
            Deliver();
        }
        finally { _stepping = false; }
    }

    private static void FindContacts()
    {
        int n = Colliders.Count;
        if (_shapes.Length < n)
        {
            int size = Math.Max(n, _shapes.Length * 2);
            _shapes = new Shape2D[size]; _minX = new float[size]; _order = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            _shapes[i] = Colliders[i].WorldShape();
            _minX[i] = _shapes[i].Centre.X - _shapes[i].Extent.X;
            _order[i] = i;
        }
        Array.Sort(_minX, _order, 0, n);

        for (int oi = 0; oi < n; oi++)
        {
            int i = _order[oi];
            ref readonly var si = ref _shapes[i];
            var ei = si.Extent;
            float maxX = si.Centre.X + ei.X;
            for (int oj = oi + 1; oj < n && _minX[oj] < maxX; oj++)
            {
                int j = _order[oj];
                ref readonly var sj = ref _shapes[j];
                var ej = sj.Extent;
                if (MathF.Abs(si.Centre.Y - sj.Centre.Y) >= ei.Y + ej.Y) continue;
                var a = Colliders[i];
                var b = Colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                if (!LayersMeet(a.Layer, b.Layer)) continue;
                if (!Shape2D.Overlap(si, sj)) continue;
                Touch(a, b);
            }
        }

        // Exits: the broken contacts first, then the ones that parted this step.
        foreach (var c in PendingExits) { Notices.Add((Notice.Exit, c)); Ended.Add(c); }
        PendingExits.Clear();
        Parted.Clear();
        foreach (var (key, c) in Contacts)
        {
            if (c.Seen == _step) continue;
            Parted.Add(key);
            c.Broken = true;
            if (c.Entered) Notices.Add((Notice.Exit, c));
            Ended.Add(c);
        }
        foreach (var key in Parted) Contacts.Remove(key);
    }

    private static void Touch(Collider2D a, Collider2D b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (Contacts.TryGetValue(key, out var c))
        {
            c.Seen = _step;
            Notices.Add((c.Entered ? Notice.Stay : Notice.Enter, c));
            return;
        }
        c = Pool.Count > 0 ? Pool.Pop() : new Contact();
        (c.A, c.B, c.Seen, c.Entered, c.Broken) = (a, b, _step, false, false);
        Contacts[key] = c;
        Notices.Add((Notice.Enter, c));
    }

    private static void Deliver()
    {
        // Notices go out after the contacts are settled, so handlers may enable, disable or destroy
        // colliders freely; a contact broken by an earlier notice of this step sends nothing more.
        for (int i = 0; i < Notices.Count; i++)
        {
            var (notice, c) = Notices[i];
            if (notice != Notice.Exit && c.Broken) continue;
            if (notice == Notice.Enter) c.Entered = true;
            Send(notice, c.A, c.B);
            Send(notice, c.B, c.A);
        }
        Notices.Clear();
        foreach (var c in Ended)
        {
            c.A = c.B = null!;
            Pool.Push(c);
        }
        Ended.Clear();
    }

    private static void Send(Notice notice, Collider2D to, Collider2D other)
    {
        var obj = to.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        HandlerBuffer.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is ITriggerHandler) HandlerBuffer.Add(components[i]);
        int count = HandlerBuffer.Count;
        for (int i = 0; i < count; i++)
        {
            var comp = HandlerBuffer[i];
            if (!comp.IsActiveAndEnabled) continue;
            var h = (ITriggerHandler)comp;
            try
            {
                switch (notice)
                {
                    case Notice.Enter: h.OnTriggerEnter2D(other); break;
                    case Notice.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) when (EngineCore.CatchComponentErrors)
            {
                Log.Error($"{comp.GetType().Name}.OnTrigger{notice}2D on \"{obj.Name}\" threw: {e}");
            }
        }
    }
}
