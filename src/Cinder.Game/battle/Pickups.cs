using Cinder.Engine.Scene;

/// <summary>
/// A coin: <see cref="m_fGold"/> is the gold it pays when collected. Collection pays its amount
/// once and deactivates it, which returns it to its pool.
/// </summary>
public sealed class CoinObject : Component
{
    public float m_fGold;

    public DefineEnum.CoinGetType Type { get; private set; }

    public bool Boss { get; private set; }

    /// <summary>Flying to the HUD, not yet paid.</summary>
    public bool Collecting { get; private set; }

    /// <summary>Seconds of game time from its start to its arrival at the HUD, where it pays.</summary>
    public float FlightTime = 0.6f;

    private bool _flying;
    private float _age;

    /// <summary>Started and not yet paid.</summary>
    public bool InFlight => _flying;

    /// <summary>Prepares the coin for its hop and flight (the type selects what it pays).</summary>
    public void Init(DefineEnum.CoinGetType type, bool boos)
    {
        Type = type;
        Boss = boos;
        Collecting = false;
        _flying = true;
        _age = 0f;
    }

    protected override void OnUpdate()
    {
        if (!_flying) return;
        _age += Cinder.Engine.Time.DeltaTime;
        if (_age >= FlightTime) Pay();
    }

    /// <summary>Flies to the HUD at once and pays; nothing when already flying.</summary>
    public void FastGetCoin()
    {
        if (Collecting || !SceneObject.ActiveSelf) return;
        Collecting = true;
        Pay();
    }

    /// <summary>Pays the coin's amount and puts it back in its pool.</summary>
    public void Pay()
    {
        var dm = DataManager.instance;
        switch (Type)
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
        Collecting = false;
        _flying = false;
        SceneObject.SetActive(false);
    }
}

/// <summary>The shared part of the dropped pickups: collected once, then destroyed.</summary>
public abstract class FieldPickup : Component
{
    public bool Boss { get; protected set; }

    /// <summary>Collected or on its way to the HUD.</summary>
    public bool Collecting { get; private set; }

    /// <summary>Flies to the HUD at once and pays; nothing when already collecting.</summary>
    public void FastGetItem()
    {
        if (Collecting) return;
        Collecting = true;
        Grant();
        SceneObject.Destroy(SceneObject);
    }

    protected abstract void Grant();
}

/// <summary>A dropped equipment material.</summary>
public sealed class ItemObject : FieldPickup
{
    public int ItemIndex { get; private set; }
    public int MonsterIndex { get; private set; }

    public void Init(int itemIndex, int monsterIndex, bool boss)
    {
        ItemIndex = itemIndex;
        MonsterIndex = monsterIndex;
        Boss = boss;
    }

    protected override void Grant() => DataManager.instance.GetDropItem(MonsterIndex);
}

/// <summary>A dropped rune.</summary>
public sealed class RuneObject : FieldPickup
{
    public DefineEnum.RuneType RuneType { get; private set; }
    public int Count { get; private set; }

    public void Init(DefineEnum.RuneType eType, int count, bool boss)
    {
        RuneType = eType;
        Count = count;
        Boss = boss;
    }

    protected override void Grant() => DataManager.instance.AddRune(RuneType, Count);
}

/// <summary>A dropped boss ticket.</summary>
public sealed class TicketObject : FieldPickup
{
    public int Count { get; private set; }

    public void Init(int count, bool boss)
    {
        Count = count;
        Boss = boss;
    }

    protected override void Grant() => DataManager.instance.AddTicket(Count, false);
}
