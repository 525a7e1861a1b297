/*
 * Presses, holds and releases buttons in a headless world, checking the scale animation and the
 * frames on which clicks or repeated upgrades arrive. MakeButton sets up the button under a panel;
 * UpgradeButton adds a hold animation and ties it to a Cell that logs frame numbers. Hold plays
 * one press and turns that log into step numbers, counting the frame that takes the press as step
 * 1. Input given to the backend is acted on in the next Step, so the order press, step, release,
 * step matters.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

public class PresentationButtonTests
{
    /// <summary>
    /// Stands in for the list row that owns an upgrade button. Both interface methods log to the
    /// same list, so a tap's upgrade and a held repeat are told apart by their frame, not by their
    /// source.
    /// </summary>
    private sealed class Cell : IUpgradeButtonCell, ISkillUpgradeCell
    {
        public readonly List<int> Frames = new();
        public void UpgradeButtonClick() => Frames.Add(Time.FrameCount);
        public void SkillUpgrade() => Frames.Add(Time.FrameCount);
    }

    /// <summary>
    /// The button's sprite is 200 by 100 about this point, so FarAway, 360 units off vertically, is
    /// well outside its half height of 50.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);
    private static readonly Vector2 FarAway = new(360, 1000);

    /// <summary>
    /// The sprite gets its size before the caller's components are added, and one frame runs before
    /// the button is returned, so a test's first press meets a button that has already lived
    /// through a frame.
    /// </summary>
    private static SceneObject MakeButton(PresentationWorld w, Action<SceneObject> add)
    {
        var panel = new SceneObject("Panel", w.Root.Transform);
        panel.AddComponent<UIPanel>();
        var o = new SceneObject("Button", panel.Transform);
        o.AddComponent<UISprite>().SetSize(200, 100);
        add(o);
        w.Step();
        return o;
    }

    private static float ScaleOf(SceneObject o) => o.Transform.LocalScale.X;

    [Fact]
    public void A_tap_shrinks_while_held_then_swells_and_settles_on_fixed_steps_even_while_paused()
    {
        using var w = new PresentationWorld();
        var o = MakeButton(w, b => b.AddComponent<TQButton>());
        var button = o.GetComponent<TQButton>()!;
        Time.TimeScale = 0; // the game paused: buttons still answer
        int clicks = 0;
        button.AddClick(() => clicks++);

        w.Engine.Backend.Press(Centre);
        var held = new List<float>();
        // Each frame takes 0.028 off the scale until the floor: 1, 0.972, 0.944, then 0.916 is
        // held at 0.93.
        for (int i = 0; i < 4; i++) { w.Step(); held.Add(ScaleOf(o)); }
        Assert.Equal([0.972f, 0.944f, 0.93f, 0.93f], held.Select(v => MathF.Round(v, 3)));

        w.Engine.Backend.Release(Centre);
        var after = new List<float>();
        // The swell adds 0.05 / 4 = 0.0125 a step. Settling takes 0.02 a step, so 1.05 goes to
        // 1.03 and 1.01, and the third step stops at 1 instead of 0.99.
        for (int i = 0; i < 9; i++) { w.Step(); after.Add(MathF.Round(ScaleOf(o), 4)); }
        // Finger up puts it back to 1, the tap swells it to 1.05 in 0.08 s and settles it in 0.05 s.
        Assert.Equal([1.0125f, 1.025f, 1.0375f, 1.05f, 1.03f, 1.01f, 1f, 1f, 1f], after);
        Assert.Equal(1, clicks);
        Assert.Equal((PressScaleAnimation.eButtonState.None, 0), (button.Animation.eState, button.Animation.Count));
        Assert.Equal(Color.White, button.Target!.Color.WithAlpha(1)); // never tinted
    }

    [Fact]
    public void A_held_repeating_button_clicks_again_from_one_second_and_a_plain_one_does_not()
    {
        foreach (bool repeat in new[] { true, false })
        {
            using var w = new PresentationWorld();
            var o = MakeButton(w, b => b.AddComponent<TQButton>().PressClickFlag = repeat);
            var frames = new List<int>();
            o.GetComponent<TQButton>()!.AddClick(() => frames.Add(Time.FrameCount));
            w.Engine.Backend.Press(Centre);
            w.Step();
            int first = Time.FrameCount;
            // Steps 2 to 70 are held and step 71 takes the release. Repeats come six steps apart,
            // so after 69 the next would fall on 75, past the release.
            w.Step(69);
            w.Engine.Backend.Release(Centre);
            w.Step();
            var steps = frames.Select(f => f - first + 1).ToList();
            // Fifty float steps of 0.02 fall just short of 1 s, five just short of 0.1 s; the last click is the tap itself.
            if (repeat) Assert.Equal([51, 57, 63, 69, 71], steps);
            else Assert.Equal([71], steps);
        }
    }

    [Fact]
    public void A_disabled_button_neither_animates_nor_changes_state()
    {
        using var w = new PresentationWorld();
        var o = MakeButton(w, b => b.AddComponent<TQButton>());
        var button = o.GetComponent<TQButton>()!;
        button.Enabled = false;
        // Five frames are enough to catch a shrink or a swell, had the tap started one.
        w.Engine.Backend.Tap(Centre);
        w.Step(5);
        Assert.Equal(1f, ScaleOf(o));
        Assert.Equal(PressScaleAnimation.eButtonState.None, button.Animation.eState);
    }

    [Fact]
    public void Dragging_off_and_back_onto_a_held_button_shrinks_it_again_from_full_size()
    {
        using var w = new PresentationWorld();
        var o = MakeButton(w, b => { b.AddComponent<UIBoxCollider>(); b.AddComponent<ButtonAnimationScript>(); });
        var anim = o.GetComponent<ButtonAnimationScript>()!.Animation;
        w.Engine.Backend.Press(Centre);
        // By the third frame the scale is at its floor of 0.93, so the later 0.972 can only come
        // from a fresh shrink starting at 1, not from one that carried on.
        w.Step(5);
        w.Engine.Backend.Move(FarAway);
        w.Step();
        Assert.Equal((1f, PressScaleAnimation.eButtonState.DragOut), (ScaleOf(o), anim.eState));
        w.Engine.Backend.Move(Centre);
        w.Step();
        Assert.Equal(0.972f, ScaleOf(o), 3);
    }

    [Fact]
    public void A_button_hidden_while_held_animates_again_when_shown()
    {
        using var w = new PresentationWorld();
        var o = MakeButton(w, b => b.AddComponent<TQButton>());
        w.Engine.Backend.Press(Centre);
        w.Step(3);
        // The release happens while the button is inactive. The press must not leave it small or
        // stuck in a held state, which the second press checks by reaching 0.93 again in three
        // steps.
        o.Transform.Parent!.SceneObject.SetActive(false); // its list is hidden under the finger
        w.Engine.Backend.Release(Centre);
        w.Step();
        o.Transform.Parent.SceneObject.SetActive(true);
        w.Step();
        Assert.Equal(1f, ScaleOf(o));
        w.Engine.Backend.Press(Centre);
        w.Step(3);
        Assert.Equal(0.93f, ScaleOf(o), 3);
    }

    /// <summary>
    /// The hold animation is chosen by type parameter, and the cell is handed over through the
    /// concrete type. The plain UIButton click stays wired beside it, which is why a hold released
    /// on the button ends with one more upgrade.
    /// </summary>
    private static (SceneObject, Cell) UpgradeButton<T>(PresentationWorld w) where T : HoldUpgradeButtonAnim, new()
    {
        var cell = new Cell();
        var o = MakeButton(w, b =>
        {
            b.AddComponent<UIButton>().AddClick(cell.UpgradeButtonClick); // the tap's own upgrade
            var anim = b.AddComponent<T>();
            switch (anim)
            {
                case StatUpButtonAnim s: s.parentObject = cell; break;
                case PetStatupButtonAnim p: p.parentObject = cell; break;
                case SkillUpButtonAnim k: k.parentObject = cell; break;
            }
        });
        return (o, cell);
    }

    /// <summary>
    /// Returns the steps on which the cell was upgraded. The press frame is step 1, steps 2 to the
    /// given count are held, and the release falls on the next one, so a hold of 50 puts the tap's
    /// upgrade at 51. The callback runs before the frame of its step; releasing elsewhere than the
    /// centre gives no tap.
    /// </summary>
    private static List<int> Hold(PresentationWorld w, Cell cell, int steps, Action<int>? during = null, Vector2? releaseAt = null)
    {
        w.Engine.Backend.Press(Centre);
        w.Step();
        int first = Time.FrameCount;
        for (int s = 2; s <= steps; s++) { during?.Invoke(s); w.Step(); }
        w.Engine.Backend.Release(releaseAt ?? Centre);
        w.Step();
        return cell.Frames.Select(f => f - first + 1).ToList();
    }

    [Fact]
    public void A_held_pet_button_repeats_every_six_steps_from_the_thirtieth_and_the_tap_upgrades_once_more()
    {
        using var w = new PresentationWorld();
        var (_, cell) = UpgradeButton<PetStatupButtonAnim>(w);
        // Repeats run 30, 36, 42, 48; the next, 54, would come after the release at 51.
        Assert.Equal([30, 36, 42, 48, 51], Hold(w, cell, 50));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_stat_button_repeats_only_once_the_frontier_has_reached_wave_six(int wave, bool repeats)
    {
        using var w = new PresentationWorld();
        w.Dm.m_nLastPlayWave = wave;
        var (_, cell) = UpgradeButton<StatUpButtonAnim>(w);
        var steps = Hold(w, cell, 50);
        Assert.Equal(repeats ? [30, 36, 42, 48, 51] : [51], steps);
    }

    [Fact]
    public void The_wave_is_read_at_the_press_and_sliding_off_does_not_stop_the_repeats()
    {
        using var w = new PresentationWorld();
        w.Dm.m_nLastPlayWave = 5;
        var (_, cell) = UpgradeButton<StatUpButtonAnim>(w);
        // The wave reaches six at step 10, in the middle of the hold, yet this press stays without
        // repeats because it began at wave five.
        Assert.Equal([51], Hold(w, cell, 50, s => { if (s == 10) w.Dm.m_nLastPlayWave = 6; }));

        cell.Frames.Clear();
        w.Step(10); // the tap's swell is over: a press during it would start no repeats
        var steps = Hold(w, cell, 50, s => { if (s == 10) w.Engine.Backend.Move(FarAway); }, releaseAt: FarAway);
        Assert.Equal([30, 36, 42, 48], steps); // released off the button: no tap
    }

    [Fact]
    public void While_paused_a_skill_button_never_repeats_and_a_pet_button_still_does()
    {
        using var w = new PresentationWorld();
        Time.TimeScale = 0;
        var (_, skill) = UpgradeButton<SkillUpButtonAnim>(w);
        // With the time scale at zero the skill button's hold time does not grow, so the release
        // gives the one upgrade. The pet button below does not depend on that scale.
        Assert.Equal([51], Hold(w, skill, 50));

        using var w2 = new PresentationWorld();
        Time.TimeScale = 0;
        var (_, pet) = UpgradeButton<PetStatupButtonAnim>(w2);
        Assert.Equal([30, 36, 42, 48, 51], Hold(w2, pet, 50));
    }

    [Fact]
    public void A_skill_button_repeats_on_scaled_frame_time()
    {
        using var w = new PresentationWorld();
        w.Engine.Backend.FrameSeconds = 0.05;
        var (_, cell) = UpgradeButton<SkillUpButtonAnim>(w);
        // 0.5 s of hold by step 10, then one repeat each 0.2 s (four frames of 0.05 s).
        var steps = Hold(w, cell, 24);
        // The repeats are four frames apart, 4 x 0.05 = 0.2 s, and step 25 is also the frame of
        // the release after 24 held steps.
        Assert.Equal([13, 17, 21, 25], steps);
    }

    [Fact]
    public void A_press_during_the_previous_taps_swell_starts_no_repeats()
    {
        using var w = new PresentationWorld();
        var (_, cell) = UpgradeButton<PetStatupButtonAnim>(w);
        w.Engine.Backend.Tap(Centre);
        w.Step(2);
        // Drops the upgrade made by the first tap, leaving just what the second press causes. Two
        // frames after the tap its swell, four steps long, is still running.
        cell.Frames.Clear();
        Assert.Equal([51], Hold(w, cell, 50));
    }
}
