using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// What a killed monster drops, as a player sees it: coins (and a boss ticket) popping out where it
/// falls, hopping and flying to their counter at the top, which counts them as they arrive.
/// </summary>
public sealed class PlayerPathCoinTests
{
    private static Vector2 Drawn(Transform t)
    {
        var root = UIRoot.Find(t)!;
        var toolkit = root.WorldToToolkit(t.Position);
        return UIRoot.ToolkitToDesign(new Vector2(toolkit.X, toolkit.Y));
    }

    /// <summary>The picture drawn nearest to <paramref name="near"/> this frame, if any.</summary>
    private static RectF? Nearest(Player p, Sprite picture, Vector2 near)
    {
        RectF? best = null;
        foreach (var b in p.PictureBoxesOf(picture))
            if (best == null || Vector2.Distance(b.Center, near) < Vector2.Distance(best.Value.Center, near)) best = b;
        return best;
    }

    /// <summary>PLAY from the lobby, then the battle until the first kill that drops something: what dropped, and where the monster fell.</summary>
    private static (List<T> Drops, Vector2 Fell) PlayToFirstDrop<T>(Player p, Func<List<T>> dropped)
    {
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        Assert.Empty(dropped());
        var alive = new List<Component>();
        for (int f = 0; f < 4000; f++)
        {
            alive.Clear();
            foreach (var m in p.Dm.MonsterManager)
                if (m is Component c) alive.Add(c);
            p.Step();
            var drops = dropped();
            if (drops.Count == 0) continue;
            var killed = alive.Where(a => !p.Dm.MonsterManager.Contains((IMonster)a)).ToList();
            Assert.True(killed.Count == 1, $"{killed.Count} monsters left the battle as the drop came");
            return (drops, Drawn(killed[0].Transform));
        }
        Assert.Fail("no monster was killed, or nothing came out of it");
        return default;
    }

    /// <summary>
    /// Watches a pickup from the frame of the kill to its payment: drawn where the monster fell at
    /// its picture's size, a hop straight up on the field, then a flight whose last picture stands
    /// on <paramref name="counter"/>. <paramref name="unpaid"/> holds on every frame before it is
    /// gone. The frames from the kill to the frame it is gone.
    /// </summary>
    private static int Watch(Player p, Component pickup, Vector2 fell, Vector2 counter, Func<bool> unpaid)
    {
        var o = pickup.SceneObject;
        var picture = o.GetComponentsInChildren<UISprite>(true).Single().Sprite!;
        // The picture's own size: its pixels drawn one to one in the design space (its trimmed
        // margin of blank pixels may or may not be drawn).
        float size = MathF.Max(picture.OriginalSize.X, picture.OriginalSize.Y);
        var battle = DrawnBounds.Box(p.View.TopParent!);
        var shown = Nearest(p, picture, fell);
        Assert.True(shown != null, $"no {o.Name} picture drawn on the frame of the kill");
        var start = shown!.Value;
        Assert.True(Vector2.Distance(start.Center, fell) < 40, $"the {o.Name} is drawn at {start}, the monster fell at {fell}");
        Assert.InRange(MathF.Max(start.Width, start.Height), size * 0.85f, size * 1.05f);
        Assert.True(battle.Contains(start.Center), $"the {o.Name} at {start} is outside the battle {battle}");

        var field = p.View.camTransform!;
        var fieldAt = Drawn(field);
        float top = start.Center.Y;
        RectF last = start;
        int frames = 0;
        while (frames < 200)
        {
            Assert.True(unpaid(), $"paid {frames} frames after the kill, before the {o.Name} reached its counter");
            p.Step();
            frames++;
            if (o.IsDestroyed || !o.ActiveSelf) break;
            var now = Nearest(p, picture, Drawn(pickup.Transform));
            Assert.True(now != null, $"the {o.Name} drew nothing {frames} frames after the kill");
            Assert.InRange(MathF.Max(now!.Value.Width, now.Value.Height), size * 0.85f, size * 1.05f);
            if (frames <= 18) // the 0.3 s hop, seen on the field (a hit shakes the field and everything on it)
            {
                var onField = now.Value.Center - (Drawn(field) - fieldAt);
                Assert.True(MathF.Abs(onField.X - start.Center.X) < 1, $"the {o.Name} drifts sideways in its hop, to {onField} on the field");
                top = MathF.Max(top, onField.Y);
            }
            last = now.Value;
        }
        Assert.InRange(top - start.Center.Y, 15f, 80f);
        Assert.True(Vector2.Distance(last.Center, counter) < 2, $"the {o.Name}'s last picture is at {last}, not on its counter at {counter}");
        return frames;
    }

    [Fact]
    public void A_killed_monsters_coins_pop_out_where_it_falls_hop_fly_to_the_gold_counter_and_pay_there()
    {
        using var p = new Player(Player.RecordAt(3));
        p.EnterGame();
        Assert.False(p.Dm.GetSkillOpenFlag(SkillType.GoldUp), "a gold bonus is open: the payment below is worked by hand without one");
        var pool = p.Dm.vCoinStorage.Storage.Where(c => c != null).Select(c => c!).ToList();
        var (burst, fell) = PlayToFirstDrop(p, () => pool.Where(c => c.SceneObject.ActiveSelf).ToList());
        long gold = p.Dm.m_nGold;
        int each = (int)burst[0].m_fGold;

        int frames = Watch(p, burst[0], fell, new Vector2(100, 1250), () => p.Dm.m_nGold == gold);
        Assert.InRange(frames, 60, 64); // 0.3 s hop, 0.7 s flight, paid on the frame after
        // The gold counter is what the coin flies onto: its icon and its count.
        var icon = DrawnBounds.Box(p.Shown("GoldIcon"));
        var count = DrawnBounds.Box(p.View.GoldLabel!);
        Assert.True(100 >= icon.X && 100 <= count.XMax && 1250 >= icon.Y && 1250 <= icon.YMax, $"the gold counter is not at the coins' end (icon {icon}, count {count})");
        p.Step();
        Assert.All(burst, c => Assert.False(c.SceneObject.ActiveSelf));
        Expect.That("the gold the coins paid on arrival", (long)each * burst.Count, p.Dm.m_nGold - gold);
    }

    [Fact]
    public void A_boss_ticket_dropped_beyond_wave_ten_pops_out_where_the_monster_falls_and_flies_to_the_ticket_count()
    {
        using var p = new Player(Player.RecordAt(12, dm =>
        {
            dm.BossTicket = 0;
            dm.m_nHeroAttLevel = dm.m_nHeroHpLevel = dm.m_nHeroDefLevel = 200; // a hero that holds wave 12
        }));
        p.EnterGame();
        // A ticket drops at most once in 100 s since the launch: the player waits in the lobby first.
        p.Step(6100);
        var (tickets, fell) = PlayToFirstDrop(p, () => p.Dm.m_vTicketObjectList.ToList());
        int before = p.Dm.BossTicket;
        int frames = Watch(p, tickets.Single(), fell, new Vector2(500, 1250), () => p.Dm.BossTicket == before);
        Assert.InRange(frames, 60, 64);
        Expect.That("the tickets on arrival", before + 1, p.Dm.BossTicket);
        Assert.Empty(p.Dm.m_vTicketObjectList);
    }
}
