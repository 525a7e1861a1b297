/*
 * Builds a battle-ready world for tests on top of the rule world and puts recording fakes where
 * the game expects its view, hero, effects, sounds and tutorial. The CombatWorld constructor wires
 * these into the shared DataManager; a test then calls the rules through Dm, advances time with
 * Step and reads what the fakes stored in their lists and counters. FakeBattleView passes the
 * growth calls on to the rule world's own view, so both halves write into one Calls list. The
 * fakes mostly record and do not act: a hit on a FakeMonster, for instance, leaves its HP
 * untouched. The CombatWorld owns the rule world and must be disposed after use.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// The rule world of <see cref="RulesWorld"/> with a battle side: a game view that also answers the
/// battle's needs, a hero with a muzzle, recording effects and sounds, a tutorial that can start a
/// step, the on-screen rectangles of a laid-out battle view, and recording monsters.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    /// <summary>
    /// Created by its initializer before the constructor body runs, which the body relies on: both
    /// the wrapped view and Dm come from here.
    /// </summary>
    public readonly RulesWorld Rules = new();
    public readonly FakeBattleView View;
    public readonly FakeBattleHero Hero = new();
    public readonly FakeEffects Effects = new();
    public readonly FakeSounds Sounds = new();
    public readonly FakeTutorialSteps Tutorial = new();
    /// <summary>
    /// Rises by one per AddMonster call, so the monsters of one world get the numbers 1, 2, 3 and
    /// so on, and object names to match ("monster1", "monster2").
    /// </summary>
    private int _nextSpawn = 1;

    public CombatWorld()
    {
        // Wraps the rule world's view and then takes its place as Dm.GM, so battle calls find
        // their members while growth calls still end in Rules.View.
        View = new FakeBattleView(Rules.View);
        Dm.GM = View;
        // Emptied before the add, so that this hero is the one entry the rules can find.
        Dm.HeroManager.Clear();
        Dm.HeroManager.Add(Hero);
        Dm.Effects = Effects;
        Dm.Sounds = Sounds;
        Dm.Tutorial = Tutorial;
        // The rectangles hold left, bottom, right and top edges. The shield's area ends at x 528
        // while the screen runs to 720, which leaves a strip where a monster is visible but out of
        // the shield's reach.
        Util.instance.GameScreenRect = new Vector4(0, 0, 720, 1280);
        Util.instance.SafetyAreaAndShieldRect = new Vector4(0, 0, 528, 1280);
        Rules.AddSkills();
        // Sets each ability to 0 after AddSkills has filled the list, so a test's result depends
        // on the abilities it sets itself, usually through OpenSkill.
        for (int i = 0; i < Dm.m_vHeroSkillData.Count; i++) Dm.m_vHeroSkillData[i].fSkillAbility = 0f;

        // Round numbers keep expected damage easy to work out by hand. HP and HPMax start equal,
        // and the critical chance is 0, so a test that wants criticals has to raise it.
        var s = Hero.Stat;
        s.HP = s.HPMax = 1000;
        s.Att = s.BasicAtt = 100;
        s.SwordEnergyAtt = 50;
        s.Def = 20;
        s.Dex = 0;
        s.Critical = 2f;
        s.CriticalPercent = 0f;
        s.CharacterState = DefineEnum.CharacterState.MOVE;
    }

    public DataManager Dm => Rules.Dm;

    public void Step(int frames = 1) => Rules.Engine.Step(frames);

    /// <summary>A monster at local x <paramref name="x"/>, on screen unless told otherwise.</summary>
    public FakeMonster AddMonster(float x = 100f, long hp = 500, bool onScreen = true)
    {
        // The number is read before it is raised: the first monster gets 1. The monster joins the
        // end of MonsterManager, so the order of AddMonster calls is the order in which the rules
        // meet equally near monsters.
        var m = new FakeMonster(_nextSpawn++, x, hp, onScreen);
        Dm.MonsterManager.Add(m);
        return m;
    }

    /// <summary>Opens a skill (bought or unlocked) with an ability.</summary>
    public void OpenSkill(DefineEnum.SkillType skill, float ability)
    {
        // The enum value serves as the list index, so this depends on the skill list being filled
        // in enum order, which the constructor's AddSkills call must have done first.
        var data = Dm.m_vHeroSkillData[(int)skill];
        data.bSkillUnlockStateFlag = true;
        data.fSkillAbility = ability;
    }

    /// <summary>The monster template of the monster pool, carrying a recording monster.</summary>
    public static void RegisterMonsterTemplate() =>
        Resources.RegisterTemplate(DataManager.BattleTemplatePath.Monster, o => o.AddComponent<PooledMonster>());

    /// <summary>A monster-table row with the fields the rules read.</summary>
    public static MonsterStat Row(int index, long att, long hp, int drops = 1) => new()
    {
        nIndex = index, nAtt = att, nHp = hp, nDropItemCount = drops, fMonsterScale = 1f, nGoldMax = 10 + index,
        strTemplateName = "m", strTemplateSkinName = "s", strMissileTemplateName = "",
    };

    /// <summary>
    /// The fakes hold nothing that needs releasing, so ending the rule world is enough.
    /// </summary>
    public void Dispose() => Rules.Dispose();
}

/// <summary>A monster that records the hits it is handed.</summary>
public sealed class FakeMonster : IMonster
{
    private readonly SceneObject _object;

    public FakeMonster(int spawn, float x, long hp, bool onScreen)
    {
        UnitCreateNumber = spawn;
        _object = new SceneObject("monster" + spawn);
        _object.Transform.LocalPosition = new Vector3(x, 0, 0);
        // Passing hp 0 gives a monster that is dead from the start but still listed in
        // MonsterManager, which the targeting tests use.
        Stat.HP = Stat.HPMax = hp;
        // The rectangle is one of two fixed ones and does not follow x. The first lies inside both
        // the screen and the shield's area; the second ends at x -200, left of the screen's edge
        // at 0. A monster at x 3000 therefore still counts as on screen unless told otherwise.
        MonsterRect = onScreen ? new Vector4(100, 100, 200, 200) : new Vector4(-300, 100, -200, 200);
    }

    public int UnitCreateNumber { get; set; }
    public TQStatus Stat { get; } = new();
    public bool isTrigger { get; set; }
    public Vector4 MonsterRect { get; set; }
    public Transform Monstertransform => _object.Transform;
    /// <summary>
    /// Filled by the DamageMonster overload that names an attack method, in the order of the hits.
    /// Stat.HP is not lowered, so a monster can be hit any number of times without dying.
    /// </summary>
    public readonly List<(DefineEnum.HeroAttackMethodType method, long amount, bool critical, bool bonus)> Hits = new();
    /// <summary>
    /// Filled by the other overload, which takes a float amount and no method. Keeping two lists
    /// shows a test which of the two paths the rules took.
    /// </summary>
    public readonly List<(float amount, bool critical, bool oneShot)> MeleeHits = new();
    public int Freezes, Emergencies, Pauses, Resumes;

    /// <summary>
    /// The FairyCritical argument is dropped, so a test cannot see it in MeleeHits.
    /// </summary>
    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) =>
        MeleeHits.Add((fAttackDamage, isCritical, OnshotFlag));

    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) =>
        Hits.Add((eAttackMethod, fAttDamage, isCritical, BonusMissile));

    public void Freeze() => Freezes++;
    public void Emergency(float time) => Emergencies++;

    public void Pause(bool flag)
    {
        // Pausing and resuming arrive through one method; separate counters let a test check that
        // each pause was matched by a resume.
        if (flag) Pauses++;
        else Resumes++;
    }

    /// <summary>
    /// Ignores the row, so the HP given to the constructor stays in force.
    /// </summary>
    public void SetUpStat(MonsterStat stat) { }
}

/// <summary>The monster component of the pooled-monster template.</summary>
public sealed class PooledMonster : Component, IMonster
{
    /// <summary>
    /// Keeps the last row handed to SetUpStat; it is null until the first call.
    /// </summary>
    public MonsterStat Row;
    /// <summary>
    /// The same for every pooled monster, so they have to be told apart by object reference and not
    /// by number.
    /// </summary>
    public int UnitCreateNumber => 0;
    public TQStatus Stat { get; } = new();
    public bool isTrigger => false;
    public Vector4 MonsterRect => default;
    public Transform Monstertransform => Transform;
    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) { }
    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) { }
    public void Freeze() { }
    public void Emergency(float time) { }
    public void Pause(bool flag) { }
    public void SetUpStat(MonsterStat stat) => Row = stat;
}

/// <summary>
/// Starts with an empty string, not null, so a test can compare the text before anything has been
/// written.
/// </summary>
public sealed class FakeLabel : ITextLabel
{
    public string text { get; set; } = "";
}

/// <summary>The game view with its battle side; the growth side is the rule world's recording view.</summary>
public sealed class FakeBattleView : IGameView, IBattleView, IMonsterField
{
    private readonly FakeGameView _growth;
    /// <summary>
    /// The parent of every scene object the constructor makes, which gives them one common
    /// hierarchy.
    /// </summary>
    private readonly SceneObject _root = new("GameView");

    public FakeBattleView(FakeGameView growth)
    {
        _growth = growth;
        // Each anchor is an object of its own, so a test can tell from a parent where the rules
        // have put something, as the gun test does with MissilePool.
        MissilePool = new SceneObject("MissilePool", _root.Transform).Transform;
        CharacterParent = new SceneObject("CharacterParent", _root.Transform).Transform;
        MonsterPoolParent = new SceneObject("MonsterPoolParent", _root.Transform).Transform;
        HudCoinParent = new SceneObject("HudCoinParent", _root.Transform).Transform;
        camTransform = new SceneObject("Camera", _root.Transform).Transform;
        SpecialAbilityPos = new SceneObject("SpecialAbility", _root.Transform).Transform;
        HealerFairy = new SceneObject("Healer", _root.Transform).Transform;
        AttackerFairy = new SceneObject("Attacker", _root.Transform).Transform;
        EmergencyEffect = new SceneObject("EmergencyEffect", _root.Transform);
        // Starts hidden, so that finding it active later proves that the rules turned it on.
        EmergencyEffect.SetActive(false);
        for (int i = 0; i < 4; i++) BuffLabels[i] = new FakeLabel();
    }

    /// <summary>
    /// The very list of the wrapped view, not a copy: battle and growth entries appear together in
    /// call order.
    /// </summary>
    public List<string> Calls => _growth.Calls;
    /// <summary>
    /// Indexed by buff number, 0 to 3, like the prompt arrays below; any other number throws. The
    /// slots may be null, so a test can take a label away.
    /// </summary>
    public readonly FakeLabel?[] BuffLabels = new FakeLabel?[4];
    public readonly bool[] PromptShown = new bool[4];
    public readonly string[] PromptText = ["", "", "", ""];
    public readonly (int popup, int label)[] PromptDepth = new (int, int)[4];
    public int EscapeButtonPresses;
    public DataManager? Dm;

    public Transform? MissilePool { get; }
    /// <summary>
    /// This and the next two properties stay null until a test assigns them, unlike the anchors
    /// built in the constructor.
    /// </summary>
    public Transform? GameCenterPos { get; set; }
    public Cinder.Engine.Widgets.UIWidget? TopParent { get; set; }
    public Cinder.Engine.Widgets.UIWidget? HeroRect { get; set; }
    public Transform? CharacterParent { get; }
    public Transform? MonsterPoolParent { get; }
    public Transform? HudCoinParent { get; }
    public Transform? camTransform { get; }
    public Transform? SpecialAbilityPos { get; }
    public Transform? HealerFairy { get; }
    public Transform? AttackerFairy { get; }
    public SceneObject? EmergencyEffect { get; }
    public bool SwordNoToMonsterFlag { get; set; }
    public bool OnepunchDieFlag { get; set; }
    public FakeLabel TicketLabel { get; } = new();
    public FakeLabel EscapeLabel { get; } = new();
    /// <summary>
    /// Hands the rules the same object that tests read as TicketLabel, so text written through the
    /// interface can be checked there.
    /// </summary>
    public ITextLabel? BossStageTicketLabel => TicketLabel;
    public ITextLabel? EmergencyMoneyCountLabel => EscapeLabel;
    public ITextLabel? BuffButtonTimeLabel(int buff) => BuffLabels[buff];
    public void SetBuffAddPopup(int buff, bool visible) => PromptShown[buff] = visible;
    public void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth) => PromptDepth[buff] = (popupDepth, labelDepth);
    public void SetBuffAddPopupText(int buff, string text) => PromptText[buff] = text;

    public void AccSpeedBuff(bool flag)
    {
        var dm = DataManager.instance;
        // Both speeds get the same value, 1.8 with the buff and 1.2 without, so a later restore
        // from the backup does not undo the change.
        dm.GameSpeed = dm.GameSpeedBackup = flag ? 1.8f : 1.2f;
        // The flag is formatted by .NET, so the entry reads "AccSpeedBuff(True)" with a capital
        // letter.
        Calls.Add($"AccSpeedBuff({flag})");
    }

    /// <summary>The escape button as the game view has it: spends a ticket and starts the escape.</summary>
    public void EmergencyEscape()
    {
        // Counted before the two calls, so the press is on record whatever they do.
        EscapeButtonPresses++;
        var dm = DataManager.instance;
        dm.UseEmergencyEscapeTicket(1);
        dm.EmergencyEscape(0);
    }

    /// <summary>
    /// From here on each member hands its call to the rule world's view unchanged; its recordings
    /// are read there.
    /// </summary>
    public void AutoHealBuff(bool flag) => _growth.AutoHealBuff(flag);
    public void AutoAttackBuff(bool flag) => _growth.AutoAttackBuff(flag);
    public void ShowMiniDrone(int drone) => _growth.ShowMiniDrone(drone);
    public void SetAttackerFairySprite(string spriteName) => _growth.SetAttackerFairySprite(spriteName);
    public void SetHealerFairySkin(string skinName) => _growth.SetHealerFairySkin(skinName);
    public void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible) => _growth.SetFairyBackgroundEffect(type, visible);
    public void SetMonsterCountText(string text) => _growth.SetMonsterCountText(text);
    public void SetWaveLabels(string text) => _growth.SetWaveLabels(text);
    public IEnumerator MoveWorldPage(bool prev) => _growth.MoveWorldPage(prev);
    public void Rankingrefresh(bool first) => _growth.Rankingrefresh(first);
    public IEnumerator StartAchievementPop(string comment) => _growth.StartAchievementPop(comment);
    public void LoadingPageStart() => _growth.LoadingPageStart();
    public void PlayRewardNextProcess() => _growth.PlayRewardNextProcess();
    public void WorldMapStageRefresh(bool rewardFlag) => _growth.WorldMapStageRefresh(rewardFlag);
    public void WorldMapStageSelectSpriteReset() => _growth.WorldMapStageSelectSpriteReset();
    public void StageMissionInit(int cellIndex, int stageIndex) => _growth.StageMissionInit(cellIndex, stageIndex);
}

/// <summary>
/// Stands in the battle as the hero, with real stats and transforms for the rules to read and lists
/// and counters for what they report; calls that no test reads do nothing.
/// </summary>
public sealed class FakeBattleHero : IHero, IBattleHero
{
    private readonly SceneObject _object = new("Hero");

    public FakeBattleHero()
    {
        GunPos = new SceneObject("GunPos", _object.Transform).Transform;
        // The muzzle is set off from the hero's own position, so a shot that started at the hero
        // instead of the gun would show up in a position check.
        GunPos.LocalPosition = new Vector3(0.3f, 0.1f, 0f);
    }

    public TQStatus Stat { get; } = new();
    public Transform HeroTransform => _object.Transform;
    public Transform GunPos { get; }
    public readonly List<(long hp, long damage)> HpBar = new();
    public int Pauses, Resumes;
    public void ResetCondition() { }
    public void SetSeatSkin(string skinName) { }
    /// <summary>
    /// Records what the health bar was told and leaves Stat.HP alone; changing the HP is up to the
    /// caller.
    /// </summary>
    public void HpDecreasing(long fNowHp, long fDamage) => HpBar.Add((fNowHp, fDamage));

    public void Pause(bool flag)
    {
        if (flag) Pauses++;
        else Resumes++;
    }
}

/// <summary>
/// Records requests for effects without drawing anything. World positions are dropped, so tests can
/// check which effect was played and how often, but not where.
/// </summary>
public sealed class FakeEffects : IBattleEffects
{
    public readonly List<DefineEnum.EffectType> Played = new();
    public readonly List<(DefineEnum.EffectType type, long amount)> Numbers = new();
    public readonly List<string> Changes = new();
    public void PlayEffect(DefineEnum.EffectType type, Vector3 worldPosition) => Played.Add(type);
    public void PlayNumber(DefineEnum.EffectType type, Vector3 worldPosition, long amount) => Numbers.Add((type, amount));
    public void HeroMissileEffectChange(int n) => Changes.Add($"hero {n}");
    public void DroneMissileEffectChange(int n) => Changes.Add($"drone {n}");
    /// <summary>
    /// The cast writes the drone's number instead of its enum name, giving entries such as "mini 2
    /// 10".
    /// </summary>
    public void MiniDroneMissileEffectChange(DefineEnum.MiniDroneType index, int n) => Changes.Add($"mini {(int)index} {n}");
}

/// <summary>
/// Keeps plain sounds and fading sounds in two lists, so a count of Played is not disturbed by
/// faded ones.
/// </summary>
public sealed class FakeSounds : IBattleSounds
{
    public readonly List<string> Played = new();
    public readonly List<(string name, float volume, float stopAfter)> Faded = new();
    public void PlaySound(string name) => Played.Add(name);
    /// <summary>
    /// The loop and pitch arguments are not kept.
    /// </summary>
    public void PlayAfterFadeOutStop(string name, bool loop, float volume, float pitch, float stopAfter) => Faded.Add((name, volume, stopAfter));
}

public sealed class FakeTutorialSteps : ITutorial, ITutorialSteps
{
    public readonly List<int> Started = new();
    public bool TutorialFlag { get; set; }
    /// <summary>
    /// Does nothing: a delayed step is neither recorded in Started nor begun.
    /// </summary>
    public void WaitNextStartTutorial(float time, int step) { }

    public void startTutorial(int index)
    {
        Started.Add(index);
        // Stays set until a test clears it, so rules that ask for the flag after a start see a
        // running tutorial.
        TutorialFlag = true;
    }
}
