using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>The popups and toasts the game view opens. Until the popup manager enters itself, opening one only logs.</summary>
public interface IBattlePopups
{
    /// <summary>Some popup is open.</summary>
    bool AnyOpen { get; }

    /// <summary>The top popup handles the back key; true when it did.</summary>
    bool AndroidBackKeyPopupCheck();

    /// <summary>Opens a popup of that kind; <paramref name="argument"/> is what its set-up takes (a scenario, an offer, a text).</summary>
    void Open(DefineEnum.PopupType type, object? argument = null);

    /// <summary>A text popup of already looked-up text.</summary>
    void OpenText(string text, DefineEnum.PopupAddType addType = Cinder.Game.State.DefineEnum.PopupAddType.Push);

    void CloseAllPopup();

    void CreateToast(string text, bool bottom);

    /// <summary>Lays out the popup layer for the game view.</summary>
    void PopupSetting();
}

/// <summary>Music of the game view (effects go through <see cref="IBattleSounds"/>).</summary>
public interface IBattleMusic
{
    void PlayBGM(string name, float volume);

    void StopBGM();

    /// <summary>Plays a sound once and stops it after <paramref name="completeTime"/> seconds.</summary>
    void PlayAfterStop(string name, bool loop, float volume, float pitch, float completeTime);
}

/// <summary>The tutorial steps as the game view drives them.</summary>
public interface IBattleTutorial
{
    bool TutorialFlag { get; }
    void startTutorial(int step);
    void endTutorial();
    void MoveCharacter();
    void MoveEquipment();

    /// <summary>A reward of the first stage's goals was taken.</summary>
    void FirstStageRewardTaken();
}

/// <summary>The ad, offerwall and store services the game view starts and asks.</summary>
public interface IBattleCommerce
{
    void InitAds();
    void InitOfferwall();

    /// <summary>A store purchase is in progress.</summary>
    bool NowBuyFlag { get; }
}

/// <summary>
/// The services as they answer while nothing is reachable: every request fails with -1 on the
/// next frame, ads and offerwall start nothing and no purchase runs.
/// </summary>
public sealed class NoNetworkServices : IBattleServer, IBattleCommerce
{
    public const int NoNetwork = -1;

    public readonly List<string> Sent = new();

    public void PostGame(string path, Action<int, string?>? answer) => Fail("game " + path, answer);
    public void PostCoupon(string code, Action<int, string?>? answer) => Fail("coupon", answer);
    public void PostRanking(string uuid, int score, Action<int, string?>? answer) => Fail("ranking normal2", answer);

    private void Fail(string what, Action<int, string?>? answer)
    {
        Sent.Add(what);
        if (answer == null) return;
        // Answers come on a later frame, as real ones do.
        DataManager.instance.StartRoutine(Later(answer));
    }

    private static System.Collections.IEnumerator Later(Action<int, string?> answer)
    {
        yield return null;
        answer(NoNetwork, null);
    }

    public void InitAds() { }
    public void InitOfferwall() { }
    public bool NowBuyFlag => false;
}

/// <summary>The game view's popups through the popup manager.</summary>
public sealed class PopupManagerPopups : IBattlePopups
{
    private static TQPopup.PopupManager M => TQPopup.PopupManager.instance;

    public bool AnyOpen => M.PopupOpenCount() > 0;
    public bool AndroidBackKeyPopupCheck() => M.AndroidBackKeyPopupCheck();
    /// <summary>Opens the registered popup of the type; a type no screen has registered yet logs one line.</summary>
    public void Open(DefineEnum.PopupType type, object? argument = null)
    {
        var popup = M.CreatePopup<TQPopup.PopupBase>(type);
        if (popup == null) Log.Info($"TarquellGames No {type} is registered yet; nothing opened");
        else if (popup is IPopupOpening opening) opening.Opening(argument);
    }
    public void OpenText(string text, DefineEnum.PopupAddType addType = Cinder.Game.State.DefineEnum.PopupAddType.Push) => M.CreateTextPopup(text, false, addType);
    public void CloseAllPopup() => M.CloseAllPopup();
    public void CreateToast(string text, bool bottom) => M.CreateToast(text, bottom);
    public void PopupSetting() => M.PopupSetting();
}

/// <summary>The game view's music and timed sounds through the sound manager, by sound name.</summary>
public sealed class SoundManagerMusic : IBattleMusic
{
    private static TQSound.SoundManager M => TQSound.SoundManager.instance;

    private static bool Id(string name, out TQSound.eSound id) => Enum.TryParse(name, out id) && id != TQSound.eSound.None;

    public void PlayBGM(string name, float volume)
    {
        if (Id(name, out var id)) M.PlayBGM(id, volume);
    }

    public void StopBGM() => M.StopBGM();

    public void PlayAfterStop(string name, bool loop, float volume, float pitch, float completeTime)
    {
        if (Id(name, out var id)) M.PlayAfterStop(id, loop, volume, pitch, completeTime);
    }
}
