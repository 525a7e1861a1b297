using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the lobby asks of the game view around it.</summary>
public interface ILobbyHost : IWorldMapHost
{
    /// <summary>The automatic-next button's press.</summary>
    void NextWaveButtonProcess();

    /// <summary>Ends the running tutorial step, if any (PLAY ends the step that waits on it).</summary>
    void EndRunningTutorial();

    IBattlePopups? Popups { get; }
}

/// <summary>
/// The lobby between waves: its backdrop, the world map (a part of its own, made here), PLAY with
/// the automatic-next countdown, the automatic-next check, the boss-stage button with its lock, and
/// the dimming that PLAY lays over it while the wave is set up.
/// </summary>
public sealed class LobbyPart : Component
{
    private ViewStyle K = null!;
    private ILobbyHost View = null!;

    private static DataManager DM => DataManager.instance;

    public WorldMapPart WorldMap = null!;
    public SceneObject? LobbyParent, LobbyBackground, BackgroundLightEffect, PlayStartButton, AutoCountObject, AutoCheckButton, ReadyBackground;
    public SceneObject? BossLock, BossStageButton;
    public UISprite? WorldMapBackground, AutoCheckSprite;
    public TextLabel? PlayStartLabel, AutoCountLabel, AutoCheckLabel;

    private bool _autoCheckTurning;

    public static LobbyPart Build(SceneObject host, ViewStyle kit, Transform root, ILobbyHost view)
    {
        var part = host.AddComponent<LobbyPart>();
        part.K = kit;
        part.View = view;
        part.BuildLobby(root);
        return part;
    }

    private void BuildLobby(Transform root)
    {
        var panel = ChildPanel("Lobby", root, 10);
        LobbyParent = panel.SceneObject;
        var lobby = panel.Transform;

        // The lobby background is drawn at five times its size and scaled to a fifth at creation.
        var lb = Child(root, "LobbyBackground", D(360, 980));
        LobbyBackground = lb;
        var lbPanel = lb.AddComponent<UIPanel>();
        lbPanel.Depth = 9;
        Block(K, "Shade", lb.Transform, Vector3.Zero, 3600, 3000, DuskNear, 0);

        Block(K, "MapBase", lobby, D(360, 945), 720, 530, DuskNear, 0);
        WorldMapBackground = ViewSprite(K, "WorldMapBackground", lobby, D(360, 1030), 720, 300, "ui_robby_map", Hex("acacac"), 1);
        BackgroundLightEffect = Block(K, "LobbyLight", lobby, D(360, 1100), 700, 150, Cream.WithAlpha(0.12f), 2).SceneObject;
        BackgroundLightEffect.SetActive(false);

        // The world map and the goal rows of the picked stage: the map's part.
        WorldMap = WorldMapPart.Build(SceneObject, K, lobby, WorldMapBackground, View);

        // Play, automatic next wave and the boss stages.
        var play = ViewButton(K, "PlayStartButton", lobby, D(610, 800), 190, 120, "btn_red", ClickPlayStart, 20);
        PlayStartButton = play.SceneObject;
        PlayStartLabel = ViewLabel("PlayStartLabel", play.Transform, new Vector3(18, 8, 0), "PLAY", 40, 130, 60, Cream, 22);
        ViewSprite(K, "PlayIcon", play.Transform, new Vector3(-62, 8, 0), 40, 40, "icon_play", null, 23);
        AutoCountObject = Child(play.Transform, "AutoCount", new Vector3(70, 50, 0));
        ViewSprite(K, "Bubble", AutoCountObject.Transform, Vector3.Zero, 56, 56, "reward_dot", null, 24);
        AutoCountLabel = ViewLabel("AutoCountLabel", AutoCountObject.Transform, Vector3.Zero, "5", 28, 50, 40, Cream, 25);
        AutoCountObject.SetActive(false);
        var auto = ViewButton(K, "AutoCheckButton", lobby, D(610, 712), 190, 50, "btn_gray", View.NextWaveButtonProcess, 20);
        AutoCheckButton = auto.SceneObject;
        ViewSprite(K, "Box", auto.Transform, new Vector3(-68, 0, 0), 34, 34, "frame_slot", null, 21);
        AutoCheckSprite = ViewSprite(K, "Check", auto.Transform, new Vector3(-68, 0, 0), 30, 30, "icon_star", Amber, 22);
        AutoCheckSprite.SceneObject.SetActive(false);
        AutoCheckLabel = ViewLabel("AutoCheckLabel", auto.Transform, new Vector3(16, 0, 0), "AUTO", 22, 120, 36, Cream, 22);
        var bossButton = ViewButton(K, "BossStageButton", lobby, D(80, 1180), 140, 52, "btn_gold", ClickBossStageButton, 20);
        Caption(K, "BossStageButtonLabel", bossButton.Transform, Vector3.Zero, 20, 124, 40, Ink, 21).Effect = UILabelEffect.None;
        // While locked, an opaque cover in the button's own shape hides its caption, so that only the
        // padlock and the wave it opens at are read.
        var bossLock = Child(bossButton.Transform, "BossLock", Vector3.Zero);
        LockCover(K, bossLock.Transform, 140, 52, 22);
        ViewSprite(K, "Lock", bossLock.Transform, new Vector3(-48, 0, 0), 24, 28, "lock", null, 23);
        Caption(K, "BossLockLabel", bossLock.Transform, new Vector3(14, 0, 0), 16, 92, 44, Cream, 24);
        BossLock = bossLock;
        BossStageButton = bossButton.SceneObject;

        ReadyBackground = Block(K, "ReadyBackground", lobby, D(360, 980), 720, 600, Ink.WithAlpha(0.55f), 60).SceneObject;
        ReadyBackground.SetActive(false);
    }

    /// <summary>The automatic-next check mark turns while the automatic next wave is on.</summary>
    public bool AutoCheckSpriteTurning
    {
        get => _autoCheckTurning;
        set
        {
            _autoCheckTurning = value;
            if (!value && AutoCheckSprite != null) AutoCheckSprite.Transform.LocalRotation = 0;
            if (AutoCheckSprite != null) AutoCheckSprite.SceneObject.SetActive(value);
        }
    }

    /// <summary>One frame of the check mark's turn (the view calls it after its own frame step).</summary>
    public void TurnAutoCheck()
    {
        if (_autoCheckTurning && AutoCheckSprite != null)
            AutoCheckSprite.Transform.LocalRotation -= 180f * Time.UnscaledDeltaTime;
    }

    public void ClickPlayStart()
    {
        ReadyBackground?.SetActive(true);
        DM.m_eGameState = DefineEnum.GameState.SingleLoadingFadeIn;
        View.EndRunningTutorial();
    }

    public void ClickBossStageButton()
    {
        if (DM.m_nLastPlayWave < 10)
        {
            View.Popups?.CreateToast(DM.Texts?.GetText("BossLockText") ?? "BossLockText", false);
            return;
        }
        View.Popups?.Open(DefineEnum.PopupType.BossStagePopup);
        DM.Sounds?.PlaySound("ButtonClick");
    }
}
