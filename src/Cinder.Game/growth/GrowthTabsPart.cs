using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Growth;

/// <summary>What the growth tabs ask of the game view around them.</summary>
public interface IGrowthTabsHost : IWaveSelection
{
    /// <summary>Cancels the automatic next-wave countdown (a tab was chosen).</summary>
    void AutoUnCheck();

    /// <summary>Moves a running tutorial past the step that waits on this tap.</summary>
    void TutorialHook(int step);

    /// <summary>Called 0.4 s after the tabs come back up.</summary>
    void HideAfterMethod();

    /// <summary>The bar's store button: opens the store over the tabs.</summary>
    void ClickStoreButton();
}

/// <summary>A growth tab's list as the tab buttons drive it (sub-tab 0 where a tab has several).</summary>
public interface IGrowthTab
{
    void SizeRefresh(int subTab);
    void CellRePosition(int subTab);

    /// <summary>Shows the tab's first sub-tab (the skill tab).</summary>
    void ActiveSkillTab();
}

/// <summary>Makes the story tab's chapter list on its page; the list moves the map through <paramref name="waves"/>.</summary>
public delegate IStoryTab StoryTabMaker(SceneObject page, int listWidth, int listHeight, Vector3 listCentre, IWaveSelection waves);

/// <summary>The growth tabs as the game view around them drives and shows them.</summary>
public interface IGrowthTabsPanel
{
    /// <summary>The pages, one per tab (Story, Hero, Skills, Gear, Drones, Achievements).</summary>
    SceneObject?[] TabObjects { get; }

    /// <summary>The tab bar's buttons, one per page.</summary>
    SceneObject?[] TabButtons { get; }

    /// <summary>The "new" badges: equipment, missions, drones.</summary>
    SceneObject?[] NewButton { get; }

    SceneObject? TabBackgroundPanel { get; }

    /// <summary>The slide of the whole panel (down and away during a wave).</summary>
    UITweenPosition? m_TabObject { get; }

    UITweenRotation? m_HideButtonTween { get; }
    UIToggle? CharcterToggleObject { get; }
    UIToggle? EquipToggleObject { get; }
    UIToggle? WorldMapToggleObject { get; }

    /// <summary>How far the first-frame set-up of the pages has run (0, 1, then 2).</summary>
    int InitTickCount { get; }

    IGrowthTab? mCharacterTabScript { get; }
    IGrowthTab? mSkillTabScript { get; }
    IGrowthTab? mDroneTabScript { get; }
    IGrowthTab? mEquipCharacterScript { get; }

    /// <summary>The caption names of the tab titles, one per page.</summary>
    IReadOnlyList<string> TabTitles { get; }

    /// <summary>The Hero page's list panel.</summary>
    UIPanel? CharacterList { get; }

    /// <summary>
    /// Lays the Hero or Gear list out again and tells its panel and the distance from one row to
    /// the next; null while the list has no row shown.
    /// </summary>
    (UIPanel List, float Step)? LayOutList(DefineEnum.ActiveTabType tab);

    IEnumerator TabLoadProcess();
    void ShowHiddenPanel();
    void ClickHideTab();

    /// <summary>Shows the Character or Equipment page the way its tab button does, without the button's tutorial hook.</summary>
    void ShowGrowthPage(DefineEnum.ActiveTabType tab);

    void ClickStoryButton();
    void ClickCharacterStatButton();
    void ClickSkillStatButton();
    void ClickEquipmentButton();
    void ClickDroneButton();
    void ClickAchievementButton();

    /// <summary>Lists the chapters opened so far.</summary>
    void StoryListRefresh();
}

/// <summary>
/// The growth tabs under the battle: the tab bar (Story, Hero, Skills, Gear, Drones and
/// Achievements, and at its end the store button, which opens the store) with its locks and "new" badges, the pages and the lists built into them, the
/// shortcuts, and the button that slides the whole panel away during a wave and back.
/// </summary>
public sealed class GrowthTabsPart : Component, IGrowthTabsPanel
{
    private ViewStyle K = null!;
    private IGrowthTabsHost View = null!;
    private StoryTabMaker? _storyTab;

    private static DataManager DM => DataManager.instance;

    /// <summary>How far above the growth-tab panel the first page is drawn: over the other pages' list panels.</summary>
    public const int FrontPageDepth = 3;

