using System.Numerics;
using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;

namespace Cinder.Game.State;

// The launchers: they take a projectile from its pool, size, place and aim it, pick the target,
// decide the double shot and play the launch sound or effect; and the restyling of the pooled
// missiles by the attack, sword and mini-drone levels. Flight and hit belong to the projectiles.
public sealed partial class DataManager
{
    /// <summary>The hero missiles' tint by tier ((attack level − 1) / 100 modulo 10), on a 0-255 scale.</summary>
    public static readonly (byte R, byte G, byte B)[] HeroMissileTierColours =
    [
        (255, 0, 0), (255, 0, 255), (128, 0, 255), (0, 0, 255), (0, 128, 255),
        (0, 255, 255), (0, 255, 0), (255, 128, 0), (0, 0, 0), (255, 255, 255),
    ];

    /// <summary>The scale factor of each mini drone's missile, by drone 0 to 9.</summary>
    public static readonly float[] MiniDroneMissileScale = [1.1f, 1.3f, 0.7f, 1.4f, 0.8f, 0.6f, 0.9f, 1.0f, 1.2f, 1.3f];

    /// <summary>The folder of the battle's sprites; the hero missiles' sheet is "HeroMissile" in it, the mines' "Mine".</summary>
    public const string BattleSpriteFolder = "Sprite/";

    /// <summary>The sheet of the drone and mini-drone missiles, in sprite-number order.</summary>
    public const string DroneMissileSheet = "Sprite/DroneMissile/DroneMissileAtlas";

    internal const string MineSheet = BattleSpriteFolder + "Mine/";

    /// <summary>One battle sprite by resource path, through the shared sprites when they are set up.</summary>
    internal Sprite? LoadBattleSprite(string path) =>
        BattleSprites != null ? BattleSprites.LoadSprite(path) : Resources.LoadSprite(path);

    /// <summary>The drone-missile sprite of a number; null past the sheet's end.</summary>
    internal Sprite? DroneMissileSprite(int number)
    {
        if (BattleSprites != null) return BattleSprites.GetMiniDroneMissileSprite(number);
        var sheet = Resources.LoadAllSprites(DroneMissileSheet);
        return sheet != null && (uint)number < (uint)sheet.Count ? sheet[number] : null;
    }

    // ----- targets -----

    /// <summary>The live monster with the smallest local x (below 3000); the earlier one on a tie.</summary>
    public IMonster? GetNearMonsterObject()
    {
        float best = 3000f;
        IMonster? found = null;
        foreach (var m in MonsterManager)
        {
            if (m == null) continue;
            float x = m.Monstertransform.LocalPosition.X;
            if (x < best && m.Stat.HP > 0)
            {
                best = x;
                found = m;
            }
        }
        return found;
    }

    /// <summary>The local position of the monster with the smallest local x, dead or alive; (3000, 0, 0) when none.</summary>
    public Vector3 GetNearMonsterPosition()
    {
        float best = 3000f;
        var position = new Vector3(3000f, 0f, 0f);
        foreach (var m in MonsterManager)
        {
            if (m == null) continue;
            var p = m.Monstertransform.LocalPosition;
            if (p.X < best)
            {
                best = p.X;
                position = p;
            }
        }
        return position;
    }

    /// <summary>A random monster on screen; null when none is.</summary>
    public IMonster? GetRandomScreenInMonsterObject()
    {
        var util = Util.instance;
        bool any = false;
        foreach (var m in MonsterManager)
        {
            if (m != null && util.isObjectInScreen(m.MonsterRect))
            {
                any = true;
                break;
            }
        }
        if (!any) return null;
        while (true)
        {
            var m = MonsterManager[Rng.Range(0, MonsterManager.Count)];
            if (m != null && util.isObjectInScreen(m.MonsterRect)) return m;
        }
    }

    /// <summary>A mini drone's record; null when it has none.</summary>
    public DronelInfo? GetMiniDroneInfo(DefineEnum.MiniDroneType eType) =>
        m_vDroneInfoList.TryGetValue(eType, out var info) ? info : null;

    // ----- launchers -----

