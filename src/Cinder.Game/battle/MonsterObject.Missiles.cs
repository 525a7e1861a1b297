using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The monster's ranged shot. No behaviour routine fires it: the ranged kinds carry their bomb to
// the hero instead. It stays for the kinds that may shoot one day.
public sealed partial class MonsterObject
{
    /// <summary>Fires one projectile of the row's missile template at a point just above the hero.</summary>
    public MonsterMissile? MonsterMissileAttack(DefineEnum.MonsterMissileType type, float waitTime = 0f)
    {
        var name = Stat.MissileName;
        if (string.IsNullOrEmpty(name)) return null;
        var template = Resources.LoadTemplate(MonsterMissile.TemplateFolder + name);
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, Transform.Parent);
        var missile = obj.GetComponent<MonsterMissile>() ?? obj.AddComponent<MonsterMissile>();
        var p = Transform.LocalPosition;
        float y = type == Cinder.Game.State.DefineEnum.MonsterMissileType.StraightYRandom ? p.Y + Rng.Range(0, Math.Max(1, _widgetHeight)) : p.Y + _widgetHeight * 0.5f;
        var start = new Vector3(p.X, y, p.Z);
        obj.Transform.LocalPosition = start;
        long damage = Stat.Att;
        if (Stat.CriticalPercent > Rng.Range(0, 100)) damage = TruncateToLong(Stat.Critical * (float)damage);
        missile.AttackDamage(damage);
        missile.eParentMonsterType = m_eMonsterType;
        missile.MonsterObject = this;
        missile.MonsterIndex = m_nIndex;
        MissileList.Add(obj);
        var hero = DM.HeroManager.Count > 0 ? DM.HeroManager[0] as IBattleHero : null;
        var h = hero?.HeroTransform.LocalPosition ?? Vector3.Zero;
        float speed = DM.GameSpeed > 0f ? DM.GameSpeed : 1f;
        missile.shoot(start, new Vector3(h.X, h.Y + 50f, start.Z), 1.5f / speed, m_fConstGap, type, waitTime);
        return missile;
    }

    public void MonsterStop() { }
}