    /// <summary>The growth-tab bar: Story, Hero, Skills, Gear, Drones and Achievements, side by side, then the store button.</summary>
    public const int TabCount = 6, AchievementTab = 5;
    private const int BarButtons = TabCount + 1;
    private const float TabPitch = 720f / BarButtons;
    private const int TabWidth = (int)(720f / BarButtons) - 6;

    public static readonly string[] TabTitleLabels =
        ["StoryTitleLabel", "CharacterTitleLabel", "SkillTitleLabel", "EquipmentTitleLabel", "DroneTitleLabel", "AchievementTabTitleLabel"];

    /// <summary>The list area inside a tab page: under the page title, inside the page plate.</summary>
    public const int GrowthListWidth = 696, GrowthListHeight = 508;
    public static readonly Vector3 GrowthListTop = new(0, 226, 0);

    public SceneObject?[] TabObjects { get; } = new SceneObject?[TabCount];
    public SceneObject?[] TabButtons { get; } = new SceneObject?[TabCount];
    public SceneObject?[] NewButton { get; } = new SceneObject?[3];
    /// <summary>The store button at the bar's right end (no page of its own: the store is a popup).</summary>
    public SceneObject? StoreButton { get; private set; }
    public SceneObject? TabBackgroundPanel { get; private set; }
    public UITweenPosition? m_TabObject { get; private set; }
    public UITweenRotation? m_HideButtonTween { get; private set; }
    public UIToggle? CharcterToggleObject { get; private set; }
    public UIToggle? EquipToggleObject { get; private set; }
    public UIToggle? WorldMapToggleObject { get; private set; }
    public int InitTickCount { get; private set; }
    public GrowthTabs? Growth { get; private set; }
    public IGrowthTab? mCharacterTabScript { get; private set; }
    public IGrowthTab? mSkillTabScript { get; private set; }
    public IGrowthTab? mDroneTabScript { get; private set; }
    public IGrowthTab? mEquipCharacterScript { get; private set; }
    public IStoryTab? mStoryTabScript { get; private set; }

    public IReadOnlyList<string> TabTitles => TabTitleLabels;

    // The view's lock tables (shared with the lobby's boss-stage lock); the tabs fill their places.
    private SceneObject?[] WaveLimitLockObject = null!, LockObjects = null!;

    /// <summary>Builds the tabs' panel under <paramref name="root"/> and the lists of its pages, as a part on <paramref name="host"/>.</summary>
    public static GrowthTabsPart Build(SceneObject host, ViewStyle kit, Transform root, IGrowthTabsHost view, SceneObject?[] waveLimitLocks, SceneObject?[] lockObjects,
        StoryTabMaker? storyTab)
    {
        var part = host.AddComponent<GrowthTabsPart>();
        part.K = kit;
        part.View = view;
        part._storyTab = storyTab;
        part.WaveLimitLockObject = waveLimitLocks;
        part.LockObjects = lockObjects;
        part.BuildTabs(root);
        part.BuildGrowthLists();
        part.BuildEquipmentTab();
        part.BuildAchievementTab();
        return part;
    }

