using Sandrift.Core;

namespace Sandrift.Tests.Core;

public class BoolMatrixTests
{
    [Fact]
    public void HoldsThirtyTwoRowMasks()
    {
        Assert.Equal(32, new BoolMatrix().values.Length);
    }

    [Theory]
    [InlineData(0b10, 1, true)]      // the first cell is bit 1
    [InlineData(0b01, 1, false)]     // bit 0 is never a cell
    [InlineData(0b01, 0, true)]      // ... though a reader asking for cell 0 sees it
    [InlineData(1 << 30, 30, true)]  // the last usable cell
    [InlineData(int.MinValue, 31, false)] // bit 31 makes the masked value negative
    [InlineData(0b10, 33, true)]     // cells wrap every 32 bits, as the shift does
    public void CellsReadTheirBitAsPositive(int mask, int cell, bool filled)
    {
        var m = new BoolMatrix { rows = 1, columns = new[] { 31 } };
        m.values[0] = mask;
        Assert.Equal(filled, m.IsFilled(0, cell));
    }

    [Fact]
    public void SetFilledWritesTheSameLayout()
    {
        var m = new BoolMatrix { rows = 2, columns = new[] { 3, 3 } };
        m.SetFilled(1, 1, true);
        m.SetFilled(1, 3, true);
        Assert.Equal(0b1010, m.values[1]);
        m.SetFilled(1, 1, false);
        Assert.Equal(0b1000, m.values[1]);
        Assert.Equal(0, m.values[0]);
        Assert.False(m.IsFilled(40, 1));
        Assert.Equal(0, m.ColumnsIn(5));
    }
}
