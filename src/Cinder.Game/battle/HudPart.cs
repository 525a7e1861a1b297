using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the HUD asks of the game view: its popups, its pause overlay, the growth tabs' hide button, the hero, and the labels of other parts it writes the language's texts into.</summary>
public interface IHudHost
{
    IBattlePopups? Popups { get; }

    /// <summary>The caption names of the growth tabs' titles, one per page.</summary>
    IReadOnlyList<string> TabTitles { get; }

    /// <summary>The pause overlay shows (the pause button's press).</summary>
    void ContinueStart();

    /// <summary>The growth tabs' hide button: the panel goes down or comes back up.</summary>
    void ClickHideTab();

    HeroObject? Hero { get; }

    /// <summary>The widget roots whose labels all take the language's font.</summary>
    IEnumerable<UIRoot?> TextRoots { get; }

    IEnumerable<TextLabel?> LeftTouchLabels { get; }
    IEnumerable<TextLabel?> RightTouchLabels { get; }
    TextLabel? PlayStartLabel { get; }
    TextLabel? AutoCheckLabel { get; }
}

/// <summary>What the rest of the game asks of the HUD.</summary>
public interface IHud
{
    SceneObject? MoneyParent { get; }
    TextLabel? GoldLabel { get; }
    TextLabel? MagicStoneLabel { get; }
    TextLabel? m_WaveCountLabel { get; }
    TextLabel? WaveLabel { get; }
    TextLabel? BossStageTicketLabel { get; }
    SceneObject? PreferenceButton { get; }
    SceneObject? PauseButton { get; }
    SceneObject? InGameMapObject { get; }
    SceneObject? BossBottomUI { get; }
    UISprite? StageNavigatorSprite { get; }
    UISprite? BossBottomUIPercentSprite { get; }
    TextLabel? StageNavigatorLabel { get; }
    TextLabel? StageZombieCountLabel { get; }
    UITweenPosition? StageNavigatorTP { get; }
    ITextLabel? BossBottomUIScoreLabel { get; }
    ITextLabel? BossBottomUIPercentLabel { get; }
    ITextLabel? BossBottomUIBoxLabel { get; }

    void SetMonsterCountText(string text);
    void SetWaveLabels(string text);

    /// <summary>The stage navigator slides in from beyond its own width to the curtain edge <paramref name="edge"/>, at its height.</summary>
    void SlideNavigatorIn(float edge);

    /// <summary>Every label of the view takes the language's font, and every caption its text.</summary>
    void GameTextSetting();

    void ClickStoreButton();
    void GotoStore();
    void PreferencesOpen();
    void ClickGamePause();
    void AutoUpgradeButtonClick();
    void ChangeTouchType();
}

/// <summary>
/// The HUD: the top bar (the gold, magic-stone and boss-ticket counters, the wave counter, the
/// preferences and pause buttons) and the in-game HUD over the battle (the stage navigator with the
/// monster count, and the boss stage's score and HP gauge). It writes the wave and monster labels.
/// </summary>
public sealed class HudPart : Component, IHud
{
    private ViewStyle K = null!;
    private IHudHost View = null!;

    private static DataManager DM => DataManager.instance;

    private static string T(string key) => DM.Texts?.GetText(key) ?? key;

    private static void Sound(string name) => DM.Sounds?.PlaySound(name);

    // ----- the top bar -----
    private SceneObject? _moneyParent, _preferenceButton, _pauseButton;
    private TextLabel? _goldLabel, _magicStoneLabel, _waveCountLabel, _waveLabel, _ticketLabel;

    // ----- the in-game HUD -----
    private SceneObject? _inGameMap, _bossBar;
    private UISprite? _navigatorPlate, _bossGauge;
    private TextLabel? _navigatorLabel, _monsterCountLabel;
    private UITweenPosition? _navigatorSlide;
    private ITextLabel? _bossScoreLabel, _bossPercentLabel, _bossBoxLabel;

