using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

/// <summary>
/// The rule world with the hero's side of the battle: the game view, the hero made from its real
/// template (real skeleton), the pools, a widget root, recording effects, sounds and screen
/// services, and recording monsters. The game starts in play at game speed 1.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public readonly RulesWorld Rules = new();
    public readonly GameMain View;
    public readonly HeroObject Hero;
    public readonly FakeEffects Effects = new();
    public readonly FakeSounds Sounds = new();
    public readonly FakeScreen Screen = new();
    public readonly UIRoot Root;
    private int _nextSpawn = 1;

    public HeroWorld()
    {
        Root = UIRoot.Create();
        Dm.Effects = Effects;
        Dm.Sounds = Sounds;
        BattleScreen.Current = Screen;
        Util.instance.GameScreenRect = new Vector4(0, 0, 720, 1280);
        HeroTemplates.EnsureRegistered(replaceHero: true); // the hero with both HP bars, whatever another test registered under its path
        var viewObject = new SceneObject("GameView", Root.Transform);
        View = viewObject.AddComponent<GameMain>();
        // The view's first-active set-up and its loading routine, which end in the lobby. Then its
        // own loops stop: the tests drive the hero's side of them (the timers and the shot and
        // heal attempts every fixed step, the boss update every frame) without the wave machine.
        for (int f = 0; f < 600 && !View.LoadingCompleteFlag; f++) Step();
        View.Enabled = false;
        Dm.m_vHeroSkillData.Clear();
        Rules.AddSkills();
        for (int i = 0; i < Dm.m_vHeroSkillData.Count; i++) Dm.m_vHeroSkillData[i].fSkillAbility = 0f;
        Dm.FairyHealer(DefineEnum.FairyAbilityType.Revival, 0f);
        Dm.FairyHealer(DefineEnum.FairyAbilityType.AddHeal10Percent, 0f);
        EngineCore.FixedStepped += FixedDrive;
        EngineCore.LateFrame += FrameDrive;
        // The view's own pools, actors' parent and attacker fairy, brought to the view's origin.
        foreach (var t in new[] { View.MissilePool!, View.CharacterParent!, View.MonsterPoolParent!, View.AttackerFairy! })
        {
            t.SetParent(viewObject.Transform, false);
            t.LocalPosition = Vector3.Zero;
        }
        View.LandShootPos!.LocalPosition = new Vector3(700, 0, 0); // the view's own landing point, on the road ahead
        foreach (var drone in View.MiniDroneObjects) drone!.Transform.SetParent(viewObject.Transform, false);

        // One hero: the view's own, made from the real template, at its parent's origin.
        Hero = View.Hero!;
        Hero.Transform.LocalPosition = Vector3.Zero;
        Dm.HeroManager.Clear();
        Dm.HeroManager.Add(Hero);
        Dm.CoinParent = View.CharacterParent;
        Cinder.Game.Battle.BattleObjects.For(Dm).StorageInitialize();

        var s = Hero.Stat;
        s.HP = s.HPMax = 1000;
        s.Att = s.BasicAtt = 100;
        s.AttSpeed = 1f;
        s.CharacterState = DefineEnum.CharacterState.MOVE;
        Dm.GameSpeed = 1f;
        Dm.m_nLastPlayWave = 100; // past every counting gate
        Dm.m_eGameState = DefineEnum.GameState.PLAY;
        Dm.Effects = Effects;
        Dm.Sounds = Sounds;
        BattleScreen.Current = Screen;
        Step();
    }

    public DataManager Dm => Rules.Dm;

    /// <summary>The hero controller on the view: the shot and heal attempts.</summary>
    public IHeroController Controller => View.GetComponent<IHeroController>()!;

    /// <summary>The hero's side of the battle on the view (drones, revival, escape, treasure).</summary>
    public IHeroBattle HeroSide => View.GetComponent<IHeroBattle>()!;

    /// <summary>The view's escape button (of its battle controls): its caption, its ticket count and its lock cover.</summary>
    public (TextLabel caption, TextLabel count, SceneObject cover) EscapeButton()
    {
        var button = SceneObject.FindObjectsOfType<UIButton>(true).Single(b => b.SceneObject.Name == "EmergencyEscape").Transform;
        TextLabel Label(string name) => button.Find(name)!.SceneObject.GetComponent<TextLabel>()!;
        return (Label("EmergencyEscapeLabel"), Label("EmergencyMoneyCountLabel"), button.Find("Lock")!.SceneObject);
    }

    /// <summary>The revival choice while it shows, else null.</summary>
    public static RevivalChoice? ShownChoice => Player.ShownRevivalChoice;

    private void FixedDrive()
    {
        View.TickTime = Time.FixedDeltaTime * Dm.GameSpeed;
        Dm.mTouchAttackTime += View.TickTime;
        Controller.TouchHealTime += View.TickTime;
        Dm.CreateTreasureTime += View.TickTime;
        View.AttackTouchProcess();
        View.HealTouchProcess();
    }

    private void FrameDrive()
    {
        if (Dm.eGameMode == DefineEnum.GameMode.Boss) View.BossUpdate();
    }

    public void Step(int frames = 1) => Rules.Engine.Step(frames);

    /// <summary>Steps until the condition holds; the number of frames it took, or -1 past the limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 2000)
    {
        for (int f = 1; f <= limit; f++)
        {
            Step();
            if (condition()) return f;
        }
        return -1;
    }

    public FakeMonster AddMonster(float x = 300f, long hp = 500, bool onScreen = true)
    {
        var m = new FakeMonster(_nextSpawn++, x, hp, onScreen);
        Dm.MonsterManager.Add(m);
        return m;
    }

    public void OpenSkill(DefineEnum.SkillType skill, float ability, int coolTime = 0)
    {
        var data = Dm.m_vHeroSkillData[(int)skill];
        data.bSkillUnlockStateFlag = true;
        data.fSkillAbility = ability;
        data.nSkillCoolTime = coolTime;
    }

    /// <summary>The gold one pickup of <paramref name="gold"/> pays through the gold rule (with the game's bonuses).</summary>
    public long GoldFor(int gold)
    {
        long before = Dm.m_nGold;
        Dm.AddGold(gold);
        long paid = Dm.m_nGold - before;
        Dm.m_nGold = before;
        return paid;
    }

    /// <summary>The text of a key in the game's language.</summary>
    public string Text(string key) => Dm.Texts?.GetText(key) ?? key;

    /// <summary>Hero missiles launched so far.</summary>
    public int HeroShots => Dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0);

    public void Dispose()
    {
        EngineCore.FixedStepped -= FixedDrive;
        EngineCore.LateFrame -= FrameDrive;
        Rules.Dispose();
    }
}

