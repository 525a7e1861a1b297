using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>A zombie that walks at the hero and takes the hero's hits (the stand-in for the monster actor).</summary>
internal sealed class WalkingTarget : Component, IMonster
{
    public TQStatus Stat { get; } = new();
    public int UnitCreateNumber { get; set; } = 1;
    public bool isTrigger => false;
    public int Hits;
    public Vector4 MonsterRect
    {
        get
        {
            var p = Transform.LocalPosition;
            // in design space, for the screen tests
            return new Vector4(p.X + 360 - 80, p.Y + 640, p.X + 360 + 80, p.Y + 640 + 220);
        }
    }
    public Transform Monstertransform => Transform;
    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) => Hits++;
    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) => Hits++;
    public void Freeze() { }
    public void Emergency(float time) { }
    public void Pause(bool flag) { }
    public void SetUpStat(DefineStruct.MonsterStat stat) { }

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        if (p.X > -20) Transform.LocalPosition = new Vector3(p.X - 60f * Time.DeltaTime, p.Y, p.Z);
    }
}

/// <summary>The hero's side in the real window: the strip, the hero shooting, the revival choice and the ad.</summary>
public class HeroWindowTests
{
    private static (GameMain View, HeroObject Hero, BackgroundManager Strip, WalkingTarget Zombie) BuildBattle()
    {
        RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
        var root = UIRoot.Create();
        var dm = DataManager.instance;
        dm.ScreenSize = new Vector2(720, 1280);
        Util.instance.GameScreenRect = new Vector4(0, 0, 720, 1280);
        var texts = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "../../../../../content/tables/Text.tsv")))
        {
            var cells = line.Split('\t');
            if (cells.Length > 2 && !line.StartsWith('#')) texts[cells[0]] = cells[2].Replace("\\n", "\n");
        }
        dm.Texts = new TableTexts(texts);

        var battle = new SceneObject("Battle", root.Transform).AddComponent<UIPanel>();
        var stripObject = new SceneObject("Background", battle.Transform);
        stripObject.Transform.LocalPosition = new Vector3(-360, 340, 0);
        var strip = stripObject.AddComponent<BackgroundManager>();
        var atlas = UIAtlas.Load("Background/world1");
        for (int i = 0; i < 2; i++)
        {
            var panel = new SceneObject("Panel" + i, stripObject.Transform);
            var sprite = panel.AddComponent<UISprite>();
            sprite.Atlas = atlas;
            sprite.Pivot = UIPivot.Left;
            sprite.SetSize(720, 600);
            strip.BackgroundTransform[i] = panel.Transform;
            strip.BackgroundObjectRenderer[i] = sprite;
        }

        var viewObject = new SceneObject("GameView", battle.Transform);
        var view = viewObject.AddComponent<GameMain>();
        view.MissilePool = new SceneObject("MissilePool", viewObject.Transform).Transform;
        view.CharacterParent = new SceneObject("CharacterParent", viewObject.Transform).Transform;
        view.MonsterPoolParent = new SceneObject("MonsterPoolParent", viewObject.Transform).Transform;
        view.LandShootPos = new SceneObject("LandShootPos", viewObject.Transform).Transform;
        view.LandShootPos.LocalPosition = new Vector3(330, 120, 0);
        var touch = new SceneObject("GameTouchParent", viewObject.Transform);
        touch.Transform.LocalPosition = new Vector3(-360, 40, 0);
        view.GameTouchParent = touch.Transform;
        var coins = new SceneObject("Coins", viewObject.Transform);
        coins.Transform.LocalScale = new Vector3(640f, 640f, 1f); // field pickups live in world units
        dm.CoinParent = coins.Transform;
        view.BM = strip;
        strip.InitBackground();
        strip.ChangeBackground(1);

        HeroTemplates.EnsureRegistered();
        var hero = SceneObject.Instantiate(Resources.LoadTemplate(HeroObject.TemplatePath)!, view.CharacterParent).GetComponent<HeroObject>()!;
        hero.Transform.LocalPosition = new Vector3(-190, 60, 0);
        dm.HeroManager.Clear();
        dm.HeroManager.Add(hero);
        dm.StorageInitialize();
        foreach (var m in dm.vHeroMissileStorage.Storage)
            if (m?.GetComponent<UISprite>() is { } s) s.Color = Color.FromBytes(255, 210, 90);

        var zombieObject = new SceneObject("Zombie", view.MonsterPoolParent) { Layer = UIRoot.UILayer };
        zombieObject.Transform.LocalPosition = new Vector3(260, 60, 0);
        var zombieSkeleton = zombieObject.AddComponent<SkeletonAnimation>();
        zombieSkeleton.UnitsPerPixel = 1;
        zombieSkeleton.SortingLayer = HeroTemplates.SkeletonSortingLayer;
        zombieSkeleton.Load("Monster/AssetAtlas/Zombie");
        zombieSkeleton.Play("walking", true);
        var zombie = zombieObject.AddComponent<WalkingTarget>();
        zombie.Stat.HP = zombie.Stat.HPMax = 1_000_000;
        dm.MonsterManager.Add(zombie);

        var s0 = hero.Stat;
        s0.HP = s0.HPMax = 1000;
        s0.Att = s0.BasicAtt = 100;
        s0.AttSpeed = 1f;
        dm.GameSpeed = 1.2f;
        dm.m_eGameState = DefineEnum.GameState.PLAY;
        hero.AnimationPlayRun();
        for (int i = 0; i < (int)DefineEnum.SkillType.Max; i++)
            dm.m_vHeroSkillData.Add(new DefineStruct.HeroSkillData { nIndex = i, bSkillUnlockStateFlag = i != 3, fSkillAbility = 5f, nSkillCoolTime = 20, nUnlockCount = 30 });
        dm.HeadShotCount = dm.DroneSpeedUpCount = 1;
        dm.HandGrenadeCount = 2;
        var bar = new SceneObject("SkillButtons", battle.Transform);
        bar.Transform.LocalPosition = new Vector3(-195, -30, 0);
        for (int i = 0; i < 4; i++)
        {
            var b = SkillButton.Create(bar.Transform, i, new Vector3(i * 130, 0, 0));
            b.SkillNameLabel!.text = dm.Texts!.GetText(((DefineEnum.SkillType)i) switch
            {
                DefineEnum.SkillType.SuperAttack => "Skill_SuperAttack_Name",
                DefineEnum.SkillType.AttackSpeedUp => "Skill_AttackSpeedUp_Name",
                DefineEnum.SkillType.AreaOfEffectAttack => "Skill_AreaOfEffectAttack_Name",
                _ => "Skill_AreaOfEffectFreeze_Name",
            });
            b.SkillButtonLockCheck();
            view.SkillButtonObject.Add(b);
        }
        return (view, hero, strip, zombie);
    }

    [WindowFact]
    public void The_hero_rides_shoots_falls_and_is_offered_a_revival()
    {
        using var w = new WindowEngine();
        var (view, hero, strip, zombie) = BuildBattle();
        view.ScreenInMonster = true;
        view.SkillButtonObject[1].UseSkill(); // the drone speed-up runs
        view.SkillButtonObject[0].UseSkill(); // the head shot is armed
        view.CreateTreasureBox();
        w.Step(30);
        DataManager.instance.CreateCoin(new Vector3(0.3f, 0.25f, 0), 200, 0, false); // a kill's coins beside the zombie
        w.Step(20);
        var riding = w.Shot("hero-riding.png");
        Assert.False(view.TreasureBackupObject!.IsDestroyed);
        Assert.True(zombie.Hits > 0, "no bullet reached the zombie");
        Assert.True(riding.DistinctColours() > 200);
        Assert.True(strip.Leader!.LocalPosition.X > 0, "the strip did not scroll");

        hero.Stat.HP = 0;
        hero.Stat.CharacterState = DefineEnum.CharacterState.DYING;
        w.Step(40);
        var choice = w.Shot("hero-revival-choice.png");
        Assert.True(view.RevivalPanel is { Visible: true });
        Assert.True(choice.DifferenceFrom(riding) > 0.2, "the revival choice does not show");

        view.RevivalPanel!.FreeButton!.Click();
        w.Step(30);
        var revived = w.Shot("hero-revived.png");
        Assert.Equal(hero.Stat.HPMax, hero.Stat.HP);
        Assert.False(view.RevivalPanel.Visible);
        Assert.True(revived.DifferenceFrom(choice) > 0.2);

        TQAds.instance.ShowRewardAD(_ => { });
        w.Step(20);
        var ad = w.Shot("ad-stand-in.png");
        Assert.True(ad.DifferenceFrom(revived) > 0.5, "the advertisement does not cover the screen");
        TQAds.instance.Close();
    }

    private sealed class TableTexts(Dictionary<string, string> map) : ITextLookup
    {
        public string GetText(string key) => map.TryGetValue(key, out var t) ? t : key;
    }
}
