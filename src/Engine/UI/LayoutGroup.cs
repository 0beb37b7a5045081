using System.Numerics;

namespace Engine.UI;

/// <summary>Places the active children of its object (those with a <see cref="UIRect"/>) every layout pass.</summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private Vector4 padding;
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Space kept free inside the rectangle: left, bottom, right, top.</summary>
    public Vector4 Padding { get => padding; set => padding = value; }

    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Before the group's own frame is computed: adjust its own size to its content (inside the parent's frame).</summary>
    protected internal virtual void FitSize(in UIFrame parent) { }

    /// <summary>Positions and sizes the children inside the group's frame.</summary>
    protected internal abstract void Arrange(in UIFrame frame);

    /// <summary>The children that take part in the layout, counted.</summary>
    protected int CountLaidOut()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (IsLaidOut(t.GetChild(i).GameObject)) n++;
        return n;
    }

    protected static bool IsLaidOut(GameObject child) => child.ActiveSelf && !child.IsDestroyed && child.GetComponent<UIRect>() is not null;
}

public enum GridConstraint { Flexible, FixedColumnCount }

/// <summary>
/// Lays its children out in rows of equal cells from the top left, as many columns as fit (or a
/// fixed number). With <see cref="FitHeight"/> the object's own height grows to its rows, which is
/// what the content of a vertical scroll view wants.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(200f, 200f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;
    [SerializeField] private bool fitHeight = true;

    public Vector2 CellSize { get => cellSize; set => cellSize = Vector2.Max(value, Vector2.Zero); }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }
    public bool FitHeight { get => fitHeight; set => fitHeight = value; }

    /// <summary>Columns for a given inner width.</summary>
    public int ColumnsFor(float width)
    {
        if (constraint == GridConstraint.FixedColumnCount) return Math.Max(1, constraintCount);
        float available = width - Padding.X - Padding.Z;
        float step = cellSize.X + spacing.X;
        if (step <= 0) return 1;
        return Math.Max(1, (int)MathF.Floor((available + spacing.X + 0.001f) / step));
    }

    /// <summary>Height the rows take, padding included.</summary>
    public float HeightFor(float width, int count)
    {
        if (count == 0) return Padding.Y + Padding.W;
        int cols = ColumnsFor(width);
        int rows = (count + cols - 1) / cols;
        return Padding.Y + Padding.W + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    protected internal override void FitSize(in UIFrame parent)
    {
        if (!fitHeight || GetComponent<UIRect>() is not { } r) return;
        float width = (r.AnchorMax.X - r.AnchorMin.X) * parent.Rect.Z + r.SizeDelta.X;
        float span = (r.AnchorMax.Y - r.AnchorMin.Y) * parent.Rect.W;
        var want = new Vector2(r.SizeDelta.X, HeightFor(width, CountLaidOut()) - span);
        if (r.SizeDelta != want) r.SizeDelta = want;
    }

    protected internal override void Arrange(in UIFrame frame)
    {
        int count = CountLaidOut();
        if (count == 0) return;
        var rect = frame.Rect;
        var pad = Padding;
        int cols = Math.Min(ColumnsFor(rect.Z), count);
        int rows = (count + cols - 1) / cols;
        float gridW = cols * cellSize.X + (cols - 1) * spacing.X;
        float gridH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float freeW = rect.Z - pad.X - pad.Z - gridW;
        float freeH = rect.W - pad.Y - pad.W - gridH;
        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float left = pad.X + freeW * column * 0.5f;
        float top = pad.W + (fitHeight ? 0 : freeH * row * 0.5f);

        var t = Transform;
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!IsLaidOut(child)) continue;
            var r = child.GetComponent<UIRect>()!;
            int c = index % cols, rw = index / cols;
            index++;
            float x = left + c * (cellSize.X + spacing.X);
            float y = top + rw * (cellSize.Y + spacing.Y);
            var corner = new Vector2(0f, 1f);
            if (r.AnchorMin != corner) r.AnchorMin = corner;
            if (r.AnchorMax != corner) r.AnchorMax = corner;
            if (r.SizeDelta != cellSize) r.SizeDelta = cellSize;
            r.AnchoredPosition = new Vector2(x + r.Pivot.X * cellSize.X, -(y + (1f - r.Pivot.Y) * cellSize.Y));
        }
    }
}
