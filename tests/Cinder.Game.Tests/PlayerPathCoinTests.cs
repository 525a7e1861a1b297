using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The gold a killed monster drops, as a player sees it: coins popping out where it falls and flying to the gold counter, which counts them as they arrive.</summary>
public sealed class PlayerPathCoinTests
{
    private static Vector2 Drawn(Transform t)
    {
        var root = UIRoot.Find(t)!;
        var toolkit = root.WorldToToolkit(t.Position);
        return UIRoot.ToolkitToDesign(new Vector2(toolkit.X, toolkit.Y));
    }

    /// <summary>The coin picture drawn nearest to <paramref name="near"/> this frame, if any.</summary>
    private static RectF? Nearest(Player p, Sprite coin, Vector2 near)
    {
        RectF? best = null;
        foreach (var b in p.PictureBoxesOf(coin))
            if (best == null || Vector2.Distance(b.Center, near) < Vector2.Distance(best.Value.Center, near)) best = b;
        return best;
    }

    [Fact]
    public void A_killed_monsters_coins_pop_out_where_it_falls_hop_fly_to_the_gold_counter_and_pay_there()
    {
        using var p = new Player(Player.RecordAt(3));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        Assert.False(p.Dm.GetSkillOpenFlag(SkillType.GoldUp), "a gold bonus is open: the payment below is worked by hand without one");
        var pool = p.Dm.vCoinStorage.Storage.Where(c => c != null).Select(c => c!).ToList();
        Assert.All(pool, c => Assert.False(c.SceneObject.ActiveSelf));

        // Play until the first kill: the monster that left the battle as coins came out.
        var alive = new List<(Component Monster, Vector2 At)>();
        List<CoinObject> burst = [];
        Vector2 fell = default;
        for (int f = 0; f < 4000 && burst.Count == 0; f++)
        {
            alive.Clear();
            foreach (var m in p.Dm.MonsterManager)
                if (m is Component c) alive.Add((c, Drawn(c.Transform)));
            p.Step();
            burst = pool.Where(c => c.SceneObject.ActiveSelf).ToList();
            if (burst.Count > 0)
            {
                var killed = alive.Where(a => !p.Dm.MonsterManager.Contains((IMonster)a.Monster)).ToList();
                Assert.True(killed.Count == 1, $"{killed.Count} monsters left the battle as the coins came");
                fell = Drawn(killed[0].Monster.Transform);
            }
        }
        Assert.True(burst.Count > 0, "no monster was killed, or its coins never came out");
        long gold = p.Dm.m_nGold;
        int each = (int)burst[0].m_fGold;
        var sprite = burst[0].SceneObject.GetComponentsInChildren<UISprite>(true).Single();
        var picture = sprite.Sprite!;
        // The picture's own size: its pixels drawn one to one in the design space (its trimmed
        // margin of blank pixels may or may not be drawn).
        float size = picture.OriginalSize.X;

        // The coins are drawn where the monster fell, at their picture's size, inside the battle.
        var battle = DrawnBounds.Box(p.View.TopParent!);
        var first = Nearest(p, picture, fell);
        Assert.True(first != null, "no coin picture drawn on the frame of the kill");
        var box = first!.Value;
        Assert.True(Vector2.Distance(box.Center, fell) < 40, $"the coin is drawn at {box}, the monster fell at {fell}");
        Assert.InRange(box.Width, size * 0.85f, size * 1.05f);
        Assert.InRange(box.Height, size * 0.85f, size * 1.05f);
        Assert.True(battle.Contains(box.Center), $"the coin at {box} is outside the battle {battle}");

        // They hop up a little over the spot and fall back, then fly to the counter; the gold
        // waits for them there and grows as they arrive.
        float top = box.Center.Y;
        var field = p.View.camTransform!;
        var fieldAt = Drawn(field);
        RectF last = box;
        int frames = 0;
        while (burst.Any(c => c.SceneObject.ActiveSelf) && frames < 200)
        {
            Assert.True(p.Dm.m_nGold == gold, $"gold paid {frames} frames after the kill, before the coins reached the counter");
            p.Step();
            frames++;
            if (!burst[0].SceneObject.ActiveSelf) break;
            var now = Nearest(p, picture, Drawn(burst[0].Transform));
            Assert.True(now != null, $"the coin drew nothing {frames} frames after the kill");
            Assert.InRange(now!.Value.Width, size * 0.85f, size * 1.05f);
            if (frames <= 18) // the 0.3 s hop, seen on the field (a hit shakes the field and everything on it)
            {
                var onField = now.Value.Center - (Drawn(field) - fieldAt);
                Assert.True(MathF.Abs(onField.X - box.Center.X) < 1, $"the coin drifts sideways in its hop, to {onField} on the field");
                top = MathF.Max(top, onField.Y);
            }
            last = now.Value;
        }
        Assert.InRange(top - box.Center.Y, 15f, 80f);
        Assert.InRange(frames, 60, 64); // 0.3 s hop, 0.7 s flight, paid on the frame after
        Assert.True(Vector2.Distance(last.Center, new Vector2(100, 1250)) < 2, $"the coin's last picture is at {last}, not on the gold counter");
        var icon = DrawnBounds.Box(p.Shown("GoldIcon"));
        var count = DrawnBounds.Box(p.View.GoldLabel!);
        Assert.True(last.Center.X >= icon.X && last.Center.X <= count.XMax && last.Center.Y >= icon.Y && last.Center.Y <= icon.YMax,
            $"the coin ends at {last}, away from the gold counter (icon {icon}, count {count})");
        p.Step();
        Assert.All(burst, c => Assert.False(c.SceneObject.ActiveSelf));
        Expect.That("the gold the coins paid on arrival", (long)each * burst.Count, p.Dm.m_nGold - gold);
    }
}
