using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

public enum UIGridArrangement { Horizontal, Vertical }
public enum UIGridSorting { None, Alphabetic }

/// <summary>
/// Places the active children of its object in cells of <see cref="CellWidth"/> x <see cref="CellHeight"/>:
/// rows left to right (Horizontal) or columns top to bottom (Vertical), wrapping after
/// <see cref="MaxPerLine"/> cells (0: one line). The first cell is at the object's origin and
/// later ones go right and down.
/// </summary>
public sealed class UIGrid : Component
{
    private readonly List<Transform> _children = new();

    public UIGridArrangement Arrangement { get; set; } = UIGridArrangement.Vertical;
    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;
    public int MaxPerLine { get; set; }
    public bool HideInactive { get; set; } = true;
    public UIGridSorting Sorting { get; set; }
    /// <summary>Restricts the scroll view above to its bounds after a reposition.</summary>
    public bool KeepWithinPanel { get; set; }
    /// <summary>Set to reposition at the end of this frame.</summary>
    public bool RepositionNow { get; set; }
    public Action? OnReposition { get; set; }

    /// <summary>The children that take cells, in cell order.</summary>
    public List<Transform> GetChildList()
    {
        _children.Clear();
        foreach (var c in Transform.Children)
            if (!HideInactive || c.SceneObject.ActiveSelf) _children.Add(c);
        if (Sorting == UIGridSorting.Alphabetic) _children.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return _children;
    }

    public void Reposition()
    {
        var list = GetChildList();
        int x = 0, y = 0;
        foreach (var t in list)
        {
            var z = t.LocalPosition.Z;
            t.LocalPosition = Arrangement == UIGridArrangement.Horizontal
                ? new Vector3(CellWidth * x, -CellHeight * y, z)
                : new Vector3(CellWidth * y, -CellHeight * x, z);
            if (++x >= MaxPerLine && MaxPerLine > 0) { x = 0; y++; }
        }
        if (KeepWithinPanel && GetComponentInParent<UIScrollView>() is { } sv) sv.RestrictWithinBounds(true);
        OnReposition?.Invoke();
    }

    protected internal override void OnStart() => Reposition();

    protected internal override void OnLateUpdate()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }
}
