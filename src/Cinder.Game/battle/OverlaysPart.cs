using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the notices over the battle ask of the game view: the pause overlay's continue, and the hero that going home gives up.</summary>
public interface IOverlaysHost
{
    /// <summary>The pause overlay's continue button.</summary>
    void ContinueEndProcess();

    HeroObject? Hero { get; }
}

/// <summary>What the rest of the game reads and asks of the notices over the battle.</summary>
public interface IOverlays
{
    Transform? mWaveStartDefaultRect { get; }
    SceneObject? mWaveStartSprite { get; }
    SceneObject? mWaveClearSprite { get; }
    UITweenPosition? mTweenStartSprite { get; }
    UITweenPosition? mTweenClearSprite { get; }
    UITweenAlpha? mTweenWaveLoseSprite { get; }
    UITweenScale? TipTS { get; }
    SceneObject? AchievementPop { get; }
    TextLabel? AchievementPopLabel { get; }
    SceneObject? ContinueButton { get; }
    SceneObject? GoHomeButton { get; }
    TextLabel? GameSpeedLabel { get; }

    /// <summary>The boss warning's two bands and their slides across the battle.</summary>
    (Transform Band, UITweenPosition Slide) BossBand(int i);

    /// <summary>The achievement banner: fades in 0.3 s, holds 2 s, fades out 0.2 s of scaled game time.</summary>
    IEnumerator StartAchievementPop(string comment);

    /// <summary>The pause overlay's go-home button: the hero gives the wave up.</summary>
    void ClickGoHome();
}

/// <summary>
/// The notices over the battle: the wave start, clear and loss banners, the boss warning's bands,
/// the achievement banner, the one-punch tip, the pause overlay (continue and go home) and the
/// game-speed note. When they show is the business of the wave, hero and boss code; the part
/// builds them and plays the achievement banner.
/// </summary>
public sealed class OverlaysPart : Component, IOverlays
{
    public const string BossWarningAtlas = "UI/BossWarning";

    private ViewStyle K = null!;
    private IOverlaysHost View = null!;
    private Transform _o = null!;

    private static DataManager DM => DataManager.instance;

    private Transform? _bannerPlace;
    private SceneObject? _startBanner, _clearBanner, _achievementPop, _continueButton, _goHomeButton;
    private UITweenPosition? _startSlide, _clearSlide;
    private UITweenAlpha? _loseFade;
    private UITweenScale? _tipScale;
    private UISprite? _achievementPlate;
    private TextLabel? _achievementLabel, _gameSpeedLabel;
    private readonly (Transform Band, UITweenPosition Slide)[] _bossBands = new (Transform, UITweenPosition)[2];

    public Transform? mWaveStartDefaultRect => _bannerPlace;
    public SceneObject? mWaveStartSprite => _startBanner;
    public SceneObject? mWaveClearSprite => _clearBanner;
    public UITweenPosition? mTweenStartSprite => _startSlide;
    public UITweenPosition? mTweenClearSprite => _clearSlide;
    public UITweenAlpha? mTweenWaveLoseSprite => _loseFade;
    public UITweenScale? TipTS => _tipScale;
    public SceneObject? AchievementPop => _achievementPop;
    public TextLabel? AchievementPopLabel => _achievementLabel;
    public SceneObject? ContinueButton => _continueButton;
    public SceneObject? GoHomeButton => _goHomeButton;
    public TextLabel? GameSpeedLabel => _gameSpeedLabel;

    public (Transform Band, UITweenPosition Slide) BossBand(int i) => _bossBands[i];

    /// <summary>
    /// Makes the part on <paramref name="host"/> with its overlay panel on <paramref name="root"/>
    /// and the notices under the pause overlay; <see cref="BuildPauseOverlay"/> adds the rest to the
    /// same panel, over whatever other parts lay on it in between (<see cref="Panel"/>).
    /// </summary>
    public static OverlaysPart Build(SceneObject host, ViewStyle kit, Transform root, RectF battle, UIAtlas? fallbackAtlas, IOverlaysHost view)
    {
        var part = host.AddComponent<OverlaysPart>();
        part.K = kit;
        part.View = view;
        part.BuildNotices(root, battle, fallbackAtlas);
        return part;
    }

    /// <summary>The overlay panel, on which other parts lay their buttons among the notices.</summary>
    public Transform Panel => _o;

