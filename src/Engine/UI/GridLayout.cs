using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Arranges the active children of its object in a grid of equal cells, row by row from the
/// upper-left, the whole block placed in the object's rectangle by <see cref="ChildAlignment"/>.
/// Each child gets the cell's size and is placed by its own pivot. Runs when enabled and after
/// every frame's late updates, so copies added in code find their place before drawing.
/// </summary>
public sealed class GridLayout : Component
{
    [SceneField] Vector2 cellSize = new(100, 100);
    [SceneField] Vector2 spacing;
    [SceneField] int columns;
    [SceneField] TextAnchor childAlignment = TextAnchor.UpperLeft;
    [SceneField] float paddingLeft, paddingRight, paddingTop, paddingBottom;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get => columns; set => columns = Math.Max(0, value); }

    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }
    public float PaddingLeft { get => paddingLeft; set => paddingLeft = value; }
    public float PaddingRight { get => paddingRight; set => paddingRight = value; }
    public float PaddingTop { get => paddingTop; set => paddingTop = value; }
    public float PaddingBottom { get => paddingBottom; set => paddingBottom = value; }

    protected internal override void OnEnable() => Arrange();
    protected internal override void Start() => Arrange();
    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var own = Owner.GetComponent<RectTransform>();
        var area = own?.Rect ?? new Rect(-Viewport.ReferenceWidth / 2, -Viewport.ReferenceHeight / 2, Viewport.ReferenceWidth, Viewport.ReferenceHeight);
        var inner = new Rect(area.X + paddingLeft, area.Y + paddingBottom,
            area.Width - paddingLeft - paddingRight, area.Height - paddingTop - paddingBottom);

        var kids = new List<Transform>();
        foreach (var c in Transform.Children) if (c.Owner.ActiveSelf) kids.Add(c);
        if (kids.Count == 0) return;

        int cols = columns > 0 ? columns
            : Math.Max(1, (int)MathF.Floor((inner.Width + spacing.X) / Math.Max(1e-3f, cellSize.X + spacing.X)));
        cols = Math.Min(cols, kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;

        int a = (int)childAlignment;
        float fx = (a % 3) / 2f, fy = 1 - (a / 3) / 2f; // 0 left/bottom, 0.5 centre, 1 right/top
        float left = inner.X + (inner.Width - blockW) * fx;
        float top = inner.Y + blockH + (inner.Height - blockH) * fy;

        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            var cell = new Rect(left + col * (cellSize.X + spacing.X), top - (row + 1) * cellSize.Y - row * spacing.Y, cellSize.X, cellSize.Y);
            var child = kids[i];
            var rt = child.Owner.GetComponent<RectTransform>() ?? child.Owner.AddComponent<RectTransform>();
            rt.SetSize(RectAxis.Horizontal, cellSize.X);
            rt.SetSize(RectAxis.Vertical, cellSize.Y);
            var p = cell.PointAt(rt.Pivot);
            var lp = child.LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) child.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        }
    }
}
