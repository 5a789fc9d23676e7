/*
 * Describes a block of grid cells by its lowest and highest row and column, and offers growth,
 * overlap and distance tests on it. Bounds are not checked or reordered, so a rectangle whose
 * maximum lies below its minimum can exist and contains no cell. The Expand methods change the
 * value in place, while the static methods return new values. Distances count in grid steps, with
 * a diagonal step as 1.
 */
namespace FourAltars.Foundation;

/// <summary>An inclusive, axis-aligned block of cells.</summary>
public struct WarRect : IEquatable<WarRect>
{
    public int MinRow;
    public int MinCol;
    public int MaxRow;
    public int MaxCol;

    public WarRect(int minRow, int minCol, int maxRow, int maxCol)
    {
        MinRow = minRow;
        MinCol = minCol;
        MaxRow = maxRow;
        MaxCol = maxCol;
    }

    /// <summary>
    /// A radius of r gives 2r + 1 cells per side, so 0 is the centre cell alone.
    /// </summary>
    public WarRect(WarPos centerPos, int radius)
        : this(centerPos.Row - radius, centerPos.Col - radius, centerPos.Row + radius, centerPos.Col + radius)
    {
    }

    public WarRect(WarPos centerPos, int radiusRow, int radiusCol)
        : this(centerPos.Row - radiusRow, centerPos.Col - radiusCol, centerPos.Row + radiusRow, centerPos.Col + radiusCol)
    {
    }

    /// <summary>Centre cell; the arithmetic shift rounds halves toward minus infinity.</summary>
    public readonly WarPos GetCenter() => new((MinRow + MaxRow) >> 1, (MinCol + MaxCol) >> 1);

    /// <summary>
    /// Adds 1 because both ends count: rows 2 to 5 are 4 cells.
    /// </summary>
    public readonly int GetLongEdgeLen() => Math.Max(MaxRow - MinRow + 1, MaxCol - MinCol + 1);

    /// <summary>
    /// Only ever widens the bounds; a cell already inside changes nothing. Called on a copy, such
    /// as a property's value, the change is lost.
    /// </summary>
    public void Expand(WarPos pos)
    {
        if (pos.Row < MinRow) MinRow = pos.Row;
        if (pos.Row > MaxRow) MaxRow = pos.Row;
        if (pos.Col < MinCol) MinCol = pos.Col;
        if (pos.Col > MaxCol) MaxCol = pos.Col;
    }

    /// <summary>
    /// Grows to the bounding block of both, which can take in cells that belong to neither.
    /// </summary>
    public void Expand(WarRect other)
    {
        if (other.MinRow < MinRow) MinRow = other.MinRow;
        if (other.MaxRow > MaxRow) MaxRow = other.MaxRow;
        if (other.MinCol < MinCol) MinCol = other.MinCol;
        if (other.MaxCol > MaxCol) MaxCol = other.MaxCol;
    }

    /// <summary>
    /// Applies to both sides, so the height grows by twice rows and the width by twice cols.
    /// Negative amounts shrink it and may leave the bounds inverted.
    /// </summary>
    public void Expand(int rows, int cols)
    {
        MinRow -= rows;
        MaxRow += rows;
        MinCol -= cols;
        MaxCol += cols;
    }

    public readonly bool Contains(WarPos pos) =>
        pos.Row >= MinRow && pos.Row <= MaxRow && pos.Col >= MinCol && pos.Col <= MaxCol;

    /// <summary>
    /// Check error before using the result, which is returned even when no cell is shared. Rows 0
    /// to 3 and 5 to 8 give minimum 5 and maximum 3, so error is true; sharing a single row is no
    /// error.
    /// </summary>
    public static WarRect IntersectTwoRect(WarRect rect1, WarRect rect2, out bool error)
    {
        var r = new WarRect(
            Math.Max(rect1.MinRow, rect2.MinRow),
            Math.Max(rect1.MinCol, rect2.MinCol),
            Math.Min(rect1.MaxRow, rect2.MaxRow),
            Math.Min(rect1.MaxCol, rect2.MaxCol));
        error = r.MaxRow < r.MinRow || r.MaxCol < r.MinCol;
        return r;
    }