/// <summary>Records what the battle asks of the screen services.</summary>
public sealed class FakeScreen : IBattleScreen
{
    public readonly List<DefineEnum.PopupType> Popups = new();
    public readonly List<string> TextPopups = new();
    public readonly List<bool> Indicator = new();
    public readonly List<string> Music = new();
    public readonly List<DefineEnum.EffectType> Attached = new();
    public readonly List<(int index, int count)> Items = new();
    public int BossResults, Grenades, FlashBangs, MiniDroneEffects;
    public readonly HashSet<DefineEnum.PopupType> Open = new();

    public void CreatePopup(DefineEnum.PopupType type)
    {
        Popups.Add(type);
        Open.Add(type);
    }

    public bool IsActivePopup(DefineEnum.PopupType type) => Open.Contains(type);
    public void CreateTextPopup(string key) => TextPopups.Add(key);
    public void SetIndicator(bool flag) => Indicator.Add(flag);
    public void PlayBGM(string name, float volume) => Music.Add(name);
    public void StopBGM() => Music.Add("stop");
    public void PlayEffect(DefineEnum.EffectType type, SceneObject parent, SceneObject origin) => Attached.Add(type);
    public void UIEffect(DefineEnum.EffectType type, SceneObject parent, Vector3 rePosition) => Attached.Add(type);
    public void ItemGetHudEffect(SceneObject over, int itemIndex, int count) => Items.Add((itemIndex, count));
    public void RuneGetHudEffect(SceneObject over, DefineEnum.RuneType type, int count) { }
    public void PlayMiniDroneEffect(int index, Vector3 position) => MiniDroneEffects++;
    public void HandGrenadeCreate() => Grenades++;
    public void FlashBangCreate() => FlashBangs++;
    public void BossResultSetting() => BossResults++;
}
