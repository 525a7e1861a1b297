using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What the hero's side of the battle reads of the game view around it.</summary>
public interface IHeroBattleHost
{
    /// <summary>A monster stands on the screen.</summary>
    bool ScreenInMonster { get; }

    /// <summary>The attacker fairy: its missiles start at its world position.</summary>
    Transform? AttackerFairy { get; }

    /// <summary>The mini drones, one per drone type: a drone's missile starts at its world position.</summary>
    SceneObject?[] MiniDroneObjects { get; }

    /// <summary>The pause overlay's two buttons.</summary>
    SceneObject? ContinueButton { get; }
    SceneObject? GoHomeButton { get; }

    /// <summary>The escape button's caption, its ticket count and its lock.</summary>
    TextLabel? EmergencyEscapeLabel { get; }
    TextLabel? EmergencyMoneyCountLabel { get; }
    SceneObject? EmergencyEscapeLock { get; }
}

/// <summary>What the rest of the battle (and the tests) ask of the hero's side of it.</summary>
public interface IHeroBattle : IRevivalOffer
{
    /// <summary>Each mini drone's shot timer, one entry per drone type; a wave set-up clears it.</summary>
    float[] AutoBonusMissileTimes { get; }

    /// <summary>The attacker fairy's shot timer.</summary>
    float AutoBonusMissileTime { get; }

    /// <summary>The mini drones' firing for one frame of <paramref name="plusTime"/> s of game time.</summary>
    void MiniDroneUpdate(float plusTime);

    /// <summary>The attacker fairy's timer gathers <paramref name="plusTime"/> (1.5 times as fast with the drone speed-up) and it fires when due; true when it fired.</summary>
    bool AttackerFairyUpdate(float plusTime);

    /// <summary>The attacker fairy's timer gathers <paramref name="time"/> as it is, without a shot.</summary>
    void GatherAttackerFairyTime(float time);

    /// <summary>The hero has fallen and the wave is not yet lost: a revival may be taken.</summary>
    bool RevivalPossible { get; }

    /// <summary>The revival choice closed without a revival: the loss goes on.</summary>
    void DeclineRevival();

    void RevivalToAdWatchButtonClick();
    void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result);
    void RevivalToMagicStoneButtonClick();
    void FreeRevival();

    /// <summary>The continue button of the pause overlay.</summary>
    void ContinueEndProcess();

    /// <summary>The escape button (and the automatic escape).</summary>
    void EmergencyEscape();

    /// <summary>The treasure decision taken before a monster is made.</summary>
    void TreasureSpawnCheck();

    /// <summary>Makes a treasure box on the touch layer.</summary>
    void CreateTreasureBox();

    /// <summary>The treasure box on its way across, if any.</summary>
    SceneObject? TreasureBackupObject { get; }

    /// <summary>Takes the box away (a boss stage leaves the normal wave's box behind).</summary>
    void RemoveTreasureBox();
}

/// <summary>What the hero asks of the game view when it falls.</summary>
public interface IRevivalOffer
{
    void OfferRevival(HeroObject hero);
}

/// <summary>
/// The hero's side of the battle beside its shots and heals: the mini drones' and the attacker
/// fairy's firing, the revival choice over a fallen hero with its three revivals, the pause
/// overlay's continue, the emergency escape, and the treasure box. It sits on the game view's
/// object and reads the view through <see cref="IHeroBattleHost"/>.
/// </summary>
public sealed class HeroBattlePart : Component, IHeroBattle
{
    private IHeroBattleHost View = null!;

    private static DataManager DM => DataManager.instance;

    private float[] _droneTimes = Array.Empty<float>();
    private float _fairyTime;
    private RevivalChoice? _revivalPanel;
    private Transform? _touchLayer;
    private SceneObject? _treasure;

    public static HeroBattlePart Build(SceneObject host, IHeroBattleHost view)
    {
        var part = host.AddComponent<HeroBattlePart>();
        part.View = view;
        part._droneTimes = new float[CommonHeader.DroneAttackTime.Length];
        return part;
    }

    private static HeroObject? Hero => HeroControllerPart.HeroScript;

    private static bool Down(DefineEnum.CharacterState s) => HeroControllerPart.Down(s);

    public float[] AutoBonusMissileTimes => _droneTimes;

    public float AutoBonusMissileTime => _fairyTime;

    public SceneObject? TreasureBackupObject => _treasure;

    // ----- drones -----

    /// <summary>
    /// The mini drones' firing: each unlocked drone fires at a random monster on screen whenever its
    /// own interval has gathered. While it cannot fire its timer waits at one interval, so a drone
    /// fires once when a monster comes back, not a burst of gathered shots.
    /// </summary>
    public void MiniDroneUpdate(float plusTime)
    {
        if (DM.m_eGameState != DefineEnum.GameState.PLAY) return;
        var times = _droneTimes;
        var intervals = CommonHeader.DroneAttackTime;
        var hero = Hero;
        var drones = View.MiniDroneObjects;
        for (int i = 0; i < times.Length && i < intervals.Length; i++)
        {
            var drone = (DefineEnum.MiniDroneType)i;
            if (!DM.GetMiniDroneUnlockFlag(drone)) continue;
            float interval = intervals[i];
            times[i] += plusTime;
            bool canFire = View.ScreenInMonster && (hero == null || hero.Stat.HP >= 0);
            if (!canFire)
            {
                if (times[i] > interval) times[i] = interval;
                continue;
            }
            if (times[i] < interval) continue;
            var from = (i < drones.Length ? drones[i]?.Transform.Position : null) ?? Vector3.Zero;
            DM.CreateMiniDroneMissile(from, drone, i < 3);
            times[i] -= interval;
        }
    }

