/*
 * Checks the skill buttons, from press through active time to cool-down, and two smaller effects:
 * the drifting hero text and the length of an emergency escape. A test opens a skill in a
 * HeroWorld, gives it charges, wires a button with Button and presses it with UseSkill; the
 * results are then read from the shared Dm and from the button's own state. Time passes only
 * through Step and StepUntil at sixty frames a second, so the expected frame counts follow from
 * the durations given to OpenSkill.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class HeroSkillButtonTests
{
    /// <summary>
    /// Builds a button with the labels, cover and lock the tests read. The lock starts hidden, so
    /// finding it active later means the button itself has shown it. The skill must be opened in
    /// the world by the test; this method only sets the index.
    /// </summary>
    private static SkillButton Button(HeroWorld w, SkillType skill)
    {
        var o = new SceneObject("Skill" + (int)skill, w.View.Transform);
        var b = o.AddComponent<SkillButton>();
        b.m_nSkillIndex = (int)skill;
        b.SkillCoolTimeLabel = new SceneObject("time", o.Transform).AddComponent<UILabel>();
        b.SkillCountLabel = new SceneObject("count", o.Transform).AddComponent<UILabel>();
        b.SkillCoolTimeSprite = new SceneObject("cover", o.Transform).AddComponent<UISprite>();
        b.SkillLockObject = new SceneObject("lock", o.Transform);
        b.SkillLockObject.SetActive(false);
        return b;
    }

    [Theory]
    [InlineData(65.5f, "01:05:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(9.996f, "00:09:99")]
    public void The_remaining_time_reads_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, SkillButton.RemainingText("{0:d2}:{1:d2}:{2:D2}", seconds));

    [Fact]
    public void A_refused_press_spends_nothing_and_counts_no_achievement_step()
    {
        using var w = new HeroWorld();
        w.OpenSkill(SkillType.AreaOfEffectAttack, 200f);
        w.Dm.HandGrenadeCount = 1;
        var b = Button(w, SkillType.AreaOfEffectAttack);
        long uses = w.Dm.m_nSkillUseCount;
        // The skill is open and has a charge, so the missing monster is the reason for the
        // refusal. The charge, the use counter and the grenade on screen must all stay as they
        // were.
        b.UseSkill(); // no monster on screen
        Assert.Equal(1, w.Dm.HandGrenadeCount);
        Assert.Equal(uses, w.Dm.m_nSkillUseCount);
        Assert.Equal(0, w.Screen.Grenades);
    }

    [Fact]
    public void An_armed_head_shot_refuses_a_second_press_and_cools_down_once_spent()
    {
        using var w = new HeroWorld();
        w.OpenSkill(SkillType.SuperAttack, 300f, coolTime: 2);
        w.Dm.HeadShotCount = 2;
        var b = Button(w, SkillType.SuperAttack);
        long uses = w.Dm.m_nSkillUseCount;
        b.UseSkill();
        // The first press arms the shot and takes one of the two charges. While the use flag is
        // set a further press takes nothing, which is why one charge is left and the counter rises
        // by one only. Being armed is not a timed state, so the button still reports None.
        b.UseSkill();
        Assert.Equal(1, w.Dm.HeadShotCount);
        Assert.Equal(uses + 1, w.Dm.m_nSkillUseCount);
        Assert.True(w.Dm.m_vHeroSkillData[0].bSkillUseFlag);
        Assert.Equal(SkillCollTimeType.None, b.m_eSkillCollTimeState);
        w.Dm.RaiseSuperAttackSkill(); // spent on a hit
        Assert.Equal(SkillCollTimeType.SkillWaiting, b.m_eSkillCollTimeState);
        Assert.Contains("Sound_HeadShot", w.Sounds.Played);
        // The cool-down of 2 seconds is 120 frames; ten more make sure it is over.
        w.Step(130);
        Assert.Equal(SkillCollTimeType.None, b.m_eSkillCollTimeState);
        Assert.True(b.isComplete());
    }

    [Fact]
    public void The_drone_speed_up_runs_its_active_time_then_its_cool_down_and_counts_down_the_label()
    {
        using var w = new HeroWorld();
        w.OpenSkill(SkillType.AttackSpeedUp, 10f, coolTime: 30);
        w.Dm.DroneSpeedUpCount = 1;
        var b = Button(w, SkillType.AttackSpeedUp);
        b.UseSkill();
        Assert.Equal(SkillCollTimeType.SkillUsing, b.m_eSkillCollTimeState);
        Assert.True(w.Dm.m_vHeroSkillData[1].bSkillUseFlag);
        // One second into the ten of active time, so a little over or under nine seconds are left
        // and the label's seconds begin with 0.
        w.Step(60);
        Assert.StartsWith(w.Text("SkillButtonUseText1").TrimEnd() + "\n00:0", b.SkillCoolTimeLabel!.Text);
        Assert.False(b.SkillLockObject!.ActiveSelf); // its last charge shows no cover while active
        // Now 660 frames have passed since the press: ten seconds active and about one of the
        // cool-down. The skill's flag is cleared, the lock appears and the label changes to its
        // waiting text.
        w.Step(10 * 60);
        Assert.Equal(SkillCollTimeType.SkillWaiting, b.m_eSkillCollTimeState);
        Assert.False(w.Dm.m_vHeroSkillData[1].bSkillUseFlag);
        Assert.True(b.SkillLockObject.ActiveSelf);
        Assert.StartsWith(w.Text("SkillButtonUseText3").TrimEnd() + "\n00:", b.SkillCoolTimeLabel.Text);
        // A second more than the whole cool-down of 30, although one second of it has already
        // passed.
        w.Step(31 * 60);
        Assert.Equal(SkillCollTimeType.None, b.m_eSkillCollTimeState);
    }

    [Fact]
    public void The_grenade_damages_every_monster_on_screen_at_its_third_explosion()
    {
        using var w = new HeroWorld();
        w.Dm.CH.AutoSkillAllDamageMonsterCount = 1;
        w.OpenSkill(SkillType.AreaOfEffectAttack, 200f);
        w.Dm.HandGrenadeCount = 1;
        var m = w.AddMonster(300);
        var b = Button(w, SkillType.AreaOfEffectAttack);
        b.UseSkill();
        Assert.Equal(0, w.Dm.HandGrenadeCount);
        Assert.Equal(1, w.Screen.Grenades);
        // The first hit comes with the third explosion, so the frames up to it measure the delay:
        // 0.65 seconds are 39 frames, and the short steps add the rest. The 20 steps after it let
        // the remaining explosions play, eight in all.
        int frames = w.StepUntil(() => m.Hits.Count > 0, 120);
        Assert.InRange(frames, 40, 46); // 0.65 s of frame time and three short steps of game time
        w.Step(20);
        Assert.Equal(8, w.Effects.Played.Count(e => e == EffectType.SkillAreaOfEffectAttack));
    }

    [Fact]
    public void In_a_boss_stage_a_press_does_nothing_and_a_cool_down_stands_still()
    {
        using var w = new HeroWorld();
        w.OpenSkill(SkillType.AttackSpeedUp, 1f, coolTime: 30);
        w.Dm.DroneSpeedUpCount = 2;
        var b = Button(w, SkillType.AttackSpeedUp);
        b.UseSkill();
        // One second of active time is over after 60 frames, so the other 60 bring the button well
        // into its cool-down before the mode changes.
        w.Step(120);
        Assert.Equal(SkillCollTimeType.SkillWaiting, b.m_eSkillCollTimeState);
        float now = b.m_fNowCoolTime;
        w.Dm.eGameMode = GameMode.Boss;
        b.UseSkill();
        w.Step(120);
        Assert.Equal(1, w.Dm.DroneSpeedUpCount);
        // The comparison is exact on purpose: in boss mode the timer must not move at all. The
        // charge count of 1 comes from the first press alone.
        Assert.Equal(now, b.m_fNowCoolTime);
    }
}

/// <summary>
/// Covers the motion of the hero's floating text and how long an escape keeps its flag.
/// </summary>
public sealed class HeroHudEffectTests
{
    [Fact]
    public void A_hero_text_drifts_a_fixed_step_a_frame_and_bobs_from_its_reset()
    {
        using var w = new HeroWorld();
        // The drift is taken from this static value, so it is set here and not left to whatever
        // ran before.
        Time.FixedDeltaTime = 0.02f;
        var o = new SceneObject("HeroDamage", w.View.Transform);
        o.Transform.LocalPosition = new Vector3(0, 50, 0);
        var text = o.AddComponent<HeroHudEffectScript>();
        text.mTrans = o.Transform;
        w.Step();
        float x = o.Transform.LocalPosition.X;
        w.Step();
        Assert.Equal(-7f, o.Transform.LocalPosition.X - x, 3); // 350 x 0.02 per frame, whatever the frame time
        text.Reset();
        Assert.Equal(Time.RealtimeSinceStartup, text.StartTime);
        // Eighteen frames are 0.3 seconds after the reset. From the base height of 50 the text
        // should be near 150; the lower bound of 140 allows for being slightly off the peak.
        w.Step(18); // a quarter of the 1.2 s period: the top of the bob, 100 over its base
        Assert.InRange(o.Transform.LocalPosition.Y, 140f, 150.1f);
    }

    [Theory]
    [InlineData(GameMode.Boss, 0f, 0.2f)]
    [InlineData(GameMode.Single, 0f, 0.5f)]
    [InlineData(GameMode.Single, 40f, 0.7f)]
    public void An_escape_lasts_by_mode_and_the_escape_plus_skill(GameMode mode, float plus, float seconds)
    {
        using var w = new HeroWorld();
        if (plus > 0) w.OpenSkill(SkillType.EmergencyPlus, plus);
        w.Dm.eGameMode = mode;
        w.Dm.EmergencyEscapeTicket = 1;
        w.View.EmergencyEscape();
        int frames = w.StepUntil(() => !w.Dm.mEmergencyFlag, 100);
        // Boss mode gives 12 frames and single mode 30. A skill value of 40 lengthens the 0.5
        // seconds by 40 percent to 0.7, which is 42 frames. One frame either way is accepted.
        Assert.InRange(frames, (int)(seconds * 60) - 1, (int)(seconds * 60) + 1);
    }
}
