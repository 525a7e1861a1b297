using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The Skill tab of the growth tab: three sub-tabs, the eight active skills, the skill items and
/// the fairies, each its own scrolling list. Built once when its object is made; a sub-tab button
/// shows its list and hides the others.
/// </summary>
public class SkillTabScript : Component, IGrowthTab
{
    public const string SkillCellTemplate = SkillCellLayout.Template;
    public const int Gap = 2;
    public const int OfflineReward2X = 22;

    /// <summary>The active skills in the order the first list shows them.</summary>
    public static readonly int[] ActiveSkillOrder = { 3, 0, 2, 1, 7, 4, 6, 5 };

    public static readonly Color SelectedSprite = Color.White;
    public static readonly Color IdleSprite = new(0.302f, 0.318f, 0.353f, 1f);

    public UIButton?[] TabButtons = new UIButton?[3];
    public UISprite?[] TabButtonSprites = new UISprite?[3];
    public UILabel?[] TabButtonLabels = new UILabel?[3];
    public SceneObject?[] MenuPanels = new SceneObject?[3];
    public List<SceneObject>[] SkillCellList = { new(), new(), new() };
    public List<UIWidget>[] SkillWidgetLists = { new(), new(), new() };
    public UIPanel?[] ScrollPanel = new UIPanel?[3];
    public UIScrollView?[] ScrollViews = new UIScrollView?[3];
    public UIWidget? TabWidget;
    public bool[] InitFlag = new bool[3];
    public Template? DroneCellObject;
    public int width;
    public DataManager? DM;

    private bool _built;

    protected override void OnCreate()
    {
        if (ScrollPanel[0] != null) Build();
    }

    private int TabWidth => TabWidget?.Width ?? 720;

    /// <summary>Builds the three lists (once); the page builder calls it after wiring the panels.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        DM = DataManager.instance;
        SkillCellList = new[] { new List<SceneObject>(), new List<SceneObject>(), new List<SceneObject>() };
        SkillWidgetLists = new[] { new List<UIWidget>(), new List<UIWidget>(), new List<UIWidget>() };
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in TabButtonLabels) texts.SetFont(l);
        InitFlag = new bool[3];

        var template = Resources.LoadTemplate(SkillCellTemplate);
        if (template == null) Log.Error($"Cell template \"{SkillCellTemplate}\" is missing; the Skill tab's lists are empty");
        else
        {
            foreach (int i in ActiveSkillOrder) addSkillCell(template, 0, i);
        }
        var registry = ListManager.GetInstance();
        registry.addList(DefineEnum.ListViewType.SkillUnlockCheck, SkillCellList[0]);
        registry.addList(DefineEnum.ListViewType.NormalItemGoldCheck, SkillCellList[0]);

        if (template != null)
        {
            foreach (var row in DM.vHeroSkillInfo)
                if (row.nType == 1 && row.nSkillIndex != OfflineReward2X) addSkillCell(template, 1, row.nSkillIndex);
        }
        registry.addList(DefineEnum.ListViewType.SKillItemCheck, SkillCellList[1]);
        registry.addList(DefineEnum.ListViewType.SkillGoldCheck, SkillCellList[1]);

        for (int i = 0; i < DM.vAttackerFairyInfo.Count; i++) AddFairyCell(DefineEnum.FairyType.Attaker, i);
        registry.addList(DefineEnum.ListViewType.FairyAttacker, SkillCellList[2]);
        for (int i = 0; i < DM.vHealerFairyInfo.Count; i++) AddFairyCell(DefineEnum.FairyType.Healer, i);
        registry.addList(DefineEnum.ListViewType.FairyHealer, SkillCellList[2]);

        foreach (var list in SkillCellList)
            foreach (var c in list) c.SetActive(false);
        string[] captions = { "MenuName01", "MenuName02", "MenuName04" };
        for (int i = 0; i < 3; i++)
            if (TabButtonLabels[i] is { } label) label.Text = UIBuild.Text(captions[i]);
    }

    /// <summary>Makes one skill cell for skill <paramref name="index"/> in sub-tab <paramref name="Type"/>.</summary>
    public void addSkillCell(Template ob, int Type, int index)
    {
        var dm = DM ??= DataManager.instance;
        if ((uint)index >= (uint)dm.m_vHeroSkillData.Count || (uint)index >= (uint)dm.vHeroSkillInfo.Count)
        {
            Log.Warn($"Skill {index} has no live record or table row; no cell is made for it");
            return;
        }
        var o = SceneObject.Instantiate(ob, ScrollPanel[Type]?.Transform);
        o.GetComponent<SkillCellObject>()?.SetSkillCellInfo(dm.m_vHeroSkillData[index], dm.vHeroSkillInfo[index]);
        Place(o, Type);
    }

    private void AddFairyCell(DefineEnum.FairyType type, int index)
    {
        if (DroneCellObject == null) return;
        var o = SceneObject.Instantiate(DroneCellObject, ScrollPanel[2]?.Transform);
        o.GetComponent<FairyCellObject>()?.DataSetting(type, index);
        Place(o, 2);
    }

    private void Place(SceneObject o, int tab)
    {
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = Vector3.Zero;
        if (o.GetComponent<UIWidget>() is { } w)
        {
            w.Width = TabWidth;
            SkillWidgetLists[tab].Add(w);
        }
        o.GetComponent<ICellLayout>()?.Relayout(TabWidth);
        SkillCellList[tab].Add(o);
    }

    public void ActiveSkillTab() => SkillTabProcess(0);
    public void ItemTab() => SkillTabProcess(1);
    public void PassiveTab() => SkillTabProcess(2);

    /// <summary>Selects a sub-tab: its button lit, its list shown and laid out; the others dimmed and hidden.</summary>
    public void SkillTabProcess(int Type)
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        for (int i = 0; i < 3; i++)
        {
            bool on = i == Type;
            var colour = on ? SelectedSprite : IdleSprite;
            if (TabButtonSprites[i] is { } s) s.Color = colour;
            if (TabButtonLabels[i] is { } l) l.Color = on ? Color.Black : Color.White;
            MenuPanels[i]?.SetActive(on);
            if (TabButtons[i] is { } b)
            {
                b.HoverColor = colour;
                b.DefaultColor = colour;
                b.PressedColor = colour;
            }
        }
        // No list kind redraws the item cells' locks: an item the frontier has opened since its cell
        // was drawn would stay covered until the next start. Such a cell is redrawn when its list is shown.
        if (Type == 1)
            foreach (var o in SkillCellList[1])
                if (o.GetComponent<SkillCellObject>() is { ShowsStaleLock: true } cell) cell.UnlockCheck();
        SizeRefresh(Type);
        CellRePosition(Type);
    }

    /// <summary>Fits the cells of a sub-tab to the tab and shows them.</summary>
    public void SizeRefresh(int selectStore)
    {
        if ((uint)selectStore >= 3u) return;
        UIBuild.Fit(SkillCellList[selectStore], TabWidth - 4, ScrollViews[selectStore]);
    }

    /// <summary>Stacks the cells of a sub-tab with a 2-unit gap and puts its list back at its top.</summary>
    public void CellRePosition(int selectStore)
    {
        if ((uint)selectStore >= 3u) return;
        UIBuild.Stack(SkillCellList[selectStore], Gap, ScrollViews[selectStore], ScrollPanel[selectStore]);
    }
}
