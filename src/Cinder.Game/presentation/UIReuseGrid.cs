using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Presentation;

/// <summary>An entry of a recycling list; the grid writes its position in the list before showing it.</summary>
public interface IReuseCellData
{
    int Index { get; set; }
}

/// <summary>Base of the cells of a recycling list: draws the entry it is given.</summary>
public abstract class UIReuseScrollViewCell : Component
{
    public virtual void UpdateData(IReuseCellData CellData) { }
}

/// <summary>
/// A long list drawn with a fixed handful of cells inside a clipped scroll view: just enough cells
/// to cover the visible length plus one line, re-assigned to the entries that come into view as
/// the list scrolls. Entry i always belongs to the cell at ring position i modulo the cell count,
/// so a scroll step only refills the cells whose entry changed.
/// </summary>
public sealed class UIReuseGrid : Component
{
    public UIScrollView? m_ReuseScrollView;
    public Template? m_CellTemplate;
    public int m_cellWidth;
    public int m_cellHeight;
    public bool m_InitCreateData;
    public int m_Column = 1;
    public int m_maxLine;
    public UIReuseScrollViewCell[] m_cellList = [];
    public UIScrollView? m_ScrollView;
    public float lastPos = -1;
    public List<IReuseCellData>? m_listData;
    public Vector3 defaultPos;
    public int m_nLastEndIndex;
    public Func<SceneObject>? create_fn;

    // the entry each cell shows now, -1 for none
    private int[] _shown = [];

    private bool Vertical => m_ReuseScrollView?.Movement == UIScrollMovement.Vertical;
    private int Columns => Vertical && m_Column >= 2 ? m_Column : 1;

    protected override void OnCreate()
    {
        if (!Usable()) return;
        if (m_cellWidth != 0 && m_InitCreateData) InitData(null);
    }

    private bool Usable()
    {
        if (m_ReuseScrollView == null) { Log.Error("m_ReuseScrollView == null"); return false; }
        if (m_ReuseScrollView.Movement is not (UIScrollMovement.Horizontal or UIScrollMovement.Vertical))
        {
            Log.Error("Check... m_ReuseScrollView.movement");
            return false;
        }
        return true;
    }

    public bool IsInit() => m_cellList.Length > 0;

    public int MaxCellData => m_listData?.Count ?? 0;

    public IReuseCellData GetCellData(int index) => m_listData![index];

    /// <summary>Makes the cells (once): by the creator when given, else from the cell template.</summary>
    public void InitData(Func<SceneObject>? creator)
    {
        if (!Usable()) return;
        create_fn = creator;
        m_listData ??= new List<IReuseCellData>();
        m_ScrollView ??= GetComponentInParent<UIScrollView>();
        Reposition();
        if (IsInit()) return;
        int cols = Columns;
        var cells = new List<UIReuseScrollViewCell>();
        for (int line = 0; line < m_maxLine; line++)
        {
            for (int col = 0; col < cols; col++)
            {
                var o = create_fn != null ? create_fn() : m_CellTemplate != null ? SceneObject.Instantiate(m_CellTemplate) : null;
                if (o == null) { Log.Error("UIReuseGrid: no cell template or creator"); return; }
                o.Transform.SetParent(Transform, false);
                o.Transform.LocalScale = Vector3.One;
                o.Transform.LocalPosition = Vector3.Zero;
                o.SetActive(false);
                o.Name = cols == 1 ? string.Format("{0}: {1}", o.Name, line) : string.Format("{0}: {1}x{2}", o.Name, col, line);
                if (o.GetComponent<UIReuseScrollViewCell>() is { } cell) cells.Add(cell);
                else Log.Error($"UIReuseGrid: cell {o.Name} has no cell component");
            }
        }
        m_cellList = cells.ToArray();
        _shown = Enumerable.Repeat(-1, m_cellList.Length).ToArray();
    }

    /// <summary>The first cell place and the number of lines kept for the visible length.</summary>
    private void Reposition()
    {
        var view = m_ReuseScrollView!;
        var size = view.Panel.ViewSize;
        var at = view.Transform.LocalPosition;
        if (Vertical)
        {
            defaultPos = at - new Vector3(0, m_cellHeight, 0);
            m_maxLine = m_cellHeight > 0 ? (int)MathF.Ceiling(size.Y / m_cellHeight) + 1 : 1;
        }
        else
        {
            defaultPos = at + new Vector3(m_cellWidth, 0, 0);
            m_maxLine = m_cellWidth > 0 ? (int)MathF.Ceiling(size.X / m_cellWidth) + 1 : 1;
        }
    }

