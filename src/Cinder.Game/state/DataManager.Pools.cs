using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;

namespace Cinder.Game.State;

// Object pools and pickups: the pools of missiles, mines, coins and monsters made once per game
// view, the drops lying on the field, coin bursts and coin flights, the boss-ticket counter and its
// cap, and the run speeds that monsters holding the hero impose.
public sealed partial class DataManager
{
    /// <summary>Makes the battle's objects of a manager: handed over by the battle layer at start-up.</summary>
    public static Func<DataManager, IBattleObjects>? BattleObjectsFactory { get; set; }

    private IBattleObjects? _objects;

    /// <summary>The pools, pickups and launchers of the battle (the pooled objects are the battle layer's).</summary>
    public IBattleObjects Objects => _objects ??= BattleObjectsFactory?.Invoke(this)
        ?? throw new InvalidOperationException("The battle layer handed over no maker of its objects");

    /// <summary>The monster pool: <c>CommonHeader.MonsterPoolMaxCount</c> records made when the game view starts.</summary>
    public MonsterPoolObject[] MonsterPoolArray = Array.Empty<MonsterPoolObject>();

    /// <summary>The next entry of the monster pool to look at.</summary>
    public int MonsterPoolIndex;

    /// <summary>Template paths of the pooled and dropped objects.</summary>
    public static class BattleTemplatePath
    {
        public const string BonusMissile = "Object/BonusMissile";
        public const string HeroMissile = "Object/HeroMissile";
        public const string Mine = "Object/MineObject";
        public const string Coin = "Object/CoinObject";
        public const string UiCoin = "Object/UICoinObject";
        public const string BonusCoin = "Object/CoinBonusObject";
        public const string Monster = "Object/Monster/monster";
        public const string Ticket = "Object/TicketItem";

        /// <summary>The sword's energy wave: loaded with the shared templates, drawn by nothing (the sword strikes at once).</summary>
        public const string SwordEnergy = "Object/SwordEnergy";

        /// <summary>The material pickups for item index 0 to 3.</summary>
        public static readonly string[] Items = ["Object/ItemObject1", "Object/ItemObject2", "Object/ItemObject3", "Object/ItemObject4"];

        /// <summary>The rune pickups by rune type: speed, critical, escape, attack, heal.</summary>
        public static readonly string[] Runes = ["Object/RuneSObject", "Object/RuneCObject", "Object/RuneEObject", "Object/RuneAObject", "Object/RuneHObject"];
    }

    // ----- pools -----

    /// <summary>Makes the monster pool under the game view's monster parent.</summary>
    public void MonsterPoolInitialize()
    {
        Objects.EnsureMonsterTemplates();
        int size = Math.Max(0, CH.MonsterPoolMaxCount);
        MonsterPoolArray = new MonsterPoolObject[size];
        var template = Resources.LoadTemplate(BattleTemplatePath.Monster);
        var parent = BattleView?.MonsterPoolParent;
        for (int i = 0; i < size; i++)
        {
            SceneObject? obj = null;
            if (template != null)
            {
                obj = SceneObject.Instantiate(template, parent);
                obj.Transform.Position = Vector3.Zero;
                obj.Transform.LocalScale = Vector3.One;
                obj.SetActive(false);
            }
            MonsterPoolArray[i] = new MonsterPoolObject { mObject = obj };
        }
        MonsterPoolIndex = 0;
    }

    /// <summary>
    /// The next pooled monster that is not in use, in turn; the caller activates and sets it up. A
    /// monster still active on the field is passed over rather than taken from the fight; when all
    /// are in use the answer is null and the spawn is dropped.
    /// </summary>
    public SceneObject? GetMonsterObject()
    {
        int size = MonsterPoolArray.Length;
        for (int tried = 0; tried < size; tried++)
        {
            if (MonsterPoolIndex >= size) MonsterPoolIndex = 0;
            var entry = MonsterPoolArray[MonsterPoolIndex++];
            if (entry.mObject is { } obj && !obj.IsDestroyed && !obj.ActiveSelf) return obj;
        }
        if (size > 0) Log.Warn($"Every one of the {size} pooled monsters is in use; a spawn is dropped");
        return null;
    }

