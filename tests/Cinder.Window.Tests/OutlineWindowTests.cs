using System.Numerics;
using System.Text.RegularExpressions;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>
/// An outlined label in the window shows what its copies show: the same text drawn the way an
/// outline used to be drawn, as plain labels in the outline colour at each copy's place and the
/// text over them, side by side with the outlined label over the same stripes of colour.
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
        string hex = $"{(int)MathF.Round(Ink.R * 255):X2}{(int)MathF.Round(Ink.G * 255):X2}{(int)MathF.Round(Ink.B * 255):X2}";
        for (int r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r];
            var at = new Vector2(Left, Top - r * RowHeight);
            var outlined = Label(panel.Transform, $"Outlined{r}", row, row.Text, at, 20);
            outlined.Effect = row.Effect;
            outlined.EffectColor = Ink;
            outlined.EffectDistance = new Vector2(row.Distance, row.Distance);
            // The copies: a tag's colour becomes the outline's, its alpha kept, as the copies drew it.
            string copyText = Regex.Replace(row.Text, @"\[([0-9A-Fa-f]{6})([0-9A-Fa-f]{2})?\]", m => $"[{hex}{m.Groups[2].Value}]");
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
}
