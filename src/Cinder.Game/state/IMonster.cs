using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Game.State;

/// <summary>
/// A monster as the battle rules see it. The monster object itself (behaviour, looks, its own side
/// of a hit) belongs to the battle; the rules only pick targets and hand it amounts and flags.
/// </summary>
public interface IMonster
{
    /// <summary>A number unique to the spawn.</summary>
    int UnitCreateNumber { get; }

    TQStatus Stat { get; }

    /// <summary>The monster touches the hero.</summary>
    bool isTrigger { get; }

    /// <summary>Its screen rectangle (xmin, ymin, xmax, ymax) for the screen tests.</summary>
    Vector4 MonsterRect { get; }

    /// <summary>Its transform; local x is its distance along the road (smaller is nearer the hero).</summary>
    Transform Monstertransform { get; }

    /// <summary>The melee hit.</summary>
    void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical);

    /// <summary>The typed hit (missiles, drones, mines, attack-all skills).</summary>
    void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile);

    /// <summary>A 2 s stagger with the freeze effect; ignored when already frozen.</summary>
    void Freeze();

    /// <summary>Staggers the monster for <paramref name="time"/> seconds.</summary>
    void Emergency(float time);

    /// <summary>Pausing does nothing; resuming restores its animation speed.</summary>
    void Pause(bool flag);

    /// <summary>Sets the monster up from a monster-table row and starts its behaviour.</summary>
    void SetUpStat(DefineStruct.MonsterStat stat);
}
