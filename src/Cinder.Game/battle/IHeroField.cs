using Cinder.Engine.Scene;

namespace Cinder.Game.Battle;

/// <summary>What the hero's projectiles ask of the game view.</summary>
public interface IHeroField
{
    /// <summary>Where a bullet flies when no monster is on screen.</summary>
    Transform? LandShootPos { get; }
}
