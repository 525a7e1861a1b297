using Cinder.Engine.Scene;
using Cinder.Game.Growth;

namespace Cinder.Game.Battle;

// The growth lists of the tab pages are built into their pages with the growth tabs (their part);
// the lists reach the battle's mini drones through the view.
public sealed partial class GameMain : IMiniDroneView
{
    /// <summary>The battle object of mini drone 0 to 9 (the growth list plays its opening effect on it).</summary>
    public Transform? MiniDroneObject(int drone) =>
        (uint)drone < (uint)MiniDroneObjects.Length ? MiniDroneObjects[drone]?.Transform : null;
}