    private void BuildTabs(Transform root)
    {
        // The growth tabs, which slide down out of the way during a wave.
        var tabs = ChildPanel("GrowthTabs", root, 20);
        var tt = tabs.Transform;
        m_TabObject = Slide(tabs.SceneObject, Vector3.Zero, new Vector3(0, -680, 0), 0.3f);
        // While shown, the tabs take every touch of their area: the battle controls under them stay out of reach.
        Block(K, "TabsBack", tt, D(360, 340), 720, 680, Hex("5f3a68"), 0).SceneObject.AddComponent<UIBoxCollider>();
        ViewSprite(K, "PagePlate", tt, D(360, 380), 704, 580, "PopupBackground", null, 1);
        TabBackgroundPanel = Block(K, "TabCover", tt, D(360, 380), 704, 580, CreamShade, 30).SceneObject;
        string[] titles = TabTitleLabels;
        string[] icons = ["story_mark", "icon_heart", "icon_star", "icon_shield", "icon_gem", "icon_trophy"];
        Action[] clicks = [ClickStoryButton, ClickCharacterStatButton, ClickSkillStatButton, ClickEquipmentButton, ClickDroneButton, ClickAchievementButton];
        var trophyAtlas = UIAtlas.Load("UI/Growth2");
        for (int i = 0; i < TabCount; i++)
        {
            var page = Child(tt, "TabPage" + i, D(360, 380));
            // Pages lie on one another, and all are active until a tab is first chosen: the first
            // page has a panel of its own above the other pages' lists, so it covers them whole.
            if (i == 0) page.AddComponent<UIPanel>().Depth = tabs.Depth + FrontPageDepth;
            var plate = ViewSprite(K, "PagePlate", page.Transform, Vector3.Zero, 704, 580, "PopupBackground", null, 12 - 2 * i);
            // The first page's plate also takes the touches meant for the pages it hides.
            if (i == 0) plate.SceneObject.AddComponent<UIBoxCollider>();
            ViewLabel("PageTitle", page.Transform, new Vector3(0, 250, 0), "", 32, 400, 50, Ink, 13 - 2 * i, UILabelAlignment.Center, false).text = "";
            TabObjects[i] = page;
            if (i == 0) BuildStoryTab(page);
            var b = ViewButton(K, "Tab" + i, tt, D(TabPitch / 2f + i * TabPitch, 50), TabWidth, 86, i == 0 ? "btn_gold" : "btn_gray", clicks[i], 3);
            TabButtons[i] = b.SceneObject;
            ViewSprite(K, "Icon", b.Transform, new Vector3(0, 12, 0), 40, 40, icons[i], null, 4, icons[i] == "icon_trophy" ? trophyAtlas : null);
            var title = Caption(K, titles[i], b.Transform, new Vector3(0, -24, 0), 18, TabWidth - 8, 26, Cream, 5);
            title.Overflow = UILabelOverflow.ShrinkContent;
            var pageTitle = page.Transform.Children[1].SceneObject.GetComponent<TextLabel>()!;
            K.Captions[titles[i] + "Page"] = pageTitle;
        }
        var store = ViewButton(K, "StoreButton", tt, D(TabPitch / 2f + TabCount * TabPitch, 50), TabWidth, 86, "btn_teal", View.ClickStoreButton, 3);
        StoreButton = store.SceneObject;
        ViewSprite(K, "Icon", store.Transform, new Vector3(0, 12, 0), 40, 40, "icon_shop", null, 4);
        Caption(K, "StoreTitleLabel", store.Transform, new Vector3(0, -24, 0), 18, TabWidth - 8, 26, Cream, 5).Overflow = UILabelOverflow.ShrinkContent;
        // Lock covers of the skill, equipment and drone tabs, and the "new" badges.
        (int Tab, int Lock, string Caption)[] locks = [(2, 3, "TabSkillLockLabel"), (3, 2, "TabEquipmentLockLabel"), (4, 4, "TabDroneLockLabel")];
        foreach (var (tab, lockIndex, caption) in locks)
        {
            // An opaque cover over the icon and the name: the padlock, with the opening wave under it.
            var cover = Child(TabButtons[tab]!.Transform, "Lock" + tab, Vector3.Zero);
            // The cover takes the taps of a locked tab, so its page does not open before its wave.
            LockCover(K, cover.Transform, TabWidth, 86, 6).SceneObject.AddComponent<UIBoxCollider>();
            ViewSprite(K, "Lock", cover.Transform, new Vector3(0, 12, 0), 30, 34, "lock", null, 7);
            Caption(K, caption, cover.Transform, new Vector3(0, -24, 0), 16, TabWidth - 2, 24, Cream, 8).Overflow = UILabelOverflow.ShrinkContent;
            WaveLimitLockObject[lockIndex] = cover;
            LockObjects[lockIndex] = TabButtons[tab];
        }
        int[] badgeTabs = [3, AchievementTab, 4]; // equipment, missions (on the achievement tab), drones
        for (int i = 0; i < NewButton.Length; i++)
        {
            var badge = ViewSprite(K, "New" + i, TabButtons[badgeTabs[i]]!.Transform, new Vector3(TabWidth / 2f - 16, 30, 0), 26, 26, "reward_dot", null, 9);
            badge.SceneObject.SetActive(false);
            NewButton[i] = badge.SceneObject;
        }
        WaveLimitLockObject[0] = Child(tt, "AutoUpgradeShortcut", D(650, 610));
        WaveLimitLockObject[5] = Child(tt, "MissionShortcut", D(590, 610));
        WaveLimitLockObject[1] = Child(tt, "CouponShortcut", D(530, 610));
        foreach (var i in new[] { 0, 1, 5 }) WaveLimitLockObject[i]!.SetActive(false);
        var hide = ViewButton(K, "HideTab", tt, D(36, 702), 56, 38, "btn_teal", ClickHideTab, 10);
        var arrow = ViewSprite(K, "Arrow", hide.Transform, Vector3.Zero, 26, 34, "arrow_next", null, 11);
        arrow.Transform.LocalRotation = -90;
        m_HideButtonTween = arrow.SceneObject.AddComponent<UITweenRotation>();
        m_HideButtonTween.From = -90; m_HideButtonTween.To = 90; m_HideButtonTween.Duration = 0.3f; m_HideButtonTween.Enabled = false;

        CharcterToggleObject = TabButtons[1]!.AddComponent<UIToggle>();
        EquipToggleObject = TabButtons[3]!.AddComponent<UIToggle>();
        WorldMapToggleObject = TabButtons[0]!.AddComponent<UIToggle>();
    }