    /// <summary>The attacker fairy's bonus missile at the nearest monster every 0.3 s of game time (1.5 times as fast with the drone speed-up).</summary>
    public bool AttackerFairyUpdate(float plusTime)
    {
        if (DM.m_vHeroSkillData.Count > (int)DefineEnum.SkillType.AttackSpeedUp && DM.m_vHeroSkillData[(int)DefineEnum.SkillType.AttackSpeedUp].bSkillUseFlag)
            plusTime *= 1.5f;
        _fairyTime += plusTime;
        var hero = Hero;
        if (_fairyTime <= DM.CH.AIAutoBonusMissileTime || DM.MonsterManager.Count == 0
            || DM.m_eGameState != DefineEnum.GameState.PLAY || hero == null || hero.Stat.HP <= 0
            || Down(hero.Stat.CharacterState) || !View.ScreenInMonster) return false;
        DM.Sounds?.PlaySound("HeliShoot");
        BattleObjects.For(DM).CreateBonusMissile(View.AttackerFairy?.Position ?? Vector3.Zero);
        _fairyTime = 0f;
        return true;
    }

    public void GatherAttackerFairyTime(float time) => _fairyTime += time;

    // ----- revival -----

    public bool RevivalPossible
    {
        get
        {
            var hero = Hero;
            return hero != null && Down(hero.Stat.CharacterState) && !hero.LossCommitted && DM.m_eGameState == DefineEnum.GameState.PLAY;
        }
    }

    /// <summary>
    /// Offered by the hero when it falls: the revival choice shows at once, and the death routine
    /// holds the loss (no game-over, no crowd of monsters) until the choice is answered or its
    /// countdown runs out.
    /// </summary>
    public void OfferRevival(HeroObject hero)
    {
        _revivalPanel ??= RevivalChoice.Build(this, Transform);
        if (_revivalPanel == null) return;
        hero.DeathHold = true;
        _revivalPanel.Show();
    }

    public void DeclineRevival()
    {
        _revivalPanel?.Hide();
        if (Hero is { } hero) hero.DeathHold = false;
    }

    private void RevivalRestore()
    {
        var hero = Hero;
        _revivalPanel?.Hide();
        hero?.CancelDeath();
        DM.GameHeroDataInit(false);
        DM.m_eGameState = DefineEnum.GameState.PLAY;
        if (hero != null)
        {
            hero.Stat.CharacterState = DefineEnum.CharacterState.ATTACK;
            hero.AnimationPlayRun();
            hero.Stat.CharacterState = DefineEnum.CharacterState.ATTACK;
        }
        foreach (var m in DM.MonsterManager.ToArray())
            (m as IMonsterBattleHooks ?? (m as Component)?.GetComponent<IMonsterBattleHooks>())?.RevivalStateReset();
    }

