using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The game view's names for the hero's side of the battle: the shot and heal attempts (the hero
// controller's), the drones' and the attacker fairy's firing, the revival and escape buttons and
// the treasure box (the hero-battle part's), and the boss stage with its warning banner (the
// boss-stage part's). Each is a forward; the behaviour lives in the parts.
public sealed partial class GameMain : IHeroField, IRevivalOffer, IHeroControllerHost, ITargetMarkerHost, IHeroBattleHost, IBossStageHost
{
    // ----- scene references of the hero's side -----
    public Transform? LandShootPos => Field.LandShootPos;
    public BackgroundManager? BM => mMapManager;

    /// <summary>Shown while the drone speed-up runs.</summary>
    public SceneObject? AttackerSkillBackgroundEffect => Field.AttackerSkillBackgroundEffect;

    // ----- the parts -----
    private HeroControllerPart HeroController = null!;
    private HeroBattlePart HeroBattle = null!;
    private BossStagePart Boss = null!;

    private static HeroObject? HeroScript => HeroControllerPart.HeroScript;

    // ----- shots and heals -----
    public void AttackTouchProcess() => HeroController.AttackTouchProcess();
    public void HealTouchProcess() => HeroController.HealTouchProcess();
    public float TouchHealTime => HeroController.TouchHealTime;

    // ----- drones and the attacker fairy -----
    public void MiniDroneUpdate(float PlusTime) => HeroBattle.MiniDroneUpdate(PlusTime);
    public float[] AutoBonusMissileTimes => HeroBattle.AutoBonusMissileTimes;
    public float AutoBonusMissileTime => HeroBattle.AutoBonusMissileTime;

    // ----- revival, pause and escape -----
    public void RevivalToAdWatchButtonClick() => HeroBattle.RevivalToAdWatchButtonClick();
    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result) => HeroBattle.OnAdsShowResultCallBack(result);
    public void RevivalToMagicStoneButtonClick() => HeroBattle.RevivalToMagicStoneButtonClick();
    public void FreeRevival() => HeroBattle.FreeRevival();
    public void ContinueEndProcess() => HeroBattle.ContinueEndProcess();
    public void EmergencyEscape() => HeroBattle.EmergencyEscape();

    // ----- treasure box -----
    public void CreateTreasureBox() => HeroBattle.CreateTreasureBox();
    public SceneObject? TreasureBackupObject => HeroBattle.TreasureBackupObject;

    // ----- boss stage -----
    public void BossUpdate() => Boss.BossUpdate();
    public void BossModeMonsterCreate() => Boss.BossModeMonsterCreate();
    public IEnumerator BossSpriteReset() => Boss.BossSpriteReset();
    public void BossReset() => Boss.BossReset();
    public bool BossSpriteFlag => Boss.BossSpriteFlag;
    public IMonster? BossMonsterObject => Boss.BossMonsterObject;
    public long BossScore => Boss.BossScore;
    public float bossStagePlayTime => Boss.bossStagePlayTime;
    public float bossPlayBackupTime => Boss.bossPlayBackupTime;

    // ----- what the parts and the hero read of the view -----
    void IRevivalOffer.OfferRevival(HeroObject hero) => HeroBattle.OfferRevival(hero);
    HeroObject? ISkillButtonHost.HeroScript => HeroScript;
    bool IHeroControllerHost.ScreenInMonster => ScreenInMonster;
    bool ITargetMarkerHost.ScreenInMonster => ScreenInMonster;
    bool IHeroBattleHost.ScreenInMonster => ScreenInMonster;
    Transform? IHeroBattleHost.AttackerFairy => AttackerFairy;
    SceneObject?[] IHeroBattleHost.MiniDroneObjects => MiniDroneObjects;
    SceneObject? IHeroBattleHost.ContinueButton => ContinueButton;
    SceneObject? IHeroBattleHost.GoHomeButton => GoHomeButton;
    TextLabel? IHeroBattleHost.EmergencyEscapeLabel => EmergencyEscapeLabel;
    TextLabel? IHeroBattleHost.EmergencyMoneyCountLabel => EmergencyMoneyCountLabel;
    SceneObject? IHeroBattleHost.EmergencyEscapeLock => EmergencyEscapeLock;

    float IBossStageHost.loadingTime => loadingTime;
    void IBossStageHost.StartCurtainStep() => Waves.loadingTime = Time.RealtimeSinceStartup;
    float IBossStageHost.CurtainDuration => Curtain.CurtainDuration;
    void IBossStageHost.OpenCurtain() => Curtain.OpenCurtain();
    void IBossStageHost.ShowBossBar(bool on) => ShowBossBar(on);
    void IBossStageHost.HideOnePunchTip() => Waves.HideOnePunchTip();
    void IBossStageHost.SeeMonstersOnScreen(bool onScreen) => Waves.ScreenInMonster = onScreen;
    IHeroBattle IBossStageHost.HeroSide => HeroBattle;
    IHeroController IBossStageHost.Controller => HeroController;
    IEnumerable<SceneObject?> IBossStageHost.LobbyObjects => [LobbyParent, LobbyBackground, PreferenceButton, MoneyParent, ReadyBackground, BackgroundLightEffect];
    SceneObject? IBossStageHost.PackageBuyButtonObject => PackageBuyButtonObject;
    int IBossStageHost.BossGaugeDefaultSize => BossGaugeDefaultSize;
    UITweenPosition? IBossStageHost.mTweenClearSprite => mTweenClearSprite;
    SceneObject? IBossStageHost.mWaveClearSprite => mWaveClearSprite;
    Transform? IBossStageHost.AttackerFairy => AttackerFairy;
    SceneObject?[] IBossStageHost.MiniDroneObjects => MiniDroneObjects;
    Transform? IBossStageHost.MonsterPoolParent => MonsterPoolParent;
}
