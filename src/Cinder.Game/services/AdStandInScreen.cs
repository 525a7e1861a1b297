using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// What a desktop ad network shows: a full-screen "advertisement" over everything. A rewarded
/// video counts down <see cref="TQAds.AdSeconds"/> of real time; closing it after the countdown
/// is a watched video, before it a skip. An interstitial can be closed at once and closes itself
/// after the same time.
/// </summary>
public sealed class AdStandInScreen : Component
{
    /// <summary>The screen on show, if any (tests press its button).</summary>
    public static AdStandInScreen? Current { get; private set; }

    static AdStandInScreen() => EngineCore.ResetHooks += () => Current = null;

    public UIButton? CloseButton { get; private set; }
    public UILabel? CountdownLabel { get; private set; }
    public bool Rewarded { get; private set; }
    public bool Watched { get; private set; }

    private Action<bool>? _closed;

    /// <summary>Shows the screen; <paramref name="closed"/> hears once whether it was watched to the end.</summary>
    public static void Show(Component host, bool rewarded, Action<bool> closed)
    {
        Current?.Close();
        var root = OverlayRoot.Advertisement();
        var obj = new SceneObject("AdvertisementStandIn", root.Transform);
        var screen = obj.AddComponent<AdStandInScreen>();
        screen.Rewarded = rewarded;
        screen._closed = closed;
        screen.Build();
        Current = screen;
        screen.StartRoutine(screen.Countdown());
    }

    private IEnumerator Countdown()
    {
        float start = Time.RealtimeSinceStartup;
        while (true)
        {
            float left = TQAds.AdSeconds - (Time.RealtimeSinceStartup - start);
            if (left <= 0f) break;
            if (Rewarded && CountdownLabel != null) CountdownLabel.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        Watched = true;
        if (!Rewarded)
        {
            Close();
            yield break;
        }
        if (CountdownLabel != null) CountdownLabel.Text = Text("AdStandInThanks");
        if (CloseButton?.GetComponentInChildren<UILabel>() is { } caption) caption.Text = Text("AdStandInClose");
    }

    /// <summary>The back key belongs to the screen on top, this one: it does what the screen's one button does (skip, or close once watched).</summary>
    protected override void OnUpdate()
    {
        if (Input.ConsumeBack()) Close();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (IsDestroyed || _closed == null) return;
        var closed = _closed;
        _closed = null;
        if (ReferenceEquals(Current, this)) Current = null;
        SceneObject.Destroy(SceneObject);
        closed(Watched);
    }

    private static string Text(string key) => DataManager.instance.Texts?.GetText(key) ?? key;

    private void Build()
    {
        var panel = SceneObject.AddComponent<UIPanel>();
        panel.Depth = 900;
        panel.SortingOrder = 900;
        var atlas = UIAtlas.Load("UI/Common");
        var t = SceneObject.Transform;

        var back = UIBuild.Widget<UISprite>(t, "Back", 720, 1280, Vector2.Zero, 0, touchable: true);
        back.Atlas = atlas;
        back.SpriteName = "frame_dark";
        back.Type = UISpriteType.Sliced;
        back.Color = new Color(0.16f, 0.11f, 0.2f, 0.96f);

        var title = UIBuild.Widget<UILabel>(t, "Title", 600, 80, new Vector2(0, 260), 2, touchable: false);
        title.Text = Text("AdStandInTitle");
        title.FontSize = 48;
        title.Color = new Color(0.96f, 0.9f, 0.81f);
        title.Alignment = UILabelAlignment.Center;

        var icon = UIBuild.Widget<UISprite>(t, "Gem", 160, 160, new Vector2(0, 60), 2, touchable: false);
        icon.Atlas = atlas;
        icon.SpriteName = "icon_gem";

        CountdownLabel = UIBuild.Widget<UILabel>(t, "Countdown", 400, 90, new Vector2(0, -120), 2, touchable: false);
        CountdownLabel.FontSize = 64;
        CountdownLabel.Color = new Color(0.95f, 0.71f, 0.24f);
        CountdownLabel.Alignment = UILabelAlignment.Center;
        CountdownLabel.Text = Rewarded ? ((int)TQAds.AdSeconds).ToString(CultureInfo.InvariantCulture) : "";

        var face = UIBuild.Widget<UISprite>(t, "CloseButton", 260, 90, new Vector2(0, -320), 3, touchable: true);
        face.Atlas = atlas;
        face.SpriteName = "btn_gray";
        face.Type = UISpriteType.Sliced;
        CloseButton = face.SceneObject.AddComponent<UIButton>();
        CloseButton.AddClick(Close);
        var caption = UIBuild.Widget<UILabel>(face.Transform, "Caption", 240, 70, Vector2.Zero, 4, touchable: false);
        caption.Text = Text(Rewarded ? "AdStandInSkip" : "AdStandInClose");
        caption.FontSize = 36;
        caption.Alignment = UILabelAlignment.Center;
    }
}