    public void AddItem(IReuseCellData entry, bool refresh)
    {
        (m_listData ??= new()).Add(entry);
        if (refresh) UpdateAllCellData();
    }

    public void InsertItem(IReuseCellData entry, bool refresh)
    {
        (m_listData ??= new()).Insert(0, entry);
        if (refresh) UpdateAllCellData();
    }

    public void RemoveItem(IReuseCellData entry, bool refresh)
    {
        m_listData?.Remove(entry);
        if (refresh) UpdateAllCellData();
    }

    public void ClearItem(bool refresh)
    {
        m_listData?.Clear();
        if (refresh) UpdateAllCellData();
    }

    /// <summary>Recomputes the scroll bounds and the window and redraws every visible cell.</summary>
    public void UpdateAllCellData()
    {
        if (m_ReuseScrollView == null || !IsInit()) return;
        int count = MaxCellData;
        int lines = Columns > 1 ? (count + Columns - 1) / Columns : count;
        UpdateBounds(lines);
        Reposition();
        Validate(true);
        lastPos = Offset();
    }

    public void ResizeCellSize(int Width, int Height)
    {
        foreach (var c in m_cellList)
            if (c.GetComponent<UIWidget>() is { } w) w.SetSize(Width, Height);
    }

    /// <summary>The scroll offset along the list's axis, never below 0.</summary>
    private float Offset()
    {
        var p = m_ReuseScrollView!.Transform.LocalPosition;
        return Vertical ? MathF.Max(p.Y, 0) : MathF.Max(MathF.Abs(p.X), 0);
    }

    protected override void OnUpdate()
    {
        if (m_ReuseScrollView == null || !IsInit()) return;
        float now = Offset();
        if (now == lastPos) return;
        Validate(false);
        lastPos = now;
    }

    private void Validate(bool full)
    {
        if (full)
        {
            foreach (var c in m_cellList) c.SceneObject.SetActive(false);
            Array.Fill(_shown, -1);
        }
        int cols = Columns;
        float step = Vertical ? m_cellHeight : m_cellWidth;
        int firstLine = step > 0 ? (int)MathF.Floor(Offset() / step) : 0;
        int ring = m_cellList.Length;
        int first = firstLine * cols;
        int end = Math.Min(MaxCellData, first + m_maxLine * cols);
        for (int i = first; i < first + ring; i++)
        {
            if (i >= end) continue;
            int slot = i % ring;
            if (!full && _shown[slot] == i) continue;
            var cell = m_cellList[slot];
            var entry = m_listData![i];
            entry.Index = i;
            cell.UpdateData(entry);
            cell.SceneObject.SetActive(true);
            cell.Transform.LocalPosition = Place(i, cols);
            _shown[slot] = i;
        }
        m_nLastEndIndex = end - 1;
    }

    private Vector3 Place(int i, int cols)
    {
        if (!Vertical) return new Vector3(m_cellWidth * i, 0, 0);
        if (cols == 1) return new Vector3(0, -m_cellHeight * i, 0);
        return new Vector3(i % cols * m_cellWidth, -(i / cols) * m_cellHeight, 0);
    }

    /// <summary>The content spans from the grid's place to <paramref name="lines"/> cell lengths; the view is pulled back within it.</summary>
    private void UpdateBounds(int lines)
    {
        var view = m_ReuseScrollView!;
        var g = Transform.LocalPosition;
        float hw = m_cellWidth / 2f, hh = m_cellHeight / 2f;
        RectF box = Vertical
            ? RectF.FromMinMax(g.X - hw, g.Y + hh - m_cellHeight * Math.Max(lines, 1), g.X - hw + m_cellWidth * Columns, g.Y + hh)
            : RectF.FromMinMax(g.X - hw, g.Y - hh, g.X - hw + m_cellWidth * Math.Max(lines, 1), g.Y + hh);
        view.SetBounds(box);
    }
}
