using System.Numerics;

namespace Pebble;

/// <summary>Which count of a <see cref="GridLayout"/> is fixed; the other follows from the number of children.</summary>
public enum GridConstraint
{
    /// <summary><see cref="GridLayout.ConstraintCount"/> columns, as many rows as the children need.</summary>
    FixedColumnCount,

    /// <summary><see cref="GridLayout.ConstraintCount"/> rows, as many columns as the children need (one row: a strip).</summary>
    FixedRowCount,
}

/// <summary>
/// Arranges the object's active children in rows and columns of equal cells, something anchors
/// alone cannot express: a level grid, a strip of shop items.
/// </summary>
/// <remarks>
/// Children fill the grid row by row, left to right and top to bottom, in child order; inactive
/// children take no cell. Each child gets a <see cref="RectTransform"/> of <see cref="CellSize"/>
/// pinned to the grid's bottom-left corner, its pivot on its cell's centre, so a child scaled around
/// a centred pivot grows inside the spacing. The block of cells sits inside the rect minus
/// <see cref="Padding"/>, placed by <see cref="ChildAlignment"/> ((0, 1) top-left, (0.5, 0.5)
/// centred). With <see cref="FitContent"/> the grid's own size becomes the block plus padding (for
/// anchors that meet in a point, such as a scroll view's content). The layout is applied when the
/// grid starts and again every frame, after components' frame steps have had their chance to add or
/// hide children, so it follows them without being told; it allocates nothing.
/// </remarks>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between neighbouring cells: x between columns, y between rows.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Space kept free inside the rect: x on the left and right, y at the top and bottom.</summary>
    public Vector2 Padding { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.FixedColumnCount;

    /// <summary>The fixed number of columns or rows; below 1 counts as 1.</summary>
    public int ConstraintCount { get; set; } = 1;

    /// <summary>Where the block of cells sits in the free space, normalised: (0.5, 1) is top centre.</summary>
    public Vector2 ChildAlignment { get; set; } = new(0.5f, 1f);

    public bool FitContent { get; set; }

    protected internal override void OnStart() => Layout();

    protected internal override void OnUpdate() => Layout();

    /// <summary>The number of columns and rows for <paramref name="cells"/> cells.</summary>
    public (int Columns, int Rows) GridSize(int cells)
    {
        var fixedCount = Math.Max(1, ConstraintCount);
        if (cells <= 0) return (0, 0);
        var other = (cells + fixedCount - 1) / fixedCount;
        return Constraint == GridConstraint.FixedColumnCount ? (Math.Min(fixedCount, cells), other) : (other, Math.Min(fixedCount, cells));
    }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var t = Transform;
        var cells = 0;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) cells++;
        var (columns, rows) = GridSize(cells);
        var pitch = CellSize + Spacing;
        var block = new Vector2(columns > 0 ? columns * pitch.X - Spacing.X : 0f, rows > 0 ? rows * pitch.Y - Spacing.Y : 0f);

        var own = GetComponent<RectTransform>();
        if (FitContent && own is not null) own.SizeDelta = block + 2f * Padding;
        if (!UiLayout.TrySpaceOf(GameObject, out var space)) return;
        var rect = space.Local;

        var free = new Vector2(rect.Width, rect.Height) - 2f * Padding - block;
        var left = Padding.X + free.X * ChildAlignment.X;
        var top = rect.Height - Padding.Y - free.Y * (1f - ChildAlignment.Y);
        var cell = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var column = cell % Math.Max(1, columns);
            var row = cell / Math.Max(1, columns);
            cell++;
            var rt = child.GetComponent<RectTransform>() ?? child.AddComponent<RectTransform>();
            var centre = new Vector2(left + column * pitch.X + CellSize.X * 0.5f, top - row * pitch.Y - CellSize.Y * 0.5f);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = centre + (rt.Pivot - new Vector2(0.5f, 0.5f)) * CellSize;
        }
    }
}