    /// <summary>
    /// Whether the next gun shot is double: with the double-attack skill open, a roll of 0 to 99 below
    /// its ability (a strict comparison, so an ability of 0 never doubles).
    /// </summary>
    internal bool RollDoubleShot()
    {
        if (!GetSkillOpenFlag(DefineEnum.SkillType.DoubleAttack)) return false;
        return (int)GetSkillAbility(DefineEnum.SkillType.DoubleAttack) > Rng.Range(0, 100);
    }

    /// <summary>A drone level's sprite number 0 to 99 ((level − 1) modulo 100; a level-0 drone takes the first).</summary>
    internal static int DroneSpriteNumber(int level) => level >= 1 ? (level - 1) % 100 : 0;

    /// <summary>A drone level's effect number 1 to 10.</summary>
    private static int DroneEffectNumber(int level) => DroneSpriteNumber(level) / 10 + 1;

    /// <summary>Fires a mini drone's missile at a random monster on screen.</summary>
    public void CreateMiniDroneMissile(Vector3 position, DefineEnum.MiniDroneType index, bool degreeflag) =>
        Objects.CreateMiniDroneMissile(position, index, degreeflag);

    private Vector3 SpecialAbilityPosition => PositionOf(BattleView?.SpecialAbilityPos);

    /// <summary>Plays the vaccine cloud and deals its damage, whether or not a monster is on screen.</summary>
    public void CreateVaccine()
    {
        Effects?.PlayEffect(DefineEnum.EffectType.VaccineEffect, SpecialAbilityPosition);
        AttackAllMonsterInScreenFromVaccine();
    }

    /// <summary>When a monster is in the shield's area, plays the shield strike and deals its damage.</summary>
    public void CreateShieldAttack()
    {
        if (!isPossibleAllMonsterAttackInScreenFromShieldAttack()) return;
        Effects?.PlayEffect(DefineEnum.EffectType.ShieldAttackEffect, SpecialAbilityPosition);
        AttackAllMonsterInScreenFromShieldAttack();
    }

    // ----- restyling -----

    /// <summary>The hero missile's sprite number 1 to 10 at an attack level.</summary>
    public static int HeroMissileSpriteNumber(int level) => Math.Max(level - 1, 0) % 100 / 10 + 1;

    /// <summary>The tier 0 to 9 of the hero missile's tint at an attack level.</summary>
    public static int HeroMissileTier(int level) => Math.Max(level - 1, 0) / 100 % 10;

    /// <summary>A missile's size at a level: 100, then 10 more per hundred levels, at most 150.</summary>
    public static float MissileSizeAtLevel(int level) => Math.Min(100f + 10f * (Math.Max(level - 1, 0) / 100), 150f);

    /// <summary>Restyles every hero missile for the attack level: sprite, tint and size.</summary>
    public void HeroAttackMissileSpriteChange()
    {
        int a = m_nHeroAttLevel;
        int n = HeroMissileSpriteNumber(a);
        string spriteName = "HeroMissile/HeroMissile" + n;
        var sprite = LoadBattleSprite(BattleSpriteFolder + spriteName);
        var (r, g, b) = HeroMissileTierColours[HeroMissileTier(a)];
        var tint = new Color(r / 255f, g / 255f, b / 255f, 1f);
        Effects?.HeroMissileEffectChange(n);
        Objects.RestyleHeroMissiles(sprite, spriteName, tint);
        HeroMissileSize = MissileSizeAtLevel(a);
    }

    /// <summary>Restyles every bonus missile for the sword level: sprite and size.</summary>
    public void DroneMissileSpriteChange()
    {
        int s = m_nHeroSwordLevel;
        int number = DroneSpriteNumber(s);
        var sprite = DroneMissileSprite(number);
        Effects?.DroneMissileEffectChange(DroneEffectNumber(s));
        Objects.RestyleBonusMissiles(sprite, "DroneMissile" + number);
        DroneMissileSize = MissileSizeAtLevel(s);
    }

    /// <summary>Restyles one mini drone's missile effect for its level.</summary>
    public void MiniDroneEffectSpriteChange(DefineEnum.MiniDroneType index)
    {
        int level = GetMiniDroneInfo(index)?.nDroneLevel ?? 0;
        Effects?.MiniDroneMissileEffectChange(index, DroneEffectNumber(level));
    }
}
