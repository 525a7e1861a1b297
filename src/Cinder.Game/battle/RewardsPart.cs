using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the timed rewards ask of the game view: its popups, its game server and its time format.</summary>
public interface IRewardsHost
{
    IBattlePopups? Popups { get; }

    IBattleServer Server { get; }

    /// <summary>The countdown's format: minutes and seconds.</summary>
    string TimeFormat { get; }
}

/// <summary>What the rest of the game asks of the timed rewards and their buttons.</summary>
public interface IRewards
{
    SceneObject? PlayRewardBackLight { get; }
    TextLabel? PlayRewardTimeLabel { get; }
    SceneObject? ConnectButtonObject { get; }
    SceneObject? ComebackGoldButton { get; }
    SceneObject? OfferwallNotiObject { get; }
    SceneObject? PackageBuyButtonObject { get; }
    UITweenPosition? StageRankingNavigatorTP { get; }
    TextLabel? StageRankingNavigatorLabel { get; }
    TextLabel? StageRankingTitleLabel { get; }
    SceneObject?[] BuffAddPopup { get; }
    TextLabel?[] BuffButtonLabel { get; }
    TextLabel?[] BuffAddPopupLabel { get; }
    bool GetPossibleFlag { get; }

    IEnumerator PlayReward();
    string PlayTimeText(float seconds);
    void PlayRewardNextProcess();
    void PlayRewardButtonClick();
    void AutoRewardAnswer(int code, string? json);
    void ClickConnetReward();
    void Rankingrefresh(bool first);
    void RankingCallback(bool bResult);
    IEnumerator NormalRankingRefreshCo(DefineEnum.GameMode eMode);
    void OfferwallProcess();
    void ClickOfferwall();
    DefineEnum.PackagePopupType PackagePopupProcess();
    void ClickComebackGoldButton();
    void ClickMissionPopup();
    void BuffButtonProcess(DefineEnum.StoreBuffType type);

    /// <summary>The four buff buttons step aside (during a boss fight) or come back.</summary>
    void ShowBuffButtons(bool shown);

    ITextLabel? BuffButtonTimeLabel(int buff);
    void SetBuffAddPopup(int buff, bool visible);
    void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth);
    void SetBuffAddPopupText(int buff, string text);
}

/// <summary>
/// The timed rewards and server hooks of the battle screen: the play-time reward button with its
/// countdown, the daily connect reward, the world-ranking strip, the free-magic-stone notice, the
/// package banner, the special-mission button, the comeback gold and the four buff buttons with
/// their offer bubbles. The rewards themselves are granted by the game state and the popups.
/// </summary>
public sealed class RewardsPart : Component, IRewards
{
    private ViewStyle K = null!;
    private IRewardsHost View = null!;

    private static DataManager DM => DataManager.instance;

    private static string T(string key) => DM.Texts?.GetText(key) ?? key;

    private static void Sound(string name) => DM.Sounds?.PlaySound(name);

    /// <summary>The ranking strip's width and the design x of its place (the top row's free stretch between the pack banner and the play-time reward).</summary>
    private const int RankingStripWidth = 196;
    private const float RankingPlaceX = 507;

    private SceneObject? _playRewardBackLight, _connectButton, _comebackGoldButton, _offerwallNoti, _packageBuyButton, _buffButtonRow;
    private TextLabel? _playRewardTimeLabel, _rankingLabel, _rankingTitleLabel;
    private UISprite? _rankingPlate;
    private UITweenPosition? _rankingSlide;
    private readonly SceneObject?[] _buffAddPopup = new SceneObject?[4];
    private readonly TextLabel?[] _buffButtonLabel = new TextLabel?[4], _buffButtonTimeLabels = new TextLabel?[4], _buffAddPopupLabel = new TextLabel?[4];
    private bool _getPossible;

    public SceneObject? PlayRewardBackLight => _playRewardBackLight;
    public TextLabel? PlayRewardTimeLabel => _playRewardTimeLabel;
    public SceneObject? ConnectButtonObject => _connectButton;
    public SceneObject? ComebackGoldButton => _comebackGoldButton;
    public SceneObject? OfferwallNotiObject => _offerwallNoti;
    public SceneObject? PackageBuyButtonObject => _packageBuyButton;
    public UITweenPosition? StageRankingNavigatorTP => _rankingSlide;
    public TextLabel? StageRankingNavigatorLabel => _rankingLabel;
    public TextLabel? StageRankingTitleLabel => _rankingTitleLabel;
    public SceneObject?[] BuffAddPopup => _buffAddPopup;
    public TextLabel?[] BuffButtonLabel => _buffButtonLabel;
    public TextLabel?[] BuffAddPopupLabel => _buffAddPopupLabel;
    public bool GetPossibleFlag => _getPossible;

