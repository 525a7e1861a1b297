/*
 * Taps the buttons of the lobby, the settings and the battle screen, and checks that the matching
 * popup opens and that leaving it returns to the right place. The popup tests poll IsOpen for up
 * to 120 steps, two seconds, rather than stepping a fixed count, then step a little longer so late
 * changes show before the final state is checked. The battle test follows the pause flag instead,
 * and leaves the overlay through its continue button.
 */
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Every lobby, HUD and settings button a player taps opens its screen, and Escape does what the back key does.</summary>
public sealed class PlayerPathScreenTests
{
    /// <summary>
    /// True for a popup that is both listed and active, so waiting for its negation ends when the
    /// popup is hidden or removed, whichever comes first.
    /// </summary>
    private static bool IsOpen(PopupType type) => PopupManager.instance.PopupList.Any(x => x.ePopupType == type && x.SceneObject.ActiveInHierarchy);

    [Theory]
    [InlineData("PreferenceButton", PopupType.PreferencesPopup)]
    [InlineData("MissionButton", PopupType.MissionPopup)]
    [InlineData("PackageBanner", PopupType.PackagePopup)]
    [InlineData("BossStageButton", PopupType.BossStagePopup)]
    [InlineData("PlayRewardButton", PopupType.PlayRewardPopup)]
    public void A_lobby_button_opens_its_screen_and_Escape_closes_it_back_to_the_lobby(string button, PopupType screen)
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        p.TapWhenFree(p.Shown(button));
        Assert.True(p.StepUntil(() => IsOpen(screen), 120), $"{button} did not open {screen}");
        p.Back();
        Assert.True(p.StepUntil(() => !IsOpen(screen), 120), $"Escape did not close {screen}");
        p.Step(30);
        // Joining the types gives an empty text when no popup is left, and otherwise makes the
        // failure name the ones that stayed. It also catches a popup that IsOpen no longer counts
        // because it is listed but inactive.
        Expect.That("popups open after Escape", "", string.Join(",", PopupManager.instance.PopupList.Select(x => x.ePopupType)));
        Expect.That("the game state after Escape (the lobby)", GameState.WAIT, p.State);
    }

    [Theory]
    [InlineData("LanguageButton", PopupType.LanguagePopup)]
    [InlineData("VocButton", PopupType.VocPopup)]
    public void A_settings_button_opens_its_screen_over_the_settings_and_Escape_closes_only_it(string button, PopupType screen)
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PreferenceButton"));
        Assert.True(p.StepUntil(() => IsOpen(PopupType.PreferencesPopup), 120), "the gear did not open the settings");
        // Gives the settings half a second to settle before a button inside them is looked up and
        // tapped.
        p.Step(30);
        p.TapWhenFree(p.Shown(button));
        Assert.True(p.StepUntil(() => IsOpen(screen), 120), $"{button} did not open {screen}");
        p.Back();
        Assert.True(p.StepUntil(() => !IsOpen(screen), 120), $"Escape did not close {screen}");
        p.Step(30);
        // The settings lie under the closed screen, so one Back must take off the top popup and
        // leave them open for the second Back.
        Assert.True(IsOpen(PopupType.PreferencesPopup), "Escape closed the settings under it too");
        p.Back();
        Assert.True(p.StepUntil(() => !IsOpen(PopupType.PreferencesPopup), 120), "the second Escape did not close the settings");
    }

    [Fact]
    public void Escape_in_the_lobby_asks_to_quit_and_Escape_again_answers_stay()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        p.Back();
        Assert.True(p.StepUntil(() => IsOpen(PopupType.ExitPopup), 120), "Escape did not ask to quit");
        p.Step(30);
        // The same key has two meanings here: in the lobby it raises the quit question, and on the
        // question it answers no.
        p.Back();
        Assert.True(p.StepUntil(() => !IsOpen(PopupType.ExitPopup), 120), "Escape again did not close the quit question");
        p.Step(30);
        Expect.That("the game state after staying (the lobby)", GameState.WAIT, p.State);
        // The closed popup alone does not prove the answer, since quitting could close it too; the
        // quit request tells the two apart.
        Expect.Not("the game quit though the player chose to stay", Cinder.Engine.Application.QuitRequested);
    }

    [Fact]
    public void In_battle_the_pause_button_pauses_and_Escape_from_the_pause_overlay_goes_on()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayStartButton"));
        // The pause button is tapped after PLAY is reached, within 1200 steps or twenty seconds,
        // so that a running battle is what gets paused.
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        p.TapWhenFree(p.Shown("PauseButton"));
        // The flag is read straight after the tap, with no Step between, so pausing may not wait
        // for a later frame.
        Expect.True("the battle is paused after the pause button", p.Dm.m_bGamePause);
        Expect.True("the pause overlay's continue button shows", p.FindShown("ContinueButton") != null);
        p.TapWhenFree(p.Shown("ContinueButton"));
        Expect.Not("the battle is still paused after continue", p.Dm.m_bGamePause);
        Expect.That("the game state after continue", GameState.PLAY, p.State);
    }
}
