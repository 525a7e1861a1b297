using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;

namespace Cinder.Bench;

/// <summary>
/// The battle's damage rules per call over the built tables, headless: one gun hit with every
/// modifier, a monster's hit on the hero, an attack-all over a full field, and a wave of 30
/// monsters shot down, each death paying its coins and counting towards the clear.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private const int FieldSize = 30;

    private sealed class Hero : IHero, IBattleHero
    {
        private readonly SceneObject _object = new("BenchHero");

        public Hero() => GunPos = new SceneObject("GunPos", _object.Transform).Transform;

        public TQStatus Stat { get; } = new();
        public Transform HeroTransform => _object.Transform;
        public Transform GunPos { get; }
        public void ResetCondition() { }
        public void SetSeatSkin(string skinName) { }
        public void HpDecreasing(long fNowHp, long fDamage) { }
        public void Pause(bool flag) { }
    }

    /// <summary>A monster that takes its hits and, on its death, pays and counts as the battle's monster does.</summary>
    private sealed class Monster : IMonster
    {
        private readonly SceneObject _object;

        public Monster(int spawn, float x)
        {
            UnitCreateNumber = spawn;
            _object = new SceneObject("BenchMonster" + spawn);
            _object.Transform.LocalPosition = new Vector3(x, 0, 0);
        }

        public int UnitCreateNumber { get; }
        public TQStatus Stat { get; } = new();
        public bool isTrigger => false;
        public Vector4 MonsterRect => new(100, 300, 200, 400);
        public Transform Monstertransform => _object.Transform;
        public bool Dead;

        public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) => Take((long)fAttackDamage);
        public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) => Take(fAttDamage);
        public void Freeze() { }
        public void Emergency(float time) { }
        public void Pause(bool flag) { }
        public void SetUpStat(DefineStruct.MonsterStat stat) { }

        private void Take(long amount)
        {
            if (Dead) return;
            Stat.HP -= Math.Max(amount, 1);
            if (Stat.HP > 0) return;
            Dead = true;
            var dm = DataManager.instance;
            dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.MonsterKill);
            dm.CreateCoin(_object.Transform.LocalPosition, 120, 0, false);
            dm.GameClearCheck();
        }
    }

    private DataManager _dm = null!;
    private Hero _hero = null!;
    private readonly List<Monster> _field = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineCore.Reset(new HeadlessBackend(1.0 / 60.0));
        Application.DataFolder = Path.Combine(Path.GetTempPath(), "cinder-bench-" + Guid.NewGuid().ToString("N"));
        _dm = DataManager.instance;
        _dm.DataAllReset();
        _dm.LocalDataRead();
        _hero = new Hero();
        _dm.HeroManager.Add(_hero);
        _dm.m_nLastPlayWave = _dm.m_nNowWave = 300;
        _dm.m_nHeroAttLevel = _dm.m_nHeroHpLevel = 250;
        _dm.GameHeroDataInit(false);
        _dm.eGameMode = DefineEnum.GameMode.Single;
        _dm.m_eGameState = DefineEnum.GameState.PLAY;
        _dm.CoinParent = new SceneObject("CoinParent").Transform;
        Cinder.Game.Battle.BattleObjects.For(_dm).StorageInitialize();
        Util.instance.GameScreenRect = new Vector4(0, 0, 720, 1280);
        Util.instance.SafetyAreaAndShieldRect = new Vector4(0, 0, 528, 1280);

        foreach (var skill in new[] { DefineEnum.SkillType.SuperAttack, DefineEnum.SkillType.DoubleAttack, DefineEnum.SkillType.AutoEmergency, DefineEnum.SkillType.AreaOfEffectAttack })
        {
            var data = _dm.m_vHeroSkillData[(int)skill];
            data.bSkillUnlockStateFlag = true;
            data.fSkillAbility = Math.Max(data.fSkillAbility, 150f);
        }
        _dm.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.AutoSword].bUseFlag = true;
        _dm.EmergencyEscapeTicket = 1;

        var s = _hero.Stat;
        s.Critical = 2.5f;
        s.CriticalPercent = 50f;
        s.Dex = 10f;
        s.Def = 40f;

        for (int i = 0; i < FieldSize; i++) _field.Add(new Monster(i + 1, 100 + 20 * i));
        ResetField(long.MaxValue / 4);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineCore.Reset();
        try { Directory.Delete(Application.DataFolder, true); } catch (IOException) { }
    }

    private void ResetField(long hp)
    {
        _dm.MonsterManager.Clear();
        _dm.MonsterAttackList.Clear();
        foreach (var m in _field)
        {
            m.Dead = false;
            m.Stat.HP = m.Stat.HPMax = hp;
            _dm.MonsterManager.Add(m);
        }
        _dm.MonsterAttackList.Add(_field[0]);
    }

    /// <summary>A double-attack gun hit with the super attack armed, the automatic-attack buff, a critical roll and the mission count.</summary>
    [Benchmark]
    public long GunHitEveryModifier()
    {
        _dm.m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag = true;
        _dm.AttackToMonster(DefineEnum.HeroAttackMethodType.DoubleAttack, _field[FieldSize - 1], 0);
        return _field[FieldSize - 1].Stat.HP;
    }

    /// <summary>A monster's hit on the hero: dodge roll, defence, the one-hit and low-HP checks, the HP write.</summary>
    [Benchmark]
    public long MonsterHitOnHero()
    {
        var s = _hero.Stat;
        s.HP = s.HPMax;
        s.CharacterState = DefineEnum.CharacterState.MOVE;
        _dm.AttackHeroToMonster(s.HPMax / 10, _field[0], true);
        return s.HP;
    }

    /// <summary>The area-attack skill over a field of 30 monsters on screen.</summary>
    [Benchmark]
    public long AttackAllOnScreen30()
    {
        _dm.AttackAllMonsterInScreen();
        return _field[0].Stat.HP;
    }

    /// <summary>A wave of 30 monsters, each shot down by one gun hit, paying its coins; the last clears the wave.</summary>
    [Benchmark]
    public int WaveOf30ShotDown()
    {
        ResetField(1);
        _dm.m_nWaveInMaxMonsterCount = FieldSize;
        _dm.m_nWaveinDieMonsterCount = 0;
        _dm.m_eGameState = DefineEnum.GameState.PLAY;
        foreach (var m in _field) _dm.AttackToMonster(DefineEnum.HeroAttackMethodType.Gun, m, 0);
        Cinder.Game.Battle.BattleObjects.For(_dm).CoinAllDelete();
        int selected = _dm.m_nSelectWave;
        _dm.m_nLastPlayWave = _dm.m_nNowWave = 300; // the same wave again next time
        ResetField(long.MaxValue / 4);
        return selected;
    }
}
