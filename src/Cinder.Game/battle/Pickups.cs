using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The hop and flight every pickup shares. Times are measured on the device's UTC clock, so
/// neither the game speed nor a pause changes them: a short hop of 0.3 s on the spot, then an
/// accelerating flight to a counter point of the design space, and the payment on the frame after
/// the pickup is drawn there. It is stepped once a frame by its pickup and allocates nothing.
/// The pickup moves in the space it is drawn in, its layer's: the layer's placement in the design
/// space is taken once when the motion begins (a layer that shakes afterwards carries the pickup
/// with it, as it carries the rest of the field), and every position is worked out in design space
/// and put back through it.
/// </summary>
internal struct PickupMotion
{
    public const double HopSeconds = 0.3;
    public const float LaunchSeconds = 0.7f;

    /// <summary>
    /// Design units to one unit of the field's world heights: the field pickups' hop heights are
    /// authored in world units, whose height of 2 spans the 1280 design rows.
    /// </summary>
    public const float FieldHopUnit = Util.resolutionHeight / 2f;

    private enum Phase { Idle, Hop, Flight, Arrive }

    private Phase _phase;
    private float _completeTime;
    private Vector3 _arrival, _p0, _start, _gap;
    private float _q, _r, _kx, _ky;
    private DateTime _since;
    private double _p;
    private int _launchFrame;
    private Matrix4x4 _toDesign, _fromDesign;

    public bool Running => _phase != Phase.Idle;

    /// <param name="screen">A screen coin (it drifts sideways as it hops), else a field pickup (straight up).</param>
    public void Begin(Transform t, bool screen, float completeTime, Vector3 arrival)
    {
        _completeTime = completeTime;
        _arrival = arrival;
        _since = Time.UtcNow;
        TakeLayer(t);
        _p0 = ToDesign(t.LocalPosition);
        _q = screen ? Rng.Range(-0.7f, 0.7f) : 0f;
        _r = screen ? Rng.Range(0.5f, 1.0f) : Rng.Range(0.001f, 0.003f) * FieldHopUnit;
        _p = 0;
        _phase = Phase.Hop;
        _launchFrame = Time.FrameCount;
        Step(t, launch: true);
    }

    public void Stop() => _phase = Phase.Idle;

    /// <summary>One frame of motion; true on the frame the pickup arrives (it is paid then).</summary>
    public bool Step(Transform t, bool launch = false)
    {
        if (_phase == Phase.Idle || (!launch && Time.FrameCount == _launchFrame)) return false;
        if (_phase == Phase.Hop)
        {
            if (_p < 1)
            {
                _p = Util.GetTimePercent(_since, HopSeconds);
                float tt = _p > 1 ? 60f : (float)(60 * _p);
                float h = MathF.Sin(MathF.PI * (float)_p) * _r * tt;
                t.LocalPosition = FromDesign(new Vector3(_p0.X + _q * h, _p0.Y + h, _p0.Z));
                return false;
            }
            _start = ToDesign(t.LocalPosition);
            _gap = _arrival - _start;
            _since = Time.UtcNow;
            _kx = _ky = 0f;
            _p = 0;
            _phase = Phase.Flight;
        }
        if (_phase == Phase.Flight)
        {
            if (_p < 1)
            {
                _p = _completeTime > 0 ? Util.GetTimePercent(_since, _completeTime) : 1;
                float tt = _p > 1 ? 60f : (float)(60 * _p);
                float dx = MathF.Pow(_kx, tt);
                float dy = MathF.Pow(_ky, tt);
                if (_gap.X <= 0) dx = -dx;
                if (_gap.Y <= 0) dy = -dy;
                _kx = Util.getAccelRate(MathF.Abs(_gap.X), 1f);
                _ky = Util.getAccelRate(MathF.Abs(_gap.Y), 1f);
                t.LocalPosition = FromDesign(new Vector3(_start.X + dx, _start.Y + dy, _start.Z));
                return false;
            }
            _phase = Phase.Idle;
            return true;
        }
        return false;
    }

    /// <summary>The pickup's layer (its parent) to design space and back, as the layer stands now.</summary>
    private void TakeLayer(Transform t)
    {
        var layer = t.Parent;
        var root = UIRoot.Find(t);
        var toToolkit = layer == null ? Matrix4x4.Identity : root != null ? root.LocalToToolkit(layer) : layer.WorldMatrix;
        var centre = UIRoot.ToolkitToDesign(Vector3.Zero);
        _toDesign = toToolkit * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
        if (Matrix4x4.Invert(_toDesign, out _fromDesign)) return;
        // A layer squashed flat draws nothing; the pickup then moves as if it stood on the root.
        _toDesign = Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
        _fromDesign = Matrix4x4.CreateTranslation(-centre.X, -centre.Y, 0f);
    }

