/*
 * Plays the monster code through from spawn to removal, with many monsters at once. One test takes
 * eight kinds from the pool and shoots at them until the wave clears, another resets a wave with a
 * missile in flight, and the last loads the monster table and walks and kills one row of each
 * kind. The tests depend on DataManager's shared state: MonsterManager lists the live monsters,
 * and m_nWaveinDieMonsterCount is compared with m_nWaveInMaxMonsterCount to decide when the wave
 * is won.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Tests;

/// <summary>
/// A small battle headless: pooled monsters of several kinds walk, drop and dig in, hold the hero
/// and hit it, the hero's shots kill them one by one, and the wave clears at the last death.
/// </summary>
public class MonsterSceneTests
{
    [Fact]
    public void A_wave_of_pooled_monsters_reaches_the_hero_fights_dies_and_clears()
    {
        using var w = new MonsterWorld();
        var dm = w.Dm;
        // The pool size and the pool's parent are both set before MonsterPoolInitialize, which
        // builds the 12 entries from them. The parent goes under the battle layer so that pooled
        // monsters share its coordinates.
        dm.CH.MonsterPoolMaxCount = 12;
        dm.m_nLastPlayWave = 10;
        dm.m_nNowWave = 3;
        // High enough for the hero to outlast the whole battle. The same figure is used at the end
        // to show that some blow did land.
        w.Combat.Hero.Stat.HP = w.Combat.Hero.Stat.HPMax = 1_000_000;
        w.Combat.View.MonsterPoolParent!.SetParent(w.Layer.Transform, false);
        dm.MonsterPoolInitialize();
        Assert.Equal(12, dm.MonsterPoolArray.Length);

        var kinds = new (string template, DefineEnum.MonsterType type)[]
        {
            ("Zombie", DefineEnum.MonsterType.Normal), ("FastZombie", DefineEnum.MonsterType.Runner),
            ("BigZombie", DefineEnum.MonsterType.Normal), ("BatDevil", DefineEnum.MonsterType.SkyDown),
            ("MoleZombie", DefineEnum.MonsterType.GroundUp), ("ShieldZombie", DefineEnum.MonsterType.Invinchible),
            ("KingZombie", DefineEnum.MonsterType.EarthQuake), ("GhostZombie", DefineEnum.MonsterType.ShowNHide),
        };
        // The wave is won at the eighth death, so a monster that can't be killed or isn't counted
        // would leave the loop to run out.
        dm.m_nWaveInMaxMonsterCount = kinds.Length;
        dm.m_nWaveinDieMonsterCount = 0;
        var monsters = new List<MonsterObject>();
        int serial = 1;
        foreach (var (template, type) in kinds)
        {
            // The object is activated and its number, boss flag and crazy setting are filled in
            // before SetUpStat. It then joins MonsterManager, where the shooting loop looks for
            // targets.
            var obj = dm.GetMonsterObject()!;
            obj.SetActive(true);
            var m = obj.GetComponent<MonsterObject>()!;
            m.UnitCreateNumber = serial++;
            m.bBossMonsterFlag = template == "KingZombie";
            m.CrazySetting();
            var row = MonsterWorld.Row(hp: 900, att: 60, type: type, template: template);
            row.nGoldMin = 5;
            row.nGoldMax = 9;
            obj.Transform.LocalScale = Vector3.One;
            m.SetUpStat(row);
            dm.MonsterManager.Add(m);
            monsters.Add(m);
        }
        // Index 6 is KingZombie, the only one flagged as a boss, so it must have the boss effect
        // and its own HP bar.
        var king = monsters[6];
        Assert.NotNull(king.BossEffect1);
        Assert.True(king.BossHPObject!.ActiveSelf);

        // The hero fires at the nearest monster on screen every 0.3 s; monsters fight back when they hold it.
        float shotClock = 0f;
        int frames = 0, drawnFrames = 0;
        bool someoneHeld = false;
        // Limited to 5400 frames, 90 s of play, so a wave that never clears fails the assertions
        // below instead of hanging.
        while (dm.m_eGameState != DefineEnum.GameState.WINCEREMONY && frames < 60 * 90)
        {
            w.Step();
            frames++;
            if (w.Combat.Rules.Engine.Recorder.LastFrameCommandCount > 0) drawnFrames++;
            someoneHeld |= dm.HoldOnMonsterCount > 0;
            shotClock += 1f / 60f;
            if (shotClock < 0.3f) continue;
            shotClock = 0f;
            MonsterObject? target = null;
            // The hero stands at the left, so the smallest x is the nearest monster. Those at 600
            // or beyond are not shot at yet.
            foreach (var m in dm.MonsterManager)
                if (m is MonsterObject mo && mo.Transform.LocalPosition.X < 600f && (target == null || mo.Transform.LocalPosition.X < target.Transform.LocalPosition.X))
                    target = mo;
            // At 160 a blow, 900 HP takes six landed blows (6 x 160 = 960).
            if (target != null) dm.AttackOneMonster(DefineEnum.HeroAttackMethodType.Gun, 160, target, false, false);
        }

        Assert.Equal(DefineEnum.GameState.WINCEREMONY, dm.m_eGameState);
        Assert.Equal(kinds.Length, dm.m_nWaveinDieMonsterCount);
        Assert.True(someoneHeld, "no monster ever reached the hero");
        Assert.True(w.Combat.Hero.Stat.HP < 1_000_000, "no monster ever hit the hero");
        Assert.Empty(dm.MonsterManager);
        Assert.True(drawnFrames > frames / 2);

        // Five more seconds let the last bodies finish dying, so that every pool entry is inactive
        // again and nobody is left holding the hero.
        w.Step(60 * 5);
        Assert.All(dm.MonsterPoolArray, e => Assert.False(e.mObject!.ActiveSelf));
        Assert.Equal(0, dm.HoldOnMonsterCount);
    }

    [Fact]
    public void A_wave_reset_sends_every_live_monster_and_its_missiles_back()
    {
        using var w = new MonsterWorld();
        w.NoSkyDown();
        var row = MonsterWorld.Row();
        row.strMissileTemplateName = "AcidSpit";
        var a = w.Spawn(row);
        var b = w.Spawn(row);
        // Only the first monster fires. The second is put into contact with the hero by hand, so
        // the reset has both a missile and an attack list entry to clear.
        var missile = a.MonsterMissileAttack(DefineEnum.MonsterMissileType.Straight)!;
        w.Step(20);
        b.isTrigger = true;
        w.Dm.MonsterAttackList.Add(b);
        Assert.Single(a.MissileList);

        w.Dm.GameResetDataInit();
        w.Step();
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(missile.SceneObject.IsDestroyed);
        Assert.Empty(a.MissileList);
        Assert.Empty(w.Dm.MonsterManager);
        Assert.Empty(w.Dm.MonsterAttackList);
    }

    [Fact]
    public void Every_row_of_the_built_monster_table_sets_up_walks_in_and_dies()
    {
        using var w = new MonsterWorld();
        var dm = w.Dm;
        // The table is read after the reset, and the screen size, speed and wave are set again
        // because the world's constructor had set them before it.
        dm.DataAllReset();
        dm.LocalDataRead();
        dm.ScreenSize = new Vector2(720f, 1280f);
        dm.GameSpeed = 1f;
        dm.m_nNowWave = 1;
        w.NoSkyDown();
        Assert.True(dm.vMonsterStat.Count >= 17);
        // Rows that share a template and a type count as one kind, and the first of each stands
        // for the rest.
        var kinds = dm.vMonsterStat.GroupBy(r => (r.strTemplateName, r.eType)).Select(g => g.First()).ToList();
        Assert.Contains(kinds, r => r.strTemplateName == "BigZombie");
        Assert.True(kinds.Select(r => r.strTemplateName).Distinct().Count() >= 10);
        foreach (var row in kinds)
        {
            var m = w.Spawn(row);
            var data = m.AnimationObject!.SkeletonData;
            Assert.True(data != null, $"{row.strTemplateName} has no skeleton");
            // A missing animation or skin fails here with the template's name, before the walk is
            // measured.
            foreach (var name in new[] { m.WalkAnimation, "attack", "dead" })
                Assert.True(data!.FindAnimation(name) != null, $"{row.strTemplateName} lacks \"{name}\"");
            Assert.True(m.AnimationObject.Skeleton!.Skin != null, $"{row.strTemplateName} has no skin {row.strTemplateSkinName}");
            // With the hero out of reach no contact can stop the walk.
            m.HeroRect = new Vector4(-5000, -5000, -4000, -4000);
            float x = m.Transform.LocalPosition.X;
            // Kinds with an entrance don't walk until it ends, so the start position is read again
            // after the wait.
            if (m.Stat.CharacterState == DefineEnum.CharacterState.SHOWCEREMONY)
                w.StepUntil(() => m.Stat.CharacterState == DefineEnum.CharacterState.MOVE, 60);
            x = m.Transform.LocalPosition.X;
            w.Step(30);
            Assert.True(m.Transform.LocalPosition.X < x - 10f, $"{row.strTemplateName} ({row.eType}) does not walk towards the hero");
        }
        // The list is copied first because deaths take monsters out of MonsterManager. All can't
        // be dodged, and the huge damage exceeds any HP in the table, so one blow each is enough.
        foreach (var m in dm.MonsterManager.OfType<MonsterObject>().ToList())
            m.DamageMonster(DefineEnum.HeroAttackMethodType.All, long.MaxValue / 2, false, false);
        w.Step(60 * 5);
        Assert.Empty(dm.MonsterManager);
        Assert.Equal(kinds.Count, dm.m_nWaveinDieMonsterCount);
    }
}
