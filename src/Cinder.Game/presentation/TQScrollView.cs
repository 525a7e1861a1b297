using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Presentation;

/// <summary>An entry of the older recycling list.</summary>
public interface CellData
{
    int Index { get; set; }
}

/// <summary>Base of the older list's cells.</summary>
public class TQCellBase : Component
{
    public int m_index;
    public virtual void UpdateData(CellData data, int refreshType) { }
    public virtual void Refresh() { }
}

/// <summary>
/// Moves an object's local position toward a target with the toolkit's spring over real time; once
/// close enough it snaps there, switches itself off and calls <see cref="onFinished"/>.
/// </summary>
public class TQSpring : Component
{
    public delegate void OnFinished();

    public static TQSpring? current;
    public Vector3 target = Vector3.Zero;
    public float strength = 10f;
    public OnFinished? onFinished;

    public static TQSpring Begin(SceneObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<TQSpring>() ?? go.AddComponent<TQSpring>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        return sp;
    }

    protected override void OnUpdate() => AdvanceTowardsPosition();

    protected virtual void AdvanceTowardsPosition()
    {
        float delta = Time.UnscaledDeltaTime;
        var before = Transform.LocalPosition;
        var after = UIMath.SpringLerp(before, target, strength, delta);
        if ((after - target).LengthSquared() < 0.01f)
        {
            after = target;
            Enabled = false;
            current = this;
            try { onFinished?.Invoke(); }
            finally { current = null; }
        }
        Transform.LocalPosition = after;
    }
}

/// <summary>
/// The older recycling list over a softly clipped panel: the finger drags a grid of
/// <see cref="TQCellBase"/> cells inside the list's rectangle, a release keeps sampled velocity
/// that the toolkit's spring dampening slows, and a drag past either end springs back. Cells are
/// kept for the visible length plus two and moved to the far end as the grid passes them.
/// </summary>
public sealed class TQScrollView : Component
{
    public enum Movement { Horizontal = 0, Vertical = 1 }
    public enum Direction { Direction = 0, Reverse = 1 }

    public Movement mMovement = Movement.Vertical;
    public Direction mDirection = Direction.Direction;
    public float mCellSize = 100f;
    public float GapX, GapY;
    public float mMovementPower = 4f;
    public bool ScrollUse = true;
    /// <summary>The popup the list belongs to: touches count only while it is the top popup.</summary>
    public UIPanel? basePopupPanel;
    /// <summary>The popup manager's current panel depth (the top popup's starting render queue + 50).</summary>
    public static Func<int>? CurrentPopupDepth;
    public Template? CellTemplate;

    public Transform? Grid;
    public List<CellData> mListData = new();
    public List<TQCellBase> mCells = new();
    public int mNextCellCount;

    private Vector3 _velocity;
    private bool _dragging;
    private Vector2 _lastTouch;
    private float _sampleTime;
    private Vector3 _sampleFrom;
    private float _passed;

    private UIPanel? Panel => GetComponent<UIPanel>();
    private bool Vertical => mMovement == Movement.Vertical;

    public void ResetData(List<CellData> data)
    {
        mListData = data;
        mMovementPower = 4f;
        if (Grid == null) return;
        foreach (var c in mCells) if (c != null && !c.IsDestroyed) SceneObject.Destroy(c.SceneObject);
        mCells.Clear();
        var clip = Panel?.ViewSize ?? new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        float visible = Vertical ? clip.Y : clip.X;
        int keep = Math.Min(data.Count, (int)MathF.Ceiling(visible / MathF.Max(1, mCellSize)) + 2);
        for (int i = 0; i < keep && CellTemplate != null; i++)
        {
            var o = SceneObject.Instantiate(CellTemplate, Grid);
            var cell = o.GetComponent<TQCellBase>();
            if (cell == null) continue;
            cell.m_index = i;
            o.Transform.LocalPosition = CellPlace(i);
            cell.UpdateData(data[i], 0);
            mCells.Add(cell);
        }
        mNextCellCount = 0;
        _passed = 0;
        Grid.LocalPosition = Vector3.Zero;
    }

