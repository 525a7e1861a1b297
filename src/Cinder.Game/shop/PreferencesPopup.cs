using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The settings screen: the music, sound and notice switches, the player's id and cloud id, the
/// language in use, and the ways to the language choice, coupons, the customer-voice form, the
/// store tab, the store page, leaderboards, achievements, sign-in and the cloud save and load.
/// The switches are fields of the game state, stored with the save record's next save.
/// </summary>
public sealed class PreferencesPopup : DialogPopup, IPopupOpening
{
    /// <summary>The platform game service and the cloud client; unset on a build without them.</summary>
    public static ISettingsPlatform? Platform { get => SettingsPlatform.Current; set => SettingsPlatform.Current = value; }

    public const string OnSpriteName = "ui_setting_6";
    public const string OffSpriteName = "ui_setting_5";

    public SceneObject? BGMOnSprite, BGMOnLabel, BGMOffLabel, BGMOffSprite;
    public UISprite? BGMSprite;
    public SceneObject? SoundOnSprite, SoundOnLabel, SoundOffLabel, SoundOffSprite;
    public UISprite? SoundSprite;
    public SceneObject? PushOnSprite, PushOnLabel, PushOffLabel, PushOffSprite;
    public UISprite? PushSprite;

    public UILabel? TitleLabel, BGMLabel, SoundLabel, NotiLabel, IDLabel, CloudLabel, LanguageLabel, MagicStoneLabel,
        RankingLabel, AchievementLabel, ReviewLabel, CouponLabel, SaveDataLabel, LoadDataLabel, VOCLabel;

    /// <summary>Captions of the template's own (the sign-in button, the language row).</summary>
    public UILabel? LoginLabel, LanguageTitleLabel;

    /// <summary>The native name of each language, by code.</summary>
    public static string? NativeName(DefineEnum.TQCountryCode code) => code switch
    {
        DefineEnum.TQCountryCode.US => "English",
        DefineEnum.TQCountryCode.FR => "Français",
        DefineEnum.TQCountryCode.ES => "Español",
        DefineEnum.TQCountryCode.KR => "한국어",
        DefineEnum.TQCountryCode.JP => "日本語",
        DefineEnum.TQCountryCode.TW => "繁體中文",
        _ => null,
    };

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        var dm = Dm;
        DrawSwitch(dm.m_bBGMFlag, BGMOnSprite, BGMOnLabel, BGMOffLabel, BGMOffSprite, BGMSprite);
        DrawSwitch(dm.m_bSoundFlag, SoundOnSprite, SoundOnLabel, SoundOffLabel, SoundOffSprite, SoundSprite);
        DrawSwitch(dm.m_bPushNotificationFlag, PushOnSprite, PushOnLabel, PushOffLabel, PushOffSprite, PushSprite);

