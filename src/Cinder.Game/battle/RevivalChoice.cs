using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>
/// The revival choice over a fallen hero: revive after an advertisement, for magic stones, or once
/// for free; or give up. It shows while the death routine runs and goes when the wave is lost or
/// the hero is back, so an idle game loses its wave at the usual pace.
/// </summary>
public sealed class RevivalChoice : Component
{
    private GameMain _view = null!;

    public UIButton? AdButton, StoneButton, FreeButton, GiveUpButton;
    public UILabel? CountdownLabel;

    public bool Visible => SceneObject.ActiveSelf;

    /// <summary>Makes the choice under the first widget root; null when the view has none.</summary>
    public static RevivalChoice? Build(GameMain view)
    {
        if (UIRoot.Find(view.Transform) == null) return null;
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

        var frame = UIBuild.Widget<UISprite>(Transform, "Frame", 560, 620, new Vector2(0, 40), 1, false);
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
    }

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
        SceneObject.SetActive(true);
        FreeButton?.SceneObject.SetActive(DataManager.instance.m_nFreeRevivalCount == 0);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The choice goes once the wave is lost or the hero is back (an advertisement under way keeps it).</summary>
    protected override void OnUpdate()
    {
        if (!_view.RevivalPossible && !TQAds.instance.Showing) Hide();
    }
}
