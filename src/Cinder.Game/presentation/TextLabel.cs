using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>A label the game state can rewrite through <see cref="ITextLabel"/>.</summary>
public sealed class TextLabel : UILabel, ITextLabel
{
    public string text
    {
        get => Text;
        set => Text = value ?? "";
    }
}
