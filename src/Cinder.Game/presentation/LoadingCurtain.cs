/*
 * Builds the loading screen's widget tree in code and keeps its parts in public fields, so that
 * other code can show and animate them. Build makes two separate covers under one component: a
 * still one, already closed, with a caption, and one whose two halves wait outside the middle area
 * for their tweens. Both are left inactive, and nothing here activates them or plays the tweens.
 * The caption first holds the bare text key, which OnStart later replaces with the looked-up text.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The full-screen loading cover of the view switcher: the loading object shown while a switch
/// with loading runs (two closed shutters and the loading caption), and the sliding two-panel cover
/// whose panels come in from both sides and go out again.
/// </summary>
public sealed class LoadingCurtain : Component
{
    public const int SortingOrder = 10;
    public const int CoverSortingOrder = 11;
    /// <summary>
    /// Width of one half; the closed pair spans x from -360 to 360, meeting at 0.
    /// </summary>
    public const int PanelWidth = 360;
    public const float SlideSeconds = 0.35f;
    public const string DefaultLoadingPicture = "loading_town";

    public SceneObject? LoadingObject;
    public UILabel? LoadingLabel;
    public SceneObject? CoverParent;
    /// <summary>
    /// Index 0 is the left half and 1 the right, matching PanelTweens.
    /// </summary>
    public UISprite?[] Panels = new UISprite?[2];
    public UITweenPosition?[] PanelTweens = new UITweenPosition?[2];

    /// <summary>Builds the loading object and the sliding cover under a UI object; both start hidden.</summary>
    public static LoadingCurtain Build(SceneObject uiRoot)
    {
        var curtainObject = UIBuild.Child(uiRoot, "LoadingCurtain");
        var curtain = curtainObject.AddComponent<LoadingCurtain>();

        var loading = UIBuild.Child(curtainObject, "SceneLoading");
        UIBuild.Panel(loading, SortingOrder, 5000);
        UIBuild.Blocker(loading, "Block", 0);
        HalfPanel(loading, "Left", DefaultLoadingPicture, new Vector3(-PanelWidth, 0, 0), 1);
        HalfPanel(loading, "Right", DefaultLoadingPicture, Vector3.Zero, 1);
        // Depth 2 puts the band over the shutters (1) and under the caption (3).
        var band = UIBuild.Sprite(loading, "CaptionBand", "toast_back", 440, 96, 2, new Vector3(0, -430, 0), sliced: true);
        band.Alpha = 0.85f;
        curtain.LoadingLabel = UIBuild.Label(loading, "LoadingLabel", TextKeys.LoadingText, 40, 400, 70, 3, UIBuild.Cream,
            new Vector3(0, -428, 0), outline: true);
        loading.SetActive(false);
        curtain.LoadingObject = loading;

        var cover = UIBuild.Child(curtainObject, "LoadingParent");
        UIBuild.Panel(cover, CoverSortingOrder, 5000);
        var left = HalfPanel(cover, "LoadingLeft", "loading_dungeon", new Vector3(-2 * PanelWidth, 0, 0), 1);
        // Starts at x = 361, one unit past the closed pair's right edge at 360; the left half
        // starts at -720 and so ends at -360.
        var right = HalfPanel(cover, "LoadingRight", "loading_dungeon", new Vector3(PanelWidth + 1, 0, 0), 1);
        curtain.Panels[0] = left;
        curtain.Panels[1] = right;
        curtain.PanelTweens[0] = SlideTween(left, new Vector3(-2 * PanelWidth, 0, 0), new Vector3(-PanelWidth, 0, 0));
        curtain.PanelTweens[1] = SlideTween(right, new Vector3(PanelWidth + 1, 0, 0), Vector3.Zero);
        cover.SetActive(false);
        curtain.CoverParent = cover;
        return curtain;
    }

    /// <summary>
    /// The pivot is the middle of the left edge, so a position's x is where the half begins: -360
    /// covers -360 to 0.
    /// </summary>
    private static UISprite HalfPanel(SceneObject parent, string name, string picture, Vector3 position, int depth)
    {
        var s = UIBuild.Sprite(parent, name, picture, PanelWidth, Screen.DesignHeight, depth, position);
        s.PivotOffset = new Vector2(0f, 0.5f);
        return s;
    }

    private static UITweenPosition SlideTween(UISprite panel, Vector3 from, Vector3 to)
    {
        var t = panel.SceneObject.AddComponent<UITweenPosition>();
        t.From = from;
        t.To = to;
        t.Duration = SlideSeconds;
        t.Method = UITweenMethod.EaseInOut;
        // Kept disabled so the slide waits until other code plays it.
        t.Enabled = false;
        return t;
    }

    /// <summary>Shows the loading caption in the current language.</summary>
    protected override void OnStart()
    {
        if (LoadingLabel == null) return;
        var texts = TQTextLanguage.TextManager.instance;
        // Without loaded texts, GetText returns the key itself.
        LoadingLabel.Text = texts.GetText(TextKeys.LoadingText);
        texts.SetFont(LoadingLabel);
    }
}
