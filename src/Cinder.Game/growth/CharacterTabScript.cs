using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The Character tab of the growth tab: one scrolling list of the header cell and the six hero-stat
/// cells (attack, defence, critical power, sword attack, hit points, healing). Built once when its
/// object is made; the cells stay hidden until the Character tab button shows them.
/// </summary>
public class CharacterTabScript : Component, IGrowthTab
{
    public const string HeaderTemplate = "Cell/CharacterCellObjectUp";
    public const int Gap = 7;

    public UIPanel? CellPanel;
    public UIScrollView? ScrollView;
    public UIWidget? TapWidget;
    public Template? CellObject;
    public SceneObject? CellObject2;
    public SceneObject? PetObject;
    public List<SceneObject> CellObjectList = new();
    public List<UIWidget> CellWidgetList = new();
    public int width;
    public int CellAddCount;

    private bool _built;

    protected override void OnCreate()
    {
        if (CellPanel != null) Build();
    }

    private int CellWidth => (TapWidget?.Width ?? 720) - 4;

    /// <summary>Builds the list (once); the page builder calls it after wiring the panel and template.</summary>
    public void Build()
    {
        if (_built || CellPanel == null) return;
        _built = true;
        CellObjectList = new List<SceneObject>();
        CellWidgetList = new List<UIWidget>();
        float panelY = MathF.Abs(CellPanel.Transform.LocalPosition.Y);

        var headerTemplate = Resources.LoadTemplate(HeaderTemplate);
        SceneObject? header = null;
        if (headerTemplate == null) Log.Error($"Cell template \"{HeaderTemplate}\" is missing; the Character tab has no header");
        else
        {
            header = SceneObject.Instantiate(headerTemplate, CellPanel.Transform);
            header.SetActive(true);
            header.Transform.LocalScale = Vector3.One;
            header.Transform.LocalPosition = new Vector3(0, panelY, 0);
            SetWidth(header, CellWidth);
            Append(header);
        }

        foreach (var kind in new[] { DefineEnum.HeroStatType.Att, DefineEnum.HeroStatType.Def, DefineEnum.HeroStatType.CtPower,
                     DefineEnum.HeroStatType.SwordAtt, DefineEnum.HeroStatType.Hp, DefineEnum.HeroStatType.Heal })
            AddCell(kind);

        ScrollView?.ResetPosition();
        if (header != null)
        {
            float h = header.GetComponent<UIWidget>()?.Height ?? 0;
            header.Transform.LocalPosition = new Vector3(header.Transform.LocalPosition.X, panelY - 0.54f * h, 0);
        }
        CellRePosition();
        ScrollView?.ResetPosition();

        var registry = ListManager.GetInstance();
        registry.addList(DefineEnum.ListViewType.CharacterStatTab, CellObjectList);
        registry.addList(DefineEnum.ListViewType.CharacterStatTabGoldCheck, CellObjectList);

        if (CellObject2 != null) SceneObject.Destroy(CellObject2);
        foreach (var c in CellObjectList) c.SetActive(false);
    }

    /// <summary>Adds one stat cell; kinds without levels are ignored.</summary>
    public void AddCell(DefineEnum.HeroStatType eType)
    {
        if (CharacterCellObject.StatLook(eType) == null || CellObject == null || CellPanel == null) return;
        var o = SceneObject.Instantiate(CellObject, CellPanel.Transform);
        var cell = o.GetComponent<CharacterCellObject>();
        var header = CellObjectList.Count > 0 ? CellObjectList[0].GetComponent<CharacerCellUpObject>() : null;
        cell?.CharacterStatCellDataSet(eType, header);
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = Vector3.Zero;
        SetWidth(o, CellWidth);
        Append(o);
        var slots = DataManager.instance.CharacterCellObjects;
        if (CellAddCount < slots.Length) slots[CellAddCount] = o;
        CellAddCount++;
    }

    private void Append(SceneObject o)
    {
        CellObjectList.Add(o);
        if (o.GetComponent<UIWidget>() is { } w) CellWidgetList.Add(w);
    }

    private static void SetWidth(SceneObject o, int w)
    {
        if (o.GetComponent<UIWidget>() is { } widget) widget.Width = w;
        o.GetComponent<ICellLayout>()?.Relayout(w);
    }

    /// <summary>Stacks the cells with a 7-unit gap and puts the list back at its top.</summary>
    public void CellRePosition() => UIBuild.Stack(CellObjectList, Gap, ScrollView, CellPanel);

    /// <summary>Fits the cells to the tab and shows them.</summary>
    public void SizeRefresh() => UIBuild.Fit(CellObjectList, CellWidth, ScrollView);

    void IGrowthTab.SizeRefresh(int subTab) => SizeRefresh();
    void IGrowthTab.CellRePosition(int subTab) => CellRePosition();
    void IGrowthTab.ActiveSkillTab() { }
}
