using Cinder.Engine;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// Every popup type has a template once the title's layers are built, and each opens: walked over
/// the popup types themselves, so a type whose template row is gone is found. These open the
/// popups themselves, not through their buttons (what a player meets is the wiring tests' part).
/// </summary>
public sealed class PopupTemplateCoverageTests
{
    [Fact]
    public void Every_popup_type_opens_in_the_game_entered_from_the_title_with_the_templates_the_game_registered()
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Log.Written += OnLog;
        try
        {
            using var p = new Player(Player.RecordAt(5));
            p.EnterGame();
            var popups = PopupManager.instance;
            var missing = new List<PopupType>();
            for (var type = PopupType.ExitPopup; type < PopupType.Max; type++)
            {
                if (!Resources.HasTemplate(PopupManager.PopupFolder + type)) { missing.Add(type); continue; }
                var popup = popups.CreatePopup<PopupBase>(type);
                Assert.True(popup != null, $"{type} did not open");
                p.Step(30);
                Assert.True(popup!.SceneObject.ActiveInHierarchy, $"{type} is not shown");
                Expect.True($"{type} is in the open popups' list", popups.PopupList.Contains(popup));
                popups.CloseAllPopup();
                p.Step(40);
            }
            Expect.Same("popup types the game registered no template for", [], missing);
            Expect.That("log lines of a popup opened before its template was registered", "",
                string.Join(" | ", lines.Where(l => l.Contains("is registered yet", StringComparison.Ordinal))));
            Expect.That("the log's popups without a template", null, lines.FirstOrDefault(l => l.StartsWith("Popups without a template", StringComparison.Ordinal)));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Every_popup_type_has_a_template_and_opens()
    {
        using var w = new DialogWorld();
        var missing = new List<PopupType>();
        for (var t = PopupType.ExitPopup; t < PopupType.Max; t++)
            if (!Resources.HasTemplate(PopupManager.PopupFolder + t)) missing.Add(t);
        Assert.Empty(missing);
        for (var t = PopupType.ExitPopup; t < PopupType.Max; t++)
        {
            var p = w.Popups.CreatePopup<PopupBase>(t);
            Assert.True(p != null, $"{t} did not open");
            w.Step(30);
            w.Popups.CloseAllPopup();
            w.Step(30);
        }
    }
}