    private void BuildNotices(Transform root, RectF battle, UIAtlas? fallbackAtlas)
    {
        var panel = ChildPanel("Overlays", root, 30);
        var o = _o = panel.Transform;
        var place = _bannerPlace = Child(o, "BannerPlace", D(360, 1040)).Transform;

        (SceneObject banner, UITweenPosition tween) Banner(string name, string text, Color colour)
        {
            var b = Child(o, name, D(360, 1500));
            ViewSprite(K, "Ribbon", b.Transform, Vector3.Zero, 520, 120, "ribbon", colour, 0);
            ViewLabel("Text", b.Transform, new Vector3(0, 10, 0), text, 50, 420, 70, Cream, 2);
            return (b, Slide(b, b.Transform.LocalPosition, place.LocalPosition, 0.35f, UITweenMethod.BounceOut));
        }
        (_startBanner, _startSlide) = Banner("WaveStart", "WAVE START", Color.White);
        (_clearBanner, _clearSlide) = Banner("WaveClear", "CLEAR!", TealBright);
        var lose = Child(o, "WaveLose", D(360, 1000));
        Block(K, "Dim", lose.Transform, Vector3.Zero, 720, 600, Ink.WithAlpha(0.6f), 0);
        ViewLabel("Text", lose.Transform, Vector3.Zero, "FAILED", 64, 500, 90, EmberBright, 2);
        var loseWidget = lose.AddComponent<UIWidget>();
        loseWidget.Alpha = 0f;
        _loseFade = lose.AddComponent<UITweenAlpha>();
        _loseFade.From = 0; _loseFade.To = 1; _loseFade.Duration = 0.3f; _loseFade.Enabled = false;

        BuildBossWarning(o, battle, fallbackAtlas);

        _achievementPop = Child(o, "AchievementPop", D(360, 1140));
        _achievementPlate = ViewSprite(K, "Plate", _achievementPop.Transform, Vector3.Zero, 600, 70, "frame_dark", null, 0);
        _achievementLabel = ViewLabel("AchievementPopLabel", _achievementPop.Transform, Vector3.Zero, "", 24, 560, 50, Amber, 2);
        _achievementPop.SetActive(false);

        var tip = Child(o, "OnePunchTip", D(360, 900));
        ViewSprite(K, "Plate", tip.Transform, Vector3.Zero, 560, 90, "frame_dark", null, 0);
        Caption(K, "TipLabel", tip.Transform, Vector3.Zero, 22, 520, 70, Cream, 2);
        tip.Transform.LocalScale = new Vector3(0, 0, 1);
        _tipScale = tip.AddComponent<UITweenScale>();
        _tipScale.From = new Vector3(0, 0, 1); _tipScale.To = Vector3.One; _tipScale.Duration = 0.25f; _tipScale.Enabled = false;
    }

    /// <summary>
    /// The boss warning: two hazard bands across the battle, one above the other, that wait just off
    /// the screen on opposite sides; each slides to its mirrored place (and so across the battle)
    /// while the battle pauses for the boss. They lie on a clipped panel, so that only the part over
    /// the battle is seen.
    /// </summary>
    private void BuildBossWarning(Transform parent, RectF battle, UIAtlas? fallbackAtlas)
    {
        var panel = ChildPanel("BossWarningPanel", parent, 35);
        panel.Clipping = UIClipping.Rect;
        var c = D(battle.X + battle.Width / 2, battle.Y + battle.Height / 2);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, battle.Width, battle.Height);
        var atlas = UIAtlas.Load(BossWarningAtlas) ?? fallbackAtlas;
        var warning = Child(panel.Transform, "BossWarning", D(360, 1000));
        (Transform, UITweenPosition) Band(string name, string art, float x, float y)
        {
            var holder = Child(warning.Transform, name, new Vector3(x, y, 0));
            ViewSprite(K, "Band", holder.Transform, new Vector3(0, 44, 0), 720, 64, art, null, 1, atlas);
            ViewSprite(K, "Plate", holder.Transform, Vector3.Zero, 560, 120, "boss_warning_plate", null, 2, atlas);
            Caption(K, name + "Label", holder.Transform, new Vector3(0, 4, 0), 44, 380, 60, Cream, 3);
            ViewSprite(K, "BandLow", holder.Transform, new Vector3(0, -44, 0), 720, 64, art, null, 1, atlas);
            var tween = Slide(holder, holder.Transform.LocalPosition, new Vector3(-x, y, 0), 0.9f, UITweenMethod.Linear);
            return (holder.Transform, tween);
        }
        _bossBands[0] = Band("BossSprite1", "boss_warning_band_top", -740, 130);
        _bossBands[1] = Band("BossSprite2", "boss_warning_band_bottom", 740, -130);
    }

    /// <summary>The pause overlay and the game-speed note, over the rest of the overlay panel.</summary>
    public void BuildPauseOverlay()
    {
        var o = _o;
        _continueButton = ViewButton(K, "ContinueButton", o, D(360, 1010), 260, 90, "btn_teal", View.ContinueEndProcess, 40).SceneObject;
        ViewLabel("Text", _continueButton.Transform, Vector3.Zero, "▶", 40, 200, 60, Cream, 41);
        _continueButton.SetActive(false);
        _goHomeButton = ViewButton(K, "GoHomeButton", o, D(360, 900), 260, 70, "btn_red", ClickGoHome, 40).SceneObject;
        Caption(K, "GotoHomeLabel", _goHomeButton.Transform, Vector3.Zero, 24, 240, 50, Cream, 41);
        _goHomeButton.SetActive(false);
        _gameSpeedLabel = ViewLabel("GameSpeedLabel", o, D(600, 700), "", 16, 160, 24, Cream, 4);
        Caption(K, "RepeatLabel", o, D(-300, 0), 12, 10, 10);
    }

    public IEnumerator StartAchievementPop(string comment)
    {
        DM.AchievementPopFlag = true;
        if (_achievementLabel != null) _achievementLabel.text = comment;
        _achievementPop?.SetActive(true);
        float t = 0;
        while (t < 0.3f)
        {
            SetPopAlpha(t / 0.3f);
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        SetPopAlpha(1f);
        t = 0;
        while (t < 2f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        t = 0;
        while (t < 0.2f)
        {
            SetPopAlpha(1f - t / 0.2f);
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        SetPopAlpha(0f);
        DM.AchievementPopFlag = false;
        _achievementPop?.SetActive(false);
    }

    private void SetPopAlpha(float a)
    {
        if (_achievementPlate != null) _achievementPlate.Alpha = a;
    }

    public void ClickGoHome()
    {
        if (View.Hero is { } hero)
        {
            hero.Stat.HP = 0;
            hero.Stat.CharacterState = DefineEnum.CharacterState.DYING;
        }
        _continueButton?.SetActive(false);
        _goHomeButton?.SetActive(false);
        DM.GamePause(false);
        DM.mBossGiveUp = true;
        DM.Sounds?.PlaySound("ButtonClick");
    }
}
