using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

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
        EnsureTemplates();
        var root = new SceneObject("GrowthTabs", parent);
        var tabs = root.AddComponent<GrowthTabs>();

        var characterPage = Page(root, "CharacterTab", width, height, depth);
        var (cPanel, cScroll) = GrowthUI.ScrollList(characterPage, "CellPanel", width, height, depth + 1);
        var character = characterPage.AddComponent<CharacterTabScript>();
        character.CellPanel = cPanel;
        character.ScrollView = cScroll;
        character.TapWidget = characterPage.GetComponent<UIWidget>();
        character.CellObject = Resources.LoadTemplate(CharacterCellLayout.StatCellTemplate);
        character.Build();

        var skillPage = Page(root, "SkillTab", width, height, depth);
        var skill = skillPage.AddComponent<SkillTabScript>();
        skill.TabWidget = skillPage.GetComponent<UIWidget>();
        skill.DroneCellObject = Resources.LoadTemplate(FairyCellLayout.Template);
        int buttonWidth = (width - 16) / 3 - 8;
        for (int i = 0; i < 3; i++)
        {
            int sub = i;
            float x = -width / 2f + 8 + (buttonWidth + 8) * i + 4 + buttonWidth / 2f;
            var (button, sprite) = GrowthUI.Button(skillPage, "SubTab" + i, "subtab", buttonWidth, 60, 2, new Vector3(x, -38, 0),
                () => skill.SkillTabProcess(sub));
            skill.TabButtons[i] = button;
            skill.TabButtonSprites[i] = sprite;
            skill.TabButtonLabels[i] = GrowthUI.Label(sprite.SceneObject, "Caption", "", 26, buttonWidth - 16, 44, 3, Color.White,
                new Vector3(0, 1, 0), UILabelAlignment.Center);
            var menu = UIBuild.Child(skillPage, "MenuPanel" + i, new Vector3(0, -SubTabBarHeight, 0));
            var (panel, scroll) = GrowthUI.ScrollList(menu, "ScrollPanel", width, height - SubTabBarHeight, depth + 1);
            skill.MenuPanels[i] = menu;
            skill.ScrollPanel[i] = panel;
            skill.ScrollViews[i] = scroll;
        }
        skill.Build();

        var dronePage = Page(root, "DroneTab", width, height, depth);
        var (dPanel, dScroll) = GrowthUI.ScrollList(dronePage, "ScrollPanel", width, height, depth + 1);
        var drone = dronePage.AddComponent<DroneTabScript>();
        drone.ScrollPanel = dPanel;
        drone.ScrollView = dScroll;
        drone.TapWidget = dronePage.GetComponent<UIWidget>();
        drone.Build();

        tabs.CharacterTab = character;
        tabs.SkillTab = skill;
        tabs.DroneTab = drone;
        tabs.Pages = new[] { characterPage, skillPage, dronePage };
        foreach (var p in tabs.Pages) p.SetActive(false);
        return tabs;
    }

    private static SceneObject Page(SceneObject root, string name, int width, int height, int depth)
    {
        var page = UIBuild.Child(root, name);
        var panel = page.AddComponent<UIPanel>();
        panel.Depth = depth;
        var widget = page.AddComponent<UIWidget>();
        widget.Pivot = UIPivot.Top;
        widget.SetSize(width, height);
        GrowthUI.Sprite(page, "PageBack", "page_back", width, height, 0, new Vector3(0, -height / 2f, 0), sliced: true);
        return page;
    }

    private void ShowPage(int index)
    {
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == index);
    }

    /// <summary>What the Character tab button does to its list.</summary>
    public void OpenCharacter()
    {
        ShowPage(0);
        DataManager.instance.m_eActiveTabType = DefineEnum.ActiveTabType.Character;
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
        dm.m_eActiveTabType = DefineEnum.ActiveTabType.Skill;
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
        DataManager.instance.m_eActiveTabType = DefineEnum.ActiveTabType.Skill;
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
        DroneTab?.SizeRefresh();
        DroneTab?.CellRePosition();
    }

    /// <summary>Hides the three pages (another tab is shown).</summary>
    public void HideAll() => ShowPage(-1);
}
