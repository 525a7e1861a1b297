using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the rest of the game reads and asks of the start-up cover.</summary>
public interface ICover
{
    SceneObject? LoadingPage { get; }
    UITweenPosition? LoadingPageSprite { get; }
    UITweenAlpha? LoadingPageText { get; }
    UITweenAlpha? LoadingPageBackground { get; }

    /// <summary>Where the monsters that run across the cover while the view loads stand.</summary>
    Transform? LoadingMonsterParent { get; }

    /// <summary>The cover goes: its text and backdrop fade while the title ribbon slides off past the backdrop's edge.</summary>
    void PlayOff();
}

/// <summary>
/// The start-up cover over the whole screen while the view loads (a backdrop, the title ribbon,
/// "Loading..." and the monsters that run across it), and the touch blocker over everything that
/// the game state raises while it must not be touched. It reads nothing of the view: the blocker
/// follows the game state's touch block.
/// </summary>
public sealed class CoverPart : Component, ICover
{
    private SceneObject? _page, _blocker;
    private UIWidget? _backdrop, _ribbon;
    private UITweenPosition? _ribbonSlide;
    private UITweenAlpha? _textFade, _backdropFade;
    private Transform? _monsters;

    public SceneObject? LoadingPage => _page;
    public UITweenPosition? LoadingPageSprite => _ribbonSlide;
    public UITweenAlpha? LoadingPageText => _textFade;
    public UITweenAlpha? LoadingPageBackground => _backdropFade;
    public Transform? LoadingMonsterParent => _monsters;

    /// <summary>Makes the part on <paramref name="host"/>; its two builders run where the screen's layers want them.</summary>
    public static CoverPart Build(SceneObject host) => host.AddComponent<CoverPart>();

    public void BuildLoadingPage(ViewStyle k, Transform root)
    {
        var panel = ChildPanel("LoadingPage", root, 60);
        _page = panel.SceneObject;
        var t = panel.Transform;
        var back = Block(k, "LoadingPageBackground", t, D(360, 640), 720, 1280, Dusk, 0);
        _backdrop = back;
        _backdropFade = back.SceneObject.AddComponent<UITweenAlpha>();
        _backdropFade.From = 1; _backdropFade.To = 0; _backdropFade.Duration = 0.6f; _backdropFade.Enabled = false;
        var holder = Child(t, "SpriteHolder", D(360, 700));
        var ribbon = ViewSprite(k, "LoadingPageSprite", holder.Transform, Vector3.Zero, 520, 120, "ribbon", null, 2);
        ViewLabel("Title", ribbon.Transform, new Vector3(0, 10, 0), "CINDER", 56, 400, 70, Cream, 3);
        _ribbon = ribbon;
        _ribbonSlide = Slide(ribbon.SceneObject, Vector3.Zero, new Vector3(620, 0, 0), 0.6f, UITweenMethod.EaseIn);
        var text = ViewLabel("LoadingPageText", t, D(360, 560), "Loading...", 30, 400, 50, Amber, 2);
        _textFade = text.SceneObject.AddComponent<UITweenAlpha>();
        _textFade.From = 1; _textFade.To = 0; _textFade.Duration = 0.4f; _textFade.Enabled = false;
        _monsters = Child(t, "LoadingMonsters", D(0, 300)).Transform;
    }

    public void BuildTouchBlocker(ViewStyle k, Transform root)
    {
        var panel = ChildPanel("TouchBlock", root, 100);
        _blocker = Block(k, "Blocker", panel.Transform, D(360, 640), 720, 1280, new Color(0, 0, 0, 0.001f), 0).SceneObject;
        _blocker.AddComponent<UIBoxCollider>();
        _blocker.SetActive(false);
        DataManager.instance.TouchBlockChanged += OnTouchBlockChanged;
    }

    public void PlayOff()
    {
        if (_ribbonSlide != null && _backdrop != null && _ribbon != null)
            _ribbonSlide.To = new Vector3(_backdrop.Width / 2f + _ribbon.Width / 2f, 0, 0);
        _textFade?.PlayForward();
        _ribbonSlide?.PlayForward();
        _backdropFade?.PlayForward();
    }

    private void OnTouchBlockChanged(bool block, bool indicator)
    {
        if (_blocker is { IsDestroyed: false } b) b.SetActive(block);
    }

    protected override void OnDestroy() => DataManager.instance.TouchBlockChanged -= OnTouchBlockChanged;
}