    // z stays the pickup's own local z: only the picture's place on the screen is converted.
    private readonly Vector3 ToDesign(Vector3 local)
    {
        var d = Vector3.Transform(local, _toDesign);
        return new Vector3(d.X, d.Y, local.Z);
    }

    private readonly Vector3 FromDesign(Vector3 design)
    {
        var l = Vector3.Transform(design, _fromDesign);
        return new Vector3(l.X, l.Y, design.Z);
    }

    /// <summary>The length of a fast collection: 0.5 to 1 s.</summary>
    public static float FastLength() => Rng.Range(0.5f, 1.0f);
}

/// <summary>
/// A gold coin: a battle coin from a killed monster pays into the gold with its bonuses; a screen
/// coin of a reward screen pays without them. Pooled: paying puts it back by deactivating it.
/// </summary>
public sealed class CoinObject : Component
{
    /// <summary>The gold counter's point in the design space.</summary>
    public static readonly Vector3 ArrivalPoint = new(100, 1250, 0);

    /// <summary>The local scale a field coin is placed with under the coin layer.</summary>
    public const float FieldScale = 0.18f;

    public float m_fGold;
    public DefineEnum.CoinGetType eType;
    public bool Complete;
    public bool AchievementFlag;

    public DefineEnum.CoinGetType Type => eType;
    public bool Boss { get; private set; }

    private PickupMotion _motion;

    /// <summary>Flying to the counter, not yet paid.</summary>
    public bool Collecting => Complete && SceneObject.ActiveSelf;

    private bool _unpaid;

    /// <summary>Set up and not yet paid (a coin deactivated unpaid holds nothing).</summary>
    public bool InFlight => _unpaid && SceneObject.ActiveSelf;

    /// <summary>Set-up when the coin is taken from its pool.</summary>
    public void Init(DefineEnum.CoinGetType type, bool boos)
    {
        eType = type;
        Boss = boos;
        Complete = false;
        AchievementFlag = type == Cinder.Game.State.DefineEnum.CoinGetType.Achievement || type == DefineEnum.CoinGetType.Store;
        _motion.Stop();
        _unpaid = true;
    }

    /// <summary>The launch check: the first fixed step after set-up starts the flight.</summary>
    protected override void OnFixedUpdate()
    {
        if (Complete) return;
        Complete = true;
        if (!AchievementFlag) DataManager.instance.Sounds?.PlaySound("Sound_GoldCreate");
        NoPhysicsReward(0, PickupMotion.LaunchSeconds, Target());
    }

    protected override void OnUpdate()
    {
        if (_motion.Step(Transform)) Pay();
    }

    /// <summary>Deactivating the coin ends its flight unpaid.</summary>
    protected override void OnDisable()
    {
        _motion.Stop();
        _unpaid = false;
    }

    /// <summary>Starts the flight at once with a random length; nothing once it has started.</summary>
    public void FastGetCoin()
    {
        if (Complete) return;
        Complete = true;
        NoPhysicsReward(0, PickupMotion.FastLength(), Target());
    }

    private Vector3 Target() => new(ArrivalPoint.X, ArrivalPoint.Y, Transform.LocalPosition.Z);

    /// <summary>Starts the hop and the flight to <paramref name="ArrivalPos"/>; the payment follows on arrival.</summary>
    public void NoPhysicsReward(float rndValue, float CompleteTime, Vector3 ArrivalPos) =>
        _motion.Begin(Transform, AchievementFlag, CompleteTime, ArrivalPos);

