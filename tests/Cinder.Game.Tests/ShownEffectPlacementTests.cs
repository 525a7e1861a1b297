using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>Effects and the fairy's bubble as a player sees them: drawn over their object, inside the screen.</summary>
public class ShownEffectPlacementTests
{
    private static Vector2 Design(Vector3 world) => UIRoot.ToolkitToDesign(new Vector2(world.X, world.Y));

    private static bool OnScreen(Vector2 d) => d.X >= 0 && d.X <= Screen.DesignWidth && d.Y >= 0 && d.Y <= Screen.DesignHeight;

    [Fact]
    public void The_drone_speed_up_tapped_in_a_wave_draws_its_aura_over_the_hero()
    {
        using var p = Player.Enter(Saves.LaterPlay(8));
        p.Tap(ComponentLookup.Object("PlayStartButton"), settle: 1);
        Assert.True(p.StepUntil(() => p.Dm.m_eGameState == GameState.PLAY, 600), "the wave did not start after PLAY");
        var button = p.View.SkillButtonObject.First(b => b.m_nSkillIndex == (int)SkillType.AttackSpeedUp);
        Assert.True(p.Dm.m_vHeroSkillData[(int)SkillType.AttackSpeedUp].bSkillUnlockStateFlag, "the skill is open at wave 8");
        p.Step(120); // the wave has begun and the skill bar answers
        p.Tap(button.SkillButtonSprite!, settle: 1);
        Assert.True(p.StepUntil(() => p.Dm.DroneSpeedUpCount == 0, 30), "the tap did not use the skill");
        var layer = EffectManager.instance.CriticalEffectParent!;
        var aura = layer.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name.Contains("CriticalUp") && !o.IsDestroyed);
        Assert.True(aura != null, "no aura was made on the tap");
        var glow = aura!.GetComponentsInChildren<ParticleSystem>(true).First(ps => ps.SceneObject.Name == "Glow").Sprite!;
        p.Step(6);
        var hero = Design(p.View.Hero!.Transform.Position);
        var drawn = p.PicturesOf(glow);
        Assert.True(drawn.Count > 0, "the aura drew nothing: its layer is not one the battle's camera draws");
        // the glow stands on the hero's body: over its feet, below its head, where the player looks
        Assert.True(drawn.Any(c => MathF.Abs(c.X - hero.X) < 120 && c.Y > hero.Y && c.Y < hero.Y + 320 && OnScreen(c)),
            $"the aura's glow is drawn at {string.Join(", ", drawn)}, not on the hero's body at {hero}");
        // and after the battle's background, so it is seen over it, not hidden under it
        var backdrop = p.View.mMapManager!.Pictures.Select(s => s.Sprite?.Texture.Id).Where(t => t != null).ToHashSet();
        var commands = p.Engine.Recorder.Commands;
        int lastBackdrop = -1, firstGlow = -1;
        for (int i = 0; i < commands.Count; i++)
        {
            if (backdrop.Contains(commands[i].Texture)) lastBackdrop = i;
            if (firstGlow < 0 && commands[i].Texture == glow.Texture.Id) firstGlow = i;
        }
        Assert.True(lastBackdrop >= 0, "no background drawn");
        Assert.True(firstGlow > lastBackdrop, "the aura is drawn before the background, under it");
    }

    [Fact]
    public void The_healer_fairys_bubble_follows_just_over_the_fairy_inside_the_screen()
    {
        using var p = Player.Enter(Saves.LaterPlay(8));
        var game = p.View;
        var bubble = game.SpeechBubble!;
        // the bubble's routine is the designers' to start; it is started here on the view, as they would
        game.StartRoutine(game.SpeechBubbleProcess());
        p.Step(20);
        var fairy = Design(game.HealerFairy!.Position);
        var at = Design(bubble.Transform.Position);
        Assert.True(OnScreen(fairy), $"the fairy stands at {fairy}");
        Assert.True(OnScreen(at), $"the bubble stands at {at}, off the screen");
        var offset = Util.instance.UbpToUsp(new Vector3(0.05f, 0.11f, 0));
        Expect.That("the bubble's x beside the fairy", MathF.Round(fairy.X + offset.X, 1), MathF.Round(at.X, 1));
        Expect.That("the bubble's y over the fairy", MathF.Round(fairy.Y + offset.Y, 1), MathF.Round(at.Y, 1));
        Expect.That("the bubble's scale", 1f, MathF.Round(bubble.Transform.LocalScale.X, 3));
    }
}
