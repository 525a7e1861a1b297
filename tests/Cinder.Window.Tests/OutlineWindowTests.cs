using System.Numerics;
using System.Text.RegularExpressions;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

/// <summary>
/// An outlined label in the window shows what its copies show: the same text drawn the way an
/// outline used to be drawn, as plain labels in the outline colour at each copy's place and the
/// text over them, side by side with the outlined label over the same stripes of colour; and the
/// game's own outlined labels, as a player sees them, against their copies drawn in their place.
/// </summary>
public sealed class OutlineWindowTests
{
    private static readonly Color Ink = Color.FromBytes(0x2a, 0x1c, 0x3a);

    /// <summary>What one row shows: the label's outline, size, text and alpha.</summary>
    public sealed record Row(UILabelEffect Effect, float Distance, int Size, string Text, float Alpha = 1f);

    private static readonly Row[] Rows =
    [
        new(UILabelEffect.Outline8, 3, 44, "12,345 Gold"),
        new(UILabelEffect.Outline8, 2, 24, "Next wave x2"),
        new(UILabelEffect.Outline8, 4, 44, "98765"),
        new(UILabelEffect.Outline8, 1, 20, "Opens at wave 11"),
        new(UILabelEffect.Outline, 2, 32, "A BOSS APPROACHES"),
        new(UILabelEffect.Outline8, 2, 32, "[FFCC00]+3%[-] [FF000080]faint[-] gear"),
        new(UILabelEffect.Outline8, 3, 36, "fading 4321", Alpha: 0.6f),
    ];

    // Each row's outlined label stands at y, its copies at y + Apart, over vertical stripes.
    private const int Apart = 620, Left = 40, RowHeight = 80, Top = 600;

    private static UILabel Label(Transform parent, string name, Row row, string text, Vector2 at, int depth)
    {
        var label = new SceneObject(name, parent).AddComponent<UILabel>();
        label.Font = Fonts.Default;
        label.FontSize = row.Size;
        label.Text = text;
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Alignment = UILabelAlignment.Left;
        label.Pivot = UIPivot.TopLeft;
        label.Depth = depth;
        label.Alpha = row.Alpha;
        label.Color = Color.FromBytes(0xfa, 0xf0, 0xd8);
        label.Transform.LocalPosition = UIRoot.DesignToToolkit(new Vector3(at, 0));
        return label;
    }

    /// <summary>A text as its copies drew it: a tag's colour becomes the outline's, its alpha kept.</summary>
    private static string CopyText(string text, Color ink)
    {
        string hex = $"{(int)MathF.Round(ink.R * 255):X2}{(int)MathF.Round(ink.G * 255):X2}{(int)MathF.Round(ink.B * 255):X2}";
        return Regex.Replace(text, @"\[([0-9A-Fa-f]{6})([0-9A-Fa-f]{2})?\]", m => $"[{hex}{m.Groups[2].Value}]");
    }

