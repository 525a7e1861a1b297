/*
 * Runs the store popup and the short prompt that leads to it. Opening notes which tab to give back
 * and calls Setting, which selects the stone tab; StoreTab recolours the buttons, shows one panel
 * and, where needed, builds its cells with BuildCell, fills them from the DataManager tables and
 * has CellRePosition stack them. InitFlag remembers which tabs hold cells. GotoStorePopup records
 * the store as the active tab and hands the former tab to Opening, and DisablePopup puts it back.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The store as a popup: three tabs (magic stones, magic powder, packages), each a clipped scroll
/// list of cells. The stone and powder tabs are built once per run; the package tab is rebuilt at
/// every visit so that its offers follow the current equipment and fairies.
/// </summary>
public sealed class StorePopup : PopupBase, IPopupOpening
{
    /// <summary>
    /// These numbers index all the three-element arrays below, so buttons, panels, scroll views and
    /// flags must keep the same order.
    /// </summary>
    public const int CashTab_ = 0, PowderTab_ = 1, PackageTab_ = 2;

    public TQButton?[] TabButtons = new TQButton?[3];
    public UISprite?[] TabButtonSprites = new UISprite?[3];
    public UILabel?[] TabButtonLabels = new UILabel?[3];
    public SceneObject?[] MenuPanels = new SceneObject?[3];
    public UIPanel?[] ScrollPanel = new UIPanel?[3];
    public UIScrollView?[] ScrollViews = new UIScrollView?[3];
    public List<SceneObject> CashCellObjectList = new();
    public List<SceneObject> PowderCellObjectList = new();
    public List<SceneObject> PackageCellObjectList = new();
    /// <summary>
    /// True once a tab has its cells. For stones and powder that means skip the build; for packages
    /// it means destroy the old cells first.
    /// </summary>
    public bool[] InitFlag = new bool[3];
    public UILabel? TitleLabel;
    public UILabel? StoneCountLabel;

    private DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        DeleteDelegate = DeleteMethod;
        UIBuild.Font(TitleLabel);
        if (TitleLabel != null) TitleLabel.Text = UIBuild.Text(TextKeys.TabText_Store);
        // Fresh lists go with a freshly built window; StoreTab fills them when a tab is first
        // shown.
        CashCellObjectList = new();
        PowderCellObjectList = new();
        PackageCellObjectList = new();
        string[] captions = [TextKeys.MenuName05, TextKeys.MenuName06, TextKeys.MenuName07];
        for (int i = 0; i < 3; i++)
        {
            UIBuild.Font(TabButtonLabels[i]);
            if (TabButtonLabels[i] is { } l) l.Text = UIBuild.Text(captions[i]);
        }
    }

    public override void StartPopup()
    {
        if (m_Panel == null) return;
        foreach (var p in ScrollPanel)
        {
            if (p == null) continue;
            // The scroll lists are panels of their own, so they are set one step above the
            // window's panel in depth and render queue, within the same sorting order; otherwise
            // the cells could be drawn behind the window.
            p.Depth = m_Panel.Depth + 1;
            p.SortingOrder = m_Panel.SortingOrder;
            p.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
        }
    }

    public override void LateUpdatePopup()
    {
        // Written again on each late update, so a purchase made while the store is open shows at
        // once. The invariant culture keeps the number format the same on every system.
        if (StoneCountLabel != null)
            StoneCountLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonHeader.GoldFormat, DM.m_nMagicStone);
    }

    /// <summary>The growth tab recorded before a store shortcut made the store the recorded tab; given back at the close.</summary>
    private DefineEnum.ActiveTabType? _tabToRestore;

    /// <summary>Fills the store; <paramref name="argument"/>, a tab, is the one to give back when it closes.</summary>
    public void Opening(object? argument)
    {
        // The store itself is not remembered, as there would be nothing to give back; any argument
        // that is not a tab also gives null.
        _tabToRestore = argument is DefineEnum.ActiveTabType tab && tab != DefineEnum.ActiveTabType.Store ? tab : null;
        Setting();
    }

    public override void DisablePopup()
    {
        // The old tab returns only if the store is still the recorded one; a tab chosen in the
        // meantime is kept.
        if (_tabToRestore is { } tab && DM.m_eActiveTabType == DefineEnum.ActiveTabType.Store) DM.m_eActiveTabType = tab;
        _tabToRestore = null;
    }

    /// <summary>Opens on the stone tab with every list at its start.</summary>
    public void Setting()
    {
        // This goes through the normal tab switch, so opening the store also plays the click
        // sound.
        StoreTab(CashTab_);
        foreach (var v in ScrollViews) v?.ResetPosition();
    }

    public void CashTab() => StoreTab(CashTab_);
    public void PowderTab() => StoreTab(PowderTab_);
    public void PackageTab() => StoreTab(PackageTab_);

    public void StoreTab(int i)
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        for (int j = 0; j < 3; j++)
        {
            bool selected = j == i;
            var colour = selected ? Color.White : UIBuild.TabIdle;
            if (TabButtonSprites[j] is { } s) s.Color = colour;
            if (TabButtonLabels[j] is { } l) l.Color = selected ? Color.Black : Color.White;
            if (TabButtons[j] is { } b)
            {
                // All three button states get the same colour, so that hovering or pressing does
                // not undo the selected or idle look.
                b.DefaultColor = colour;
                b.HoverColor = colour;
                b.PressedColor = colour;
            }
            MenuPanels[j]?.SetActive(selected);
        }
        switch (i)
        {
            case PackageTab_:
                if (InitFlag[PackageTab_])
                {
                    // The old offers are destroyed before the list is cleared, since the list is
                    // what leads to their objects.
                    foreach (var o in PackageCellObjectList) SceneObject.Destroy(o);
                    PackageCellObjectList.Clear();
                    InitFlag[PackageTab_] = false;
                }
                for (int k = 0; k < DM.vPackageProductData.Count; k++)
                {
                    var package = DM.vPackageProductData[k];
                    // The test takes the package's own index, not its position k in the table.
                    // Packages not on offer get no cell, so the list closes up without gaps.
                    if (!DM.PackageOffered(package.nPackageIndex)) continue;
                    var cell = BuildCell(StoreTemplates.PackageCellPath, PackageTab_);
                    cell?.GetComponent<StorePackageCellObject>()?.Init(package);
                    if (cell != null) PackageCellObjectList.Add(cell);
                }
                InitFlag[PackageTab_] = true;
                CellRePosition(PackageTab_);
                break;
            case PowderTab_:
                // Leaves before the scroll reset too, so a player who returns to this tab finds
                // the list where it was.
                if (InitFlag[PowderTab_]) return;
                // The ad cell is added before the table rows because the order in the list is the
                // order on screen.
                var ad = BuildCell(StoreTemplates.PowderAdCellPath, PowderTab_);
                if (ad != null) PowderCellObjectList.Add(ad);
                foreach (var row in DM.vStorePowderInfo)
                {
                    var cell = BuildCell(StoreTemplates.PowderCellPath, PowderTab_);
                    cell?.GetComponent<StorePowderCellObject>()?.Init(row);
                    if (cell != null) PowderCellObjectList.Add(cell);
                }
                CellRePosition(PowderTab_);
                InitFlag[PowderTab_] = true;
                ScrollViews[PowderTab_]?.ResetPosition();
                break;
            default:
                if (InitFlag[CashTab_]) return;
                // Each row of the cash table gets a cell, including rows 6 and 7 for the buffs
                // when the table has them.
                foreach (var row in DM.vStoreCashInfo)
                {
                    var cell = BuildCell(StoreTemplates.CashCellPath, CashTab_);
                    cell?.GetComponent<StoreCellObject>()?.Init(row);
                    if (cell != null) CashCellObjectList.Add(cell);
                }
                CellRePosition(CashTab_);
                InitFlag[CashTab_] = true;
                ScrollViews[CashTab_]?.ResetPosition();
                break;
        }
    }

    /// <summary>
    /// Makes one cell under the tab's scroll panel, or returns null if the panel or the template is
    /// missing; callers then leave it out of their list. The cell still has to be filled by Init
    /// and placed by CellRePosition.
    /// </summary>
    private SceneObject? BuildCell(string template, int tab)
    {
        var panel = ScrollPanel[tab];
        if (panel == null) return null;
        var t = Resources.LoadTemplate(template);
        if (t == null) return null;
        var cell = SceneObject.Instantiate(t, panel.Transform);
        cell.Transform.LocalScale = Vector3.One;
        float top = panel.BaseClipRegion.W / 2f;
        // Only a starting place at the top edge; CellRePosition sets the final one once the
        // heights of all cells can be added up.
        cell.Transform.LocalPosition = new Vector3(0, top, 0);
        // The cell takes 92 percent of the window's width, cut to a whole number: without a
        // background sprite that is 0.92 × 660 = 607.
        int width = (int)(0.92f * (MainBackgroundSprite?.Width ?? 660));
        // Stone and powder cells take the width through the first component, package cells through
        // the second; a component that the cell lacks is skipped.
        cell.GetComponent<StoreCellBase>()?.SetWidth(width);
        cell.GetComponent<StorePackageCellObject>()?.SetWidth(width);
        return cell;
    }

    /// <summary>
    /// A cell without a widget counts as height 0 and so takes no room in the stack.
    /// </summary>
    private static float HeightOf(SceneObject o) => o.GetComponent<UIWidget>()?.Height ?? 0;

    /// <summary>Stacks a tab's cells one under the other from the top of its list.</summary>
    public void CellRePosition(int selectStore)
    {
        var list = selectStore switch { CashTab_ => CashCellObjectList, PowderTab_ => PowderCellObjectList, _ => PackageCellObjectList };
        var panel = ScrollPanel[selectStore];
        if (panel == null) return;
        if (selectStore == PackageTab_)
        {
            ScrollViews[PackageTab_]?.ResetPosition();
            var clip = panel.BaseClipRegion;
            float H = clip.W, W = clip.Z;
            // Moves the panel's origin to the top edge while the visible window stays put: with H
            // = 800 the panel goes up 400 and the clip offset down 400. The values are set, not
            // added, so repeated visits do not shift the list. Cells then run down from y = 0.
            panel.Transform.LocalPosition = new Vector3(0, H / 2, 0);
            panel.ClipOffset = new Vector2(0, -H / 2);
            panel.BaseClipRegion = new Vector4(0, 0, W, H);
            if (list.Count == 0) return;
            list[0].Transform.LocalPosition = new Vector3(0, -HeightOf(list[0]) / 2, 0);
        }
        else if (list.Count > 0)
        {
            // These tabs keep the origin in the middle of the clip area, so the top edge is half
            // its height: with 800 high and a first cell of 200, the cell's centre is at 400 - 100
            // = 300.
            float top = panel.BaseClipRegion.W / 2f;
            list[0].Transform.LocalPosition = new Vector3(0, top - HeightOf(list[0]) / 2, 0);
        }
        for (int k = 1; k < list.Count; k++)
        {
            // Positions are centres, so the step down is half of each neighbour: after a 200-high
            // cell at 300, a 100-high one lands at 300 - 100 - 50 = 150. Each place builds on the
            // one before, so the loop must run in order.
            float y = list[k - 1].Transform.LocalPosition.Y - HeightOf(list[k - 1]) / 2 - HeightOf(list[k]) / 2;
            list[k].Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }

    /// <summary>The back key's close hook: leaving the store in a boss stage returns to the normal waves.</summary>
    public void DeleteMethod()
    {
        // In any other game mode closing the store leaves the mode as it is.
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss) DM.StartGameMode(DefineEnum.GameMode.Single);
    }
}

/// <summary>The prompt shown when magic stones run short; its button leads to the store.</summary>
public sealed class GotoStorePopup : PopupBase
{
    public UILabel? TextLabel, GotoButtonLabel, CloseLabel;

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        UIBuild.Font(TextLabel, GotoButtonLabel, CloseLabel);
        if (TextLabel != null) TextLabel.Text = UIBuild.Text(TextKeys.Popup_GotoStoreText);
        if (GotoButtonLabel != null) GotoButtonLabel.Text = UIBuild.Text(TextKeys.Popup_GotoStoreButtonText);
        if (CloseLabel != null) CloseLabel.Text = UIBuild.Text(TextKeys.Common_Close);
    }

    public void GotoStoreButtonClick()
    {
        var dm = DataManager.instance;
        // Read before the next line overwrites it; this is the tab that the store gives back when
        // it closes.
        var shown = dm.m_eActiveTabType;
        dm.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Store;
        ClosePopup();
        // The prompt closes first, then the store opens with the former tab. If that was already
        // the store, Opening remembers nothing and the recorded tab stays.
        PopupManager.instance.CreatePopup<StorePopup>(DefineEnum.PopupType.StorePopup)?.Opening(shown);
    }
}
