using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>A restart the game asks for (a new language) as a player meets it: back through the logo in the same run, to the lobby in the new language.</summary>
public sealed class PlayerPathRestartTests
{
    public static TheoryData<TQCountryCode> Languages() => new() { TQCountryCode.FR, TQCountryCode.JP };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_switch_comes_back_through_the_logo_to_the_lobby_in_the_new_language(TQCountryCode language)
    {
        using var p = Player.Enter(Player.RecordAt(12, dm => dm.m_nGold = 123_456));
        string englishPlay = p.Dm.Texts!.GetText("PlayStartText");
        p.TapWhenFree(p.Shown("PreferenceButton"));
        p.Step(40);
        p.TapWhenFree(p.Shown("LanguageButton"));
        Assert.True(p.StepUntil(() => PopupManager.instance.IsActivePopup(PopupType.LanguagePopup), 60), "the language choice did not open");
        p.Step(40);
        var cell = SceneObject.FindObjectsOfType<LanguageCellObject>().First(c => c.CountryCode == language && c.SceneObject.ActiveInHierarchy);
        p.TapWhenFree(cell.Button!.GetComponent<UIWidget>()!);

        // The notice, then the logo again in this run, and the title.
        Assert.True(p.StepUntil(() => Scenes.ActiveScene == LogoManager.SceneName, 600), "the game did not go back to the logo after the language switch");
        Expect.Not("the game asked to end instead of starting again", Application.QuitRequested);
        p.EnterGame(30);
        Expect.That("the language the game came back in", language, p.Dm.m_eCountryCode);
        string play = p.Dm.Texts!.GetText("PlayStartText");
        Expect.Not("the play button's text is the same in the new language", play == englishPlay);
        Expect.That("the lobby's play button reads", Player.Squeeze(play), p.TextAt(p.Shown("PlayStartLabel")));
        Expect.That("the gold the player came back with", 123_456L, p.Dm.m_nGold);

        // The game saves again after the restart (its autosave every 10 s).
        int saves = p.Dm.SavesWritten;
        p.Step(60 * 11);
        Expect.AtLeast("records saved in the 11 s after the restart", saves + 1, p.Dm.SavesWritten);
    }
}