    /// <summary>
    /// Takes the tightest bounds of all three, with the same error rule as the two-rectangle form.
    /// </summary>
    public static WarRect IntersectThreeRect(WarRect rect1, WarRect rect2, WarRect rect3, out bool error)
    {
        var r = new WarRect(
            Math.Max(Math.Max(rect1.MinRow, rect2.MinRow), rect3.MinRow),
            Math.Max(Math.Max(rect1.MinCol, rect2.MinCol), rect3.MinCol),
            Math.Min(Math.Min(rect1.MaxRow, rect2.MaxRow), rect3.MaxRow),
            Math.Min(Math.Min(rect1.MaxCol, rect2.MaxCol), rect3.MaxCol));
        error = r.MaxRow < r.MinRow || r.MaxCol < r.MinCol;
        return r;
    }

    /// <summary>
    /// True exactly when IntersectTwoRect would report no error.
    /// </summary>
    public static bool CheckIfTwoRectIntersect(WarRect rect1, WarRect rect2) =>
        Math.Max(rect1.MinRow, rect2.MinRow) <= Math.Min(rect1.MaxRow, rect2.MaxRow)
        && Math.Max(rect1.MinCol, rect2.MinCol) <= Math.Min(rect1.MaxCol, rect2.MaxCol);

    /// <summary>
    /// A point inside comes back unchanged. The inner Math.Max is needed because Math.Clamp throws
    /// when its maximum is below its minimum; an inverted axis falls back to its minimum.
    /// </summary>
    public static WarPos GetNearestPosOnRect(WarRect rect, WarPos point) =>
        new(Math.Clamp(point.Row, rect.MinRow, Math.Max(rect.MinRow, rect.MaxRow)),
            Math.Clamp(point.Col, rect.MinCol, Math.Max(rect.MinCol, rect.MaxCol)));

    /// <summary>
    /// Zero inside the rectangle. For rows and columns 0 to 2 and cell (5,3), the nearest cell is
    /// (2,2), so the distance is the larger of 3 and 1.
    /// </summary>
    public static int CalDistBetweenRectAndPos(WarRect rect, WarPos pos)
    {
        WarPos nearest = GetNearestPosOnRect(rect, pos);
        return WarUtils.CalSceneDistance(nearest, pos);
    }

    /// <summary>
    /// On each axis, the larger minimum less the smaller maximum is the gap, zero or negative where
    /// they overlap. The wider gap wins, floored at 0: rows 0 to 2 beside rows 3 to 5 give 1, so
    /// touching blocks are not at distance 0.
    /// </summary>
    public static int CalDistBetweenTowRect(WarRect rect1, WarRect rect2) =>
        Math.Max(0, Math.Max(
            Math.Max(rect1.MinRow, rect2.MinRow) - Math.Min(rect1.MaxRow, rect2.MaxRow),
            Math.Max(rect1.MinCol, rect2.MinCol) - Math.Min(rect1.MaxCol, rect2.MaxCol)));

    /// <summary>
    /// Shifts both corners by the same offset, so the size is kept and the argument is untouched.
    /// </summary>
    public static WarRect TranslateRect(WarRect rect, WarPos dir) =>
        new(rect.MinRow + dir.Row, rect.MinCol + dir.Col, rect.MaxRow + dir.Row, rect.MaxCol + dir.Col);

    public readonly bool Equals(WarRect other) =>
        MinRow == other.MinRow && MinCol == other.MinCol && MaxRow == other.MaxRow && MaxCol == other.MaxCol;

    public override readonly bool Equals(object? obj) => obj is WarRect other && Equals(other);

    // Fixed mix rather than HashCode.Combine, whose per-process seed would differ between runs.
    public override readonly int GetHashCode() =>
        unchecked(((MinRow * 31 + MinCol) * 31 + MaxRow) * 31 + MaxCol);

    public override readonly string ToString() => $"[{MinRow},{MinCol}..{MaxRow},{MaxCol}]";

    public static bool operator ==(WarRect a, WarRect b) => a.Equals(b);

    public static bool operator !=(WarRect a, WarRect b) => !a.Equals(b);
}
