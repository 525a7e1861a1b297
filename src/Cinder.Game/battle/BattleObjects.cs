/*
 * Keeps one set of battle objects per data manager, reached through a weak table, and turns
 * requests from the rules into things on screen. StorageInitialize registers the templates and
 * fills the pools, and has to run before a launcher or coin method can find a pooled object.
 * Launchers and coin methods then take an object from a pool, parent, scale and place it, and
 * start it. Item, rune and ticket drops are instantiated one at a time instead and remembered in
 * lists until they are collected or deleted. Extension properties at the end expose the same pools
 * and lists directly on the manager.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The battle's objects of one <see cref="DataManager"/>: the missile, mine and coin pools made
/// once per game view, the pickups lying on the field, and the launchers that take a projectile
/// from its pool, size, place and aim it. The rules in the state layer decide when and how much
/// and call these through <see cref="IBattleObjects"/>, whose maker the game's composition
/// (<c>GameComposition</c>) hands them.
/// </summary>
public sealed class BattleObjects : IBattleObjects
{
    /// <summary>
    /// Keyed by the manager's identity and holding it weakly: the entry does not keep a manager
    /// alive, and the objects go when their manager does, even though they refer back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<DataManager, BattleObjects> OfManager = new();

    /// <summary>The battle objects of <paramref name="dm"/>, made on first use.</summary>
    public static BattleObjects For(DataManager dm) => OfManager.GetValue(dm, static d => new BattleObjects(d));

    private readonly DataManager dm;

    /// <summary>
    /// Private so that For is the only way in; a second instance for the same manager would have
    /// its own empty pools and lists.
    /// </summary>
    private BattleObjects(DataManager dm) => this.dm = dm;

    /// <summary>
    /// The two drone pools hold the same component type but stay separate, so restyling the bonus
    /// missiles leaves the mini drone missiles as they are.
    /// </summary>
    public readonly TQStorageObject<BonusMissile> vBonusMissileStorage = new();
    public readonly TQStorageObject<BonusMissile> vMiniDroneMissileStorage = new();
    public readonly TQStorageObject<HeroMissile> vHeroMissileStorage = new();
    public readonly TQStorageObject<MineObject> vHeroMineStorage = new();
    public readonly TQStorageObject<CoinObject> vCoinStorage = new();
    public readonly TQStorageObject<CoinObject> vBonusCoinStorage = new();
    public readonly TQStorageObject<CoinObject> vHudCoinStorage = new();

    /// <summary>
    /// Pickups created by the Drop methods. An entry may already be destroyed by the time it is
    /// read, so check IsDestroyed before using one.
    /// </summary>
    public readonly List<ItemObject> m_vItemObjectList = new();
    public readonly List<RuneObject> m_vRuneObjectList = new();
    public readonly List<TicketObject> m_vTicketObjectList = new();

    // ----- pools -----

    public void StorageInitialize()
    {
        // Comes first because the pools below are built from template paths, which must be
        // registered by then.
        BattleObjectTemplates.EnsureRegistered();
        // May be null when there is no game view; each pool is then handed a null parent.
        var view = dm.BattleView;
        vBonusMissileStorage.Initialize(DataManager.BattleTemplatePath.BonusMissile, view?.MissilePool, 30);
        vMiniDroneMissileStorage.Initialize(DataManager.BattleTemplatePath.BonusMissile, view?.MissilePool, 30);
        vHeroMissileStorage.Initialize(DataManager.BattleTemplatePath.HeroMissile, view?.MissilePool, 30);
        vHeroMineStorage.Initialize(DataManager.BattleTemplatePath.Mine, view?.MissilePool, 30);
        vCoinStorage.Initialize(DataManager.BattleTemplatePath.Coin, view?.CharacterParent, 80);
        vBonusCoinStorage.Initialize(DataManager.BattleTemplatePath.Coin, view?.CharacterParent, 80);
        vHudCoinStorage.Initialize(DataManager.BattleTemplatePath.UiCoin, view?.CharacterParent, 50);
    }

    /// <summary>
    /// Registers the monster templates alone, for callers that need them without building the
    /// pools.
    /// </summary>
    public void EnsureMonsterTemplates() => MonsterTemplates.EnsureRegistered();

    public void DeleteMonster(IMonster m)
    {
        // The pattern lets null, other kinds of IMonster and monsters already destroyed fall
        // through without effect, so calling this twice for one monster is harmless.
        if (m is MonsterObject { IsDestroyed: false } monster) monster.DeleteObject();
    }

    /// <summary>
    /// The next coin of a pool that is not in use. When every coin is still out, the oldest one is
    /// paid before it is reused, so no gold is lost; null for a pool that was never made.
    /// </summary>
    private static CoinObject? NextFreeCoin(TQStorageObject<CoinObject> pool)
    {
        // Bounded by the pool size so that the search ends when every coin is out: a pool of 80 is
        // asked at most 80 times here. A size of zero skips the loop.
        for (int tried = 0; tried < pool.size; tried++)
        {
            var coin = pool.GetStorageObject();
            // An inactive scene object is what marks a coin as free. Callers must therefore
            // activate the coin they receive, or the next search could hand it out again.
            if (coin != null && !coin.SceneObject.IsDestroyed && !coin.SceneObject.ActiveSelf) return coin;
        }
        var oldest = pool.GetStorageObject();
        if (oldest == null || oldest.SceneObject.IsDestroyed) return null;
        // Must happen before returning, because the caller overwrites m_fGold with the new amount.
        oldest.Pay();
        return oldest;
    }

    // ----- field drops -----

    public bool DropItem(Vector3 position, int itemIndex, int monsterIndex, bool boss)
    {
        // The index is used unchecked, so it must lie within Items. False tells the caller that no
        // template was found and nothing was dropped.
        var obj = MakeDrop(DataManager.BattleTemplatePath.Items[itemIndex], position, ItemObject.FieldScale);
        if (obj == null) return false;
        // Covers both kinds of template: one that already carries the component keeps it, and one
        // that is only art gains it here.
        var item = obj.GetOrAddComponent<ItemObject>();
        item.Init(itemIndex, monsterIndex, boss);
        m_vItemObjectList.Add(item);
        return true;
    }

    public void DropRune(Vector3 position, DefineEnum.RuneType eType, int count, bool boss)
    {
        // The enum value doubles as the index into Runes, so the order of the paths must follow
        // the order of RuneType.
        var obj = MakeDrop(DataManager.BattleTemplatePath.Runes[(int)eType], position, RuneObject.FieldScale);
        if (obj == null) return;
        var rune = obj.GetOrAddComponent<RuneObject>();
        rune.Init(eType, count, boss);
        m_vRuneObjectList.Add(rune);
    }

    public void DropTicket(Vector3 position, int count, bool boss)
    {
        var obj = MakeDrop(DataManager.BattleTemplatePath.Ticket, position, TicketObject.FieldScale);
        if (obj == null) return;
        var ticket = obj.GetOrAddComponent<TicketObject>();
        ticket.Init(count, boss);
        m_vTicketObjectList.Add(ticket);
    }

    /// <summary>
    /// Shared first half of each drop: instantiates the template under the coin parent, then sizes
    /// and places it. The position is taken as local to that parent and its Z is replaced by 0.
    /// Returns null when no template is registered under the path.
    /// </summary>
    private SceneObject? MakeDrop(string path, Vector3 position, float scale)
    {
        BattleObjectTemplates.EnsureRegistered();
        var template = Resources.LoadTemplate(path);
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, dm.CoinParent);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        return obj;
    }

    /// <summary>Destroys every item, rune and ticket pickup without granting it.</summary>
    public void ItemAllDelete()
    {
        foreach (var p in m_vItemObjectList) SceneObject.Destroy(p.SceneObject);
        foreach (var p in m_vRuneObjectList) SceneObject.Destroy(p.SceneObject);
        foreach (var p in m_vTicketObjectList) SceneObject.Destroy(p.SceneObject);
        // Cleared together with the destruction so that a later collect does not walk over dead
        // pickups.
        m_vItemObjectList.Clear();
        m_vRuneObjectList.Clear();
        m_vTicketObjectList.Clear();
    }

    public void FastGetAllItems()
    {
        // The pickups are copied out and the lists emptied before any is collected, so the loop
        // stays valid even if collecting one changes the lists.
        var all = new List<FieldPickup>();
        all.AddRange(m_vItemObjectList);
        all.AddRange(m_vRuneObjectList);
        all.AddRange(m_vTicketObjectList);
        m_vItemObjectList.Clear();
        m_vRuneObjectList.Clear();
        m_vTicketObjectList.Clear();
        // Tested just before each call rather than when copying, so a pickup destroyed earlier in
        // this same loop is skipped.
        foreach (var p in all)
            if (!p.SceneObject.IsDestroyed) p.FastGetItem();
    }

    // ----- coins -----

    public void CoinBurst(Vector3 position, int gold, bool boss)
    {
        int n = DataManager.CoinBurstCount(gold);
        if (n <= 0) return;
        // The cast keeps the fraction: 10 gold over 4 coins gives 2.5 each, where integer division
        // would give 2.
        float each = gold / (float)n;
        for (int i = 0; i < n; i++)
        {
            var coin = NextFreeCoin(vCoinStorage);
            if (coin == null)
            {
                // No pool (no game view): the gold is paid as it stands.
                dm.AddGold((int)each);
                continue;
            }
            coin.SceneObject.SetActive(true);
            coin.Init(DefineEnum.CoinGetType.None, boss);
            coin.m_fGold = each;
            coin.Transform.SetParent(dm.CoinParent, false);
            coin.Transform.LocalScale = new Vector3(CoinObject.FieldScale, CoinObject.FieldScale, 1f);
            coin.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        }
    }

    /// <summary>
    /// Places one coin of a HUD batch. The first coin works out the start point and stores it in
    /// layerPosition; the following ones reuse it, so the caller must pass first for the opening
    /// coin and the same variable throughout. False means no coin was available and layerPosition
    /// is unchanged.
    /// </summary>
    public bool PlaceHudCoin(SceneObject? parentObject, DefineEnum.CoinGetType type, float gold, bool first, ref Vector3 layerPosition)
    {
        var coin = NextFreeCoin(vHudCoinStorage);
        if (coin == null) return false;
        coin.SceneObject.SetActive(true);
        var layer = dm.BattleView?.HudCoinParent;
        if (first)
        {
            // The world position is set before parenting with true, which keeps the coin in place
            // while it moves to the HUD layer. Its local position then expresses the source's
            // place in the layer's own space. A null source starts from the world origin.
            coin.Transform.Position = parentObject?.Transform.Position ?? Vector3.Zero;
            coin.Transform.SetParent(layer, true);
            coin.Transform.LocalScale = Vector3.One;
            layerPosition = coin.Transform.LocalPosition;
        }
        else
        {
            // Parented with false because the stored position is already local to the layer.
            coin.Transform.SetParent(layer, false);
            coin.Transform.LocalPosition = layerPosition;
        }
        coin.Init(type, false);
        coin.m_fGold = gold;
        return true;
    }

    public bool HudCoinInFlight
    {
        get
        {
            foreach (var coin in vHudCoinStorage.Storage)
                if (coin != null && !coin.SceneObject.IsDestroyed && coin.InFlight) return true;
            return false;
        }
    }

    public void PayHudCoinsInFlight()
    {
        // Pays only coins that are active and in flight; the rest of the pool is left untouched.
        foreach (var coin in vHudCoinStorage.Storage)
            if (coin != null && !coin.SceneObject.IsDestroyed && coin.SceneObject.ActiveSelf && coin.InFlight) coin.Pay();
    }

    /// <summary>
    /// Switches the field and bonus coins off without calling Pay. They are not destroyed, so
    /// NextFreeCoin can hand them out again. HUD coins are not included.
    /// </summary>
    public void CoinAllDelete()
    {
        foreach (var pool in new[] { vCoinStorage, vBonusCoinStorage })
            foreach (var coin in pool.Storage)
                if (coin != null && !coin.SceneObject.IsDestroyed) coin.SceneObject.SetActive(false);
    }

    public void FastGetAllCoins()
    {
        // Inactive coins are the pool's free ones and are passed over; only those out on the field
        // are collected.
        foreach (var pool in new[] { vCoinStorage, vBonusCoinStorage })
            foreach (var coin in pool.Storage)
                if (coin != null && !coin.SceneObject.IsDestroyed && coin.SceneObject.ActiveSelf) coin.FastGetCoin();
    }

    // ----- launchers -----

    public void CreateHeroMissile()
    {
        // Rolled before the pool is asked, so a roll is spent even when no missile comes back.
        bool isDouble = dm.RollDoubleShot();
        var missile = vHeroMissileStorage.GetStorageObject();
        if (missile == null) return;
        missile.DoubleSetting(isDouble);
        PlaceAtMuzzle(missile);
        missile.ShootMissile(dm.GetNearMonsterObject());
        if (!isDouble) dm.Sounds?.PlaySound("GunShoot");
    }

    /// <summary>
    /// The shot without a target: it skips the double roll, sets the missile to single explicitly
    /// since a pooled one may last have been double, and calls the ShootMissile form that takes no
    /// monster.
    /// </summary>
    public void CreateHeroMissileToLand()
    {
        var missile = vHeroMissileStorage.GetStorageObject();
        if (missile == null) return;
        missile.DoubleSetting(false);
        PlaceAtMuzzle(missile);
        missile.ShootMissile();
        dm.Sounds?.PlaySound("GunShoot");
    }

    /// <summary>
    /// Parents first and sets the world position last, so that the change of parent cannot shift
    /// the missile off the muzzle. Without a hero it starts at the world origin; Z is forced to 0
    /// in either case.
    /// </summary>
    private void PlaceAtMuzzle(HeroMissile missile)
    {
        var t = missile.Transform;
        t.SetParent(dm.BattleView?.MissilePool, false);
        t.LocalScale = new Vector3(dm.HeroMissileSize, dm.HeroMissileSize, 1f);
        var muzzle = dm.BattleHero?.GunPos.Position ?? Vector3.Zero;
        t.Position = new Vector3(muzzle.X, muzzle.Y, 0f);
    }

    public void CreateBonusMissile(Vector3 position)
    {
        var missile = vBonusMissileStorage.GetStorageObject();
        if (missile == null) return;
        var t = missile.Transform;
        t.SetParent(dm.BattleView?.MissilePool, false);
        t.LocalScale = new Vector3(dm.DroneMissileSize, dm.DroneMissileSize, 1f);
        t.Position = new Vector3(position.X, position.Y, -0.5f);
        missile.ShootMissile(dm.GetNearMonsterObject(), dm.MissileDirection);
    }

    // The sprite names of the drone missiles, made once each (a drone fires several a second).
    private static readonly string?[] DroneMissileNames = new string?[100];

    /// <summary>
    /// The cast to uint checks both ends at once, as a negative number turns into a very large one.
    /// Numbers 0 to 99 are built once and kept; 100 and above, or negative ones, get a new string
    /// per call.
    /// </summary>
    private static string DroneMissileName(int number) =>
        (uint)number < (uint)DroneMissileNames.Length
            ? DroneMissileNames[number] ??= "DroneMissile" + number
            : "DroneMissile" + number;

    public void CreateMiniDroneMissile(Vector3 position, DefineEnum.MiniDroneType index, bool degreeflag)
    {
        var missile = vMiniDroneMissileStorage.GetStorageObject();
        if (missile == null) return;
        var info = dm.GetMiniDroneInfo(index);
        if (info == null) Log.Warn($"Mini drone {index} fired without a record; it fires at level 0");
        // A missing record does not stop the shot; level 0 gives the base size below.
        int level = info?.nDroneLevel ?? 0;

        int spriteNumber = DataManager.DroneSpriteNumber(level);
        missile.spriteRenderer.sprite = dm.DroneMissileSprite(spriteNumber);
        missile.spriteRenderer.spriteName = DroneMissileName(spriteNumber);

        var t = missile.Transform;
        t.SetParent(dm.BattleView?.MissilePool, false);
        // Integer division makes the size grow in steps of 10 for each full hundred levels: levels
        // 0 to 100 give 80, 101 gives 90, and 250 gives 80 + 10 * 2 = 100.
        float size = 80f + 10f * (Math.Max(level - 1, 0) / 100);
        int i = (int)index;
        // A type outside the scale table keeps the unscaled size instead of throwing.
        if ((uint)i < (uint)DataManager.MiniDroneMissileScale.Length) size *= DataManager.MiniDroneMissileScale[i];
        t.LocalScale = new Vector3(size, size, 1f);
        t.Position = new Vector3(position.X, position.Y, -0.5f);

        var target = dm.GetRandomScreenInMonsterObject();
        bool direction = dm.MissileDirection;
        // The flags are set before the shot because a pooled missile can still carry those of an
        // earlier launch. Types 0 and 1 differ only in MissileDirection, false for 0 and true for
        // 1; types 3 to 5 use the direct launch instead.
        switch (i)
        {
            case 0:
            case 1:
                missile.MissileDirectFlag = false;
                missile.MissileDirection = i == 1;
                missile.ShootMissile(target, direction, i, degreeflag);
                break;
            case 2:
                missile.MissileDirectFlag = false;
                missile.MissileDirection = false;
                missile.ShootMissile(target, direction, i, degreeflag);
                break;
            case 3:
            case 4:
            case 5:
                missile.ShootDirectMissile(target, direction, i, degreeflag);
                break;
            default:
                missile.MissileDirectFlag = false;
                missile.ShootMissile(target, direction, i, degreeflag);
                break;
        }
    }

    public void CreateHeroMine(DefineEnum.HeroAttackMethodType eType)
    {
        // The target is checked before the pool is touched, so no mine is taken when there is
        // nothing to throw it at.
        var target = dm.GetNearMonsterObject();
        if (target == null) return;
        var mine = vHeroMineStorage.GetStorageObject();
        if (mine == null) return;
        mine.attackMethodType = eType;
        string? spriteName = eType switch
        {
            DefineEnum.HeroAttackMethodType.Mine => "mine1",
            DefineEnum.HeroAttackMethodType.Mine2 => "mine2",
            DefineEnum.HeroAttackMethodType.Mine3 => "mine3",
            _ => null,
        };
        // An attack type without a sprite name leaves the mine with the picture it already has.
        if (spriteName != null)
        {
            mine.mineSprite.spriteName = spriteName;
            mine.mineSprite.sprite = dm.LoadBattleSprite(DataManager.MineSheet + spriteName);
        }
        var t = mine.Transform;
        t.SetParent(dm.BattleView?.MissilePool, false);
        t.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var hero = dm.BattleHero?.HeroTransform.Position ?? Vector3.Zero;
        // Starts 0.22 to the right of the hero: a hero at X 1.0 throws from 1.22. With no hero the
        // base is the world origin.
        t.Position = new Vector3(hero.X + 0.22f, hero.Y, 0f);
        // Hands over the monster's place as read at this moment, not the monster itself.
        mine.ShootMissile(target.Monstertransform.LocalPosition);
    }

    // ----- restyling -----

    public void RestyleHeroMissiles(Sprite? sprite, string spriteName, Color tint)
    {
        // Goes through the slots by index, so missiles in flight are restyled along with the
        // waiting ones.
        for (int i = 0; i < vHeroMissileStorage.size; i++)
        {
            var missile = vHeroMissileStorage.GetStorageObject(i);
            if (missile == null) continue;
            // Only the back sprites take the tint; the front ones pass null and keep their own
            // colour.
            SetSlot(missile.BackMissileRenderer, sprite, spriteName, tint);
            foreach (var slot in missile.BackDoubleMissileRenderer) SetSlot(slot, sprite, spriteName, tint);
            foreach (var slot in missile.FrontDoubleMissileRenderer) SetSlot(slot, sprite, spriteName, null);
            SetSlot(missile.FrontMissileRenderer, sprite, spriteName, null);
        }
    }

    public void RestyleBonusMissiles(Sprite? sprite, string spriteName)
    {
        for (int i = 0; i < vBonusMissileStorage.size; i++)
        {
            var missile = vBonusMissileStorage.GetStorageObject(i);
            if (missile != null) SetSlot(missile.spriteRenderer, sprite, spriteName, null);
        }
    }

    private static void SetSlot(SpriteSlot slot, Sprite? sprite, string name, Color? tint)
    {
        slot.sprite = sprite;
        slot.spriteName = name;
        // A null tint leaves the slot's colour alone, which is different from passing white.
        if (tint is { } c) slot.color = c;
    }
}

/// <summary>The battle objects of a <see cref="DataManager"/>, read as its members by the battle code and its tests.</summary>
public static class DataManagerBattleObjects
{
    /// <summary>
    /// Each property looks the objects up again through For, so the first read for a manager
    /// creates them. That alone does not fill the pools; StorageInitialize does.
    /// </summary>
    extension(DataManager dm)
    {
        public TQStorageObject<BonusMissile> vBonusMissileStorage => BattleObjects.For(dm).vBonusMissileStorage;
        public TQStorageObject<BonusMissile> vMiniDroneMissileStorage => BattleObjects.For(dm).vMiniDroneMissileStorage;
        public TQStorageObject<HeroMissile> vHeroMissileStorage => BattleObjects.For(dm).vHeroMissileStorage;
        public TQStorageObject<MineObject> vHeroMineStorage => BattleObjects.For(dm).vHeroMineStorage;
        public TQStorageObject<CoinObject> vCoinStorage => BattleObjects.For(dm).vCoinStorage;
        public TQStorageObject<CoinObject> vBonusCoinStorage => BattleObjects.For(dm).vBonusCoinStorage;
        public TQStorageObject<CoinObject> vHudCoinStorage => BattleObjects.For(dm).vHudCoinStorage;
        public List<ItemObject> m_vItemObjectList => BattleObjects.For(dm).m_vItemObjectList;
        public List<RuneObject> m_vRuneObjectList => BattleObjects.For(dm).m_vRuneObjectList;
        public List<TicketObject> m_vTicketObjectList => BattleObjects.For(dm).m_vTicketObjectList;
    }
}
