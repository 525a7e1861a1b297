/*
 * Keeps the timed rewards, ranking strip, package offer and buff buttons reachable on the battle
 * view while the rewards part holds their state and does the work. Calls and reads pass straight
 * to Rewards, which must be assigned first because it starts as null. In return, the explicit
 * interface members lend that part the view's popups, server and time format. The view itself
 * decides little: which buff each numbered button stands for, and that the daily reward shows the
 * connect button.
 */
using System.Collections;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Services;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

// The timed rewards and server hooks of the battle screen live in their part; the view keeps their names.
public sealed partial class GameMain : IRewardsHost
{
    /// <summary>The play-time reward, the connect reward, the ranking strip, the free stones, the package offer, the comeback gold and the buff buttons.</summary>
    public IRewards Rewards { get; private set; } = null!;

    /// <summary>
    /// The same popups object the HUD gets through its own host interface, so both parts work with
    /// one set of popups; it can be null.
    /// </summary>
    IBattlePopups? IRewardsHost.Popups => Popups;
    IBattleServer IRewardsHost.Server => Server;
    string IRewardsHost.TimeFormat => TimeFormat;
    public SceneObject? PlayRewardBackLight => Rewards.PlayRewardBackLight;
    public TextLabel? PlayRewardTimeLabel => Rewards.PlayRewardTimeLabel;
    /// <summary>
    /// ShowTodayRewardButton switches this object on; while it is null, that call does nothing.
    /// </summary>
    public SceneObject? ConnectButtonObject => Rewards.ConnectButtonObject;
    public SceneObject? ComebackGoldButton => Rewards.ComebackGoldButton;
    public SceneObject? OfferwallNotiObject => Rewards.OfferwallNotiObject;
    public SceneObject? PackageBuyButtonObject => Rewards.PackageBuyButtonObject;
    public UITweenPosition? StageRankingNavigatorTP => Rewards.StageRankingNavigatorTP;
    public TextLabel? StageRankingNavigatorLabel => Rewards.StageRankingNavigatorLabel;
    public TextLabel? StageRankingTitleLabel => Rewards.StageRankingTitleLabel;
    public SceneObject?[] BuffAddPopup => Rewards.BuffAddPopup;
    public TextLabel?[] BuffButtonLabel => Rewards.BuffButtonLabel;
    public TextLabel?[] BuffAddPopupLabel => Rewards.BuffAddPopupLabel;
    public bool GetPossibleFlag => Rewards.GetPossibleFlag;
    /// <summary>
    /// Gives back the part's enumerator, which the caller must run as a coroutine.
    /// </summary>
    public IEnumerator PlayReward() => Rewards.PlayReward();
    public void PlayRewardNextProcess() => Rewards.PlayRewardNextProcess();
    public void PlayRewardButtonClick() => Rewards.PlayRewardButtonClick();
    /// <summary>
    /// Private, so it can be called or passed as a callback just from within this class; the code
    /// and the nullable text go on unchecked.
    /// </summary>
    private void AutoRewardAnswer(int code, string? json) => Rewards.AutoRewardAnswer(code, json);
    public void ClickConnetReward() => Rewards.ClickConnetReward();
    public void Rankingrefresh(bool first) => Rewards.Rankingrefresh(first);
    public void RankingCallback(bool bResult) => Rewards.RankingCallback(bResult);
    public IEnumerator NormalRankingRefreshCo(DefineEnum.GameMode eMode) => Rewards.NormalRankingRefreshCo(eMode);
    public void OfferwallProcess() => Rewards.OfferwallProcess();
    public void ClickOfferwall() => Rewards.ClickOfferwall();
    public DefineEnum.PackagePopupType PackagePopupProcess() => Rewards.PackagePopupProcess();
    public void ClickComebackGoldButton() => Rewards.ClickComebackGoldButton();
    /// <summary>
    /// The numbered click methods take no argument, so the buff is fixed by the method: button 3,
    /// for example, passes GameSpeed. Reordering the buttons on screen means changing this mapping
    /// too.
    /// </summary>
    public void BuffButtonClick1() => Rewards.BuffButtonProcess(DefineEnum.StoreBuffType.AutoSword);
    public void BuffButtonClick2() => Rewards.BuffButtonProcess(DefineEnum.StoreBuffType.AutoHeal);
    public void BuffButtonClick3() => Rewards.BuffButtonProcess(DefineEnum.StoreBuffType.GameSpeed);
    public void BuffButtonClick4() => Rewards.BuffButtonProcess(DefineEnum.StoreBuffType.Gold);
    public void BuffButtonProcess(DefineEnum.StoreBuffType type) => Rewards.BuffButtonProcess(type);
    /// <summary>
    /// The buff number is passed on without a range check, here and in the setters below, so its
    /// valid range is whatever the rewards part accepts.
    /// </summary>
    public ITextLabel? BuffButtonTimeLabel(int buff) => Rewards.BuffButtonTimeLabel(buff);
    public void SetBuffAddPopup(int buff, bool visible) => Rewards.SetBuffAddPopup(buff, visible);
    public void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth) => Rewards.SetBuffAddPopupDepth(buff, popupDepth, labelDepth);
    public void SetBuffAddPopupText(int buff, string text) => Rewards.SetBuffAddPopupText(buff, text);

    /// <summary>The push service's daily reward: the connect-reward button shows.</summary>
    public void ShowTodayRewardButton() => Rewards.ConnectButtonObject?.SetActive(true);
}