    /// <summary>Deactivates every pooled monster.</summary>
    public void MonsterPoolClear()
    {
        foreach (var entry in MonsterPoolArray)
            if (entry.mObject is { IsDestroyed: false } obj) obj.SetActive(false);
    }

    // ----- field drops -----

    /// <summary>An equipment-material drop of item index 0 to 3, at most one of a kind per its interval of battle clock.</summary>
    public void CreateItem(Vector3 position, int Monsterindex, int ItemIndex, int GroundIndex, bool boss)
    {
        if (boss || ItemIndex < 0 || ItemIndex > 3) return;
        float now = LocalTime;
        if (now - ItemDropTime(ItemIndex) < ItemDropInterval(ItemIndex)) return;
        if (!Objects.DropItem(position, ItemIndex, Monsterindex, boss)) return;
        SetItemDropTime(ItemIndex, now);
    }

    private float ItemDropTime(int index) => index switch
    {
        0 => CreateWeaponEquipTime,
        1 => CreateArmorEquipTime,
        2 => CreateShieldEquipTime,
        _ => CreateHelmetEquipTime,
    };

    private void SetItemDropTime(int index, float time)
    {
        switch (index)
        {
            case 0: CreateWeaponEquipTime = time; break;
            case 1: CreateArmorEquipTime = time; break;
            case 2: CreateShieldEquipTime = time; break;
            default: CreateHelmetEquipTime = time; break;
        }
    }

    private static int ItemDropInterval(int index) => index switch
    {
        0 => CommonHeader.EquipWeaponCreateTime,
        1 => CommonHeader.EquipArmorCreateTime,
        2 => CommonHeader.EquipShieldCreateTime,
        _ => CommonHeader.EquipHelmetCreateTime,
    };

    /// <summary>A rune drop of one of the five kinds.</summary>
    public void CreateRune(Vector3 position, DefineEnum.RuneType eType, int Count, int GroundIndex, bool boss)
    {
        int kind = (int)eType;
        if (kind < 0 || kind >= BattleTemplatePath.Runes.Length) return;
        Objects.DropRune(position, eType, Count, boss);
    }

    /// <summary>A boss-ticket drop: at most one per 100 s of real time, and only beyond wave 10.</summary>
    public void CreateTicket(Vector3 position, int Count, int GroundIndex, bool boss)
    {
        float now = Time.RealtimeSinceStartup;
        if (now - CreateTicketTime < CommonHeader.BossTicketCreateTime) return;
        CreateTicketTime = now;
        if (m_nLastPlayWave <= 10) return;
        Objects.DropTicket(position, Count, boss);
    }

    // ----- coins -----

    /// <summary>The number of field coins a burst of <paramref name="gold"/> makes: 3 from 200 on, else one per 50 started.</summary>
    public static int CoinBurstCount(int gold) => gold >= 200 ? 3 : gold <= 0 ? 0 : (gold + 49) / 50;

    /// <summary>A field coin burst: the gold split evenly over the coins.</summary>
    public void CreateCoin(Vector3 position, int Gold, int GroundIndex, bool isBonusFlag) => CoinBurst(position, Gold, boss: false);

    private void CoinBurst(Vector3 position, int gold, bool boss) => Objects.CoinBurst(position, gold, boss);

    /// <summary>The boss's coin shower: 21 bursts of <paramref name="Gold"/>, one whenever the frame counter passes 0.05.</summary>
    public Routine BossCreateCoin(Vector3 position, int Gold, int GroundIndex) => StartRoutine(BossCreateCoinCo(position, Gold));

    private IEnumerator BossCreateCoinCo(Vector3 position, int gold)
    {
        float timer = 0f;
        int bursts = 0;
        while (bursts < 21)
        {
            // One fixed-step length per frame: the shower counts frames, not elapsed time.
            timer += Time.FixedDeltaTime;
            if (timer > 0.05f)
            {
                Sounds?.PlaySound("Sound_GoldGet");
                CoinBurst(position, gold, boss: true);
                timer = 0f;
                bursts++;
                if (bursts >= 21) yield break;
            }
            yield return null;
        }
    }

