using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Battle;

// What a monster reads of the game view and of the hero beyond the shared battle interfaces. The
// game view and the hero implement these next to their own members; without a game view (a bare
// test scene) a monster places itself from the screen size alone and treats every strike as an
// ordinary one.

/// <summary>The parts of the game view that place a monster and bound its contact with the hero.</summary>
public interface IMonsterField
{
    /// <summary>The lanes' reference position; its local y is the height of lane 0.</summary>
    Transform? GameCenterPos { get; }

    /// <summary>The top widget of the battle; sky-down monsters enter at its height.</summary>
    UIWidget? TopParent { get; }

    /// <summary>The widget that marks the hero's contact rectangle (its pivot at the bottom centre).</summary>
    UIWidget? HeroRect { get; }
}

/// <summary>The hero's side of a hit that monsters show differently.</summary>
public interface IHeroStrike
{
    /// <summary>Set while the hero's first strike on reaching the monsters is under way.</summary>
    bool FirstAttackFlag { get; }
}
