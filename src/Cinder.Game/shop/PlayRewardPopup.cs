using System.Collections;
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The play-time reward ladder: the current rung with its countdown or its ready line, a preview
/// of the next three, the collect button, and once collected, the same reward once more for a
/// rewarded ad. The ladder's state lives in the game state; this popup reads it and asks it to
/// grant and move on.
/// </summary>
public sealed class PlayRewardPopup : DialogPopup, IPopupOpening
{
    public DataManager? DM;
    public string TimeFormat = "{0:d2}:{1:d2}";
    public UISprite? NowRewardSprite;
    public UILabel? NowRewardLabel;
    public UILabel? NowRewardGetLabel;
    public UILabel? NowRewardTextTimeLabel;
    public UILabel? NowRewardTimeLabel;
    public UILabel? PlayRewardTimeTextLabel;
    public UILabel? PlayRewardTimeLabel;
    public UILabel? NextRewardTitleTextLabel;
    public UILabel? NextRewardTextLabel;
    public UISprite?[] NextRewardSprite = new UISprite?[3];
    public UISprite?[] NextRewardBackgroundSprite = new UISprite?[3];
    public SceneObject? GetButton;
    public SceneObject? MoreGetButton;
    public UILabel? MoreGetLabel;
    public SceneObject? CompleteButton;
    /// <summary>The frame of the current reward's picture.</summary>
    public UISprite? NowRewardFrame;
    public UILabel? GetLabel;
    public UILabel? TitleLabel;
    public UILabel? CompleteLabel;
    public bool bRewardPossibleFlag;
    public DefineEnum.PlayRewardType NowRewardType;
    public int nRewardCount;

    private Routine? _countdown;

    /// <summary>A close asked for (the cross or the back key) while the collected gold still flies: done as it lands.</summary>
    private bool _closeWhenLanded;