    /// <summary>The rows, and beside each its copies drawn one by one; the box each row's outlined label fills.</summary>
    private static List<RectF> Build()
    {
        var root = UIRoot.Create("Outline Root");
        var panel = new SceneObject("Panel", root.Transform).AddComponent<UIPanel>();
        // Stripes down the screen, the same under both halves: light, dark and saturated.
        Color[] stripes = [Color.FromBytes(240, 236, 220), Color.FromBytes(30, 34, 60), Color.FromBytes(210, 70, 50), Color.FromBytes(60, 170, 120), Color.FromBytes(120, 120, 120)];
        for (int i = 0; i < 20; i++)
        {
            var s = new SceneObject($"Stripe{i}", panel.Transform).AddComponent<UISprite>();
            s.SetSize(36, 1280);
            s.Color = stripes[i % stripes.Length];
            s.Transform.LocalPosition = UIRoot.DesignToToolkit(new Vector3(18 + 36 * i, 640, 0));
        }
        var boxes = new List<RectF>();
        for (int r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r];
            var at = new Vector2(Left, Top - r * RowHeight);
            var outlined = Label(panel.Transform, $"Outlined{r}", row, row.Text, at, 20);
            outlined.Effect = row.Effect;
            outlined.EffectColor = Ink;
            outlined.EffectDistance = new Vector2(row.Distance, row.Distance);
            string copyText = CopyText(row.Text, Ink);
            var copies = GlyphOutline.Offsets(row.Effect == UILabelEffect.Outline8 ? OutlineCopies.Ring : OutlineCopies.Corners);
            for (int k = 0; k < copies.Length; k++)
            {
                var copy = Label(panel.Transform, $"Copy{r}.{k}", row, copyText, at + new Vector2(0, Apart) + copies[k] * row.Distance, 10 + k);
                copy.Color = Ink;
            }
            Label(panel.Transform, $"Text{r}", row, row.Text, at + new Vector2(0, Apart), 20);
            var size = outlined.PrintedSize;
            boxes.Add(new RectF(at.X - 8, at.Y - size.Y - 8, size.X + 16, size.Y + 16));
        }
        return boxes;
    }

    [WindowFact]
    public void An_outlined_label_shows_its_copies_picture_from_its_first_frame()
    {
        using var w = new WindowEngine();
        RenderSystem.ClearColor = Color.Black;
        var boxes = Build();
        w.Step(1);
        var p = w.Shot("outlines.png");
        Assert.Equal(Rows.Length, boxes.Count);
        for (int r = 0; r < Rows.Length; r++)
        {
            var box = boxes[r];
            int worst = 0, differ = 0, drawn = 0;
            for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
            {
                Color32 a = p.AtDesign(x, y), b = p.AtDesign(x, y + Apart);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 2) differ++;
                if (!a.Equals(p.AtDesign(x, 20))) drawn++; // the bare stripe below every row
            }
            // Each blend of a copy rounds to a whole step: a few steps apart at most, and rarely.
            Assert.True(worst <= 4 && differ <= box.Width * box.Height / 200,
                $"row {r} ({Rows[r]}): {differ} points differ by more than 2, by at most {worst}, in {p.Path}");
            // and there is a picture to compare
            Assert.True(drawn > 40 * Rows[r].Text.Length, $"row {r} ({Rows[r]}): {drawn} points drawn in {p.Path}");
        }
    }

    /// <summary>
    /// <paramref name="label"/> drawn as its outline's copies were: plain labels of its text and
    /// box in the outline colour (a tag's colour becomes the outline's, its alpha kept) at each
    /// copy's place under it, then its text, all in its own place and scale; the label itself shows nothing.
    /// </summary>
    private static void DrawAsCopies(UILabel label)
    {
        var ink = label.EffectColor;
        string copyText = CopyText(label.Text, ink);
        var d = label.EffectDistance;
        var offsets = GlyphOutline.Offsets(label.Effect == UILabelEffect.Outline8 ? OutlineCopies.Ring : OutlineCopies.Corners).ToArray();
        UILabel Copy(string name, string text, Color colour, Vector2 at)
        {
            var c = new SceneObject(name, label.Transform).AddComponent<UILabel>();
            c.Font = label.ActiveFont;
            c.FontSize = label.FontSize;
            c.Overflow = label.Overflow;
            c.Alignment = label.Alignment;
            c.Pivot = label.Pivot;
            c.SetSize(label.Width, label.Height);
            c.MultiLine = label.MultiLine;
            c.MaxLineCount = label.MaxLineCount;
            c.SpacingX = label.SpacingX;
            c.SpacingY = label.SpacingY;
            c.SupportEncoding = label.SupportEncoding;
            c.Depth = label.Depth;
            c.Color = colour;
            c.Text = text;
            c.Transform.LocalPosition = new Vector3(at, 0);
            return c;
        }
        for (int k = 0; k < offsets.Length; k++) Copy($"Copy{k}", copyText, ink, offsets[k] * d);
        Copy("Text", label.Text, label.Color.WithAlpha(1), Vector2.Zero);
        label.Text = "";
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    private static void EnterGame(WindowEngine w)
    {
        WindowKit.WriteRecord(w, 8, d => d.m_nGold = 1_234_567);
        FlowScenes.Register();
        Scenes.Load(LogoManager.SceneName);
        Assert.True(w.StepUntil(() => FlowScenes.Title is { mInitFlag: true, View: { } v } && v.ButtonSprite.ActiveInHierarchy, 1200), "no title");
        WindowKit.TapAt(w, FlowScenes.Title!.View!.TouchSprite);
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 1200), "the game did not load");
        w.Step(60);
        WindowKit.TapAt(w, FlowScenes.Game!.TabButtons[1]!.GetComponent<UIWidget>()!);
        w.Step(40);
    }

    [WindowFact]
    public void The_game_s_outlined_labels_show_the_picture_their_copies_showed()
    {
        using var w = new WindowEngine();
        WindowKit.PlayerLook();
        EnterGame(w);
        // The same frame drawn twice, the second time with every outlined label drawn as its copies.
        RenderSystem.Render(w.Backend.Renderer);
        var baked = w.Shot("game-outlines.png");
        var labels = SceneObject.FindObjectsOfType<UILabel>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Effect is UILabelEffect.Outline or UILabelEffect.Outline8 && l.Glyphs.Count > 0 && l.DrawnAlpha > 0.01f)
            .ToList();
        var screen = new RectF(0, 0, 720, 1280);
        // A label at whole pixels and its own size samples the atlas at texel centres; one between
        // pixels (the tab captions sit at sevenths) reads between texels, where the union of the
        // copies taken before the in-between reading and the one taken after it part by up to a
        // fifth of the colour range at a point of an edge.
        var boxes = labels.Select(l => (l.SceneObject.Name, Box: WindowKit.Box(l),
                Whole: MathF.Abs(l.Transform.LossyScale.X - 1) < 1e-3f && Whole(WindowKit.Box(l).X) && Whole(WindowKit.Box(l).Y)))
            .Where(b => b.Box.Intersect(screen) is { Width: > 0, Height: > 0 }).ToList();
        foreach (var l in labels) DrawAsCopies(l);
        RenderSystem.Render(w.Backend.Renderer);
        var copies = w.Shot("game-copies.png");
        Assert.True(boxes.Count(b => b.Whole) >= 20, $"{boxes.Count(b => b.Whole)} outlined labels at whole pixels on the screen");
        foreach (var (name, box, whole) in boxes)
        {
            int worst = 0, differ = 0, area = 0;
            for (int y = (int)box.Y - 6; y < (int)box.YMax + 6; y++)
            for (int x = (int)box.X - 6; x < (int)box.XMax + 6; x++)
            {
                if (!screen.Contains(new Vector2(x + 0.5f, y + 0.5f))) continue;
                Color32 a = baked.AtDesign(x, y), b = copies.AtDesign(x, y);
                int dd = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, dd);
                if (dd > 2) differ++;
                area++;
            }
            if (whole)
                Assert.True(worst <= 4 && differ <= area / 200, $"{name} at {box}: {differ} points differ by more than 2, by at most {worst}, in {baked.Path} / {copies.Path}");
            else
                Assert.True(worst <= 64 && differ <= area / 10, $"{name} at {box} (between pixels): {differ} points differ by more than 2, by at most {worst}, in {baked.Path} / {copies.Path}");
        }
    }
}
