
namespace Cinder.Game.State;

/// <summary>The guided tutorial as the rules use it.</summary>
public interface ITutorial
{
    /// <summary>True while a tutorial step runs.</summary>
    bool TutorialFlag { get; }

    /// <summary>Starts tutorial step <paramref name="step"/> once <paramref name="time"/> seconds have passed.</summary>
    void WaitNextStartTutorial(float time, int step);
}