    public SceneObject? MoneyParent => _moneyParent;
    public TextLabel? GoldLabel => _goldLabel;
    public TextLabel? MagicStoneLabel => _magicStoneLabel;
    public TextLabel? m_WaveCountLabel => _waveCountLabel;
    public TextLabel? WaveLabel => _waveLabel;
    public TextLabel? BossStageTicketLabel => _ticketLabel;
    public SceneObject? PreferenceButton => _preferenceButton;
    public SceneObject? PauseButton => _pauseButton;
    public SceneObject? InGameMapObject => _inGameMap;
    public SceneObject? BossBottomUI => _bossBar;
    public UISprite? StageNavigatorSprite => _navigatorPlate;
    public UISprite? BossBottomUIPercentSprite => _bossGauge;
    public TextLabel? StageNavigatorLabel => _navigatorLabel;
    public TextLabel? StageZombieCountLabel => _monsterCountLabel;
    public UITweenPosition? StageNavigatorTP => _navigatorSlide;
    public ITextLabel? BossBottomUIScoreLabel => _bossScoreLabel;
    public ITextLabel? BossBottomUIPercentLabel => _bossPercentLabel;
    public ITextLabel? BossBottomUIBoxLabel => _bossBoxLabel;

    /// <summary>Makes the part on <paramref name="host"/>; its two builders run where the screen's layers want them.</summary>
    public static HudPart Build(SceneObject host, ViewStyle kit, IHudHost view)
    {
        var part = host.AddComponent<HudPart>();
        part.K = kit;
        part.View = view;
        return part;
    }

    public void BuildInGameHud(Transform root)
    {
        var panel = ChildPanel("InGameHud", root, 5);
        _inGameMap = panel.SceneObject;
        var navHolder = Child(panel.Transform, "StageNavigatorHolder", D(0, 1120));
        var nav = Child(navHolder.Transform, "StageNavigator", new Vector3(560, 0, 0));
        _navigatorPlate = ViewSprite(K, "Plate", nav.Transform, Vector3.Zero, 190, 60, "frame_dark", null, 0);
        _navigatorLabel = ViewLabel("StageNavigatorLabel", nav.Transform, new Vector3(0, 10, 0), "1Wave", 26, 170, 30, Amber, 2);
        _monsterCountLabel = ViewLabel("StageZombieCountLabel", nav.Transform, new Vector3(0, -14, 0), "", 20, 170, 24, Cream, 2);
        _navigatorSlide = Slide(nav, nav.Transform.LocalPosition, new Vector3(360, 0, 0), 0.4f);
        _bossBar = Child(panel.Transform, "BossBottomUI", D(360, 700));
        // The gauge empties towards its left end.
        ViewSprite(K, "BossGaugeBack", _bossBar.Transform, new Vector3(20, 0, 0), 568, 28, "bar_back", null, 1);
        _bossGauge = ViewSprite(K, "BossGauge", _bossBar.Transform, new Vector3(-260, 0, 0), 560, 20, "bar_fill_red", null, 2);
        _bossGauge.Pivot = UIPivot.Left;
        // The side captions stand inward, clear of the unlock tag over the last skill button
        // (still locked when the boss stages open).
        Caption(K, "BossBottomUIHealLabel", _bossBar.Transform, new Vector3(-180, 30, 0), 20, 100, 24);
        Caption(K, "BossBottomUIAttackLabel", _bossBar.Transform, new Vector3(180, 30, 0), 20, 100, 24);
        Caption(K, "BossBottomUIScoreTitleLabel", _bossBar.Transform, new Vector3(0, 30, 0), 20, 200, 24);
        // The numbers of the bar: the score under its caption, the boss HP on the gauge, and the
        // treasure box a clear adds, at the gauge's right end.
        _bossScoreLabel = ViewLabel("BossBottomUIScoreLabel", _bossBar.Transform, new Vector3(0, 58, 0), "0", 28, 260, 34, Amber, 3);
        _bossPercentLabel = ViewLabel("BossBottomUIPercentLabel", _bossBar.Transform, new Vector3(20, 0, 0), "", 18, 420, 22, Cream, 4);
        // The box stands at the gauge's left end: the right end lies under the unlock tag of the last skill.
        var box = Child(_bossBar.Transform, "BossBottomUIBox", new Vector3(-300, 0, 0));
        ViewSprite(K, "BoxIcon", box.Transform, new Vector3(-14, 26, 0), 32, 32, "icon_star", null, 3);
        _bossBoxLabel = ViewLabel("BossBottomUIBoxLabel", box.Transform, new Vector3(18, 26, 0), "+1", 20, 40, 26, Amber, 4);
        _bossBar.SetActive(false);
        _inGameMap.SetActive(false);
    }

