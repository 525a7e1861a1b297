using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;
using E = Cinder.Game.State.DefineEnum.EffectType;

namespace Cinder.Game.Presentation;

// What the growth screens play: the upgrade flash on an icon and the level-up burst at the hero.
public sealed partial class EffectManager
{
    /// <summary>The character-upgrade flash on an icon.</summary>
    public void IconFlash(Component? icon) => UIEffect(E.CharacterUpgradeEffect, icon?.Transform, Vector3.Zero);

    /// <summary>The level-up effect at the hero and the floating word over it (<paramref name="word"/>: level-up or skill-up).</summary>
    public static void HeroLevelUp(E word)
    {
        var dm = DataManager.instance;
        if (dm.HeroManager.Count == 0 || dm.HeroManager[0] is not Component hero || hero.IsDestroyed) return;
        var fx = instance;
        // the burst is placed in the effect layer's own space: the hero's world position taken into it
        var at = hero.Transform.Position;
        fx.PlayEffect(E.LevelUpEffect, fx.CriticalEffectParent?.InverseTransformPoint(at) ?? at);
        fx.HudEffect(word, hero.Transform, 0, false);
    }
}
