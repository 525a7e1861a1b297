/*
 * Joins the wave director to the screen in both directions. The public members pass calls and
 * reads on to Waves, which holds the wave state, while the IWaveDirectorHost members carry out
 * what the director asks: they show or hide objects, write texts, or hand the request to the
 * lobby, the controls, the HUD, the switches or the hero's battle part. BuildBottom sets Waves, so
 * the forwards need the screen to be built first. Requests that act straight on a scene object
 * skip a null one, so a missing widget does not stop a wave.
 */
using System.Collections;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

// The normal-wave state machine, its ceremonies and the spawning live in the wave director
// (WaveDirectorPart); the view forwards the names the game gives it and answers what the
// director asks of the screen.
public sealed partial class GameMain : IWaveDirectorHost
{
    /// <summary>The wave director.</summary>
    private IWaveDirector Waves = null!;

    public float AutoStartWaitTIme => Waves.AutoStartWaitTIme;
    public float WaitTimeBackup => Waves.WaitTimeBackup;
    public float LightUpdateTime => Waves.LightUpdateTime;
    public int LightUpdateIndex => Waves.LightUpdateIndex;
    public float loadingTime => Waves.loadingTime;
    public bool ScreenInMonster => Waves.ScreenInMonster;
    public float AIAttackHealHpPercent => Waves.AIAttackHealHpPercent;
    public bool AutoHealFlag => Waves.AutoHealFlag;
    public bool AutoAttackFlag => Waves.AutoAttackFlag;
    public bool RevivalButtonClickFlag => Waves.RevivalButtonClickFlag;

    /// <summary>
    /// Process calls this once a frame while the game mode is Single; in Boss mode it calls
    /// BossUpdate instead, so the two do not run in the same frame.
    /// </summary>
    public void SingleUpdate() => Waves.SingleUpdate();
    public void WaveInit(bool FirstFlag) => Waves.WaveInit(FirstFlag);
    public void LoadingPageStart() => Waves.LoadingPageStart();
    public void OpenShutter() => Waves.OpenShutter();
    /// <summary>
    /// Hands back the director's enumerator without running it; the caller has to start it, as
    /// StartRoutine does for the view's other routines.
    /// </summary>
    public IEnumerator WaveStartSpriteReset(UITweenPosition tweenPos, Transform spriteTrans, float WaitTime) => Waves.WaveStartSpriteReset(tweenPos, spriteTrans, WaitTime);
    public IEnumerator WaveClearAnimationPlay() => Waves.WaveClearAnimationPlay();
    public IEnumerator WaveLoseSpriteReset(UITweenAlpha tweenAlpha, float WaitTime) => Waves.WaveLoseSpriteReset(tweenAlpha, WaitTime);
    public void LightEffectUpdate() => Waves.LightEffectUpdate();
    public void ClickCharacterAnimation() => Waves.ClickCharacterAnimation();
    public void NextWaveButtonProcess() => Waves.NextWaveButtonProcess();
    public void AutoUnCheck() => Waves.AutoUnCheck();
    public void ReTryButtonProcess() => Waves.ReTryButtonProcess();
    public void PrevButtonProcess() => Waves.PrevButtonProcess();

    /// <summary>The boss fight's score and gauge take the foot of the battle strip, where the four buff buttons stand otherwise: the buttons step aside while the boss bar shows.</summary>
    private void ShowBossBar(bool on) { BossBottomUI?.SetActive(on); Rewards.ShowBuffButtons(!on); }

