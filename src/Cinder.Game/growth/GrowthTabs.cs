using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// Builds the pages of the growth tab that hold the Character, Skill and Drone lists, and opens
/// them the way the growth-tab buttons do: the active tab set, the tab's lists refreshed, fitted,
/// shown and stacked. The game view places the pages under its growth-tab panel.
/// </summary>
public sealed class GrowthTabs : Component
{
    public const int SubTabBarHeight = 76;

    public CharacterTabScript? CharacterTab;
    public SkillTabScript? SkillTab;
    public DroneTabScript? DroneTab;

    /// <summary>The page objects in the order Character, Skill, Drone.</summary>
    public SceneObject[] Pages = Array.Empty<SceneObject>();

    /// <summary>Registers the templates of the growth cells and the fairy upgrade popup.</summary>
    public static void EnsureTemplates()
    {
        CharacterCellLayout.EnsureRegistered();
        SkillCellLayout.EnsureRegistered();
        FairyCellLayout.EnsureRegistered();
        DroneCellObject.EnsureRegistered();
        FairyUpgradePopup.EnsureRegistered();
    }

    /// <summary>
    /// Makes the three pages under <paramref name="parent"/>, each <paramref name="width"/> x
    /// <paramref name="height"/> with its top edge at the parent's local y 0, and builds their lists.
    /// </summary>
    public static GrowthTabs Build(Transform parent, int width, int height, int depth)
    {
        var root = new SceneObject("GrowthTabs", parent);
        var pages = new[] { UIBuild.Child(root, "CharacterTab"), UIBuild.Child(root, "SkillTab"), UIBuild.Child(root, "DroneTab") };
        var tabs = BuildInto(root, pages[0], pages[1], pages[2], Vector3.Zero, width, height, depth, back: true);
        tabs.Pages = pages;
        foreach (var p in pages) p.SetActive(false);
        return tabs;
    }

    /// <summary>
    /// Builds the Character, Skill and Drone lists into three existing page objects (the game view's
    /// tab pages), each list area <paramref name="width"/> x <paramref name="height"/> with its top
    /// centre at <paramref name="top"/> in the page. <paramref name="back"/> draws a backdrop of its own.
    /// </summary>
    public static GrowthTabs BuildInto(SceneObject owner, SceneObject characterPage, SceneObject skillPage, SceneObject dronePage,
        Vector3 top, int width, int height, int depth, bool back)
    {
        EnsureTemplates();
        var tabs = owner.GetComponent<GrowthTabs>() ?? owner.AddComponent<GrowthTabs>();

        var characterArea = Area(characterPage, "CharacterList", top, width, height, depth, back);
        var (cPanel, cScroll) = UIBuild.ScrollList(characterArea, "CellPanel", width, height, depth + 1);
        var character = characterArea.AddComponent<CharacterTabScript>();
        character.CellPanel = cPanel;
        character.ScrollView = cScroll;
        character.TapWidget = characterArea.GetComponent<UIWidget>();
        character.CellObject = Resources.LoadTemplate(CharacterCellLayout.StatCellTemplate);
        character.Build();

        var skillArea = Area(skillPage, "SkillList", top, width, height, depth, back);
        var skill = skillArea.AddComponent<SkillTabScript>();
        skill.TabWidget = skillArea.GetComponent<UIWidget>();
        skill.DroneCellObject = Resources.LoadTemplate(FairyCellLayout.Template);
        int buttonWidth = (width - 16) / 3 - 8;
        for (int i = 0; i < 3; i++)
        {
            int sub = i;
            float x = -width / 2f + 8 + (buttonWidth + 8) * i + 4 + buttonWidth / 2f;
            var (button, sprite) = UIBuild.Button(skillArea, "SubTab" + i, "subtab", buttonWidth, 60, 2, new Vector3(x, -34, 0),
                () => skill.SkillTabProcess(sub), atlas: UIBuild.GrowthAtlas);
            skill.TabButtons[i] = button;
            skill.TabButtonSprites[i] = sprite;
            skill.TabButtonLabels[i] = UIBuild.Label(sprite.SceneObject, "Caption", "", 26, buttonWidth - 16, 44, 3, Color.White,
                new Vector3(0, 1, 0), UILabelAlignment.Center, languageFont: true);
            var menu = UIBuild.Child(skillArea, "MenuPanel" + i, new Vector3(0, -SubTabBarHeight, 0));
            var (panel, scroll) = UIBuild.ScrollList(menu, "ScrollPanel", width, height - SubTabBarHeight, depth + 1);
            skill.MenuPanels[i] = menu;
            skill.ScrollPanel[i] = panel;
            skill.ScrollViews[i] = scroll;
        }
        skill.Build();

        var droneArea = Area(dronePage, "DroneList", top, width, height, depth, back);
        var (dPanel, dScroll) = UIBuild.ScrollList(droneArea, "ScrollPanel", width, height, depth + 1);
        var drone = droneArea.AddComponent<DroneTabScript>();
        drone.ScrollPanel = dPanel;
        drone.ScrollView = dScroll;
        drone.TapWidget = droneArea.GetComponent<UIWidget>();
        drone.Build();

        tabs.CharacterTab = character;
        tabs.SkillTab = skill;
        tabs.DroneTab = drone;
        tabs.Pages = new[] { characterPage, skillPage, dronePage };
        return tabs;
    }

    private static SceneObject Area(SceneObject page, string name, Vector3 top, int width, int height, int depth, bool back)
    {
        var area = UIBuild.Child(page, name, top);
        var panel = area.AddComponent<UIPanel>();
        panel.Depth = depth;
        var widget = area.AddComponent<UIWidget>();
        widget.Pivot = UIPivot.Top;
        widget.SetSize(width, height);
        if (back) UIBuild.Sprite(area, "PageBack", "page_back", width, height, 0, new Vector3(0, -height / 2f, 0), sliced: true, atlas: UIBuild.GrowthAtlas);
        return area;
    }

    private void ShowPage(int index)
    {
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == index);
    }

    /// <summary>What the Character tab button does to its list.</summary>
    public void OpenCharacter()
    {
        ShowPage(0);
        DataManager.instance.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Character;
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
        CharacterTab?.SizeRefresh();
        CharacterTab?.CellRePosition();
    }

    /// <summary>What the Skill tab button does to its lists: unlocks by wave, refreshes, and the first sub-tab.</summary>
    public void OpenSkill()
    {
        ShowPage(1);
        var dm = DataManager.instance;
        dm.CheckSkillUnlock();
        dm.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Skill;
        var registry = ListManager.GetInstance();
        registry.UpgradeAllCell(DefineEnum.ListViewType.SkillGoldCheck);
        registry.UpgradeAllCell(DefineEnum.ListViewType.SkillUnlockCheck);
        SkillTab?.ActiveSkillTab();
        SkillTab?.SizeRefresh(0);
        SkillTab?.CellRePosition(0);
    }

    /// <summary>What the Drone tab button does to its list; the active tab becomes Skill, the drone list's gate.</summary>
    public void OpenDrone()
    {
        ShowPage(2);
        DataManager.instance.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Skill;
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
        DroneTab?.SizeRefresh();
        DroneTab?.CellRePosition();
    }
}
