using Cinder.Engine.Scene;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What the hero's projectiles ask of the game view.</summary>
public interface IHeroField
{
    /// <summary>Where a bullet flies when no monster is on screen.</summary>
    Transform? LandShootPos { get; }
}
