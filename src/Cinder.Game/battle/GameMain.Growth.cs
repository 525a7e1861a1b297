using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Game.Growth;

namespace Cinder.Game.Battle;

// The growth lists of the tab pages: the Character, Skill and Drone lists are built into their
// pages when the view's screen is built, and the tab buttons reach them through the tab scripts.
public sealed partial class GameMain : IMiniDroneView
{
    /// <summary>The list area inside a tab page: under the page title, inside the page plate.</summary>
    public const int GrowthListWidth = GrowthTabsPart.GrowthListWidth, GrowthListHeight = GrowthTabsPart.GrowthListHeight;
    public static readonly Vector3 GrowthListTop = GrowthTabsPart.GrowthListTop;

    public GrowthTabs? Growth { get => Tabs.Growth; set => Tabs.Growth = value; }

    /// <summary>The battle object of mini drone 0 to 9 (the growth list plays its opening effect on it).</summary>
    public Transform? MiniDroneObject(int drone) =>
        (uint)drone < (uint)MiniDroneObjects.Length ? MiniDroneObjects[drone]?.Transform : null;
}
