/*
 * Switches between the three lists of the in-screen store and fills them. StoreTab recolours the
 * tab buttons, shows one menu panel and, on a tab's first selection, turns DataManager's rows into
 * cells through Add, which CellRePosition then stacks. Index 0 means cash, 1 powder and 2 packages
 * in all the arrays, so their order must stay in step. StoreTemplates.BuildStoreTab fills the
 * widget arrays, and the cell templates must be registered before a tab is first selected.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>
/// The three-tab store as a panel inside a screen. It lists every package (no offer rule), builds
/// each tab once, at its first selection, and shows the selected list from its start at every
/// selection; it has no title, no close hook and plays no sound on a tab change.
/// </summary>
public sealed class StoreTabScript : Component
{
    public TQButton?[] TabButtons = new TQButton?[3];
    public UISprite?[] TabButtonSprites = new UISprite?[3];
    public UILabel?[] TabButtonLabels = new UILabel?[3];
    public SceneObject?[] MenuPanels = new SceneObject?[3];
    public UIPanel?[] ScrollPanel = new UIPanel?[3];
    public List<SceneObject> CashCellObjectList = new();
    public List<SceneObject> PowderCellObjectList = new();
    public List<SceneObject> PackageCellObjectList = new();
    /// <summary>
    /// Set once a tab's cells are built and not cleared in this class, so later changes to the
    /// tables do not reach a list already built.
    /// </summary>
    public bool[] InitFlag = new bool[3];

    private DataManager DM => DataManager.instance;

    protected override void OnStart()
    {
        CashCellObjectList = new();
        PowderCellObjectList = new();
        PackageCellObjectList = new();
        StoreTab(0);
        string[] captions = [TextKeys.MenuName05, TextKeys.MenuName06, TextKeys.MenuName07];
        for (int i = 0; i < 3; i++)
        {
            UIBuild.Font(TabButtonLabels[i]);
            if (TabButtonLabels[i] is { } l) l.Text = UIBuild.Text(captions[i]);
        }
    }

    public void CashTab() => StoreTab(0);
    public void PowderTab() => StoreTab(1);
    public void PackageTab() => StoreTab(2);

    /// <summary>
    /// The index must be 0 to 2, since it reads InitFlag and ScrollPanel directly; widgets that are
    /// null are skipped.
    /// </summary>
    public void StoreTab(int i)
    {
        for (int j = 0; j < 3; j++)
        {
            var colour = j == i ? Color.White : UIBuild.TabIdle;
            if (TabButtonSprites[j] is { } s) s.Color = colour;
            if (TabButtonLabels[j] is { } l) l.Color = j == i ? Color.Black : Color.White;
            if (TabButtons[j] is { } b) { b.DefaultColor = colour; b.HoverColor = colour; b.PressedColor = colour; }
            MenuPanels[j]?.SetActive(j == i);
        }
        if (!InitFlag[i])
        {
            switch (i)
            {
                case 0:
                    foreach (var row in DM.vStoreCashInfo) Add(CashCellObjectList, StoreTemplates.CashCellPath, 0)?.GetComponent<StoreCellObject>()?.Init(row);
                    break;
                case 1:
                    // The ad cell has no table row and so gets no Init; BuildCell runs its Setup
                    // instead. Added first, it heads the list.
                    Add(PowderCellObjectList, StoreTemplates.PowderAdCellPath, 1);
                    foreach (var row in DM.vStorePowderInfo) Add(PowderCellObjectList, StoreTemplates.PowderCellPath, 1)?.GetComponent<StorePowderCellObject>()?.Init(row);
                    break;
                default:
                    foreach (var package in DM.vPackageProductData) Add(PackageCellObjectList, StoreTemplates.PackageCellPath, 2)?.GetComponent<StorePackageCellObject>()?.Init(package);
                    break;
            }
            CellRePosition(i);
            InitFlag[i] = true;
        }
        ScrollPanel[i]?.GetComponent<UIScrollView>()?.ResetPosition();
    }

    private SceneObject? Add(List<SceneObject> list, string template, int tab)
    {
        var panel = ScrollPanel[tab];
        var t = Resources.LoadTemplate(template);
        // The null result makes the caller's ?. chain skip Init for that row.
        if (panel == null || t == null) return null;
        var cell = SceneObject.Instantiate(t, panel.Transform);
        cell.Transform.LocalScale = Vector3.One;
        // Only a starting point at the top edge: CellRePosition overwrites it once the tab's cells
        // exist. W of the clip region is its height.
        cell.Transform.LocalPosition = new Vector3(0, panel.BaseClipRegion.W / 2f, 0);
        // With a ratio of 1 this is 705.6, cut to 705.
        int width = (int)(0.98f * 720 * (Util.instance?.FixedRatio ?? 1f));
        cell.GetComponent<StoreCellBase>()?.SetWidth(width);
        cell.GetComponent<StorePackageCellObject>()?.SetWidth(width);
        list.Add(cell);
        return cell;
    }

    /// <summary>Stacks a tab's cells one under the other from the top of its list.</summary>
    public void CellRePosition(int selectStore)
    {
        var list = selectStore switch { 0 => CashCellObjectList, 1 => PowderCellObjectList, _ => PackageCellObjectList };
        var panel = ScrollPanel[selectStore];
        if (panel == null || list.Count == 0) return;
        static float H(SceneObject o) => o.GetComponent<UIWidget>()?.Height ?? 0;
        // Positions are cell centres and y grows upwards. With a clip height of 900 and cells 156
        // high, the centres are 450 - 78 = 372, then 372 - 78 - 78 = 216.
        list[0].Transform.LocalPosition = new Vector3(0, panel.BaseClipRegion.W / 2f - H(list[0]) / 2, 0);
        for (int k = 1; k < list.Count; k++)
            list[k].Transform.LocalPosition = new Vector3(0, list[k - 1].Transform.LocalPosition.Y - H(list[k - 1]) / 2 - H(list[k]) / 2, 0);
    }
}