    public void BuildTopBar(Transform root)
    {
        var panel = ChildPanel("TopBar", root, 45);
        var t = panel.Transform;
        Block(K, "Bar", t, D(360, 1250), 720, 60, Ink.WithAlpha(0.85f), 0);
        // The money counters (gold, magic stones, boss tickets) go together: a boss stage hides them.
        _moneyParent = Child(t, "MoneyParent", Vector3.Zero);
        var m = _moneyParent.Transform;
        ViewSprite(K, "GoldIcon", m, D(26, 1250), 40, 40, "icon_coin", null, 2);
        // The counts keep to one line: a count too long for its place is drawn smaller (the gold up to
        // the largest amount the game can hold, 19 digits with their separators).
        _goldLabel = ViewLabel("GoldLabel", m, D(146, 1250), "0", 26, 192, 40, Amber, 3, UILabelAlignment.Left);
        OneLine(_goldLabel);
        // The stone counter is the store's shortcut: a tap on the gem or the count opens the store.
        var stoneCounter = ViewButton(K, "MagicStoneCounter", m, D(320, 1250), 150, 52, "frame_dark", GotoStore, 1).SceneObject;
        stoneCounter.GetComponent<UISprite>()!.Color = Hex("3a2a45");
        ViewSprite(K, "GemIcon", m, D(266, 1250), 40, 40, "icon_gem", null, 2);
        ViewSprite(K, "GemPlus", m, D(386, 1238), 18, 18, "icon_plus", null, 4);
        _magicStoneLabel = ViewLabel("MagicStoneLabel", m, D(342, 1250), "0", 26, 104, 40, Hex("b9a6ee"), 3, UILabelAlignment.Left);
        OneLine(_magicStoneLabel);
        // The ticket count is written in dark ink (red at the cap), so it sits on a light tag of its own.
        ViewSprite(K, "TicketBack", m, D(460, 1250), 56, 36, "frame_slot", Cream, 1);
        ViewSprite(K, "TicketIcon", m, D(418, 1250), 40, 40, "icon_ticket", null, 2);
        _ticketLabel = ViewLabel("BossStageTicketLabel", m, D(466, 1250), "0", 24, 40, 32, Cream, 3, UILabelAlignment.Center, false);
        _waveCountLabel = ViewLabel("WaveCountLabel", t, D(570, 1250), "0", 26, 130, 40, Cream, 3);
        _waveLabel = ViewLabel("WaveLabel", t, D(-300, 0), "", 10, 10, 10);
        _preferenceButton = ViewButton(K, "PreferenceButton", t, D(684, 1250), 52, 48, "btn_gray", PreferencesOpen, 3).SceneObject;
        ViewSprite(K, "Gear", _preferenceButton.Transform, Vector3.Zero, 34, 34, "icon_gear", null, 4);
        _pauseButton = ViewButton(K, "PauseButton", t, D(684, 1250), 52, 48, "btn_gray", ClickGamePause, 3).SceneObject;
        ViewSprite(K, "Pause", _pauseButton.Transform, Vector3.Zero, 30, 30, "icon_pause", null, 4);
        _pauseButton.SetActive(false);
    }

    private static void OneLine(UILabel label)
    {
        label.Overflow = UILabelOverflow.ShrinkContent;
        label.MultiLine = false;
    }

    public void SetMonsterCountText(string text)
    {
        if (_monsterCountLabel != null) _monsterCountLabel.text = text;
    }

    /// <summary>The stage navigator slides in from beyond its own width to the curtain edge <paramref name="edge"/>, at its height.</summary>
    public void SlideNavigatorIn(float edge)
    {
        if (_navigatorSlide == null) return;
        float n = _navigatorPlate?.Width ?? 0;
        float y = _navigatorSlide.Transform.LocalPosition.Y;
        _navigatorSlide.From = new Vector3(edge + n, y, 0);
        _navigatorSlide.To = new Vector3(edge, y, 0);
        _navigatorSlide.PlayForward();
        _navigatorSlide.ResetToBeginning();
    }

    public void SetWaveLabels(string text)
    {
        if (_waveCountLabel != null) _waveCountLabel.text = text;
        if (_waveLabel != null) _waveLabel.text = text;
    }

    // ----- the language's texts -----

