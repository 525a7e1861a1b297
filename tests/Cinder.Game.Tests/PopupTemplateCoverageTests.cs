using Cinder.Engine;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Every popup type has a template once the title's layers are built, and each opens.</summary>
public sealed class PopupTemplateCoverageTests
{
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
