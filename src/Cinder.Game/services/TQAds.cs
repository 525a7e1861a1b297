using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;

/// <summary>
/// Rewarded ads. On the desktop no ad network exists: a full-screen "advertisement" counts down
/// and offers a close button. Closing it after the countdown answers <c>Finished</c>, skipping it
/// before answers <c>Skipped</c>. The answer reaches the caller once, on the main thread, and the
/// touch block is lifted. Tests can script the answer and its delay instead of the screen.
/// </summary>
public sealed class TQAds : Component
{
    public enum TQRewardAdResultType { None = 0, Finished = 1, Failed = 2, Skipped = 3 }

    public delegate void AdsResultCallback(TQRewardAdResultType result);

    /// <summary>Seconds of real time the stand-in advertisement runs before it may be closed as watched.</summary>
    public const float AdSeconds = 6f;

    private static TQAds? _instance;

    static TQAds() => EngineCore.ResetHooks += () =>
    {
        _instance = null;
        ScriptedResult = null;
        ScriptedDelay = 0f;
    };

    public static TQAds instance => PersistentInstance.Get(ref _instance, "TQAds");

    /// <summary>When set, no screen is shown: this answer comes after <see cref="ScriptedDelay"/> seconds of real time.</summary>
    public static TQRewardAdResultType? ScriptedResult { get; set; }

    public static float ScriptedDelay { get; set; }

    /// <summary>An ad is showing.</summary>
    public bool Showing { get; private set; }

    /// <summary>Ads started so far.</summary>
    public int Shown { get; private set; }

    /// <summary>The stand-in's screen while it shows (tests press its button).</summary>
    public UIButton? CloseButton { get; private set; }

    public UILabel? CountdownLabel { get; private set; }

    private AdsResultCallback? _callback;
    private SceneObject? _screen;
    private bool _watched;

    public bool Initialized { get; private set; }

    /// <summary>Starts the ad networks (none on the desktop).</summary>
    public void Init() => Initialized = true;

    /// <summary>Shows a rewarded ad; the callback gets its result once.</summary>
    public void ShowRewardAD(AdsResultCallback callback)
    {
        if (Showing)
        {
            // One ad at a time: a second request while one shows is refused at once.
            callback(TQRewardAdResultType.Failed);
            return;
        }
        _callback = callback;
        Showing = true;
        Shown++;
        _watched = false;
        DataManager.instance.TouchBlock(true, true);
        if (ScriptedResult is { } scripted) StartRoutine(Scripted(scripted, ScriptedDelay));
        else StartRoutine(ShowScreen());
    }

    private IEnumerator Scripted(TQRewardAdResultType result, float delay)
    {
        if (delay > 0f) yield return new WaitRealSeconds(delay);
        Answer(result);
    }

    private IEnumerator ShowScreen()
    {
        BuildScreen();
        float start = Time.RealtimeSinceStartup;
        while (true)
        {
            float left = AdSeconds - (Time.RealtimeSinceStartup - start);
            if (left <= 0f) break;
            if (CountdownLabel != null) CountdownLabel.Text = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return null;
        }
        _watched = true;
        if (CountdownLabel != null) CountdownLabel.Text = Text("AdStandInThanks");
        if (CloseButton?.GetComponentInChildren<UILabel>() is { } caption) caption.Text = Text("AdStandInClose");
    }

    /// <summary>The close button: a watched ad is finished, an unfinished one skipped.</summary>
    public void Close() => Answer(_watched ? TQRewardAdResultType.Finished : TQRewardAdResultType.Skipped);

    private void Answer(TQRewardAdResultType result)
    {
        if (!Showing) return;
        Showing = false;
        StopAllRoutines();
        if (_screen != null) SceneObject.Destroy(_screen);
        _screen = null;
        CloseButton = null;
        CountdownLabel = null;
        DataManager.instance.TouchBlock(false, false);
        var cb = _callback;
        _callback = null;
        cb?.Invoke(result);
    }

    private static string Text(string key) => DataManager.instance.Texts?.GetText(key) ?? key;

    private void BuildScreen()
    {
        var root = OverlayRoot.Advertisement();
        _screen = new SceneObject("AdvertisementStandIn", root.Transform);
        var panel = _screen.AddComponent<UIPanel>();
        panel.Depth = 900;
        panel.SortingOrder = 900;
        var atlas = UIAtlas.Load("UI/Common");

        var back = UIBuild.Widget<UISprite>(_screen.Transform, "Back", 720, 1280, Vector2.Zero, 0, touchable: true);
        back.Atlas = atlas;
        back.SpriteName = "frame_dark";
        back.Type = UISpriteType.Sliced;
        back.Color = new Color(0.16f, 0.11f, 0.2f, 0.96f);

        var title = UIBuild.Widget<UILabel>(_screen.Transform, "Title", 600, 80, new Vector2(0, 260), 2, touchable: false);
        title.Text = Text("AdStandInTitle");
        title.FontSize = 48;
        title.Color = new Color(0.96f, 0.9f, 0.81f);
        title.Alignment = UILabelAlignment.Center;

        var icon = UIBuild.Widget<UISprite>(_screen.Transform, "Gem", 160, 160, new Vector2(0, 60), 2, touchable: false);
        icon.Atlas = atlas;
        icon.SpriteName = "icon_gem";

        CountdownLabel = UIBuild.Widget<UILabel>(_screen.Transform, "Countdown", 400, 90, new Vector2(0, -120), 2, touchable: false);
        CountdownLabel.FontSize = 64;
        CountdownLabel.Color = new Color(0.95f, 0.71f, 0.24f);
        CountdownLabel.Alignment = UILabelAlignment.Center;
        CountdownLabel.Text = ((int)AdSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

        var face = UIBuild.Widget<UISprite>(_screen.Transform, "CloseButton", 260, 90, new Vector2(0, -320), 3, touchable: true);
        face.Atlas = atlas;
        face.SpriteName = "btn_gray";
        face.Type = UISpriteType.Sliced;
        CloseButton = face.SceneObject.AddComponent<UIButton>();
        CloseButton.AddClick(Close);
        var caption = UIBuild.Widget<UILabel>(face.Transform, "Caption", 240, 70, Vector2.Zero, 4, touchable: false);
        caption.Text = Text("AdStandInSkip");
        caption.FontSize = 36;
        caption.Alignment = UILabelAlignment.Center;
    }
}
