using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the rest of the game asks of the stage curtain and the wave shutter.</summary>
public interface ICurtain
{
    /// <summary>The curtain halves' slides: entry 0 closes from the left, entry 1 from the right.</summary>
    IReadOnlyList<UITweenPosition?> LoadingTweenPos { get; }

    /// <summary>How long a curtain half takes to close or open.</summary>
    float CurtainDuration { get; }

    float CurtainPanelWidth(int i);
    void SetCurtainStartPoints();

    /// <summary>Puts the shutter up and lets it drop by <paramref name="drop"/> (the top bar's height).</summary>
    void SetShutterDrop(int drop);

    void DropShutter();
    void RollUpShutter();
    void ResetShutter();
    void CloseCurtain();
    void OpenCurtain();
}

/// <summary>
/// The stage curtain and the wave shutter: the two curtain halves that close over the whole screen
/// on the way to the lobby or a boss stage and open again, and the shutter that drops over the
/// battle between waves. The part moves them; when the game's state changes with them is the wave
/// code's business. It reads nothing of the view.
/// </summary>
public sealed class CurtainPart : Component, ICurtain
{
    private ViewStyle K = null!;

    private UISprite? ShutterSprite;
    private UITweenPosition? mTweenShutterSprite;
    private readonly UITweenPosition?[] _curtainTweens = new UITweenPosition?[2];

    public IReadOnlyList<UITweenPosition?> LoadingTweenPos => _curtainTweens;

    /// <summary>Makes the part on <paramref name="host"/>; its two builders run where the screen's layers want them.</summary>
    public static CurtainPart Build(SceneObject host, ViewStyle kit)
    {
        var part = host.AddComponent<CurtainPart>();
        part.K = kit;
        return part;
    }

    public void BuildShutter(Transform root)
    {
        var panel = ChildPanel("Shutter", root, 40);
        panel.Clipping = UIClipping.Rect;
        var c = D(360, 980);
        panel.BaseClipRegion = new Vector4(c.X, c.Y, 720, 600);
        var holder = Child(panel.Transform, "ShutterHolder", D(360, 980 + 620));
        ShutterSprite = ViewSprite(K, "ShutterSprite", holder.Transform, Vector3.Zero, 720, 620, "shutter", null, 0);
        mTweenShutterSprite = Slide(ShutterSprite.SceneObject, Vector3.Zero, new Vector3(0, -600, 0), 0.35f, UITweenMethod.BounceOut);
    }

    public void BuildCurtain(Transform root)
    {
        var panel = ChildPanel("StageCurtain", root, 50);
        for (int i = 0; i < 2; i++)
        {
            var holder = Child(panel.Transform, "CurtainHolder" + i, D(i == 0 ? 180 : 540, 640));
            var s = ViewSprite(K, "Curtain" + i, holder.Transform, Vector3.Zero, 360, 1280, "curtain", null, 0);
            var from = new Vector3(i == 0 ? -361 : 361, 0, 0);
            s.Transform.LocalPosition = from;
            _curtainTweens[i] = Slide(s.SceneObject, from, Vector3.Zero, 0.4f);
        }
    }

    /// <summary>How long a curtain half takes to close or open.</summary>
    public float CurtainDuration => _curtainTweens.Length > 0 && _curtainTweens[0] != null ? _curtainTweens[0]!.Duration : 0f;

    public float CurtainPanelWidth(int i) => i < _curtainTweens.Length && _curtainTweens[i]?.GetComponent<UIWidget>() is { } w ? w.Width : 0f;

    public void SetCurtainStartPoints()
    {
        if (_curtainTweens.Length < 2) return;
        if (_curtainTweens[0] is { } a) a.From = new Vector3(-CurtainPanelWidth(0), 0, 0);
        if (_curtainTweens[1] is { } b) b.From = new Vector3(CurtainPanelWidth(1) + 1, 0, 0);
    }

    /// <summary>Puts the shutter up and lets it drop by <paramref name="drop"/> (the top bar's height).</summary>
    public void SetShutterDrop(int drop)
    {
        if (ShutterSprite == null || mTweenShutterSprite == null) return;
        ShutterSprite.Transform.LocalPosition = Vector3.Zero;
        mTweenShutterSprite.From = Vector3.Zero;
        mTweenShutterSprite.To = new Vector3(0, -drop, 0);
    }

    /// <summary>The shutter drops over the battle.</summary>
    public void DropShutter() => mTweenShutterSprite?.PlayForward();

    /// <summary>The shutter rolls back up.</summary>
    public void RollUpShutter() => mTweenShutterSprite?.PlayReverse();

    /// <summary>The shutter's slide back to its start (it is up).</summary>
    public void ResetShutter() => mTweenShutterSprite?.ResetToBeginning();

    /// <summary>The curtain halves close from their edges.</summary>
    public void CloseCurtain()
    {
        SetCurtainStartPoints();
        foreach (var t in _curtainTweens) t?.PlayForward();
    }

    /// <summary>The curtain halves open back to their edges.</summary>
    public void OpenCurtain()
    {
        SetCurtainStartPoints();
        foreach (var t in _curtainTweens) t?.PlayReverse();
    }
}
