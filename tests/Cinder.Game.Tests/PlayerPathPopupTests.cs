using Cinder.Engine;
using TQPopup;
using static DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Popups in the game entered from the title, as a player enters it.</summary>
public sealed class PlayerPathPopupTests
{
    [Fact]
    public void Every_popup_type_with_a_template_opens_in_the_game_entered_from_the_title()
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Log.Written += OnLog;
        try
        {
            using var p = new Player(Player.RecordAt(5));
            p.EnterGame();
            var popups = PopupManager.instance;
            foreach (var type in PopupTemplateTable.Builders.Keys)
            {
                var popup = popups.CreatePopup<PopupBase>(type);
                Assert.True(popup != null, $"{type} did not open");
                p.Step(30);
                Assert.True(popup!.SceneObject.ActiveInHierarchy, $"{type} is not shown");
                Assert.Contains(popup, popups.PopupList);
                popups.CloseAllPopup();
                p.Step(40);
            }
            Assert.DoesNotContain(lines, l => l.Contains("is registered yet", StringComparison.Ordinal));
            var missing = lines.FirstOrDefault(l => l.StartsWith("Popups without a template", StringComparison.Ordinal));
            foreach (var type in PopupTemplateTable.Builders.Keys)
                Assert.False(missing != null && missing.Contains(" " + type + ",", StringComparison.Ordinal), missing);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void The_gear_opens_the_settings_and_the_back_key_closes_them()
    {
        using var p = new Player(Player.RecordAt(5));
        p.EnterGame();
        var gear = p.Shown("PreferenceButton");
        p.WaitUntilTouchable(gear);
        p.Tap(gear);
        p.Step(30);
        var popups = PopupManager.instance;
        Assert.Contains(popups.PopupList, x => x.ePopupType == PopupType.PreferencesPopup && x.SceneObject.ActiveInHierarchy);
        p.Back();
        p.Step(40);
        Assert.DoesNotContain(popups.PopupList, x => x.ePopupType == PopupType.PreferencesPopup);
        Assert.Equal(GameState.WAIT, p.State); // still in the lobby
    }
}