    /// <summary>Makes the part on <paramref name="host"/> with its strip and buttons on the overlay panel <paramref name="overlays"/>.</summary>
    public static RewardsPart Build(SceneObject host, ViewStyle kit, Transform overlays, IRewardsHost view)
    {
        var part = host.AddComponent<RewardsPart>();
        part.K = kit;
        part.View = view;
        part.BuildRankingStrip(overlays);
        part.BuildButtons(overlays);
        part.BuildBuffButtons(overlays);
        return part;
    }

    private void BuildRankingStrip(Transform o)
    {
        // The ranking strip has a place of its own in the top row, right of the pack banner, where it
        // lies over no stage node and no button; it slides in from the place's left edge, clipped to it.
        var place = ChildPanel("RankingPlace", o, 31);
        place.Transform.LocalPosition = D(RankingPlaceX, 1180);
        place.Clipping = UIClipping.Rect;
        place.BaseClipRegion = new Vector4(0, 0, RankingStripWidth, 64);
        var rank = Child(place.Transform, "RankingStrip", new Vector3(-RankingStripWidth, 0, 0));
        _rankingPlate = ViewSprite(K, "Plate", rank.Transform, Vector3.Zero, RankingStripWidth, 60, "frame_dark", null, 0);
        _rankingTitleLabel = ViewLabel("StageRankingTitleLabel", rank.Transform, new Vector3(0, 13, 0), "", 18, RankingStripWidth - 16, 24, Cream, 2);
        _rankingLabel = ViewLabel("StageRankingNavigatorLabel", rank.Transform, new Vector3(0, -12, 0), "", 22, RankingStripWidth - 16, 30, Amber, 2);
        // Each line keeps to the strip in every language (a long one is drawn smaller), and the strip
        // takes the taps on it, so none goes through to what lies under it.
        foreach (var line in new[] { _rankingTitleLabel, _rankingLabel })
        {
            line.Overflow = UILabelOverflow.ShrinkContent;
            line.MultiLine = false;
        }
        _rankingPlate.SceneObject.AddComponent<UIBoxCollider>();
        _rankingSlide = Slide(rank, rank.Transform.LocalPosition, rank.Transform.LocalPosition, 0.5f);
    }

    private void BuildButtons(Transform o)
    {
        // Timed rewards and shortcuts along the right edge of the battle.
        var reward = ViewButton(K, "PlayRewardButton", o, D(660, 1130), 96, 70, "btn_teal", PlayRewardButtonClick, 4);
        _playRewardBackLight = ViewSprite(K, "Glow", reward.Transform, Vector3.Zero, 112, 86, "btn_gold", Amber.WithAlpha(0.7f), 3).SceneObject;
        ViewSprite(K, "Icon", reward.Transform, new Vector3(0, 12, 0), 30, 30, "icon_star", null, 5);
        _playRewardTimeLabel = ViewLabel("PlayRewardTimeLabel", reward.Transform, new Vector3(0, -16, 0), "", 18, 90, 24, Cream, 6);
        // Two lines where a language needs them ("Récompense de jeu"), rather than one shrunk to nothing.
        Caption(K, "PlayRewardLabel", reward.Transform, new Vector3(0, 56, 0), 15, 104, 46, Cream, 6);
        var offer = ViewButton(K, "FreeStoneButton", o, D(660, 1050), 96, 60, "btn_gray", ClickOfferwall, 4);
        ViewSprite(K, "Icon", offer.Transform, Vector3.Zero, 34, 34, "icon_gem", null, 5);
        _offerwallNoti = ViewSprite(K, "Noti", offer.Transform, new Vector3(38, 22, 0), 22, 22, "reward_dot", null, 6).SceneObject;
        _connectButton = ViewButton(K, "ConnectReward", o, D(660, 980), 96, 60, "btn_gold", ClickConnetReward, 4).SceneObject;
        Caption(K, "TodayRewardLabel", _connectButton.Transform, Vector3.Zero, 16, 90, 40, Ink, 5).Effect = UILabelEffect.None;
        _comebackGoldButton = ViewButton(K, "ComebackGold", o, D(660, 910), 96, 60, "btn_gold", ClickComebackGoldButton, 4).SceneObject;
        Caption(K, "ComebackButtonLabel", _comebackGoldButton.Transform, Vector3.Zero, 16, 90, 40, Ink, 5).Effect = UILabelEffect.None;
        _comebackGoldButton.SetActive(false);
        _packageBuyButton = ViewButton(K, "PackageBanner", o, D(340, 1180), 120, 52, "btn_red", () => PackagePopupProcess(), 4).SceneObject;
        Caption(K, "PackageLabel", _packageBuyButton.Transform, new Vector3(0, 2, 0), 18, 104, 36, Cream, 5);
        var mission = ViewButton(K, "MissionButton", o, D(210, 1180), 120, 52, "btn_gray", ClickMissionPopup, 4);
        Caption(K, "MissionLabel", mission.Transform, new Vector3(0, 2, 0), 16, 104, 36, Cream, 5);
    }

