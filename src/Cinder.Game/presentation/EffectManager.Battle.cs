using System.Numerics;
using E = Cinder.Game.State.DefineEnum.EffectType;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

// What the battle rules ask of the effect service: effects and numbers at world positions, and the
// missile-hit looks. A world position is turned into the effect layer's own space for the kinds
// that are placed locally.
public sealed partial class EffectManager : IBattleEffects
{
    void IBattleEffects.PlayEffect(E type, Vector3 worldPosition)
    {
        if (IsNumberKind(type)) { HudEffect(type, worldPosition, 0, false); return; }
        if (IsWorldPlaced(type)) { PlayEffect(type, worldPosition); return; }
        var layer = type is E.KeyPress or E.GameClearEffect ? DamageEffectPanel : CriticalEffectParent;
        PlayEffect(type, layer != null ? layer.InverseTransformPoint(worldPosition) : worldPosition);
    }

    void IBattleEffects.PlayNumber(E type, Vector3 worldPosition, long amount) => HudEffect(type, worldPosition, amount, false);

    void IBattleEffects.HeroMissileEffectChange(int n) => HeroMissileEffectChange(n);

    void IBattleEffects.DroneMissileEffectChange(int n) => DroneMissileEffectChange(n);

    void IBattleEffects.MiniDroneMissileEffectChange(DefineEnum.MiniDroneType index, int n) => MiniDroneMissileEffectChange((int)index, n);
}