    // ----- what the wave director asks of the screen -----
    IBattlePopups? IWaveDirectorHost.Popups => Popups;
    IBattleMusic? IWaveDirectorHost.Music => Music;
    /// <summary>
    /// Switches the panel and its backdrop together. HideLobbyPanel turns off the panel alone, so
    /// after it the backdrop keeps whatever state it had.
    /// </summary>
    void IWaveDirectorHost.ShowLobby(bool shown) { LobbyParent?.SetActive(shown); LobbyBackground?.SetActive(shown); }
    void IWaveDirectorHost.HideLobbyPanel() => LobbyParent?.SetActive(false);
    void IWaveDirectorHost.ShowReadyShade(bool shown) => ReadyBackground?.SetActive(shown);
    void IWaveDirectorHost.ShowLobbyLight(bool shown) => BackgroundLightEffect?.SetActive(shown);
    void IWaveDirectorHost.ShowAutoCheckButton(bool shown) => AutoCheckButton?.SetActive(shown);
    void IWaveDirectorHost.ShowAutoCount(bool shown) => AutoCountObject?.SetActive(shown);
    void IWaveDirectorHost.SetAutoCount(int n) { if (AutoCountLabel != null) AutoCountLabel.text = n.ToString(); }
    void IWaveDirectorHost.TurnAutoCheck(bool turning) => Lobby.AutoCheckSpriteTurning = turning;
    void IWaveDirectorHost.EnableMapScroll(bool enabled) => WorldMap.EnableScroll(enabled);
    /// <summary>
    /// The call inside reaches the view's own private SetBadges, since an explicit interface member
    /// cannot be called by its simple name; it does not call itself.
    /// </summary>
    void IWaveDirectorHost.SetBadges() => SetBadges();
    /// <summary>
    /// Turns the badge objects off directly, whatever the game data says. SetBadges works the
    /// equipment, mission and drone badges out again from that data.
    /// </summary>
    void IWaveDirectorHost.HideNewBadges() { foreach (var b in NewButton) b?.SetActive(false); }
    void IWaveDirectorHost.ShowWorldMapTab() => WorldMapToggleObject?.Set(true);
    void IWaveDirectorHost.ShowInGameHud(bool shown) => InGameMapObject?.SetActive(shown);
    /// <summary>
    /// Goes through the view's ShowBossBar, which also gives the buff buttons the opposite state;
    /// switching BossBottomUI directly would leave both in the same place.
    /// </summary>
    void IWaveDirectorHost.ShowBossBar(bool shown) => ShowBossBar(shown);
    void IWaveDirectorHost.ShowHeroHpBar(bool shown) => Field.HeroBackHpBar?.SetActive(shown);
    /// <summary>
    /// The two flags are independent: both buttons can be shown, both hidden, or one of each.
    /// </summary>
    void IWaveDirectorHost.ShowTopButtons(bool pause, bool preference) { PauseButton?.SetActive(pause); PreferenceButton?.SetActive(preference); }
    void IWaveDirectorHost.ShowAreaLines(bool safety, bool shield) { SafetyAreaLine?.SetActive(safety); ShieldAreaLine?.SetActive(shield); }
    void IWaveDirectorHost.ShowPackBanner(bool shown) => PackageBuyButtonObject?.SetActive(shown);
    void IWaveDirectorHost.HideBuffOffers() { foreach (var b in BuffAddPopup) b?.SetActive(false); }
    void IWaveDirectorHost.SetStageNavigatorText(string text) { if (StageNavigatorLabel != null) StageNavigatorLabel.text = text; }
    void IWaveDirectorHost.SlideNavigatorIn(float edge) => Hud.SlideNavigatorIn(edge);
    /// <summary>
    /// Plays the navigator's tween backwards, so it needs no edge value, unlike SlideNavigatorIn,
    /// which leaves the work to the HUD part.
    /// </summary>
    void IWaveDirectorHost.SlideNavigatorOut() => StageNavigatorTP?.PlayReverse();
    void IWaveDirectorHost.ShowTouchHints(bool left, bool right) => Controls.ShowTouchHints(left, right);
    void IWaveDirectorHost.SetRightTouchHints(string text) => Controls.SetRightTouchHints(text);
    void IWaveDirectorHost.SetEscapeButton(string label, int tickets, bool locked) => Controls.SetEscapeButton(label, tickets, locked);
    void IWaveDirectorHost.ChangeBackground(int world) => mMapManager?.ChangeBackground(world);
    void IWaveDirectorHost.EndTargetMarker() => Marker.End();
    Transform? IWaveDirectorHost.AttackerFairy => AttackerFairy;
    IReadOnlyList<SceneObject?> IWaveDirectorHost.MiniDrones => MiniDroneObjects;
    void IWaveDirectorHost.RestartRunningAnimations() { Util.PlaySkeletonAnimation(Field.HeroAnimation, "running", false, 1f); Util.PlaySkeletonAnimation(HealerFairyAnimation, "running", false, 1f); }
    /// <summary>
    /// Sets each element back to its default in place. The array itself stays the same, so code
    /// that holds a reference to it sees the cleared clocks too.
    /// </summary>
    void IWaveDirectorHost.ResetDroneClocks() => Array.Clear(AutoBonusMissileTimes);
    bool IWaveDirectorHost.AttackerFairyUpdate(float plusTime) => HeroBattle.AttackerFairyUpdate(plusTime);
    void IWaveDirectorHost.GatherAttackerFairyTime(float time) => HeroBattle.GatherAttackerFairyTime(time);
    /// <summary>
    /// The interval is stored in the switches part, not in the director, and is read back through
    /// the view's AutoHealTime.
    /// </summary>
    void IWaveDirectorHost.SetAutoHealTime(float interval) => Switches.AutoHealTime = interval;
    void IWaveDirectorHost.SetAutoAttackTime(float interval) => Switches.AutoAttackTime = interval;
}