    /// <summary>Pays the coin's amount now and puts it back in its pool (its flight ends).</summary>
    public void Pay()
    {
        _unpaid = false;
        var dm = DataManager.instance;
        switch (eType)
        {
            case DefineEnum.CoinGetType.None:
                dm.AddGold((int)m_fGold);
                break;
            case DefineEnum.CoinGetType.MagicStone:
                dm.AddMagicStone((int)m_fGold, false);
                break;
            default:
                dm.StoreAndAchievAddGold((long)m_fGold);
                break;
        }
        m_fGold = 0;
        _motion.Stop();
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// The shared part of the dropped pickups (materials, runes, tickets): launched on the first frame
/// after set-up, paid on arrival, then taken off its list and destroyed.
/// </summary>
public abstract class FieldPickup : Component
{
    public bool Complete;
    public bool AchievementFlag;

    public bool Boss { get; protected set; }

    /// <summary>Launched or paid.</summary>
    public bool Collecting => Complete;

    /// <summary>The counter this pickup flies to, in the design space.</summary>
    protected abstract Vector3 ArrivalPoint { get; }

    private PickupMotion _motion;

    protected override void OnUpdate()
    {
        if (!Complete)
        {
            Complete = true;
            NoPhysicsReward(0, PickupMotion.LaunchSeconds, Target());
            return;
        }
        if (_motion.Step(Transform)) Arrive();
    }

    protected override void OnDisable() => _motion.Stop();

    /// <summary>Starts the flight at once with a random length; nothing once it has started.</summary>
    public void FastGetItem()
    {
        if (Complete) return;
        Complete = true;
        NoPhysicsReward(0, PickupMotion.FastLength(), Target());
    }

    private Vector3 Target() => new(ArrivalPoint.X, ArrivalPoint.Y, Transform.LocalPosition.Z);

    /// <summary>Starts the hop and the flight to <paramref name="ArrivalPos"/>; the payment follows on arrival.</summary>
    public void NoPhysicsReward(float rndValue, float CompleteTime, Vector3 ArrivalPos) =>
        _motion.Begin(Transform, false, CompleteTime, ArrivalPos);

    private void Arrive()
    {
        Grant();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Pays, leaves its list and shows its pop-up and sound.</summary>
    protected abstract void Grant();

    protected static SceneObject? HeroObjectOf(DataManager dm) =>
        dm.HeroManager.Count > 0 && dm.HeroManager[0] is IBattleHero h ? h.HeroTransform.SceneObject : null;
}

/// <summary>A dropped equipment material.</summary>
public sealed class ItemObject : FieldPickup
{
    public int m_nItemIndex;
    public int m_nMonsterIndex;

    public int ItemIndex => m_nItemIndex;
    public int MonsterIndex => m_nMonsterIndex;

    protected override Vector3 ArrivalPoint => new(130, 950, 0);

    /// <summary>The local scale a material is placed with under the coin layer.</summary>
    public const float FieldScale = 0.13f;

    public void Init(int ItemIndex, int MonsterIndex, bool boss)
    {
        m_nItemIndex = ItemIndex;
        m_nMonsterIndex = MonsterIndex;
        Boss = boss;
    }

    protected override void Grant()
    {
        var dm = DataManager.instance;
        int n = dm.GetDropItem(m_nMonsterIndex);
        dm.m_vItemObjectList.Remove(this);
        if (HeroObjectOf(dm) is { } hero) BattleScreen.Current?.ItemGetHudEffect(hero, m_nItemIndex, n);
        dm.Sounds?.PlaySound("Sound_ItemGet");
    }
}

/// <summary>A dropped rune (no monster drops one in play).</summary>
public sealed class RuneObject : FieldPickup
{
    public DefineEnum.RuneType eRuneType;
    public int RuneCount;

    public DefineEnum.RuneType RuneType => eRuneType;
    public int Count => RuneCount;

    protected override Vector3 ArrivalPoint => new(130, 950, 0);

    /// <summary>The local scale a rune is placed with under the coin layer.</summary>
    public const float FieldScale = 0.13f;

    public void Init(DefineEnum.RuneType eType, int Count, bool boss)
    {
        eRuneType = eType;
        RuneCount = Count;
        Boss = boss;
    }

    protected override void Grant()
    {
        var dm = DataManager.instance;
        dm.AddRune(eRuneType, RuneCount);
        dm.m_vRuneObjectList.Remove(this);
        if (HeroObjectOf(dm) is { } hero) BattleScreen.Current?.RuneGetHudEffect(hero, eRuneType, RuneCount);
    }
}

/// <summary>A dropped boss ticket: it always pays one ticket, within the ticket cap.</summary>
public sealed class TicketObject : FieldPickup
{
    public int RuneCount;

    public int Count => RuneCount;

    protected override Vector3 ArrivalPoint => new(500, 1250, 0);

    /// <summary>The local scale a ticket is placed with under the coin layer.</summary>
    public const float FieldScale = 0.17f;

    public void Init(int Count, bool boss)
    {
        RuneCount = Count;
        Boss = boss;
    }

    protected override void Grant()
    {
        var dm = DataManager.instance;
        dm.AddTicket(1, false);
        dm.m_vTicketObjectList.Remove(this);
        dm.Sounds?.PlaySound("Sound_ItemGet");
    }
}