    private void BuildBuffButtons(Transform o)
    {
        // The four buff buttons with their timers and offer bubbles: a row at the foot of the battle
        // strip in the gap between the two pairs of skill buttons, clear of the notes above a locked
        // skill that tell the wave it opens at, of the escape button under it and of the map's goal rows.
        DefineEnum.StoreBuffType[] buffs = [DefineEnum.StoreBuffType.GameSpeed, DefineEnum.StoreBuffType.Gold, DefineEnum.StoreBuffType.AutoSword, DefineEnum.StoreBuffType.AutoHeal];
        string[] buffIcons = ["icon_play", "icon_coin", "icon_sword", "icon_heart"];
        var buffRow = Child(o, "BuffButtons", Vector3.Zero);
        _buffButtonRow = buffRow;
        for (int i = 0; i < 4; i++)
        {
            var buff = buffs[i];
            var b = ViewButton(K, "Buff" + i, buffRow.Transform, D(261 + i * 66, 706), 62, 54, "btn_gray", () => BuffButtonProcess(buff), 4);
            _buffButtonLabel[i] = ViewLabel("Name", b.Transform, new Vector3(0, 15, 0), "", 11, 58, 14, Cream, 6);
            ViewSprite(K, "Icon", b.Transform, new Vector3(0, -1, 0), 18, 18, buffIcons[i], null, 5);
            _buffButtonTimeLabels[i] = ViewLabel("Time", b.Transform, new Vector3(0, -16, 0), "", 11, 58, 14, Amber, 6);
            var bubble = Child(b.Transform, "Offer", new Vector3(0, -60, 0));
            _buffAddPopup[i] = bubble;
            ViewSprite(K, "Bubble", bubble.Transform, Vector3.Zero, 150, 70, "frame_dark", null, 7);
            _buffAddPopupLabel[i] = ViewLabel("Text", bubble.Transform, Vector3.Zero, "", 14, 140, 60, Cream, 8);
            bubble.SetActive(false);
        }
    }

    // ----- the play-time reward -----

    public IEnumerator PlayReward()
    {
        _playRewardBackLight?.SetActive(false);
        while (true)
        {
            var row = DM.NowPlayRewardData(0);
            float left = row.nPlayTime - DM.PlayRewardTime;
            if (left > 0)
            {
                if (_playRewardTimeLabel != null) _playRewardTimeLabel.text = PlayTimeText(left);
                yield return null;
                continue;
            }
            if (_playRewardTimeLabel != null) _playRewardTimeLabel.text = T("PlayRewardGetText");
            _playRewardBackLight?.SetActive(true);
            yield break;
        }
    }

    /// <summary>The countdown text: minutes and seconds of the time left (the hours are not shown).</summary>
    public string PlayTimeText(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(View.TimeFormat, span.Minutes, span.Seconds);
    }

    /// <summary>The countdown runs again for the next reward of the ladder, or the button tells that the ladder is done.</summary>
    public void PlayRewardNextProcess()
    {
        if (!DM.PlayRewardAllCompleteFlag)
        {
            StopRoutine(nameof(PlayReward));
            StartRoutine(nameof(PlayReward));
            return;
        }
        if (_playRewardTimeLabel != null) _playRewardTimeLabel.text = T("PlayRewardText");
        _playRewardBackLight?.SetActive(true);
    }

