using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The Drone tab of the growth tab: the ten mini drones and the ten plus drones, one cell each in
/// drone order. Built once when its object is made; the cells stay hidden until the Drone tab
/// button shows them.
/// </summary>
public class DroneTabScript : Component, IGrowthTab
{
    public const int Gap = 2;

    public List<SceneObject> DroneCellList = new();
    public List<UIWidget> DroneWidgetList = new();
    public UIPanel? ScrollPanel;
    public UIScrollView? ScrollView;
    public UIWidget? TapWidget;
    public int width;
    public DataManager? DM;

    private bool _built;

    protected override void OnCreate()
    {
        if (ScrollPanel != null) Build();
    }

    private int TabWidth => TapWidget?.Width ?? 720;

    /// <summary>Builds the list (once); the page builder calls it after wiring the panel.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        DM = DataManager.instance;
        DroneCellList = new List<SceneObject>();
        DroneWidgetList = new List<UIWidget>();
        var template = Resources.LoadTemplate(DroneCellObject.Template);
        if (template == null) Log.Error($"Cell template \"{DroneCellObject.Template}\" is missing; the Drone tab is empty");
        else
        {
            int count = DM.m_vDroneInfoList.Count;
            for (int t = 0; t < count; t++)
            {
                var info = DM.GetMiniDroneInfo((DefineEnum.MiniDroneType)t);
                if (info == null) continue;
                var o = SceneObject.Instantiate(template, ScrollPanel?.Transform);
                o.GetComponent<DroneCellObject>()?.SetSkillCellInfo(info);
                o.SetActive(true);
                o.Transform.LocalScale = Vector3.One;
                o.Transform.LocalPosition = Vector3.Zero;
                if (o.GetComponent<UIWidget>() is { } w)
                {
                    w.Width = TabWidth;
                    DroneWidgetList.Add(w);
                }
                o.GetComponent<ICellLayout>()?.Relayout(TabWidth);
                DroneCellList.Add(o);
            }
        }
        ListManager.GetInstance().addList(DefineEnum.ListViewType.DroneRefresh, DroneCellList);
        CellRePosition();
        ScrollView?.ResetPosition();
        foreach (var c in DroneCellList) c.SetActive(false);
    }

    /// <summary>Stacks the cells with a 2-unit gap and puts the list back at its top.</summary>
    public void CellRePosition() => UIBuild.Stack(DroneCellList, Gap, ScrollView, ScrollPanel);

    /// <summary>Fits the cells to the tab and shows them.</summary>
    public void SizeRefresh() => UIBuild.Fit(DroneCellList, TabWidth - 4, ScrollView);

    void IGrowthTab.SizeRefresh(int subTab) => SizeRefresh();
    void IGrowthTab.CellRePosition(int subTab) => CellRePosition();
    void IGrowthTab.ActiveSkillTab() { }
}