        Put(TitleLabel, TextKeys.Popup_Preferences_Title);
        Put(BGMLabel, TextKeys.Popup_Preferences_BGMText);
        Put(SoundLabel, TextKeys.Popup_Preferences_SoundText);
        Put(NotiLabel, TextKeys.Popup_Preferences_NotiText);
        Put(MagicStoneLabel, TextKeys.Popup_Preferences_StoneText);
        Put(RankingLabel, TextKeys.Popup_Preferences_RankingText);
        Put(AchievementLabel, TextKeys.Popup_Preferences_AchieveText);
        Put(ReviewLabel, TextKeys.Popup_Preferences_ReviewText);
        Put(CouponLabel, TextKeys.Popup_Preferences_CouponText);
        Put(SaveDataLabel, TextKeys.Popup_Preferences_SaveDataText);
        Put(LoadDataLabel, TextKeys.Popup_Preferences_LoadDataText);
        Put(VOCLabel, TextKeys.Popup_Preferences_VocText);
        Put(LoginLabel, TextKeys.Popup_Preferences_LoginText);
        Put(LanguageTitleLabel, TextKeys.Popup_Preferences_LanguageText);
        foreach (var o in new[] { BGMOnLabel, SoundOnLabel, PushOnLabel }) Caption(o, TextKeys.Popup_Preferences_On);
        foreach (var o in new[] { BGMOffLabel, SoundOffLabel, PushOffLabel }) Caption(o, TextKeys.Popup_Preferences_Off);
        WriteId();
        WriteCloudId();
        if (LanguageLabel != null && NativeName(dm.m_eCountryCode) is { } name) LanguageLabel.Text = name;
        LanguageFont(TitleLabel, BGMLabel, SoundLabel, NotiLabel, IDLabel, CloudLabel, MagicStoneLabel, RankingLabel, AchievementLabel,
            ReviewLabel, CouponLabel, SaveDataLabel, LoadDataLabel, VOCLabel, LanguageLabel, LoginLabel, LanguageTitleLabel);
    }

    private static void Put(UILabel? label, string key)
    {
        if (label != null) label.Text = T(key);
    }

    private static void Caption(SceneObject? o, string key)
    {
        if (o?.GetComponent<UILabel>() is not { } label) return;
        label.Text = T(key);
        Texts.SetFont(label);
    }

    private static bool SignedIn => Platform?.m_bLoginFlag ?? DataManager.instance.Social?.m_bLoginFlag ?? false;

    private string? _shownId;
    private bool _shownSignedIn;

    private void WriteId()
    {
        _shownId = Util.GetUniqueID();
        if (IDLabel != null) IDLabel.Text = "ID : " + _shownId;
    }

    private void WriteCloudId()
    {
        _shownSignedIn = SignedIn;
        if (CloudLabel != null) CloudLabel.Text = "Cloud ID : " + (_shownSignedIn ? Platform?.GetAccessId() ?? "" : "");
    }

    // A sign-in that completes while the screen is open (the server's, which hands out the player's
    // id, or the game service's, which makes the cloud id) shows at once.
    public override void UpdatePopup()
    {
        if (!string.Equals(_shownId, Util.GetUniqueID(), StringComparison.Ordinal)) WriteId();
        if (_shownSignedIn != SignedIn) WriteCloudId();
    }

    public void Opening(object? argument) => Setting();

    /// <summary>Called at every opening: the cloud id follows the sign-in.</summary>
    public void Setting() => WriteCloudId();

    // An opener that does not call Setting still shows the cloud id of the moment.
    public override void EnablePopup() => WriteCloudId();

    private static void DrawSwitch(bool on, SceneObject? onSprite, SceneObject? onLabel, SceneObject? offLabel, SceneObject? offSprite,
        UISprite? button)
    {
        onSprite?.SetActive(on);
        onLabel?.SetActive(on);
        offLabel?.SetActive(!on);
        offSprite?.SetActive(!on);
        if (button == null) return;
        var name = on ? OnSpriteName : OffSpriteName;
        button.SpriteName = name;
        if (button.GetComponent<UIButton>() is { } b) b.NormalSprite = name;
    }

    // ----- switches -----

    public void BGMButtonClick()
    {
        var dm = Dm;
        dm.m_bBGMFlag = !dm.m_bBGMFlag;
        DrawSwitch(dm.m_bBGMFlag, BGMOnSprite, BGMOnLabel, BGMOffLabel, BGMOffSprite, BGMSprite);
        var sound = TQSound.SoundManager.instance;
        if (dm.m_bBGMFlag) sound.PlayBGM(TQSound.eSound.LobbyBGM, 0.5f);
        else sound.StopBGM();
        ClickSound();
    }

    public void SoundButtonClick()
    {
        var dm = Dm;
        dm.m_bSoundFlag = !dm.m_bSoundFlag;
        DrawSwitch(dm.m_bSoundFlag, SoundOnSprite, SoundOnLabel, SoundOffLabel, SoundOffSprite, SoundSprite);
        if (!dm.m_bSoundFlag) TQSound.SoundManager.instance.PlaySoundAllStop();
        ClickSound();
    }

    public void NotiButtonClick()
    {
        var dm = Dm;
        dm.m_bPushNotificationFlag = !dm.m_bPushNotificationFlag;
        DrawSwitch(dm.m_bPushNotificationFlag, PushOnSprite, PushOnLabel, PushOffLabel, PushOffSprite, PushSprite);
        ClickSound();
    }

    // ----- ways out -----

    public void MagicStoneButtonClick()
    {
        var dm = Dm;
        var shown = dm.m_eActiveTabType;
        dm.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Store;
        if (dm.m_bHideFlag) dm.GM?.ClickHideTab();
        // Every popup goes, then the store opens over the battle screen; its close gives the tab back.
        Manager.CloseAllPopup();
        Manager.CreatePopup<StorePopup>(DefineEnum.PopupType.StorePopup)?.Opening(shown);
    }

    public void RankingButtonClick()
    {
        if (SignedIn) Platform?.ShowLeaderboard();
        ClickSound();
    }

    public void AchievementClick()
    {
        if (SignedIn) Platform?.ShowAchievement();
        ClickSound();
    }

    public void GoogleLoginButtonClick() => Login();

    private static void Login()
    {
        if (Platform == null) Log.Warn("TarquellGames No platform game service; sign-in is not started");
        Platform?.Login();
    }

    public void VocButtonClick() => Open(DefineEnum.PopupType.VocPopup);

    public void CouponButtonClick()
    {
        Dm.mCouponPopupTodayRewardUseFlag = false;
        Open(DefineEnum.PopupType.CouponPopup);
        ClickSound();
    }

    public void LanguageButtonClick()
    {
        Open(DefineEnum.PopupType.LanguagePopup);
        ClickSound();
    }

    public void ReviewButtonClick() => StorePages.Open(DataManager.MarketPageUrl);

    private static void Open(DefineEnum.PopupType type)
    {
        if (Manager.CreatePopup<TQPopup.PopupBase>(type) == null) Log.Warn($"TarquellGames {type} is not available; nothing opened");
    }

    // ----- cloud -----

    public void SaveDataClick()
    {
        var dm = Dm;
        if (!SignedIn)
        {
            Login();
            Manager.CreateToast(T(TextKeys.LoginPleaseText), false);
        }
        else
        {
            // The record travels as stored: store the play up to now first.
            dm.Commit("cloud save");
            if (!Prefs.HasKey(DataManager.SaveDataPreference)) Manager.CreateToast("Data Error", false);
            else if (Platform?.Cloud is { } cloud) dm.RequestCloudSave(cloud);
            else Log.Warn("TarquellGames No cloud-save client; nothing is sent");
        }
        ClickSound();
    }

    public void LoadDataClick()
    {
        var dm = Dm;
        if (dm.loadingflag) return;
        if (SignedIn)
        {
            if (Platform?.Cloud is { } cloud) AskCloudLoad(cloud);
            else Log.Warn("TarquellGames No cloud-save client; nothing is asked for");
        }
        else
        {
            TextNotice(TextKeys.LoginPleaseText);
        }
        ClickSound();
    }

    /// <summary>
    /// A cloud load replaces the progress on this device: the player is asked first, and only yes
    /// sends the request (no, or the back key, leaves everything as it was).
    /// </summary>
    private void AskCloudLoad(TQModel.ICloudSaveClient cloud)
    {
        var select = Manager.CreatePopup<SelectPopup>(DefineEnum.PopupType.SelectPopup);
        if (select == null)
        {
            Log.Warn("TarquellGames The question dialog is not available; the cloud load is not asked for");
            return;
        }
        void Yes()
        {
            Manager.DeleteSelectPopup(DefineEnum.PopupType.SelectPopup);
            var dm = Dm;
            if (!dm.loadingflag) dm.RequestCloudLoad(cloud, true);
        }
        void No() => Manager.DeleteSelectPopup(DefineEnum.PopupType.SelectPopup);
        select.Setting(null, Format(TextKeys.CloudLoadAskText, Dm.m_nLastPlayWave), false, Yes, No, true);
        select.SetButtonTexts(T(TextKeys.CloudLoadAskYes), T(TextKeys.Common_Close));
    }
}
