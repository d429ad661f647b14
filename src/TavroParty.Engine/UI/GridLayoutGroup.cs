/*
 * Turns a child count and a cell size into columns and rows, then places the children by index.
 * Arrange settles the columns from the current width, passes the resulting block size to FitTo,
 * and reads the rectangle again before aligning the block inside the padding. The measured sizes
 * passed in are not used: each child gets cellSize.
 */
using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>Puts its children in cells of <see cref="cellSize"/>, row by row from the top-left, <see cref="spacing"/> apart.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int constraintCount = 2;

    /// <summary>Columns used at the last layout.</summary>
    public int columns { get; private set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children, List<Vector2> sizes)
    {
        int n = children.Count;
        var r = self.rect;
        float innerWidth = r.Width - padding.Horizontal;
        // A row of n cells has n - 1 gaps, so one spacing is added before dividing: inner width
        // 320, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 absorbs float
        // rounding. Fixed rows round up: 7 children in 3 rows need 3 columns.
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / MathF.Max(1f, cellSize.X + spacing.X))),
        };
        columns = cols;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        float usedWidth = usedCols > 0 ? usedCols * cellSize.X + (usedCols - 1) * spacing.X : 0f;
        float usedHeight = rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0f;
        FitTo(self, usedWidth, usedHeight);
        r = self.rect;
        innerWidth = r.Width - padding.Horizontal;
        float innerHeight = r.Height - padding.Vertical;

        float x0 = padding.Left + (innerWidth - usedWidth) * childAlignment.Horizontal();
        // Offsets run down from the top edge, so Vertical(), which is 1 at the top, is inverted.
        float y0 = padding.Top + (innerHeight - usedHeight) * (1f - childAlignment.Vertical());
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
