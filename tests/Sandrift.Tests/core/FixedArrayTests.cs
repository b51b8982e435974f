/*
 * Checks a fixed-capacity list whose storage never grows and whose Length says how many leading
 * slots count. Refused calls are expected to log and leave the contents alone, so the tests
 * capture the log and compare the counted elements afterwards. Holding fills an array through Add,
 * and Counted cuts the raw storage down to its used part.
 */
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Core;

public class FixedArrayTests
{
    const string FullError = "[FixedArray] Cannot add new element, internal list is at maximum size.";
    const string ResetWarning = "[FixedArray] Cannot reset array to index: ";

    static FixedArray<string> Holding(int capacity, params string[] items)
    {
        var array = new FixedArray<string>(capacity);
        foreach (var item in items) array.Add(item);
        return array;
    }

    /// <summary>
    /// The storage is as long as the capacity, so slots from Length on must be left out of a
    /// comparison.
    /// </summary>
    static string[] Counted(FixedArray<string> array) => array.list.Take(array.Length).ToArray();

    [Fact]
    public void FullArrayRefusesAddAndInsertWithoutGrowing()
    {
        var array = Holding(3, "a", "b", "c");
        using var log = Log.Capture();
        array.Add("d");
        array.InsertAtIndex("x", 0);
        // One error from Add and one from InsertAtIndex, although index 0 is itself valid.
        Assert.Equal(2, log.Count(FullError));
        Assert.True(log.Contains(FullError, LogLevel.Error));
        Assert.Equal(3, array.Length);
        Assert.Equal(3, array.list.Length);
        Assert.Equal(new[] { "a", "b", "c" }, Counted(array));
    }

    /// <summary>
    /// Index 2 equals the count and is still allowed: it appends.
    /// </summary>
    [Theory]
    [InlineData(0, "x,a,b")]
    [InlineData(1, "a,x,b")]
    [InlineData(2, "a,b,x")]
    public void InsertShiftsLaterElementsUp(int index, string expected)
    {
        var array = Holding(4, "a", "b");
        array.InsertAtIndex("x", index);
        Assert.Equal(3, array.Length);
        Assert.Equal(expected.Split(','), Counted(array));
    }

    /// <summary>
    /// With two elements, 3 is refused even though the capacity of 5 has room, because it would
    /// leave a gap at slot 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void InsertOutsideTheCountIsRefused(int index)
    {
        var array = Holding(5, "a", "b");
        using var log = Log.Capture();
        array.InsertAtIndex("x", index);
        Assert.True(log.Contains("[FixedArray] Cannot insert at index: " + index, LogLevel.Error));
        Assert.Equal(new[] { "a", "b" }, Counted(array));
    }

    [Fact]
    public void ResetDropsTheFirstElements()
    {
        var array = Holding(5, "a", "b", "c", "d");
        using var log = Log.Capture();
        array.ResetToIndex(1);
        Assert.Equal(new[] { "b", "c", "d" }, Counted(array));
        // The index counts from the current first element, so 2 drops b and c and keeps d.
        array.ResetToIndex(2);
        Assert.Equal(new[] { "d" }, Counted(array));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Only 1 up to Length - 1 is valid. The last row shows that a reset may not empty the array:
    /// index 1 with one element is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    [InlineData(-1, 4)]
    [InlineData(1, 1)]
    public void InvalidResetOnlyWarns(int index, int count)
    {
        var items = new[] { "a", "b", "c", "d" }.Take(count).ToArray();
        var array = Holding(5, items);
        using var log = Log.Capture();
        array.ResetToIndex(index);
        Assert.True(log.Contains(ResetWarning + index, LogLevel.Warning));
        Assert.Equal(items, Counted(array));
    }

    [Fact]
    public void QueriesMayWriteTheStorageDirectly()
    {
        var array = new FixedArray<int>(4);
        array.list[0] = 7;
        array.list[1] = 9;
        // Length has to be set by hand after direct writes, since Add puts its element at that
        // slot: here 3 goes into slot 2.
        array.Length = 2;
        array[1] += 1;
        array.Add(3);
        Assert.Equal(new[] { 7, 10, 3, 0 }, array.list);
        Assert.Equal(3, array.Length);
    }
}