    private void BuildGrowthLists()
    {
        if (TabObjects[1] is not { } character || TabObjects[2] is not { } skill || TabObjects[4] is not { } drone) return;
        Growth = GrowthTabs.BuildInto(character, character, skill, drone, GrowthListTop, GrowthListWidth, GrowthListHeight, 21, back: false);
        mCharacterTabScript = Growth.CharacterTab;
        mSkillTabScript = Growth.SkillTab;
        mDroneTabScript = Growth.DroneTab;
    }

    /// <summary>The Achievement tab: its title, collect-all button, special mission and rows.</summary>
    public AchievementTabScript? mAchievementTabScript { get; private set; }

    /// <summary>Builds the Achievement tab on its page under the page title; its rows are made when it is first active.</summary>
    private void BuildAchievementTab()
    {
        if (TabObjects[AchievementTab] is not { } page) return;
        mAchievementTabScript = AchievementTabBuilder.Create(page, 684, 496, new Vector3(0, 218, 0), panelDepth: 21, sortingOrder: 0);
    }

    /// <summary>The Equipment tab's list.</summary>
    public EquipCharacterScript? EquipmentTab { get; private set; }

    /// <summary>Builds the Equipment tab, hidden, on its page under the page title.</summary>
    private void BuildEquipmentTab()
    {
        if (TabObjects[3] is not { } page) return;
        EquipmentTab = EquipCharacterScript.Create(page, 684, 496, new Vector3(0, 218, 0), panelDepth: 21, sortingOrder: 0);
        mEquipCharacterScript = EquipmentTab;
    }


    /// <summary>Puts the chapter list on the story tab's page, under its title.</summary>
    private void BuildStoryTab(SceneObject page) =>
        mStoryTabScript = _storyTab?.Invoke(page, 690, 480, new Vector3(0, -38, 0), View);

    /// <summary>
    /// Lists the chapters opened so far. The chapter records are made up to the frontier first, so a
    /// chapter opened during this run is listed without waiting for the next start.
    /// </summary>
    public void StoryListRefresh()
    {
        if (mStoryTabScript == null) return;
        DM.Storyinitialize();
        mStoryTabScript.AddList();
    }

    public UIPanel? CharacterList => Growth?.CharacterTab?.CellPanel;

    public (UIPanel List, float Step)? LayOutList(DefineEnum.ActiveTabType tab)
    {
        if (tab == DefineEnum.ActiveTabType.Character)
        {
            if (Growth?.CharacterTab is not { } stats) return null;
            stats.SizeRefresh();
            stats.CellRePosition();
            if (stats.CellPanel is not { } list || stats.CellObjectList.Count == 0 || !stats.CellObjectList[0].ActiveInHierarchy) return null;
            return (list, (stats.CellObjectList[0].GetComponent<UIWidget>()?.Height ?? 0) + CharacterTabScript.Gap);
        }
        if (mEquipCharacterScript is not EquipCharacterScript gear) return null;
        gear.SizeRefresh();
        gear.CellRePosition();
        if (gear.CellPanel is not { } panel || gear.EquipWindow is not { ActiveInHierarchy: true } window) return null;
        return (panel, (window.GetComponent<UIWidget>()?.Height ?? 0) + EquipCharacterScript.Gap);
    }

