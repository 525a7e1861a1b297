
namespace Cinder.Game.State;

/// <summary>The tutorial's immediate start of a step, as the damage rules use it.</summary>
public interface ITutorialSteps
{
    /// <summary>Starts tutorial step <paramref name="index"/> and sets the running flag.</summary>
    void startTutorial(int index);
}