    /// <summary>The treasure's coin sound.</summary>
    public void TreasureCreateCoin(Vector3 position, int Gold, int GroundIndex, bool isBonusFlag) => Sounds?.PlaySound("Sound_GoldGet");

    /// <summary>The number of HUD coins a flight of <paramref name="gold"/> makes (before the remainder coin).</summary>
    public static int HudCoinCount(int gold) => gold <= 10 ? gold : gold < 1000 ? 5 : gold <= 10000 ? 7 : 10;

    /// <summary>A HUD coin flight of <paramref name="Gold"/> from <paramref name="parentObject"/>, 0.08 s between coins.</summary>
    public Routine CreateCoin(int Gold, SceneObject? parentObject, DefineEnum.CoinGetType type) =>
        StartRoutine(TimeGapCreateCoin(0.08f, Gold, parentObject, false, type));

    /// <summary>The HUD coin routine, <paramref name="time"/> seconds of game time between coins.</summary>
    public IEnumerator TimeGapCreateCoin(float time, int gold, SceneObject? parentObject, bool magicstone, DefineEnum.CoinGetType type) =>
        HudCoinFlight(time, gold, parentObject, type, playReward: false);

    /// <summary>The play-time reward's coin flight, run while the battle is paused.</summary>
    public Routine PlayRewardCrateCoin(int Gold, SceneObject? parentObject, DefineEnum.CoinGetType type) =>
        StartRoutine(HudCoinFlight(0.08f, Gold, parentObject, type, playReward: true));

    /// <param name="prepaid">the gold is already credited: the coins only show it and pay nothing</param>
    private IEnumerator HudCoinFlight(float time, int gold, SceneObject? parentObject, DefineEnum.CoinGetType type, bool playReward, bool prepaid = false)
    {
        if (playReward)
        {
            m_bPlayRewardWaitingFlag = true;
            Time.TimeScale = 1f;
        }
        int count = HudCoinCount(gold);
        int remainder = gold;
        float each = count > 0 ? gold / (float)count : gold;
        Vector3 layerPosition = default;
        // The play reward makes its first coin before any count test.
        int coins = playReward ? Math.Max(count, 1) : count;
        var flight = new HudFlight(type) { Unplaced = prepaid ? 0 : gold };
        _hudFlights.Add(flight);
        for (int i = 0; i < coins && !flight.Settled; i++)
        {
            bool placed = Objects.PlaceHudCoin(parentObject, type, prepaid ? 0 : each, first: i == 0 || playReward, ref layerPosition);
            if (!placed && !prepaid) PayCoinDirectly(type, each);
            remainder -= (int)each;
            if (!prepaid) flight.Unplaced = remainder;
            yield return new WaitSeconds(time);
        }
        if (remainder > 0 && !flight.Settled)
        {
            bool placed = Objects.PlaceHudCoin(parentObject, type, prepaid ? 0 : remainder, first: playReward, ref layerPosition);
            if (!placed && !prepaid) PayCoinDirectly(type, remainder);
        }
        flight.Unplaced = 0;
        _hudFlights.Remove(flight);
        if (playReward)
        {
            yield return new WaitSeconds(1f);
            // The battle may have been resumed during the flight: the time scale follows the pause.
            Time.TimeScale = m_bGamePause ? 0f : 1f;
            m_bPlayRewardWaitingFlag = false;
        }
    }

    /// <summary>A HUD coin flight's gold that no coin carries yet.</summary>
    private sealed class HudFlight(DefineEnum.CoinGetType type)
    {
        public DefineEnum.CoinGetType Type { get; } = type;
        public long Unplaced;
        public bool Settled;
    }

    private readonly List<HudFlight> _hudFlights = new();

    /// <summary>
    /// Pays at once everything the HUD coin flights still owe: the coins in the air and the gold of
    /// coins not yet launched. Called before the record is written at quit, so that a claim whose
    /// coins are still flying is never lost.
    /// </summary>
    public void SettleHudCoinFlights()
    {
        foreach (var flight in _hudFlights.ToArray())
        {
            if (flight.Settled) continue;
            flight.Settled = true;
            if (flight.Unplaced > 0) PayCoinDirectly(flight.Type, flight.Unplaced);
            flight.Unplaced = 0;
        }
        Objects.PayHudCoinsInFlight();
    }