    private static readonly (string Label, string Key)[] CaptionKeys =
    [
        ("StoryTitleLabel", "TabText_Story"), ("CharacterTitleLabel", "TabText_Character"), ("SkillTitleLabel", "TabText_Skill"),
        ("EquipmentTitleLabel", "TabText_Equipment"), ("DroneTitleLabel", "MenuName03"), ("AchievementTabTitleLabel", "TabText_Achievement"), ("StoreTitleLabel", "TabText_Store"),
        ("PackageLabel", "PackageBanner"),
        ("BackHealButtonLabel", "Common_Heal"), ("BossBottomUIHealLabel", "Common_Heal"),
        ("BackAttackButtonLabel", "Common_Attack"), ("BossBottomUIAttackLabel", "Common_Attack"),
        ("BossBottomUIScoreTitleLabel", "BossIngame_ScoreText"), ("PlayRewardLabel", "Popup_PlayReward_Text"),
        ("MissionLabel", "SpecialMissionTitle2"), ("RepeatLabel", "NextWaveLabel"), ("GotoHomeLabel", "GotoHomeText"),
        ("BossStageButtonLabel", "BossStageButtonText"), ("ComebackButtonLabel", "ComebackRewardButtonText"),
        ("TodayRewardLabel", "TodayRewardText"), ("TipLabel", "OnepunchDieTipText"),
        ("BossSprite1Label", "BossIngame_WarningText"), ("BossSprite2Label", "BossIngame_WarningSubText"),
    ];

    private TextLabel? CaptionNamed(string name) => K.Captions.TryGetValue(name, out var l) ? l : null;

    public void GameTextSetting()
    {
        // Every label of the view takes the language's font.
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var root in View.TextRoots)
            if (root != null)
                foreach (var label in root.SceneObject.GetComponentsInChildren<TextLabel>(true)) texts.SetFont(label);
        foreach (var (name, key) in CaptionKeys)
            if (CaptionNamed(name) is { } l) l.text = T(key);
        var limits = DM.CH.WaveLockLimit;
        if (CaptionNamed("TabSkillLockLabel") is { } skill) skill.text = string.Format(T("Common_WaveOpen"), limits[3]);
        if (CaptionNamed("TabEquipmentLockLabel") is { } equip) equip.text = string.Format(T("Common_WaveOpen"), limits[2]);
        if (CaptionNamed("TabDroneLockLabel") is { } drone) drone.text = string.Format(T("Common_WaveOpen"), limits[4]);
        if (CaptionNamed("BossLockLabel") is { } boss) boss.text = string.Format(T("Common_WaveOpen"), limits[6]);
        foreach (var l in View.LeftTouchLabels) if (l != null) l.text = T("Tutorial_Part2_1_1");
        foreach (var l in View.RightTouchLabels) if (l != null) l.text = T("Tutorial_Part2_1_2");
        string[] pages = ["TabText_Story", "TabText_Character", "TabText_Skill", "TabText_Equipment", "MenuName03", "TabText_Achievement"];
        var titles = View.TabTitles;
        for (int i = 0; i < pages.Length; i++)
            if (CaptionNamed(titles[i] + "Page") is { } page) page.text = T(pages[i]);
        if (View.PlayStartLabel is { } start) start.text = T("PlayStartText");
        if (View.AutoCheckLabel is { } auto) auto.text = T("NextWaveLabel");
    }

    // ----- the buttons -----

    /// <summary>The tab bar's store button: the store opens on its stone tab; the tab shown stays.</summary>
    public void ClickStoreButton()
    {
        Sound("ButtonClick");
        View.Popups?.Open(DefineEnum.PopupType.StorePopup);
    }

    /// <summary>
    /// The store shortcut (the HUD's stone counter, the settings' stone shop): the store becomes the
    /// recorded tab, the hidden panel comes back up, and the store opens; closing it gives the lists
    /// their tab back, so they refresh again.
    /// </summary>
    public void GotoStore()
    {
        var shown = DM.m_eActiveTabType;
        DM.m_eActiveTabType = DefineEnum.ActiveTabType.Store;
        if (DM.m_bHideFlag) View.ClickHideTab();
        View.Popups?.Open(DefineEnum.PopupType.StorePopup, shown);
    }

    public void PreferencesOpen()
    {
        Sound("ButtonClick");
        View.Popups?.Open(DefineEnum.PopupType.PreferencesPopup);
    }

    public void ClickGamePause()
    {
        View.ContinueStart();
        DM.GamePause(true);
        Sound("ButtonClick");
    }

    public void AutoUpgradeButtonClick()
    {
        if (!DM.HeroStatAutoUpgrade()) return;
        if (View.Hero is { } hero) DM.Effects?.PlayEffect(DefineEnum.EffectType.LevelUpEffect, hero.Transform.Position);
    }

    public void ChangeTouchType()
    {
        DM.m_eGameTouchType = DM.m_eGameTouchType switch
        {
            DefineEnum.GameTouchType.Normal => DefineEnum.GameTouchType.Push,
            DefineEnum.GameTouchType.Push => DefineEnum.GameTouchType.Limit,
            _ => DefineEnum.GameTouchType.Normal,
        };
    }
}