    public void PlayRewardButtonClick()
    {
        if (!DM.PlayRewardAllCompleteFlag) View.Popups?.Open(DefineEnum.PopupType.PlayRewardPopup);
        Sound("ButtonClick");
    }

    // ----- the daily connect reward -----

    private void NetworkError() => View.Popups?.OpenText(T("Common_NetworkError"));

    /// <summary>The start-up check of the daily connect reward.</summary>
    public void AutoRewardAnswer(int code, string? json)
    {
        if (code < 0)
        {
            NetworkError();
            return;
        }
        bool has = TryReadInt(json, "hasReward", out int v) && v == 1;
        DM.mTodayRewardFlag = has;
        _connectButton?.SetActive(has);
        if (has) DM.mCouponPopupTodayRewardUseFlag = true;
    }

    public void ClickConnetReward()
    {
        if (!DM.mTodayRewardFlag) return;
        DM.TouchBlock(true, true);
        DM.mTodayRewardFlag = false;
        _connectButton?.SetActive(false);
        View.Server.PostGame("sign/autoreward", GetAutoRewardAnswer);
    }

    private void GetAutoRewardAnswer(int code, string? json)
    {
        DM.TouchBlock(false, false);
        if (code < 0)
        {
            NetworkError();
            return;
        }
        View.Server.PostConnectReward(ReadStringArray(json, "rewards").ToList());
    }

    // ----- the world-ranking strip -----

    public void Rankingrefresh(bool first)
    {
        if (!first && _rankingSlide != null)
        {
            _rankingSlide.Duration = 0.01f;
            _rankingSlide.PlayReverse();
            _rankingSlide.ResetToBeginning();
        }
        View.Server.PostRanking(DM.UniqueID, DM.m_nLastPlayWave, RankingAnswer);
    }

    /// <summary>The ranking reply; no text means the request has already stored the rank.</summary>
    private void RankingAnswer(int code, string? json)
    {
        if (code < 0) return;
        if (json != null)
        {
            if (!HasKey(json, "result") || !TryReadInt(json, "worldranking", out int rank)) return;
            DM.mNowRanking = rank + 1;
        }
        RankingCallback(true);
    }

    public void RankingCallback(bool bResult)
    {
        if (bResult) StartRoutine(NormalRankingRefreshCo(DefineEnum.GameMode.Single));
    }

    /// <summary>The ranking strip's first text for the last shown rank B and the new rank N.</summary>
    public static string RankingText(int best, int now)
    {
        if (best == 0 || best == now) return string.Format("{0:#,##0} (-)", now);
        if (best > now) return string.Format("{0:#,##0} ([FF0000]▲{1:#,##0}[-])", best, best - now);
        return string.Format("{0:#,##0} ([0000FF]▼{1:#,##0}[-])", now, now - best);
    }

    /// <summary>The text the strip flips to.</summary>
    public static string RankingFlipText(int best, int now) =>
        best > now ? string.Format("{0:#,##0} ([FF0000]▲{1:#,##0}[-])", now, best - now) : RankingText(best, now);

    public IEnumerator NormalRankingRefreshCo(DefineEnum.GameMode eMode)
    {
        int b = DM.mBestRanking, n = DM.mNowRanking;
        if (_rankingTitleLabel != null) _rankingTitleLabel.text = T("DungeonRankText");
        DM.mBestRanking = n;
        yield return new WaitSeconds(4f);
        if (_rankingSlide != null)
        {
            // From just outside its place's left edge into the place (clipped to it, so the label ends whole on screen).
            float wn = _rankingPlate?.Width ?? 0;
            float y = _rankingSlide.Transform.LocalPosition.Y;
            _rankingSlide.Duration = 0.5f;
            _rankingSlide.From = new Vector3(-wn, y, 0);
            _rankingSlide.To = new Vector3(0, y, 0);
            _rankingSlide.PlayForward();
        }
        Log.Info("best : " + b);
        Log.Info("now : " + n);
        if (_rankingLabel != null) _rankingLabel.text = RankingText(b, n);
        yield return new WaitSeconds(1f);
        var label = _rankingLabel?.Transform;
        if (b != 0 && b != n && label != null)
        {
            float t = 0;
            while (t / 0.7f < 0.7f)
            {
                label.LocalRotation = t / 0.7f * 90f;
                yield return null;
                t += Time.DeltaTime;
            }
            label.LocalRotation = 90f;
            _rankingLabel!.text = RankingFlipText(b, n);
            t = 0;
            while (t / 0.7f < 0.7f)
            {
                label.LocalRotation = 90f - t / 0.7f * 90f;
                yield return null;
                t += Time.DeltaTime;
            }
        }
        if (label != null) label.LocalRotation = 0f;
    }

