/*
 * Sizes and places children in a grid of equal cells. The two CalculateLayoutInput methods turn
 * the child count and the constraint into minimum and preferred sizes; the two SetLayout methods
 * then call SetCells, once per axis, to write positions and cell sizes to the children. Width must
 * be settled before the vertical input is calculated, because a flexible grid derives its row
 * count from the current rectangle width. Cell counts are worked out afresh in each step, so a
 * change to the counting rules has to be made in each of them.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Corner where a grid starts.</summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>Axis a grid fills first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>What fixes the grid's column or row count.</summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays its children out in cells of <see cref="CellSize"/>, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; }

    public GridAxis StartAxis { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Columns or rows to hold fixed, depending on Constraint; a flexible grid ignores it.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = ConstraintCount;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            // Rounds up so that a part-filled last column still counts: 7 children in 3 rows need
            // 3 columns.
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount));
        }
        else
        {
            minColumns = 1;
            // A flexible grid can shrink to one column but prefers a near-square block: 10
            // children give 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }

        // Each column brings one spacing with it, so the surplus one after the last column is
        // taken off. Three 100-wide columns with spacing 10 take 330 - 10 = 320 plus padding. The
        // -1 reports no flexible size.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((CellSize.X + Spacing.X) * minColumns) - Spacing.X,
            Padding.Horizontal + ((CellSize.X + Spacing.X) * preferredColumns) - Spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        base.CalculateLayoutInputVertical();
        int n = RectChildren.Count;
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount));
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = ConstraintCount;
        }
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added to the width because the last column needs none: 320 wide with
            // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001 keeps an exact
            // fit from being rounded down to one column fewer.
            int cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)cols);
        }

        float min = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out the whole grid on both passes but writes only the given axis (0 for x and width, 1
    /// for y and height).
    /// </summary>
    private void SetCells(int axis)
    {
        var r = RectTransform.Rect;
        int n = RectChildren.Count;
        int cellsX, cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = ConstraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = ConstraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY);
        }
        else
        {
            // A cell plus spacing of zero or less would never fill the width, so the count is
            // treated as unlimited instead of being divided out.
            cellsX = CellSize.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        cellsX = Math.Max(1, cellsX);
        cellsY = Math.Max(1, cellsY);
        // Relies on the declaration order of GridCorner: odd values are the right-hand corners,
        // and values from 2 up are the lower ones. LowerLeft is 2, giving cornerX 0 and cornerY 1.
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // perMain is how many children go in one line before the next line starts; actualX and
            // actualY are the extents used, which size the block and mirror it.
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }

        var required = new Vector2(
            (actualX * CellSize.X) + ((actualX - 1) * Spacing.X),
            (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal)
            {
                px = i % perMain;
                py = i / perMain;
            }
            else
            {
                px = i / perMain;
                py = i % perMain;
            }

            if (cornerX == 1)
            {
                // Mirrors the column inside the used extent, so with 3 columns the first child
                // moves from column 0 to column 2.
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            if (axis == 0)
            {
                SetChildAlongAxis(RectChildren[i], 0, start.X + ((CellSize.X + Spacing.X) * px), CellSize.X);
            }
            else
            {
                SetChildAlongAxis(RectChildren[i], 1, start.Y + ((CellSize.Y + Spacing.Y) * py), CellSize.Y);
            }
        }
    }
}
