using System.Collections;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQModel;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// Timed rewards and server hooks of the battle screen: the play-time countdown, the daily connect
// reward, the world-ranking strip, the free-magic-stone notice, the package offer, the comeback
// gold and the buff buttons.
public sealed partial class GameMain
{
    public bool GetPossibleFlag;

    public IEnumerator PlayReward()
    {
        PlayRewardBackLight?.SetActive(false);
        while (true)
        {
            var row = DM.NowPlayRewardData(0);
            float left = row.nPlayTime - DM.PlayRewardTime;
            if (left > 0)
            {
                if (PlayRewardTimeLabel != null) PlayRewardTimeLabel.text = PlayTimeText(left);
                yield return null;
                continue;
            }
            if (PlayRewardTimeLabel != null) PlayRewardTimeLabel.text = T("PlayRewardGetText");
            PlayRewardBackLight?.SetActive(true);
            yield break;
        }
    }

    /// <summary>The countdown text: minutes and seconds of the time left (the hours are not shown).</summary>
    public string PlayTimeText(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(TimeFormat, span.Minutes, span.Seconds);
    }

    public void PlayRewardNextProcess()
    {
        if (!DM.PlayRewardAllCompleteFlag)
        {
            StopRoutine(nameof(PlayReward));
            StartRoutine(nameof(PlayReward));
            return;
        }
        if (PlayRewardTimeLabel != null) PlayRewardTimeLabel.text = T("PlayRewardText");
        PlayRewardBackLight?.SetActive(true);
    }

    public void PlayRewardButtonClick()
    {
        if (!DM.PlayRewardAllCompleteFlag) Popups?.Open(DefineEnum.PopupType.PlayRewardPopup);
        Sound("ButtonClick");
    }

    private void NetworkError() => Popups?.OpenText(T("Common_NetworkError"));

    /// <summary>The start-up check of the daily connect reward.</summary>
    private void AutoRewardAnswer(int code, string? json)
    {
        if (code < 0)
        {
            NetworkError();
            return;
        }
        bool has = TryReadInt(json, "hasReward", out int v) && v == 1;
        DM.mTodayRewardFlag = has;
        ConnectButtonObject?.SetActive(has);
        if (has) DM.mCouponPopupTodayRewardUseFlag = true;
    }

    public void ClickConnetReward()
    {
        if (!DM.mTodayRewardFlag) return;
        DM.TouchBlock(true, true);
        DM.mTodayRewardFlag = false;
        ConnectButtonObject?.SetActive(false);
        Server.PostGame("sign/autoreward", GetAutoRewardAnswer);
    }

    private void GetAutoRewardAnswer(int code, string? json)
    {
        DM.TouchBlock(false, false);
        if (code < 0)
        {
            NetworkError();
            return;
        }
        Server.PostConnectReward(ReadStringArray(json, "rewards").ToList());
    }

    public void Rankingrefresh(bool first)
    {
        if (!first && StageRankingNavigatorTP != null)
        {
            StageRankingNavigatorTP.Duration = 0.01f;
            StageRankingNavigatorTP.PlayReverse();
            StageRankingNavigatorTP.ResetToBeginning();
        }
        Server.PostRanking(DM.UniqueID, DM.m_nLastPlayWave, RankingAnswer);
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
        if (StageRankingTitleLabel != null) StageRankingTitleLabel.text = T("DungeonRankText");
        DM.mBestRanking = n;
        yield return new WaitSeconds(4f);
        if (StageRankingNavigatorTP != null)
        {
            // From just outside its place's left edge into the place (clipped to it, so the label ends whole on screen).
            float wn = StageRankingNavigatorSprite?.Width ?? 0;
            float y = StageRankingNavigatorTP.Transform.LocalPosition.Y;
            StageRankingNavigatorTP.Duration = 0.5f;
            StageRankingNavigatorTP.From = new System.Numerics.Vector3(-wn, y, 0);
            StageRankingNavigatorTP.To = new System.Numerics.Vector3(0, y, 0);
            StageRankingNavigatorTP.PlayForward();
        }
        Log.Info("best : " + b);
        Log.Info("now : " + n);
        if (StageRankingNavigatorLabel != null) StageRankingNavigatorLabel.text = RankingText(b, n);
        yield return new WaitSeconds(1f);
        var label = StageRankingNavigatorLabel?.Transform;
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
            StageRankingNavigatorLabel!.text = RankingFlipText(b, n);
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

    public void OfferwallProcess()
    {
        GetPossibleFlag = false;
        var now = ClockNow;
        if (DM.sFreeMagicStoneFactoryTodayCount.Value != 0 && (DM.FreeMagicStoneFactoryWaitDate - now).TotalSeconds <= 0) GetPossibleFlag = true;
        if (DM.sFreeMagicVideoADTodayCount.Value != 0 && (DM.FreeMagicVideoADWaitDate - now).TotalSeconds <= 0) GetPossibleFlag = true;
        if (OfferwallNotiObject != null && OfferwallNotiObject.ActiveSelf != GetPossibleFlag) OfferwallNotiObject.SetActive(GetPossibleFlag);
    }

    public void ClickOfferwall() => Popups?.Open(DefineEnum.PopupType.FreeMagicStonePopup);

    /// <summary>Draws package offers until one qualifies and opens it; the offer drawn is returned.</summary>
    public DefineEnum.PackagePopupType PackagePopupProcess()
    {
        while (true)
        {
            var offer = (DefineEnum.PackagePopupType)Rng.Range(0, 14);
            if (!OfferQualifies(offer)) continue;
            Popups?.Open(DefineEnum.PopupType.PackagePopup, offer);
            return offer;
        }
    }

    private bool OfferQualifies(DefineEnum.PackagePopupType offer) => DM.PackageOffered((int)offer);

    public void PackageBuyClick() { }

    public void ClickComebackGoldButton()
    {
        Sound("ButtonClick");
        Popups?.Open(DefineEnum.PopupType.OfflineMoneyPopup);
    }

    public void BuffButtonClick1() => BuffButtonProcess(DefineEnum.StoreBuffType.AutoSword);
    public void BuffButtonClick2() => BuffButtonProcess(DefineEnum.StoreBuffType.AutoHeal);
    public void BuffButtonClick3() => BuffButtonProcess(DefineEnum.StoreBuffType.GameSpeed);
    public void BuffButtonClick4() => BuffButtonProcess(DefineEnum.StoreBuffType.Gold);

    public void BuffButtonProcess(DefineEnum.StoreBuffType type)
    {
        DM.m_eNowBuffType = type;
        Popups?.Open(DefineEnum.PopupType.BuffAdPopup, type);
        SetBuffAddPopup((int)type, false);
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