    // ----- the free magic stones, the package offer, the missions and the comeback gold -----

    public void OfferwallProcess()
    {
        _getPossible = false;
        var now = DataManager.NetworkTimeNow();
        if (DM.sFreeMagicStoneFactoryTodayCount.Value != 0 && (DM.FreeMagicStoneFactoryWaitDate - now).TotalSeconds <= 0) _getPossible = true;
        if (DM.sFreeMagicVideoADTodayCount.Value != 0 && (DM.FreeMagicVideoADWaitDate - now).TotalSeconds <= 0) _getPossible = true;
        if (_offerwallNoti != null && _offerwallNoti.ActiveSelf != _getPossible) _offerwallNoti.SetActive(_getPossible);
    }

    public void ClickOfferwall() => View.Popups?.Open(DefineEnum.PopupType.FreeMagicStonePopup);

    /// <summary>Draws package offers until one qualifies and opens it; the offer drawn is returned.</summary>
    public DefineEnum.PackagePopupType PackagePopupProcess()
    {
        while (true)
        {
            var offer = (DefineEnum.PackagePopupType)Rng.Range(0, 14);
            if (!DM.PackageOffered((int)offer)) continue;
            View.Popups?.Open(DefineEnum.PopupType.PackagePopup, offer);
            return offer;
        }
    }

    public void ClickMissionPopup()
    {
        View.Popups?.Open(DefineEnum.PopupType.MissionPopup);
        Sound("ButtonClick");
    }

    public void ClickComebackGoldButton()
    {
        Sound("ButtonClick");
        View.Popups?.Open(DefineEnum.PopupType.OfflineMoneyPopup);
    }

    // ----- the buff buttons -----

    public void BuffButtonProcess(DefineEnum.StoreBuffType type)
    {
        DM.m_eNowBuffType = type;
        View.Popups?.Open(DefineEnum.PopupType.BuffAdPopup, type);
        SetBuffAddPopup((int)type, false);
    }

    public void ShowBuffButtons(bool shown) => _buffButtonRow?.SetActive(shown);

    public ITextLabel? BuffButtonTimeLabel(int buff) =>
        (uint)buff < (uint)_buffButtonTimeLabels.Length ? _buffButtonTimeLabels[buff] : null;

    public void SetBuffAddPopup(int buff, bool visible)
    {
        if ((uint)buff < (uint)_buffAddPopup.Length) _buffAddPopup[buff]?.SetActive(visible);
    }

    public void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth)
    {
        if ((uint)buff >= (uint)_buffAddPopup.Length || _buffAddPopup[buff] is not { } popup) return;
        if (popup.GetComponent<UIWidget>() is { } w) w.Depth = popupDepth;
        if (_buffAddPopupLabel[buff] is { } l) l.Depth = labelDepth;
    }

    public void SetBuffAddPopupText(int buff, string text)
    {
        if ((uint)buff < (uint)_buffAddPopupLabel.Length && _buffAddPopupLabel[buff] is { } l) l.text = text;
    }

    // ----- reading the replies, through the game-server reply reader: a reply that is not one
    // JSON object with unique names, or a field that is not a plain whole number, reads as nothing -----

    private static bool HasKey(string? json, string key) => Cinder.Game.Services.ServerReply.Parse(json)?.HasKey(key) == true;

    private static bool TryReadInt(string? json, string key, out int value)
    {
        value = 0;
        return Cinder.Game.Services.ServerReply.Parse(json) is { } reply && reply.TryGetInt32(key, out value);
    }

    private static List<string> ReadStringArray(string? json, string key) =>
        Cinder.Game.Services.ServerReply.Parse(json)?.GetStringArray(key)?.Where(s => s.Length > 0).ToList() ?? [];
}
