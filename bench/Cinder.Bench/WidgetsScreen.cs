/*
 * Builds a fixed, heavy widget tree once, then changes label texts on demand so that frames can be
 * timed with or without text work. The constructor makes the whole tree under one root, and the
 * benchmark resets the engine onto its backend before calling it. Widgets are counted as they pass
 * through Add, and labels are kept in creation order. ChangeTexts walks that list round-robin,
 * keeping its place between calls.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>
/// A busy screen of about 400 widgets: three clipped scroll views of cells, each cell a sliced
/// sprite, an icon and a label with colour tags.
/// </summary>
public sealed class WidgetsScreen
{
    public const int CellsPerList = 44;
    public readonly List<UILabel> Labels = new();
    public readonly List<UIScrollView> Lists = new();
    /// <summary>
    /// Ends at 397: one back sprite plus 3 lists of 44 cells with three widgets each.
    /// </summary>
    public int WidgetCount { get; private set; }

    private readonly string[] _texts;
    private int _turn;

    public WidgetsScreen()
    {
        var atlas = UIShapes.CreateAtlas();
        var root = UIRoot.Create("Bench");
        var back = new SceneObject("Back", root.Transform).AddComponent<UIPanel>();
        Add(Sprite(back.Transform, atlas, "panel", 700, 1260, Vector2.Zero));
        for (int l = 0; l < 3; l++)
        {
            var o = new SceneObject("List" + l, root.Transform);
            // The lists sit at y 400, -10 and -420; the 410 step leaves 30 units between clip
            // regions 380 high.
            o.Transform.LocalPosition = new Vector3(0, 400 - l * 410, 0);
            var panel = o.AddComponent<UIPanel>();
            panel.Depth = 1 + l;
            panel.Clipping = UIClipping.Rect;
            panel.BaseClipRegion = new Vector4(0, 0, 680, 380);
            var view = o.AddComponent<UIScrollView>();
            Lists.Add(view);
            var gridObj = new SceneObject("Grid", o.Transform);
            gridObj.Transform.LocalPosition = new Vector3(-170, 150, 0);
            var grid = gridObj.AddComponent<UIGrid>();
            grid.Arrangement = UIGridArrangement.Horizontal;
            grid.MaxPerLine = 3; grid.CellWidth = 225; grid.CellHeight = 90;
            for (int i = 0; i < CellsPerList; i++)
            {
                var cell = Add(Sprite(gridObj.Transform, atlas, "button", 215, 80, Vector2.Zero));
                cell.Color = new Color(0.3f + 0.01f * i, 0.4f, 0.7f);
                Add(Sprite(cell.Transform, atlas, "circle", 44, 44, new Vector2(-70, 0))).Depth = 1;
                var label = new SceneObject("Label", cell.Transform).AddComponent<UILabel>();
                label.Transform.LocalPosition = new Vector3(30, 0, 0);
                label.SetSize(140, 40); label.FontSize = 24; label.Depth = 2;
                label.Text = $"Gold [FFD040]{i * 37}[-]";
                Labels.Add(Add(label));
            }
            // Runs once the cells are all children of the grid; they were created at zero and rely
            // on it for their places.
            grid.Reposition();
        }
        // Built up front so that ChangeTexts allocates no strings. Entry 133, for example, shows
        // 5029 (133 * 113 % 10000) and +7.
        _texts = Enumerable.Range(0, 256).Select(i => $"Gold [FFD040]{i * 113 % 10000}[-] [80FF80]+{i % 9}[-]").ToArray();
    }

    private T Add<T>(T w) where T : UIWidget { WidgetCount++; return w; }

    private static UISprite Sprite(Transform parent, UIAtlas atlas, string name, int w, int h, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<UISprite>();
        s.Atlas = atlas; s.SpriteName = name;
        s.Type = name == "circle" ? UISpriteType.Simple : UISpriteType.Sliced;
        s.SetSize(w, h);
        return s;
    }

    /// <summary>Gives <paramref name="count"/> labels new text (from a fixed set, so the strings exist already).</summary>
    public void ChangeTexts(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // With 132 labels and 256 texts, a label's next visit lands 132 entries further on, so
            // its text really changes: label 1 gets text 1, then text 133.
            _turn++;
            Labels[_turn % Labels.Count].Text = _texts[_turn % _texts.Length];
        }
    }
}
