using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

/// <summary>
/// The hop and flight every pickup shares. Times are measured on the device's UTC clock, so
/// neither the game speed nor a pause changes them: a short hop of 0.3 s on the spot, then an
/// accelerating flight to a counter point of the design space, and the payment on the frame after
/// the pickup is drawn there.
/// </summary>
internal static class PickupFlight
{
    public const double HopSeconds = 0.3;
    public const float LaunchSeconds = 0.7f;

    /// <param name="screen">The pickup lives in user-interface space (screen coins), else world space.</param>
    public static IEnumerator Run(Transform t, bool screen, float completeTime, Vector3 arrival, Action arrive)
    {
        var util = Util.instance;
        DateTime hopStart = Time.UtcNow;
        var p0 = t.LocalPosition;
        float q = screen ? Rng.Range(-0.7f, 0.7f) : 0f;
        float r = screen ? Rng.Range(0.5f, 1.0f) : Rng.Range(0.001f, 0.003f);
        double hop = 0;
        while (hop < 1)
        {
            hop = Util.GetTimePercent(hopStart, HopSeconds);
            float tt = hop > 1 ? 60f : (float)(60 * hop);
            float h = MathF.Sin(MathF.PI * (float)hop) * r * tt;
            t.LocalPosition = new Vector3(p0.X + q * h, p0.Y + h, p0.Z);
            yield return null;
        }

        var start = screen ? util.UiToUserPosition(t.LocalPosition) : util.WorldToUserPosition(t.LocalPosition);
        var gap = arrival - start;
        DateTime flightStart = Time.UtcNow;
        float kx = 0f, ky = 0f;
        double p = 0;
        while (p < 1)
        {
            p = completeTime > 0 ? Util.GetTimePercent(flightStart, completeTime) : 1;
            float tt = p > 1 ? 60f : (float)(60 * p);
            float dx = MathF.Pow(kx, tt);
            float dy = MathF.Pow(ky, tt);
            if (gap.X <= 0) dx = -dx;
            if (gap.Y <= 0) dy = -dy;
            kx = Util.getAccelRate(MathF.Abs(gap.X), 1f);
            ky = Util.getAccelRate(MathF.Abs(gap.Y), 1f);
            var design = new Vector3(start.X + dx, start.Y + dy, start.Z);
            t.LocalPosition = screen ? util.UserToUiPosition(design) : util.UserToWorldPosition(design);
            yield return null;
        }
        arrive();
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

    public float m_fGold;
    public DefineEnum.CoinGetType eType;
    public bool Complete;
    public bool AchievementFlag;

    public DefineEnum.CoinGetType Type => eType;
    public bool Boss { get; private set; }

    /// <summary>Flying to the counter, not yet paid.</summary>
    public bool Collecting => Complete && SceneObject.ActiveSelf;

    /// <summary>Set-up when the coin is taken from its pool.</summary>
    public void Init(DefineEnum.CoinGetType type, bool boos)
    {
        eType = type;
        Boss = boos;
        Complete = false;
        AchievementFlag = type == DefineEnum.CoinGetType.Achievement || type == DefineEnum.CoinGetType.Store;
        StopAllRoutines();
    }

    /// <summary>The launch check: the first fixed step after set-up starts the flight.</summary>
    protected override void OnFixedUpdate()
    {
        if (Complete) return;
        Complete = true;
        if (!AchievementFlag) DataManager.instance.Sounds?.PlaySound("Sound_GoldCreate");
        StartRoutine(NoPhysicsReward(0, PickupFlight.LaunchSeconds, Target()));
    }

    /// <summary>Starts the flight at once with a random length; nothing once it has started.</summary>
    public void FastGetCoin()
    {
        if (Complete) return;
        Complete = true;
        StartRoutine(NoPhysicsReward(0, PickupFlight.FastLength(), Target()));
    }

    private Vector3 Target() => new(ArrivalPoint.X, ArrivalPoint.Y, Transform.LocalPosition.Z);

    /// <summary>The hop and the flight to <paramref name="ArrivalPos"/>, then the payment.</summary>
    public IEnumerator NoPhysicsReward(float rndValue, float CompleteTime, Vector3 ArrivalPos) =>
        PickupFlight.Run(Transform, AchievementFlag, CompleteTime, ArrivalPos, Pay);

    /// <summary>Pays the coin's amount now and puts it back in its pool (its flight ends).</summary>
    public void Pay()
    {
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

    protected override void OnUpdate()
    {
        if (Complete) return;
        Complete = true;
        StartRoutine(NoPhysicsReward(0, PickupFlight.LaunchSeconds, Target()));
    }

    /// <summary>Starts the flight at once with a random length; nothing once it has started.</summary>
    public void FastGetItem()
    {
        if (Complete) return;
        Complete = true;
        StartRoutine(NoPhysicsReward(0, PickupFlight.FastLength(), Target()));
    }

    private Vector3 Target() => new(ArrivalPoint.X, ArrivalPoint.Y, Transform.LocalPosition.Z);

    public IEnumerator NoPhysicsReward(float rndValue, float CompleteTime, Vector3 ArrivalPos) =>
        PickupFlight.Run(Transform, false, CompleteTime, ArrivalPos, Arrive);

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