    /// <summary>Per reward kind: the picture, the text of the current reward and of the next one.</summary>
    public static (string Icon, string NowKey, string NextKey) Look(DefineEnum.PlayRewardType type)
    {
        int n = (int)type + 1;
        string icon = type switch
        {
            DefineEnum.PlayRewardType.Gold => "ui_cash_8",
            DefineEnum.PlayRewardType.MagicStone => "ui_cash_1",
            DefineEnum.PlayRewardType.EquipWeaponMaterial => "equipment_ui_11",
            DefineEnum.PlayRewardType.EquipArmorMaterial => "equipment_ui_12",
            DefineEnum.PlayRewardType.EquipShieldMaterial => "equipment_ui_13",
            DefineEnum.PlayRewardType.EquipHelmet => "equipment_ui_14",
            DefineEnum.PlayRewardType.BuffAutoSkill => "ui_store_3",
            DefineEnum.PlayRewardType.BuffAutoSword => "ui_buffSprite3",
            DefineEnum.PlayRewardType.BuffAutoHeal => "ui_buffSprite4",
            DefineEnum.PlayRewardType.BuffGameSpeed => "ui_buffSprite1",
            DefineEnum.PlayRewardType.BuffGameGold => "ui_buffSprite2",
            _ => "ui_store_3",
        };
        if ((uint)type > (uint)DefineEnum.PlayRewardType.BuffGameGold) n = 7;
        return (icon, "Popup_PlayReward_NowText" + n, "Popup_PlayReward_NextText" + n);
    }

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        DM = DataManager.instance;
        if (NextRewardTitleTextLabel != null) NextRewardTitleTextLabel.Text = T(TextKeys.Popup_PlayReward_NextText);
        if (NowRewardGetLabel != null) NowRewardGetLabel.Text = T(TextKeys.Popup_PlayReward_GetText);
        if (PlayRewardTimeTextLabel != null) PlayRewardTimeTextLabel.Text = T(TextKeys.Popup_PlayReward_WaitTimeText);
        if (MoreGetLabel != null) MoreGetLabel.Text = T(TextKeys.OneMoreGetText);
        if (GetLabel != null) GetLabel.Text = T(TextKeys.Common_Get);
        if (TitleLabel != null) TitleLabel.Text = T(TextKeys.Popup_PlayReward_Title);
        if (CompleteLabel != null) CompleteLabel.Text = T(TextKeys.Common_Complete);
        LanguageFont(NowRewardLabel, NowRewardGetLabel, NowRewardTextTimeLabel, NowRewardTimeLabel, PlayRewardTimeTextLabel,
            PlayRewardTimeLabel, NextRewardTitleTextLabel, NextRewardTextLabel, MoreGetLabel, GetLabel, CompleteLabel, TitleLabel);
    }

    private DataManager State => DM ??= DataManager.instance;

    private PlayRewardData Current => State.NowPlayRewardData(0);

    /// <summary>The game view's opening: the set-up for the current rung.</summary>
    public void Opening(object? argument) => Setting();

    /// <summary>Fills the popup for the current rung; the opener calls it right after opening.</summary>
    public void Setting()
    {
        var dm = State;
        _closeWhenLanded = false;
        if (dm.PlayRewardAllCompleteFlag || !dm.NextPlayRewardBeFlag(0))
        {
            NextRewardSetting();
            dm.GamePause(true);
            return;
        }
        ShowLadder();
        TextInit();
        ReadyOrCountdown();
        dm.GamePause(true);
        var row = Current;
        NowRewardType = row.eRewardType;
        nRewardCount = row.nRewardCount;
        MoreGetButton?.SetActive(false);
        GetButton?.SetActive(true);
    }

    // The parts the finished state hides come back for a rung to show.
    private void ShowLadder()
    {
        CompleteButton?.SetActive(false);
        NextRewardTitleTextLabel?.SceneObject.SetActive(true);
        NextRewardTextLabel?.SceneObject.SetActive(true);
        foreach (var f in NextRewardBackgroundSprite) f?.SceneObject.SetActive(true);
        if (NowRewardGetLabel != null) NowRewardGetLabel.Text = T(TextKeys.Popup_PlayReward_GetText);
    }

    private void ReadyOrCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
        var dm = State;
        bRewardPossibleFlag = false;
        if (dm.PlayRewardTime > Current.nPlayTime)
        {
            ShowReady();
            return;
        }
        ShowWaiting();
        if (NowRewardTextTimeLabel != null) NowRewardTextTimeLabel.Text = T(TextKeys.Popup_PlayReward_Text);
        _countdown = StartRoutine(PlayReward());
    }

    private void ShowReady()
    {
        NowRewardGetLabel?.SceneObject.SetActive(true);
        PlayRewardTimeTextLabel?.SceneObject.SetActive(false);
        NowRewardTextTimeLabel?.SceneObject.SetActive(false);
        NowRewardTimeLabel?.SceneObject.SetActive(false);
        bRewardPossibleFlag = true;
    }

    private void ShowWaiting()
    {
        NowRewardGetLabel?.SceneObject.SetActive(false);
        PlayRewardTimeTextLabel?.SceneObject.SetActive(true);
        NowRewardTextTimeLabel?.SceneObject.SetActive(true);
        NowRewardTimeLabel?.SceneObject.SetActive(true);
    }

    /// <summary>The texts and pictures of the current rung and the preview.</summary>
    public void TextInit()
    {
        var row = Current;
        var look = Look(row.eRewardType);
        if (NowRewardLabel != null) NowRewardLabel.Text = Format(look.NowKey, Count(row.nRewardCount));
        Fit(NowRewardSprite, look.Icon, NowRewardFrame ?? NextRewardBackgroundSprite[0]);
        for (int offset = 1; offset <= 3; offset++) NextSetting(offset);
    }

    private static string Count(int n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    private void NextSetting(int offset)
    {
        var icon = NextRewardSprite[offset - 1];
        var dm = State;
        if (!dm.NextPlayRewardBeFlag(offset))
        {
            icon?.SceneObject.SetActive(false);
            if (offset == 1 && NextRewardTextLabel != null) NextRewardTextLabel.Text = "";
            return;
        }
        var row = dm.NowPlayRewardData(offset);
        var look = Look(row.eRewardType);
        icon?.SceneObject.SetActive(true);
        Fit(icon, look.Icon, NextRewardBackgroundSprite[0]);
        if (offset == 1 && NextRewardTextLabel != null) NextRewardTextLabel.Text = Format(look.NextKey, Count(row.nRewardCount));
    }

    private static void Fit(UISprite? sprite, string picture, UIWidget? frame)
    {
        if (sprite == null) return;
        UIBuild.SetPicture(sprite, picture);
        if (frame != null && sprite.Sprite != null) Util.PerfectRectSetting(frame, sprite, 0.2f);
    }

    /// <summary>The remaining time as minutes and seconds of the span (hours are not shown).</summary>
    public string RemainingText(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        return string.Format(CultureInfo.InvariantCulture, TimeFormat, span.Minutes, span.Seconds);
    }

    /// <summary>The countdown, once per frame while the popup shows.</summary>
    private IEnumerator PlayReward()
    {
        var dm = State;
        while (dm.PlayRewardTime < Current.nPlayTime)
        {
            if (NowRewardTimeLabel != null) NowRewardTimeLabel.Text = RemainingText(Current.nPlayTime - dm.PlayRewardTime);
            yield return null;
        }
        ShowReady();
        _countdown = null;
    }

    /// <summary>Collect: pays the ready rung and offers it once more for an ad.</summary>
    public void GetButtonClick()
    {
        if (!bRewardPossibleFlag) return;
        var dm = State;
        ClickSound();
        bRewardPossibleFlag = false;
        MoreGetButton?.SetActive(true);
        GetButton?.SetActive(false);
        // The rung is taken: its line no longer says it is ready.
        if (NowRewardGetLabel != null) NowRewardGetLabel.Text = T(TextKeys.Popup_PlayReward_ClaimedText);
        // The one-more offer is for the rung just collected, whichever rung the opening began on.
        var row = Current;
        NowRewardType = row.eRewardType;
        nRewardCount = row.nRewardCount;
        if (row.eRewardType == Cinder.Game.State.DefineEnum.PlayRewardType.Gold)
        {
            dm.PlayRewardCrateCoin(row.nRewardCount, GetButton, DefineEnum.CoinGetType.Store);
            dm.GetPlayRewardGold();
        }
        else
        {
            dm.GetPlayReward();
        }
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.StageMissionGet);
    }

    /// <summary>One more by ad: asks first.</summary>
    public void ClickGetAd()
    {
        var select = Manager.CreatePopup<SelectPopup>(DefineEnum.PopupType.SelectPopup);
        if (select == null)
        {
            Log.Warn("TarquellGames The question dialog is not available; the one-more offer is not shown");
            return;
        }
        select.Setting(T(TextKeys.BonusGetText), Format(TextKeys.PlayRewardMoreGetText, CommonHeader.FreeMagicStoneVideoADRewardValue),
            false, BonusYes, null, true);
        select.SetButtonTexts(T(TextKeys.NextButton_RightNowRevivalText2), T(TextKeys.Common_Close));
    }

    /// <summary>The question's yes: the rewarded ad.</summary>
    public void BonusYes()
    {
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
        State.mAdPlayTime = Time.RealtimeSinceStartup;
    }

    /// <summary>The ad's result: a watched ad pays the collected reward once more and moves the popup on.</summary>
    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        var dm = State;
        if (Time.RealtimeSinceStartup - dm.mAdPlayTime < DataManager.AdAbuseGuardSeconds)
        {
            Log.Warn("TarquellGames Ad Abusing");
            TextNotice(TextKeys.ADImpossible);
            return;
        }
        if (result != TQAds.TQRewardAdResultType.Finished)
        {
            TextNotice(TextKeys.ADFail);
            return;
        }
        Grant(NowRewardType, nRewardCount);
        Manager.CreateToast(T(TextKeys.PlayRewardGetText), false);
        Manager.CloseSelectPopup(DefineEnum.PopupType.SelectPopup);
        MoreGetButton?.SetActive(false);
        GetButton?.SetActive(true);
        NextRewardSetting();
        dm.Commit("play-time reward");
    }

    /// <summary>The grant of one reward outside the ladder's bookkeeping (gold straight to the purse).</summary>
    public static void Grant(DefineEnum.PlayRewardType type, int count)
    {
        var dm = DataManager.instance;
        switch (type)
        {
            case DefineEnum.PlayRewardType.Gold: dm.StoreAndAchievAddGold(count); break;
            case DefineEnum.PlayRewardType.MagicStone: dm.AddMagicStone(count, false); break;
            case DefineEnum.PlayRewardType.EquipWeaponMaterial: AddMaterial(dm, 0, count); break;
            case DefineEnum.PlayRewardType.EquipArmorMaterial: AddMaterial(dm, 1, count); break;
            case DefineEnum.PlayRewardType.EquipShieldMaterial: AddMaterial(dm, 2, count); break;
            case DefineEnum.PlayRewardType.EquipHelmet: AddMaterial(dm, 3, count); break;
            case DefineEnum.PlayRewardType.BuffAutoSword: dm.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, count, false); break;
            case DefineEnum.PlayRewardType.BuffAutoHeal: dm.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, count, false); break;
            case DefineEnum.PlayRewardType.BuffGameSpeed: dm.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, count, false); break;
            case DefineEnum.PlayRewardType.BuffGameGold: dm.UseBuffItem(DefineEnum.StoreBuffType.Gold, count, false); break;
            default: break; // no automatic-skill buff exists: nothing to grant
        }
    }

    private static void AddMaterial(DataManager dm, int index, int count)
    {
        if (index < dm.m_vHeroItemData.Count) dm.m_vHeroItemData[index].nItemCount += count;
    }

    /// <summary>Redraws for the new current rung, or shows the finished ladder.</summary>
    public void NextRewardSetting()
    {
        var dm = State;
        if (dm.PlayRewardAllCompleteFlag || !dm.NextPlayRewardBeFlag(0))
        {
            _countdown?.Stop();
            _countdown = null;
            bRewardPossibleFlag = false;
            if (NowRewardLabel != null) NowRewardLabel.Text = T(TextKeys.Popup_PlayReward_NextUpdateText);
            if (NowRewardGetLabel != null)
            {
                NowRewardGetLabel.Text = T(TextKeys.Common_Complete);
                NowRewardGetLabel.SceneObject.SetActive(true);
            }
            PlayRewardTimeTextLabel?.SceneObject.SetActive(false);
            NowRewardTextTimeLabel?.SceneObject.SetActive(false);
            NowRewardTimeLabel?.SceneObject.SetActive(false);
            NextRewardTextLabel?.SceneObject.SetActive(false);
            NextRewardTitleTextLabel?.SceneObject.SetActive(false);
            CompleteButton?.SetActive(true);
            GetButton?.SetActive(false);
            MoreGetButton?.SetActive(false);
            foreach (var f in NextRewardBackgroundSprite) f?.SceneObject.SetActive(false);
            return;
        }
        ShowLadder();
        TextInit();
        ReadyOrCountdown();
    }

    /// <summary>Close: while the collected gold is still flying, kept until it has landed.</summary>
    public void Exit()
    {
        var dm = State;
        if (dm.m_bPlayRewardWaitingFlag)
        {
            _closeWhenLanded = true;
            return;
        }
        _closeWhenLanded = false;
        dm.GamePause(false);
        ClosePopup();
    }

    /// <summary>
    /// The back key reaches no popup while the coins fly (the game view holds it back); a press on
    /// this popup, the top one, then closes it as the coins land, as a press of its cross does.
    /// </summary>
    public override void UpdatePopup()
    {
        var dm = State;
        if (dm.m_bPlayRewardWaitingFlag)
        {
            if (Input.BackPressed && Manager.PopupList.Count > 0 && ReferenceEquals(Manager.PopupList[^1], this)) _closeWhenLanded = true;
            return;
        }
        if (_closeWhenLanded) Exit();
    }
}
