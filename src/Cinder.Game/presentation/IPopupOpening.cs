
namespace Cinder.Game.Presentation;

/// <summary>A popup that takes a value from its opener at every opening (an offer, a start amount).</summary>
public interface IPopupOpening
{
    /// <summary>Runs right after the popup was opened, with the opener's value (may be null).</summary>
    void Opening(object? argument);
}
