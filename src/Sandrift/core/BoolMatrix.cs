namespace Sandrift.Core;

/// <summary>
/// A grid of on/off cells for item patterns: one bit mask per row, the first cell at bit 1 (bit 0
/// unused). Cells are tested as "masked value > 0" on a signed int, so bit 31 never reads as filled
/// and a row holds at most 30 usable cells.
/// </summary>
[Serializable]
public class BoolMatrix
{
    /// <summary>Most rows a grid can hold.</summary>
    public const int MaxRows = 32;

    /// <summary>Number of rows in use.</summary>
    public int rows;

    /// <summary>Number of cells in each row.</summary>
    public int[] columns = Array.Empty<int>();

    /// <summary>One bit mask per row; bit c marks cell c (counted from 1) as filled.</summary>
    public int[] values;

    /// <summary>Editor-only flag; nothing reads it at run time.</summary>
    public bool testBool;

    public BoolMatrix()
    {
        values = new int[MaxRows];
    }

    /// <summary>Whether cell <paramref name="cell"/> (counted from 1) of <paramref name="row"/> is filled.</summary>
    public bool IsFilled(int row, int cell)
    {
        if (values == null || (uint)row >= (uint)values.Length) return false;
        return (values[row] & (1 << (cell % 32))) > 0;
    }

    /// <summary>Marks cell <paramref name="cell"/> (counted from 1) of <paramref name="row"/> as filled or empty.</summary>
    public void SetFilled(int row, int cell, bool filled)
    {
        if (values == null || (uint)row >= (uint)values.Length) return;
        int bit = 1 << (cell % 32);
        values[row] = filled ? values[row] | bit : values[row] & ~bit;
    }

    /// <summary>Cells in <paramref name="row"/>, 0 for a row beyond the designer's list.</summary>
    public int ColumnsIn(int row) => columns != null && (uint)row < (uint)columns.Length ? columns[row] : 0;
}
