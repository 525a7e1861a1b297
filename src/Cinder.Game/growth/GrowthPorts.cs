using Cinder.Engine.Scene;

namespace Cinder.Game.Growth;

/// <summary>What the growth cells tell the tutorial.</summary>
public interface IGrowthTutorial
{
    /// <summary>A hero stat level was bought (before it is applied).</summary>
    void HeroStatBought();

    /// <summary>An equipment slot is about to move up a level.</summary>
    void EquipmentUpgraded();
}

/// <summary>The battle objects of the mini drones (the game view), for the effect on opening one.</summary>
public interface IMiniDroneView
{
    Transform? MiniDroneObject(int drone);
}
