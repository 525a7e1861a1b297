/*
 * Gives the battle view's callers one place to reach the HUD, the target marker and the growth
 * tabs, while the state and behaviour stay in the parts behind them. Members here mostly read Hud,
 * Tabs, Marker or Rewards at the moment of the call and keep no copy, so a replaced part is seen
 * at the next access. The explicit interface members run the other way and hand a part what it
 * needs from the view or from another part. Hud and Tabs start as null despite their non-null
 * types, so they must be assigned before these members are used. The one piece of logic here is
 * the tutorial step change.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;
using Cinder.Game.Shop;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

// The HUD, the target marker and the growth tabs live in their parts; the view keeps their names.
public sealed partial class GameMain : IGrowthTabsHost, IHudHost
{
    // ----- the HUD's (its part) -----
    /// <summary>The top bar and the in-game HUD.</summary>
    public IHud Hud { get; private set; } = null!;

    /// <summary>
    /// The nullable type covers a missing object inside the HUD, not a missing HUD: before Hud is
    /// assigned, this read throws instead of giving null.
    /// </summary>
    public SceneObject? MoneyParent => Hud.MoneyParent;
    public TextLabel? GoldLabel => Hud.GoldLabel;
    public TextLabel? MagicStoneLabel => Hud.MagicStoneLabel;
    public TextLabel? m_WaveCountLabel => Hud.m_WaveCountLabel;
    public TextLabel? WaveLabel => Hud.WaveLabel;
    public ITextLabel? BossStageTicketLabel => Hud.BossStageTicketLabel;
    public SceneObject? PreferenceButton => Hud.PreferenceButton;
    public SceneObject? PauseButton => Hud.PauseButton;
    public SceneObject? InGameMapObject => Hud.InGameMapObject;
    public SceneObject? BossBottomUI => Hud.BossBottomUI;
    public UISprite? BossBottomUIPercentSprite => Hud.BossBottomUIPercentSprite;
    public TextLabel? StageNavigatorLabel => Hud.StageNavigatorLabel;
    public TextLabel? StageZombieCountLabel => Hud.StageZombieCountLabel;
    public UITweenPosition? StageNavigatorTP => Hud.StageNavigatorTP;
    public ITextLabel? BossBottomUIScoreLabel => Hud.BossBottomUIScoreLabel;
    public ITextLabel? BossBottomUIPercentLabel => Hud.BossBottomUIPercentLabel;
    public ITextLabel? BossBottomUIBoxLabel => Hud.BossBottomUIBoxLabel;
    public void SetMonsterCountText(string text) => Hud.SetMonsterCountText(text);
    public void SetWaveLabels(string text) => Hud.SetWaveLabels(text);
    IBattlePopups? IHudHost.Popups => Popups;
    /// <summary>
    /// Builds a new sequence at each read, so the roots are the ones held at that moment; an entry
    /// is null while its root does not exist, and the reader has to allow for that.
    /// </summary>
    IEnumerable<UIRoot?> IHudHost.TextRoots => [Root, HudRoot];
    /// <summary>
    /// The HUD gets the tab titles through the view instead of holding the growth tabs itself, so
    /// Tabs must be assigned before the HUD reads them.
    /// </summary>
    IReadOnlyList<string> IHudHost.TabTitles => Tabs.TabTitles;
    IEnumerable<TextLabel?> IHudHost.LeftTouchLabels => LeftTouchLabel;
    IEnumerable<TextLabel?> IHudHost.RightTouchLabels => RightTouchLabel;
    /// <summary>
    /// Comes from the growth tabs, not the HUD, so it needs Tabs to be assigned.
    /// </summary>
    public int InitTickCount => Tabs.InitTickCount;
    public bool HeroMoveFlag => Field.HeroMoveFlag;
    // ----- the target marker's (its part) -----
    /// <summary>The marker over the monster the next shot aims at.</summary>
    public ITargetMarker Marker => Field.Marker;
    /// <summary>
    /// Goes through two steps, Field and then its Marker, so the battlefield must exist before the
    /// marker's state is read.
    /// </summary>
    public DefineEnum.SpotPointState eSpotPointState => Marker.eSpotPointState;
    public float fSpotOnTime => Marker.fSpotOnTime;
    public float fSpotOnPercent => Marker.fSpotOnPercent;
    public bool bSpotPointMovingFlag => Marker.bSpotPointMovingFlag;
    public UISprite? SpotPointRenderer => Marker.SpotPointRenderer;
    public Transform? SpotPointTrans => Marker.SpotPointTrans;
    public IGrowthTab? mCharacterTabScript => Tabs.mCharacterTabScript;
    public IGrowthTab? mSkillTabScript => Tabs.mSkillTabScript;
    public IGrowthTab? mDroneTabScript => Tabs.mDroneTabScript;
    public IGrowthTab? mEquipCharacterScript => Tabs.mEquipCharacterScript;
    public void GameTextSetting() => Hud.GameTextSetting();

    // ----- the growth tabs' (their part) -----
    /// <summary>The growth tabs: the tab bar, the pages and their lists, the hide button.</summary>
    public IGrowthTabsPanel Tabs { get; private set; } = null!;

    public SceneObject?[] TabObjects => Tabs.TabObjects;
    public SceneObject?[] TabButtons => Tabs.TabButtons;
    public SceneObject?[] NewButton => Tabs.NewButton;
    public SceneObject? TabBackgroundPanel => Tabs.TabBackgroundPanel;
    public UITweenPosition? m_TabObject => Tabs.m_TabObject;
    public UITweenRotation? m_HideButtonTween => Tabs.m_HideButtonTween;
    public UIToggle? CharcterToggleObject => Tabs.CharcterToggleObject;
    public UIToggle? EquipToggleObject => Tabs.EquipToggleObject;
    public UIToggle? WorldMapToggleObject => Tabs.WorldMapToggleObject;
    /// <summary>
    /// Hands over the part's enumerator without starting it; the caller has to run it as a
    /// coroutine.
    /// </summary>
    public IEnumerator TabLoadProcess() => Tabs.TabLoadProcess();
    public void ClickHideTab() => Tabs.ClickHideTab();

    /// <summary>Shows the Character or Equipment page the way its tab button does, without the button's tutorial hook.</summary>
    public void ShowGrowthPage(DefineEnum.ActiveTabType tab) => Tabs.ShowGrowthPage(tab);
    public void ClickStoryButton() => Tabs.ClickStoryButton();
    public void ClickCharacterStatButton() => Tabs.ClickCharacterStatButton();
    public void ClickSkillStatButton() => Tabs.ClickSkillStatButton();
    public void ClickEquipmentButton() => Tabs.ClickEquipmentButton();
    public void ClickDroneButton() => Tabs.ClickDroneButton();
    public void ClickAchievementButton() => Tabs.ClickAchievementButton();
    /// <summary>
    /// The interface member is explicit so that the hook stays private on the view; the call inside
    /// binds to the private method below, not to itself.
    /// </summary>
    void IGrowthTabsHost.TutorialHook(int step) => TutorialHook(step);

    /// <summary>
    /// Moves a running tutorial on to the given step, and does nothing when there is no tutorial or
    /// its flag is off.
    /// </summary>
    private void TutorialHook(int step)
    {
        // The pattern tests for null and for the flag together and keeps the object in t, so both
        // calls below reach the same tutorial even if the property changes between them.
        if (Tutorial is not { TutorialFlag: true } t) return;
        // The current step is ended before the new one starts; in the other order, the end call
        // would come after the step just started.
        t.endTutorial();
        t.startTutorial(step);
    }

    public void ClickStoreButton() => Hud.ClickStoreButton();
    public void GotoStore() => Hud.GotoStore();
    /// <summary>
    /// Goes to the rewards part, unlike its neighbours, which go to the HUD.
    /// </summary>
    public void ClickMissionPopup() => Rewards.ClickMissionPopup();
    public void PreferencesOpen() => Hud.PreferencesOpen();
    public void AutoUpgradeButtonClick() => Hud.AutoUpgradeButtonClick();
    public void ChangeTouchType() => Hud.ChangeTouchType();
    public void ClickGamePause() => Hud.ClickGamePause();
    public void SpotPointProcess() => Marker.SpotPointProcess();
    /// <summary>
    /// Returns the marker's enumerator for the caller to run; calling this alone does not start a
    /// coroutine.
    /// </summary>
    public IEnumerator SpotMovingCo() => Marker.SpotMovingCo();
}
