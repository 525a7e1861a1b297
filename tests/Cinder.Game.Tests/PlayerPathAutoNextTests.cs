/*
 * Measures, in frames, how long the lobby waits before it starts the next wave by itself. Both
 * tests begin alike: a stored record, EnterGame, then a tap on AutoCheckButton, without which
 * neither would ever leave the lobby, since PLAY is not tapped. The first fights two waves and
 * times the wait from the lobby's return; the second opens the settings over the wait and times it
 * from their close.
 */
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The lobby's automatic next wave as a player meets it: its count, and a popup that holds it.</summary>
public sealed class PlayerPathAutoNextTests
{
    /// <summary>The PLAY button can be tapped: the lobby is on screen, nothing over it.</summary>
    private static bool LobbyInReach(Player p) =>
        p.State == GameState.WAIT && p.FindShown("PlayStartButton") is { } play && Player.UnderFinger(play) is { } hit
        && (hit == play.SceneObject || hit.Transform.IsChildOf(play.SceneObject.Transform));

    [Fact]
    public void Between_cleared_waves_the_lobby_stays_in_reach_for_the_whole_count()
    {
        using var p = new Player(Player.RecordAt(3, dm => { dm.m_nHeroAttLevel = 200; dm.m_nHeroHpLevel = 200; dm.m_nHeroDefLevel = 100; }));
        p.EnterGame();
        p.TapWhenFree(p.Shown("AutoCheckButton"));
        Expect.True("the automatic next wave is on after its switch", p.Dm.AutoNextFlag);
        for (int wave = 3; wave <= 4; wave++)
        {
            Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 900), $"the automatic wave {wave} did not start");
            Assert.True(p.StepUntil(() => LobbyInReach(p), 6000), $"the lobby did not come back after wave {wave}");
            Expect.That("the result of the wave", GameResultType.WIN, p.Dm.m_eGameResultType);
            // Counting starts once PLAY is reachable, so the frames of the win's ceremony are not
            // credited to the wait.
            long shown = p.Frame;
            Assert.True(p.StepUntil(() => p.State != GameState.WAIT, 900), "the next wave did not start by itself");
            // At 60 frames a second 5 s is 300 frames; the bound of 270 leaves 30 for the lobby's
            // return.
            Expect.AtLeast($"frames the lobby is in reach after wave {wave} before the next (its count of 5 s)", 270L, p.Frame - shown);
        }
    }

    [Fact]
    public void An_open_popup_holds_the_automatic_next_wave_until_it_closes()
    {
        using var p = new Player(Player.RecordAt(8));
        p.EnterGame();
        p.TapWhenFree(p.Shown("AutoCheckButton"));
        p.Step(60);
        p.TapWhenFree(p.Shown("PreferenceButton"));
        Assert.True(p.StepUntil(() => PopupManager.instance.IsActivePopup(PopupType.PreferencesPopup), 60), "the settings did not open");
        // These 480 frames outlast the 300 of a full count, so a count running on under the popup
        // would have left WAIT by now.
        p.Step(60 * 8);
        Expect.That("the game state with the settings open over the counting lobby", GameState.WAIT, p.State);
        Expect.True("the settings are still open", PopupManager.instance.IsActivePopup(PopupType.PreferencesPopup));
        p.Back();
        Assert.True(p.StepUntil(() => PopupManager.instance.PopupOpenCount() == 0, 120), "the settings did not close");
        long closed = p.Frame;
        Assert.True(p.StepUntil(() => p.State != GameState.WAIT, 900), "the next wave did not start after the popup closed");
        // The count must start over, not resume: with 60 frames already spent before the settings
        // opened, a resumed one would end within about 240, under the 270 asked.
        Expect.AtLeast("frames between the popup's close and the automatic next wave", 270L, p.Frame - closed);
    }
}