    private Vector3 CellPlace(int i)
    {
        float sign = mDirection == Direction.Direction ? 1 : -1;
        return Vertical ? new Vector3(GapX, sign * -(mCellSize * i + GapY), 0) : new Vector3(sign * (mCellSize * i + GapX), GapY, 0);
    }

    private float ContentLength => Math.Max(0, mListData.Count * mCellSize - ((Vertical ? Panel?.ViewSize.Y : Panel?.ViewSize.X) ?? 0));

    private bool TouchAllowed()
    {
        if (!ScrollUse) return false;
        if (basePopupPanel == null || CurrentPopupDepth == null) return true;
        return basePopupPanel.StartingRenderQueue + 50 == CurrentPopupDepth();
    }

    protected override void OnUpdate()
    {
        if (Grid == null) return;
        var inside = Panel is { } p && UIRoot.Find(Transform) is { } root && p.IsVisible(Input.TouchPosition, root);
        if (Input.TouchDown && inside && TouchAllowed())
        {
            _dragging = true;
            _velocity = Vector3.Zero;
            if (Grid.SceneObject.GetComponent<TQSpring>() is { } spring) spring.Enabled = false;
            _lastTouch = Input.TouchPosition;
            _sampleTime = Time.RealtimeSinceStartup;
            _sampleFrom = Grid.LocalPosition;
        }
        if (_dragging && Input.TouchHeld)
        {
            var d = Input.TouchPosition - _lastTouch;
            _lastTouch = Input.TouchPosition;
            var along = Vertical ? new Vector3(0, d.Y, 0) : new Vector3(d.X, 0, 0);
            Grid.LocalPosition += along;
            if (Time.RealtimeSinceStartup - _sampleTime >= 1f / 60f)
            {
                float dt = Time.RealtimeSinceStartup - _sampleTime;
                _velocity = (Grid.LocalPosition - _sampleFrom) / MathF.Max(dt, 1e-4f);
                _sampleTime = Time.RealtimeSinceStartup;
                _sampleFrom = Grid.LocalPosition;
            }
        }
        if (_dragging && (Input.TouchUp || !Input.TouchHeld))
        {
            _dragging = false;
            SpringBackIfPast();
        }
        if (!_dragging && _velocity.LengthSquared() > 0.01f * 0.01f)
        {
            var moved = UIMath.SpringDampen(ref _velocity, mMovementPower, Time.UnscaledDeltaTime);
            Grid.LocalPosition += moved;
            if (_velocity.Length() <= 0.01f) { _velocity = Vector3.Zero; SpringBackIfPast(); }
        }
        Recycle();
    }

    private void SpringBackIfPast()
    {
        if (Grid == null) return;
        float pos = Vertical ? Grid.LocalPosition.Y : -Grid.LocalPosition.X;
        float clamped = Math.Clamp(pos, 0, ContentLength);
        if (clamped == pos) return;
        _velocity = Vector3.Zero;
        TQSpring.Begin(Grid.SceneObject, Vertical ? new Vector3(Grid.LocalPosition.X, clamped, 0) : new Vector3(-clamped, Grid.LocalPosition.Y, 0), 12f);
    }

    /// <summary>Moves the cell at the ring's front to the far end each time the grid passes one more cell length.</summary>
    private void Recycle()
    {
        if (Grid == null || mCells.Count == 0 || mCells.Count >= mListData.Count) return;
        float margin = Vertical ? 0 : 50;
        float pos = (Vertical ? Grid.LocalPosition.Y : -Grid.LocalPosition.X) - margin;
        while (pos - _passed >= mCellSize)
        {
            int next = mNextCellCount + mCells.Count;
            if (next >= mListData.Count) break;
            var cell = mCells[mNextCellCount % mCells.Count];
            cell.m_index = next;
            cell.Transform.LocalPosition = CellPlace(next);
            cell.UpdateData(mListData[next], 0);
            mNextCellCount++;
            _passed += mCellSize;
        }
        while (_passed > 0 && pos - _passed < 0)
        {
            mNextCellCount--;
            int prev = mNextCellCount;
            var cell = mCells[prev % mCells.Count];
            cell.m_index = prev;
            cell.Transform.LocalPosition = CellPlace(prev);
            cell.UpdateData(mListData[prev], 0);
            _passed -= mCellSize;
        }
    }
}
