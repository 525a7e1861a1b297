using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The revival choice over a fallen hero: revive after an advertisement, for magic stones, or once
/// for free; or give up. The fallen hero's loss waits for the answer: the choice stays until the
/// player picks one, or until its countdown of <see cref="Seconds"/> s of real time runs out (then
/// it counts as giving up, so an idle game still loses its wave). The countdown stands still while
/// an advertisement plays.
/// </summary>
public sealed class RevivalChoice : Component
{
    /// <summary>Seconds of real time the choice waits for an answer.</summary>
    public const float Seconds = 10f;

    private IHeroBattle _view = null!;
    private float _waited;
    private int _shownSecond = -1;

    public UIButton? AdButton, StoneButton, FreeButton, GiveUpButton;
    public UILabel? CountdownLabel;

    public bool Visible => SceneObject.ActiveSelf;

    /// <summary>Makes the choice for <paramref name="view"/>'s answers, when <paramref name="place"/> is under a widget root; else null.</summary>
    public static RevivalChoice? Build(IHeroBattle view, Transform place)
    {
        if (UIRoot.Find(place) == null) return null;
        var root = OverlayRoot.Get();
        var o = new SceneObject("RevivalChoice", root.Transform);
        var panel = o.AddComponent<UIPanel>();
        panel.Depth = 400;
        panel.SortingOrder = 400;
        var c = o.AddComponent<RevivalChoice>();
        c._view = view;
        c.Layout();
        o.SetActive(false);
        return c;
    }

    private static string Text(string key) => DataManager.instance.Texts?.GetText(key) ?? key;

    private void Layout()
    {
        var atlas = UIAtlas.Load("UI/Common");
        var shade = UIBuild.Widget<UISprite>(Transform, "Shade", 720, 1280, Vector2.Zero, 0, true);
        shade.Atlas = atlas;
        shade.SpriteName = "frame_dark";
        shade.Type = UISpriteType.Sliced;
        shade.Color = new Color(0.17f, 0.11f, 0.18f, 0.7f);

        var frame = UIBuild.Widget<UISprite>(Transform, "Frame", 560, 690, new Vector2(0, 30), 1, false);
        frame.Atlas = atlas;
        frame.SpriteName = "PopupBackground";
        frame.Type = UISpriteType.Sliced;

        var title = UIBuild.Widget<UILabel>(Transform, "Title", 500, 80, new Vector2(0, 280), 2, false);
        title.Text = Text("RevivalTitle");
        title.FontSize = 44;
        title.Color = new Color(0.17f, 0.11f, 0.18f);
        title.Alignment = UILabelAlignment.Center;


        AdButton = Button(atlas, "AdButton", "btn_teal", Text("RevivalAdButton"), new Vector2(0, 110), () => _view.RevivalToAdWatchButtonClick());
        StoneButton = Button(atlas, "StoneButton", "btn_gold",
            string.Format(CultureInfo.InvariantCulture, Text("RevivalStoneButton"), DataManager.instance.CH.RevivalMagicStoneCost),
            new Vector2(0, 0), () => _view.RevivalToMagicStoneButtonClick());
        FreeButton = Button(atlas, "FreeButton", "btn_red", Text("RevivalFreeButton"), new Vector2(0, -110), () => _view.FreeRevival());
        GiveUpButton = Button(atlas, "GiveUpButton", "btn_gray", Text("RevivalGiveUpButton"), new Vector2(0, -220), () => _view.DeclineRevival());

        CountdownLabel = UIBuild.Widget<UILabel>(Transform, "Countdown", 200, 60, new Vector2(0, 205), 2, false);
        CountdownLabel.FontSize = 40;
        CountdownLabel.Color = new Color(0.84f, 0.38f, 0.2f);
        CountdownLabel.Alignment = UILabelAlignment.Center;
    }

    /// <summary>Seconds left for an answer.</summary>
    public float SecondsLeft => MathF.Max(0f, Seconds - _waited);

    private UIButton Button(UIAtlas? atlas, string name, string sprite, string caption, Vector2 pos, Action click)
    {
        var face = UIBuild.Widget<UISprite>(Transform, name, 380, 86, pos, 3, true);
        face.Atlas = atlas;
        face.SpriteName = sprite;
        face.Type = UISpriteType.Sliced;
        var b = face.SceneObject.AddComponent<UIButton>();
        b.AddClick(click);
        var label = UIBuild.Widget<UILabel>(face.Transform, "Caption", 360, 70, Vector2.Zero, 4, false);
        label.Text = caption;
        label.FontSize = 32;
        label.Color = new Color(0.96f, 0.9f, 0.81f);
        label.Alignment = UILabelAlignment.Center;
        return b;
    }

    public void Show()
    {
        _waited = 0f;
        _shownSecond = -1;
        SceneObject.SetActive(true);
        FreeButton?.SceneObject.SetActive(DataManager.instance.m_nFreeRevivalCount == 0);
        WriteCountdown();
    }

    public void Hide() => SceneObject.SetActive(false);

    private void WriteCountdown()
    {
        int second = (int)MathF.Ceiling(SecondsLeft);
        if (second == _shownSecond || CountdownLabel == null) return;
        _shownSecond = second;
        CountdownLabel.Text = second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The choice goes once the hero is back or the wave is over; with no answer before the
    /// countdown ends it gives up. An advertisement under way keeps it and stops the countdown.
    /// </summary>
    protected override void OnUpdate()
    {
        bool ad = TQAds.instance.Showing;
        if (!_view.RevivalPossible && !ad) { Hide(); return; }
        if (ad) return;
        _waited += Time.UnscaledDeltaTime;
        WriteCountdown();
        if (_waited >= Seconds) _view.DeclineRevival();
    }
}
