using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the HUD's buttons ask of the game view.</summary>
public interface IHudHost
{
    void PreferencesOpen();

    void ClickGamePause();

    /// <summary>The store shortcut on the stone counter.</summary>
    void GotoStore();
}

/// <summary>
/// The HUD: the top bar (the gold, magic-stone and boss-ticket counters, the wave counter, the
/// preferences and pause buttons) and the in-game HUD over the battle (the stage navigator with the
/// monster count, and the boss stage's score and HP gauge). It writes the wave and monster labels.
/// </summary>
public sealed class HudPart : Component
{
    private ViewStyle K = null!;
    private IHudHost View = null!;

    // ----- the top bar -----
    public SceneObject? MoneyParent;
    public TextLabel? GoldLabel, MagicStoneLabel, m_WaveCountLabel, WaveLabel, BossStageTicketLabelWidget;
    public SceneObject? PreferenceButton, PauseButton, StoneCounterButton;

    // ----- the in-game HUD -----
    public SceneObject? InGameMapObject, BossBottomUI;
    public UISprite? StageNavigatorSprite, BossBottomUIPercentSprite;
    public TextLabel? StageNavigatorLabel, StageZombieCountLabel;
    public UITweenPosition? StageNavigatorTP;
    public ITextLabel? BossBottomUIScoreLabel, BossBottomUIPercentLabel, BossBottomUIBoxLabel;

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
        InGameMapObject = panel.SceneObject;
        var navHolder = Child(panel.Transform, "StageNavigatorHolder", D(0, 1120));
        var nav = Child(navHolder.Transform, "StageNavigator", new Vector3(560, 0, 0));
        StageNavigatorSprite = ViewSprite(K, "Plate", nav.Transform, Vector3.Zero, 190, 60, "frame_dark", null, 0);
        StageNavigatorLabel = ViewLabel("StageNavigatorLabel", nav.Transform, new Vector3(0, 10, 0), "1Wave", 26, 170, 30, Amber, 2);
        StageZombieCountLabel = ViewLabel("StageZombieCountLabel", nav.Transform, new Vector3(0, -14, 0), "", 20, 170, 24, Cream, 2);
        StageNavigatorTP = Slide(nav, nav.Transform.LocalPosition, new Vector3(360, 0, 0), 0.4f);
        BossBottomUI = Child(panel.Transform, "BossBottomUI", D(360, 700));
        // The gauge empties towards its left end.
        ViewSprite(K, "BossGaugeBack", BossBottomUI.Transform, new Vector3(20, 0, 0), 568, 28, "bar_back", null, 1);
        BossBottomUIPercentSprite = ViewSprite(K, "BossGauge", BossBottomUI.Transform, new Vector3(-260, 0, 0), 560, 20, "bar_fill_red", null, 2);
        BossBottomUIPercentSprite.Pivot = UIPivot.Left;
        // The side captions stand inward, clear of the unlock tag over the last skill button
        // (still locked when the boss stages open).
        Caption(K, "BossBottomUIHealLabel", BossBottomUI.Transform, new Vector3(-180, 30, 0), 20, 100, 24);
        Caption(K, "BossBottomUIAttackLabel", BossBottomUI.Transform, new Vector3(180, 30, 0), 20, 100, 24);
        Caption(K, "BossBottomUIScoreTitleLabel", BossBottomUI.Transform, new Vector3(0, 30, 0), 20, 200, 24);
        // The numbers of the bar: the score under its caption, the boss HP on the gauge, and the
        // treasure box a clear adds, at the gauge's right end.
        BossBottomUIScoreLabel = ViewLabel("BossBottomUIScoreLabel", BossBottomUI.Transform, new Vector3(0, 58, 0), "0", 28, 260, 34, Amber, 3);
        BossBottomUIPercentLabel = ViewLabel("BossBottomUIPercentLabel", BossBottomUI.Transform, new Vector3(20, 0, 0), "", 18, 420, 22, Cream, 4);
        // The box stands at the gauge's left end: the right end lies under the unlock tag of the last skill.
        var box = Child(BossBottomUI.Transform, "BossBottomUIBox", new Vector3(-300, 0, 0));
        ViewSprite(K, "BoxIcon", box.Transform, new Vector3(-14, 26, 0), 32, 32, "icon_star", null, 3);
        BossBottomUIBoxLabel = ViewLabel("BossBottomUIBoxLabel", box.Transform, new Vector3(18, 26, 0), "+1", 20, 40, 26, Amber, 4);
        BossBottomUI.SetActive(false);
        InGameMapObject.SetActive(false);
    }

    public void BuildTopBar(Transform root)
    {
        var panel = ChildPanel("TopBar", root, 45);
        var t = panel.Transform;
        Block(K, "Bar", t, D(360, 1250), 720, 60, Ink.WithAlpha(0.85f), 0);
        // The money counters (gold, magic stones, boss tickets) go together: a boss stage hides them.
        MoneyParent = Child(t, "MoneyParent", Vector3.Zero);
        var m = MoneyParent.Transform;
        ViewSprite(K, "GoldIcon", m, D(26, 1250), 40, 40, "icon_coin", null, 2);
        // The counts keep to one line: a count too long for its place is drawn smaller (the gold up to
        // the largest amount the game can hold, 19 digits with their separators).
        GoldLabel = ViewLabel("GoldLabel", m, D(146, 1250), "0", 26, 192, 40, Amber, 3, UILabelAlignment.Left);
        OneLine(GoldLabel);
        // The stone counter is the store's shortcut: a tap on the gem or the count opens the store.
        StoneCounterButton = ViewButton(K, "MagicStoneCounter", m, D(320, 1250), 150, 52, "frame_dark", View.GotoStore, 1).SceneObject;
        StoneCounterButton.GetComponent<UISprite>()!.Color = Hex("3a2a45");
        ViewSprite(K, "GemIcon", m, D(266, 1250), 40, 40, "icon_gem", null, 2);
        ViewSprite(K, "GemPlus", m, D(386, 1238), 18, 18, "icon_plus", null, 4);
        MagicStoneLabel = ViewLabel("MagicStoneLabel", m, D(342, 1250), "0", 26, 104, 40, Hex("b9a6ee"), 3, UILabelAlignment.Left);
        OneLine(MagicStoneLabel);
        // The ticket count is written in dark ink (red at the cap), so it sits on a light tag of its own.
        ViewSprite(K, "TicketBack", m, D(460, 1250), 56, 36, "frame_slot", Cream, 1);
        ViewSprite(K, "TicketIcon", m, D(418, 1250), 40, 40, "icon_ticket", null, 2);
        BossStageTicketLabelWidget = ViewLabel("BossStageTicketLabel", m, D(466, 1250), "0", 24, 40, 32, Cream, 3, UILabelAlignment.Center, false);
        m_WaveCountLabel = ViewLabel("WaveCountLabel", t, D(570, 1250), "0", 26, 130, 40, Cream, 3);
        WaveLabel = ViewLabel("WaveLabel", t, D(-300, 0), "", 10, 10, 10);
        PreferenceButton = ViewButton(K, "PreferenceButton", t, D(684, 1250), 52, 48, "btn_gray", View.PreferencesOpen, 3).SceneObject;
        ViewSprite(K, "Gear", PreferenceButton.Transform, Vector3.Zero, 34, 34, "icon_gear", null, 4);
        PauseButton = ViewButton(K, "PauseButton", t, D(684, 1250), 52, 48, "btn_gray", View.ClickGamePause, 3).SceneObject;
        ViewSprite(K, "Pause", PauseButton.Transform, Vector3.Zero, 30, 30, "icon_pause", null, 4);
        PauseButton.SetActive(false);
    }

    private static void OneLine(UILabel label)
    {
        label.Overflow = UILabelOverflow.ShrinkContent;
        label.MultiLine = false;
    }

    public void SetMonsterCountText(string text)
    {
        if (StageZombieCountLabel != null) StageZombieCountLabel.text = text;
    }

    /// <summary>The stage navigator slides in from beyond its own width to the curtain edge <paramref name="edge"/>, at its height.</summary>
    public void SlideNavigatorIn(float edge)
    {
        if (StageNavigatorTP == null) return;
        float n = StageNavigatorSprite?.Width ?? 0;
        float y = StageNavigatorTP.Transform.LocalPosition.Y;
        StageNavigatorTP.From = new Vector3(edge + n, y, 0);
        StageNavigatorTP.To = new Vector3(edge, y, 0);
        StageNavigatorTP.PlayForward();
        StageNavigatorTP.ResetToBeginning();
    }

    public void SetWaveLabels(string text)
    {
        if (m_WaveCountLabel != null) m_WaveCountLabel.text = text;
        if (WaveLabel != null) WaveLabel.text = text;
    }

    /// <summary>The counters read "0" until the state writes them; the state keeps the gold, magic-stone and boss-ticket labels up to date.</summary>
    public void RegisterCounters(DataManager dm)
    {
        GoldLabel!.text = "0";
        MagicStoneLabel!.text = "0";
        m_WaveCountLabel!.text = "0";
        dm.CountUILabel[(int)DefineEnum.GameCountUIType.GOLD] = GoldLabel;
        dm.CountUILabel[(int)DefineEnum.GameCountUIType.MAGICSTONE] = MagicStoneLabel;
        dm.CountUILabel[(int)DefineEnum.GameCountUIType.BOSSTICKET] = BossStageTicketLabelWidget;
    }
}