    private void PayCoinDirectly(DefineEnum.CoinGetType type, float gold)
    {
        if (type == Cinder.Game.State.DefineEnum.CoinGetType.MagicStone) AddMagicStone((int)gold, false);
        else StoreAndAchievAddGold((long)gold);
    }

    /// <summary>After <paramref name="time"/> seconds of game time, collects every active field coin.</summary>
    public Routine CoinFastGetAll(float time) => StartRoutine(CoinFastGetAllCo(time));

    private IEnumerator CoinFastGetAllCo(float time)
    {
        yield return new WaitSeconds(time);
        Objects.FastGetAllCoins();
    }

    /// <summary>After <paramref name="time"/> seconds of game time, collects every pickup on the field.</summary>
    public Routine ItemFastGetAll(float time) => StartRoutine(ItemFastGetAllCo(time));

    private IEnumerator ItemFastGetAllCo(float time)
    {
        yield return new WaitSeconds(time);
        Objects.FastGetAllItems();
    }

    // ----- boss tickets -----

    /// <summary>The ticket cap: twice the ticket price of the stage after the highest cleared one.</summary>
    public void BossMaxTicketRefesh()
    {
        int n = vWorldBossStageData.Count;
        int i = 0;
        for (int k = n - 1; k >= 1; k--)
        {
            if (vWorldBossStageData.TryGetValue(k - 1, out var stage) && stage.bStageClearFlag)
            {
                i = k;
                break;
            }
        }
        if ((uint)i < (uint)vWorldBossMonsterInfo.Count) nTicketMaxCount = 2 * vWorldBossMonsterInfo[i].nNeedTicketValue;
        else Log.Warn($"No boss-stage record {i} for the ticket cap; the cap stays {nTicketMaxCount}");
    }

    /// <summary>Adds tickets within the cap; a coupon grant always adds.</summary>
    public void AddTicket(int count, bool coupon)
    {
        if (!coupon && BossTicket + (long)count > nTicketMaxCount)
        {
            WriteTicketLabel(red: true);
            return;
        }
        BossTicket += count;
        WriteTicketLabel(red: coupon ? BossTicket >= nTicketMaxCount : BossTicket == nTicketMaxCount);
    }

    /// <summary>Redraws the ticket label: red at or above the cap.</summary>
    public void TicketLimitColorRefresh() => WriteTicketLabel(red: BossTicket >= nTicketMaxCount);

    /// <summary>
    /// Spends tickets to enter a boss stage and counts the entry. Callers test the count first; a
    /// request for more than is held spends nothing and answers false.
    /// </summary>
    public bool UseTicket(int count)
    {
        if (count < 0 || BossTicket < count)
        {
            Log.Warn($"A boss stage asked for {count} tickets with {BossTicket} held; nothing is spent");
            return false;
        }
        BossTicket -= count;
        WriteTicketLabel(red: false);
        BossStagePlayCount++;
        return true;
    }

    private void WriteTicketLabel(bool red)
    {
        var label = BattleView?.BossStageTicketLabel;
        if (label != null) label.text = (red ? "[FF0000]" : "[1B1F26]") + BossTicket.ToString(System.Globalization.CultureInfo.InvariantCulture) + "[-]";
    }

    // ----- run speeds -----

    /// <summary>The scrolling background's speed: 3 during an escape, 0 for a dead hero, slower per held monster.</summary>
    public float GetHeroRunSpeed()
    {
        if (mEmergencyFlag) return 3f;
        if (Hero is { } hero && hero.Stat.HP <= 0) return 0f;
        int h = HoldOnMonsterCount;
        float s = HeroRunSpeed;
        return h < 7 ? s - RunMaxSpeedForBackground * h : s - CommonHeader.RunSpeedMaxForBackground;
    }

    /// <summary>The monsters' approach speed: faster per held monster.</summary>
    public float GetHeroRunSpeedForMonster()
    {
        int h = HoldOnMonsterCount;
        float s = HeroRunSpeed;
        return h < 7 ? s + RunMaxSpeed * h : s + CommonHeader.RunSpeedMaxForMonster;
    }
}
