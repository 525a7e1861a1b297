using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>A textured quad placed directly in design space, optionally clipped to a rectangle.</summary>
public sealed class DesignQuad : Renderable
{
    public Texture? Texture { get; set; }
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; } = new(64, 64);
    public float RotationDegrees { get; set; }
    public Color32 Tint { get; set; } = Color32.White;
    public RectF? Clip { get; set; }

    public override void Draw(in RenderContext context)
    {
        var r = context.Renderer;
        if (Clip is { } clip) r.PushScissor(clip);
        float a = RotationDegrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Size.X / 2);
        var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (Size.Y / 2);
        r.DrawQuad(Texture?.Id ?? TextureId.White,
            Center - ax - ay, Center + ax - ay, Center + ax + ay, Center - ax + ay, 0, 0, 1, 1, Tint);
        if (Clip != null) r.PopScissor();
    }
}

/// <summary>Turns and circles a quad, so that frames differ.</summary>
public sealed class Orbit : Component
{
    public Vector2 Pivot;
    public float Radius;
    public float Phase;
    public float Speed = 1.5f;

    protected override void OnUpdate()
    {
        var q = GetComponent<DesignQuad>()!;
        float t = Time.ScaledTime * Speed + Phase;
        q.Center = Pivot + new Vector2(MathF.Cos(t), MathF.Sin(t)) * Radius;
        q.RotationDegrees = t * 90f;
    }
}

/// <summary>Textures made here, and the scene of sprites the window tests draw.</summary>
public static class TestScene
{
    public static readonly Color Background = new(0.08f, 0.09f, 0.16f);

    /// <summary>A checkerboard with a red top-left cell (to see which way is up).</summary>
    public static Texture Checker(int size = 64, int cells = 8)
    {
        var px = new byte[size * size * 4];
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool dark = ((x / cell) + (y / cell)) % 2 == 0;
            bool marker = x < cell && y < cell;
            int i = (y * size + x) * 4;
            px[i] = marker ? (byte)230 : dark ? (byte)40 : (byte)220;
            px[i + 1] = marker ? (byte)30 : dark ? (byte)40 : (byte)220;
            px[i + 2] = marker ? (byte)30 : dark ? (byte)40 : (byte)220;
            px[i + 3] = 255;
        }
        return new Texture("checker", size, size, px, smooth: false);
    }

    /// <summary>A round spot fading out to transparent edges, in a warm gradient.</summary>
    public static Texture Spot(int size = 64)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            int i = (y * size + x) * 4;
            px[i] = 255;
            px[i + 1] = (byte)(80 + 150 * y / size);
            px[i + 2] = (byte)(40 + 60 * x / size);
            px[i + 3] = (byte)(255 * Math.Clamp(1.2f - d, 0, 1));
        }
        return new Texture("spot", size, size, px);
    }

    public static DesignQuad Quad(string name, Texture? texture, Vector2 center, Vector2 size, Color32? tint = null)
    {
        var o = new SceneObject(name);
        var q = o.AddComponent<DesignQuad>();
        q.Texture = texture;
        q.Center = center;
        q.Size = size;
        q.Tint = tint ?? Color32.White;
        return q;
    }

    /// <summary>A Hangul and Latin font (Debian's CJK fallback font has neither).</summary>
    public const string HangulFontPath = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    /// <summary>Lines in Latin, Hangul, kana and Han script.</summary>
    public static readonly string[] Lines = ["Cinder 0123 Quest", "한국어 모험", "ひらがな カタカナ", "漢字 简体 繁體"];

    /// <summary>The labels of the last <see cref="Build"/>, with the design-space box each was given.</summary>
    public static readonly List<(UILabel Label, RectF Box)> Labels = new();

    /// <summary>A UI root with one panel and a label per line, left-aligned in boxes from the top of the screen.</summary>
    public static void BuildLabels(Font font, int size = 44)
    {
        Labels.Clear();
        var root = UIRoot.Create();
        var panel = new SceneObject("Panel", root.Transform).AddComponent<UIPanel>();
        for (int i = 0; i < Lines.Length; i++)
        {
            var box = new RectF(40, 1250 - i * 60 - 56, 640, 56);
            var label = new SceneObject($"Line{i}", panel.Transform).AddComponent<UILabel>();
            label.Font = font;
            label.FontSize = size;
            label.Text = Lines[i];
            label.Overflow = UILabelOverflow.ClampContent;
            label.Alignment = UILabelAlignment.Left;
            label.Pivot = UIPivot.TopLeft;
            label.SetSize((int)box.Width, (int)box.Height);
            label.Transform.LocalPosition = UIRoot.DesignToToolkit(new Vector3(box.X, box.YMax, 0));
            Labels.Add((label, box));
        }
    }

    /// <summary>Camera, a checker in the bottom-left corner, a ring of circling spots, a clipped band and four lines of text.</summary>
    public static void Build(int spots = 24, bool text = true)
    {
        RenderSystem.ClearColor = Background;
        new SceneObject("Camera").AddComponent<Camera>();
        Quad("Checker", Checker(), new Vector2(80, 80), new Vector2(160, 160));
        var spot = Spot();
        for (int i = 0; i < spots; i++)
        {
            var q = Quad($"Spot{i}", spot, default, new Vector2(96, 96));
            var orbit = q.SceneObject.AddComponent<Orbit>();
            orbit.Pivot = new Vector2(360, 560);
            orbit.Radius = 120 + 10 * (i % 5);
            orbit.Phase = i * MathF.Tau / spots;
        }
        var band = Quad("Band", null, new Vector2(360, 1000), new Vector2(700, 120), new Color32(60, 200, 120, 255));
        band.Clip = new RectF(160, 900, 400, 200);
        if (!text) return;
        // Hangul and Latin from the Hangul font, the rest through its fallback to the default CJK font.
        BuildLabels(Fonts.Load(HangulFontPath) ?? Fonts.Default);
    }
}
