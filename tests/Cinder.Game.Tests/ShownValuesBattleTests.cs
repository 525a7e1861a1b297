using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>A battle as a player plays it: the floating numbers are looked for on the drawn frames.</summary>
public class ShownValuesBattleTests
{
    private static Vector2 Design(Vector3 world) => UIRoot.ToolkitToDesign(new Vector2(world.X, world.Y));

    /// <summary>Hit-point losses of an actor in the last second: the amounts its numbers should show.</summary>
    private sealed class Losses
    {
        private long _last = -1;
        private readonly List<(int Frame, long Amount)> _recent = new();

        public void Watch(long hp, int frame)
        {
            if (_last >= 0 && hp < _last) _recent.Add((frame, _last - hp));
            _last = hp;
            _recent.RemoveAll(r => frame - r.Frame > 60);
        }

        public bool Shows(string text) => _recent.Any(r => r.Amount.ToString() == text);
    }

    [Fact]
    public void In_a_wave_each_hit_draws_its_amount_over_the_monster_hit_and_over_the_hero_when_hit()
    {
        using var p = Player.Enter(Saves.LaterPlay(8, more: dm => dm.m_nHeroAttLevel = 6));
        p.Tap(ComponentLookup.Object("PlayStartButton"), settle: 1);
        Assert.True(p.StepUntil(() => p.Dm.m_eGameState == GameState.PLAY, 600), "the wave did not start after PLAY");
        var attack = HeadlessEngine.DesignCentre(SceneObject.Find("AttackZone")!.GetComponent<UIWidget>()!);
        var losses = new Dictionary<MonsterObject, Losses>();
        var heroLosses = new Losses();
        string? overMonster = null, overHero = null;
        for (int frame = 0; frame < 3600 && (overMonster == null || overHero == null); frame++)
        {
            if (frame % 6 == 0) p.Engine.Backend.Tap(attack);
            p.Step();
            var monsters = SceneObject.FindObjectsOfType<MonsterObject>().Where(m => m.SceneObject.ActiveInHierarchy).ToList();
            foreach (var m in monsters)
            {
                if (!losses.TryGetValue(m, out var l)) losses[m] = l = new Losses();
                l.Watch(m.Stat.HP, frame);
            }
            var hero = p.View.Hero;
            if (hero != null) heroLosses.Watch(hero.Stat.HP, frame);
            foreach (var t in p.Texts())
            {
                var c = t.Box.Center;
                foreach (var m in monsters)
                {
                    var at = Design(m.Transform.Position);
                    // on the monster's body, where a number drawn under the monster would be hidden
                    if (MathF.Abs(c.X - at.X) < 60 && c.Y > at.Y + 20 && c.Y < at.Y + 150 && losses[m].Shows(t.Text))
                        overMonster ??= t.Text;
                }
                if (hero != null)
                {
                    var h = Design(hero.Transform.Position);
                    // over the hero's body, before the number drifts away to the left
                    if (MathF.Abs(c.X - h.X) < 45 && c.Y > h.Y + 40 && c.Y < h.Y + 230 && heroLosses.Shows(t.Text))
                        overHero ??= t.Text;
                }
            }
        }
        // and drawn over the actors: the numbers' panel is on a camera drawn after the ones that draw the hero and the monsters
        var numbers = UIRoot.Find(EffectManager.instance.DamageEffectPanel)!.UICamera!;
        var cameras = SceneObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        foreach (var actor in new[] { p.View.Hero!.SceneObject }.Concat(SceneObject.FindObjectsOfType<MonsterObject>().Take(3).Select(m => m.SceneObject)))
            foreach (var r in actor.GetComponentsInChildren<Renderable>(true))
                foreach (var c in cameras.Where(c => (c.CullingMask & (1 << r.SceneObject.Layer)) != 0))
                    Assert.True(c.Depth < numbers.Depth, $"{r.SceneObject.Name} is drawn by {c.SceneObject.Name}, not before the numbers");
        Assert.True(overMonster != null, "no hit on a monster drew its amount, whole, over the monster");
        Assert.True(overHero != null, "no hit on the hero drew its amount, whole, over the hero");
    }
}
