using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The Equipment tab: one scrolling list of the equipment window and the upgrade cells of the
/// weapon, armor, shield and helmet, built hidden and shown when the tab opens.
/// </summary>
public sealed class EquipCharacterScript : Component, IGrowthTab
{
    public const int Gap = 7;

    public UIPanel? CellPanel;
    public UIScrollView? ScrollView;
    public UIWidget? TapWidget;
    public SceneObject? EquipWindow;
    public List<SceneObject> m_vCellObjectList = new();
    public List<UIWidget> CellWidgetList = new();
    public Template? CellObject;
    public EquipWindow? EquipInfoObject;

    private DataManager DM => DataManager.instance;

    private int EntryWidth => (TapWidget?.Width ?? 0) - 4;

    /// <summary>Builds the list once its scene parts are bound: hidden until the tab is opened.</summary>
    public void Build()
    {
        m_vCellObjectList = new List<SceneObject>();
        CellWidgetList = new List<UIWidget>();
        if (EquipWindow != null && CellPanel != null)
        {
            EquipWindow.SetActive(true);
            EquipWindow.Transform.SetParent(CellPanel.Transform, false);
            EquipWindow.Transform.LocalScale = Vector3.One;
            var w = EquipWindow.GetComponent<UIWidget>()!;
            w.Width = EntryWidth;
            m_vCellObjectList.Add(EquipWindow);
            CellWidgetList.Add(w);
        }
        for (var slot = Cinder.Game.State.DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++) AddCell(slot);
        ScrollView?.ResetPosition();
        CellRePosition();
        var lists = ListManager.GetInstance();
        lists.addList(DefineEnum.ListViewType.EquipmentItemRefresh, m_vCellObjectList);
        lists.addList(DefineEnum.ListViewType.EquipmentAll, m_vCellObjectList);
        foreach (var o in m_vCellObjectList) o.SetActive(false);
    }

    public void AddCell(DefineEnum.EquipmentType eType)
    {
        if (CellObject == null || CellPanel == null) return;
        var o = SceneObject.Instantiate(CellObject, CellPanel.Transform);
        o.GetComponent<EquipCellScript>()?.SetEquip(eType);
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = Vector3.Zero;
        var w = o.GetComponent<UIWidget>()!;
        w.Width = EntryWidth;
        DM.EquipmentCellObjects[(int)eType] = o;
        m_vCellObjectList.Add(o);
        CellWidgetList.Add(w);
    }

    /// <summary>Stacks the entries from y 0 downward, 7 apart, and puts the list back at its top.</summary>
    public void CellRePosition()
    {
        for (int i = 0; i < m_vCellObjectList.Count; i++)
        {
            var t = m_vCellObjectList[i].Transform;
            if (i == 0) t.LocalPosition = Vector3.Zero;
            else
            {
                var above = m_vCellObjectList[i - 1].Transform.LocalPosition;
                t.LocalPosition = new Vector3(0, above.Y - CellWidgetList[i - 1].Height - Gap, 0);
            }
            CellWidgetList[i].ResizeCollider();
        }
        ScrollView?.ResetPosition();
        if (CellPanel != null)
        {
            CellPanel.Transform.LocalPosition = Vector3.Zero;
            CellPanel.ClipOffset = Vector2.Zero;
        }
    }

    /// <summary>Fits every entry to the tab's width and shows it.</summary>
    public void SizeRefresh()
    {
        for (int i = 0; i < m_vCellObjectList.Count; i++)
        {
            CellWidgetList[i].Width = EntryWidth;
            m_vCellObjectList[i].SetActive(true);
        }
        ScrollView?.ResetPosition();
    }

    void IGrowthTab.SizeRefresh(int subTab) => SizeRefresh();
    void IGrowthTab.CellRePosition(int subTab) => CellRePosition();
    void IGrowthTab.ActiveSkillTab() { }

    /// <summary>
    /// The tab button's work: makes the Equipment tab the active one, redraws the list and shows it
    /// from the top.
    /// </summary>
    public void Open()
    {
        DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Equipment;
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.EquipmentAll);
        SizeRefresh();
        CellRePosition();
    }

    /// <summary>
    /// Makes the tab under <paramref name="page"/>: a clipped list <paramref name="width"/> x
    /// <paramref name="height"/> whose top-centre is at <paramref name="top"/>, the equipment window
    /// and the cell template. The list is built hidden.
    /// </summary>
    public static EquipCharacterScript Create(SceneObject page, int width, int height, Vector3 top, int panelDepth = 25, int sortingOrder = 20)
    {
        GrowthTemplates.EnsureRegistered();
        var tab = UIBuild.Child(page, "EquipmentTab", Vector3.Zero);
        var tapWidget = UIBuild.Area(tab, "TapWidget", width, height, top, UIPivot.Top);
        var panel = UIBuild.HeldScrollList(tab, "CellPanel", width, height, panelDepth, sortingOrder, top);
        var windowObject = UIBuild.Child(panel.SceneObject, "EquipWindow");
        windowObject.SetActive(false);
        var window = Cinder.Game.Growth.EquipWindow.Build(windowObject, width - 4, panel.Transform);

        var script = tab.AddComponent<EquipCharacterScript>();
        script.CellPanel = panel;
        script.ScrollView = panel.SceneObject.GetComponent<UIScrollView>();
        script.TapWidget = tapWidget;
        script.EquipWindow = windowObject;
        script.EquipInfoObject = window;
        script.CellObject = Resources.LoadTemplate(EquipCellScript.TemplatePath);
        window.Setup();
        script.Build();
        return script;
    }
}