    private static void PlayRevivalEffect(float raise)
    {
        if (Hero is not { } hero) return;
        var p = hero.Transform.LocalPosition;
        var local = new Vector3(p.X, p.Y + raise, 0f);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.HeroRevival, hero.Transform.Parent?.TransformPoint(local) ?? local);
    }

    /// <summary>Starts a rewarded ad for a revival.</summary>
    public void RevivalToAdWatchButtonClick()
    {
        if (!RevivalPossible) return;
        if (Hero is { } hero) hero.DeathHold = true;
        DM.mAdPlayTime = Time.RealtimeSinceStartup;
        BattleScreen.Current?.SetIndicator(true);
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    /// <summary>The ad's answer: a finished ad watched for at least 5 s revives the hero.</summary>
    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        if (Time.RealtimeSinceStartup - DM.mAdPlayTime < 5f)
        {
            Log.Info("TarquellGames Ad Abusing");
            BattleScreen.Current?.CreateTextPopup("ADImpossible");
        }
        else if (result == TQAds.TQRewardAdResultType.Finished)
        {
            if (Hero is { } hero && Down(hero.Stat.CharacterState))
            {
                DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.WatchAD);
                PlayRevivalEffect(0.1f);
                RevivalRestore();
            }
        }
        else BattleScreen.Current?.CreateTextPopup("ADImpossible");
        // An ad that revived nothing leaves the choice open for another answer.
        if (Hero is { } h) h.DeathHold = _revivalPanel?.Visible == true && RevivalPossible;
        BattleScreen.Current?.SetIndicator(false);
    }

    /// <summary>A revival for magic stones; short of stones the store prompt opens.</summary>
    public void RevivalToMagicStoneButtonClick()
    {
        if (!RevivalPossible) return;
        int cost = DM.CH.RevivalMagicStoneCost;
        if (DM.m_nMagicStone < cost)
        {
            BattleScreen.Current?.CreatePopup(DefineEnum.PopupType.GotoStorePopup);
            return;
        }
        DM.UseMagicStone(cost);
        RevivalRestore();
        PlayRevivalEffect(0f);
    }

    /// <summary>The one free revival of a save record.</summary>
    public void FreeRevival()
    {
        if (DM.m_nFreeRevivalCount != 0 || !RevivalPossible) return;
        DM.m_nFreeRevivalCount = 1;
        RevivalRestore();
    }

    // ----- pause and escape -----

    public void ContinueEndProcess()
    {
        View.ContinueButton?.SetActive(false);
        View.GoHomeButton?.SetActive(false);
        DM.GamePause(false);
        DM.Sounds?.PlaySound("ButtonClick");
    }

    /// <summary>Spends a ticket to break away from the monsters: a plus ticket of the wave first, with its defence-up effect.</summary>
    public void EmergencyEscape()
    {
        var hero = Hero;
        if (DM.mEmergencyFlag || DM.m_eGameState != DefineEnum.GameState.PLAY || hero == null || hero.Stat.HP <= 0) return;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        (DM.Tutorial as ITutorialEnd)?.endTutorial();
        if (DM.GetBuySkillType(DefineEnum.SkillType.EmergencyNormal) && DM.EmergencyEscapePlusTicket >= 1)
        {
            DM.UseEmergencyEscapeTicket(1);
            DM.EmergencyEscape(0f);
            SetEscapeCaption("SkillEmergencyEscapePlusText", DM.EmergencyEscapePlusTicket);
            View.EmergencyEscapeLock?.SetActive(DM.EmergencyEscapeTicket <= 0 && DM.EmergencyEscapePlusTicket <= 0);
            if (DM.EmergencyEscapePlusTicket <= 0) SetEscapeCaption("SkillEmergencyEscapeText", DM.EmergencyEscapeTicket);
            if (BattleScreen.Current is { } screen) screen.PlayEffect(DefineEnum.EffectType.SkillDefenceUp, hero.SceneObject, hero.SceneObject);
            else DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillDefenceUp, hero.Transform.Position);
        }
        else if (DM.EmergencyEscapeTicket >= 1)
        {
            DM.UseEmergencyEscapeTicket(1);
            DM.EmergencyEscape(0f);
            SetEscapeCaption("SkillEmergencyEscapeText", DM.EmergencyEscapeTicket);
            View.EmergencyEscapeLock?.SetActive(DM.EmergencyEscapeTicket <= 0);
        }
    }

    private void SetEscapeCaption(string key, int count)
    {
        if (View.EmergencyEscapeLabel is { } caption) caption.text = DM.Texts?.GetText(key) ?? key;
        if (View.EmergencyMoneyCountLabel is { } counter) counter.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    // ----- treasure box -----

    /// <summary>
    /// The treasure decision the wave spawner takes before it makes a monster: with two monsters of
    /// a normal wave made, a living hero past wave 2 and 600 s of play since the last decision, one
    /// roll in a hundred below 7 makes a box.
    /// </summary>
    public void TreasureSpawnCheck()
    {
        var hero = Hero;
        if (DM.eGameMode != DefineEnum.GameMode.Single || DM.m_nMonsterCreatedIndex != DM.CH.TreasureActiveMonsterNumber
            || hero == null || hero.Stat.HP <= 0 || Down(hero.Stat.CharacterState) || DM.m_nLastPlayWave <= 2
            || DM.CreateTreasureTime < CommonHeader.TreasureCreateTime) return;
        DM.CreateTreasureTime = 0f;
        _treasure = null;
        if (Rng.Range(0, 100) < DM.CH.TreasureMakePercent)
        {
            CreateTreasureBox();
            DM.FairyTipTimeReset(DefineEnum.FairyTipType.TreasureOpen);
        }
    }

    /// <summary>Makes a treasure box on the view's touch layer; it drifts across and is gone after 10 s.</summary>
    public void CreateTreasureBox()
    {
        HeroTemplates.EnsureRegistered();
        var template = Resources.LoadTemplate(TreasureScript.TemplatePath);
        if (template == null) return;
        if (_touchLayer == null && UIRoot.Find(Transform) is { } root)
        {
            // The touch layer, in design units, so that the box glides under the top bar.
            var layer = new SceneObject("GameTouchParent", root.Transform);
            layer.Transform.LocalPosition = new Vector3(-360f, -150f, 0f);
            var panel = layer.AddComponent<UIPanel>();
            panel.Depth = 30;
            _touchLayer = layer.Transform;
        }
        var box = SceneObject.Instantiate(template, Vector3.Zero, Transform.Rotation, _touchLayer);
        box.Transform.LocalScale = Vector3.One;
        if (box.GetComponentInChildren<UISprite>() is { } sprite) sprite.Depth = 11;
        _treasure = box;
    }

    public void RemoveTreasureBox()
    {
        if (_treasure != null) SceneObject.Destroy(_treasure);
        _treasure = null;
    }
}