    public IEnumerator TabLoadProcess()
    {
        if (InitTickCount == 0)
        {
            InitTickCount = 1;
            foreach (var t in TabObjects) t?.SetActive(true);
            yield return null;
            TabBackgroundPanel?.SetActive(false);
        }
        else if (InitTickCount == 1)
        {
            InitTickCount = 2;
            for (int i = 1; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(false);
            TabBackgroundPanel?.SetActive(false);
        }
        else TabBackgroundPanel?.SetActive(false);
    }

    public void ShowHiddenPanel()
    {
        if (!DM.m_bHideFlag) return;
        DM.m_bHideFlag = false;
        m_TabObject?.PlayReverse();
        m_HideButtonTween?.PlayReverse();
    }

    public void ClickHideTab()
    {
        DM.Sounds?.PlaySound("ButtonClick");
        if (DM.m_bHideFlag)
        {
            Util.instance.WaitAfterCallback(0.4f, View.HideAfterMethod);
            DM.m_bHideFlag = false;
            m_TabObject?.PlayReverse();
            m_HideButtonTween?.PlayReverse();
        }
        else
        {
            DM.m_bHideFlag = true;
            m_TabObject?.PlayForward();
            m_HideButtonTween?.PlayForward();
        }
    }

    /// <summary>Shows the Character or Equipment page the way its tab button does, without the button's tutorial hook.</summary>
    public void ShowGrowthPage(DefineEnum.ActiveTabType tab)
    {
        int page = tab == Cinder.Game.State.DefineEnum.ActiveTabType.Equipment ? 3 : 1;
        ShowHiddenPanel();
        SelectTab(tab, page);
        Refresh(page == 3 ? DefineEnum.ListViewType.EquipmentAll : DefineEnum.ListViewType.CharacterStatTab);
    }

    private void SelectTab(DefineEnum.ActiveTabType tab, int page)
    {
        DM.m_eActiveTabType = tab;
        for (int i = 0; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(i == page);
        for (int i = 0; i < TabButtons.Length; i++)
            if (TabButtons[i]?.GetComponent<Cinder.Engine.Widgets.UISprite>() is { } s) s.SpriteName = i == page ? "btn_gold" : "btn_gray";
    }

    private static void Refresh(DefineEnum.ListViewType kind) => DataManager.ListUpgradeAllCell?.Invoke(kind);

    public void ClickStoryButton()
    {
        View.AutoUnCheck();
        View.TutorialHook(11);
        DM.Sounds?.PlaySound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Story, 0);
        StoryListRefresh();
    }

    public void ClickCharacterStatButton()
    {
        View.TutorialHook(7);
        View.AutoUnCheck();
        DM.Sounds?.PlaySound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Character, 1);
        Refresh(DefineEnum.ListViewType.CharacterStatTab);
        mCharacterTabScript?.SizeRefresh(0);
        mCharacterTabScript?.CellRePosition(0);
    }

    public void ClickSkillStatButton()
    {
        View.AutoUnCheck();
        DM.Sounds?.PlaySound("ButtonClick");
        ShowHiddenPanel();
        DM.CheckSkillUnlock();
        SelectTab(DefineEnum.ActiveTabType.Skill, 2);
        Refresh(DefineEnum.ListViewType.SkillGoldCheck);
        Refresh(DefineEnum.ListViewType.SkillUnlockCheck);
        mSkillTabScript?.ActiveSkillTab();
        mSkillTabScript?.SizeRefresh(0);
        mSkillTabScript?.CellRePosition(0);
    }

    public void ClickEquipmentButton()
    {
        View.TutorialHook(14);
        View.AutoUnCheck();
        DM.Sounds?.PlaySound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Equipment, 3);
        Refresh(DefineEnum.ListViewType.EquipmentAll);
        mEquipCharacterScript?.SizeRefresh(0);
        mEquipCharacterScript?.CellRePosition(0);
    }

    public void ClickDroneButton()
    {
        View.AutoUnCheck();
        DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Skill;
        // The drone list is shown on its own page, but counts as the skill tab for the list refreshes.
        for (int i = 0; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(i == 4);
        for (int i = 0; i < TabButtons.Length; i++)
            if (TabButtons[i]?.GetComponent<Cinder.Engine.Widgets.UISprite>() is { } s) s.SpriteName = i == 4 ? "btn_gold" : "btn_gray";
        Refresh(DefineEnum.ListViewType.DroneRefresh);
        mDroneTabScript?.SizeRefresh(0);
        mDroneTabScript?.CellRePosition(0);
    }

    public void ClickAchievementButton()
    {
        View.AutoUnCheck();
        DM.Sounds?.PlaySound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Achievement, AchievementTab);
        // The tab takes the rows' refresh registration back from the mission popup, redraws them and shows the title earned.
        if (mAchievementTabScript != null) mAchievementTabScript.Open();
        else DataManager.ListUpgradeAllCellAchievement?.Invoke(DefineEnum.ListViewType.AchievementRefresh, DefineEnum.AchievementConditionType.WaveClear);
    }
}
