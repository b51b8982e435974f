/*
 * Pins the JSON shape of small value types, so that stored data keeps loading: field names, their
 * order, and how a matrix packs its cells into integers.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine.Assets;

namespace Sandrift.Tests.Core;

public class StoredFormatTests
{
    [Fact]
    public void RangeTypesStoreTheirFieldsInOrder()
    {
        string json = AssetJson.Write(new MinRangeVector2(true, new Vector2(1, 2), new Vector2(3, 4)));
        // A missing name gives -1 and breaks the chain of comparisons, so this checks presence as
        // well as order.
        int a = json.IndexOf("\"useRange\""), b = json.IndexOf("\"min\""), c = json.IndexOf("\"range\"");
        Assert.True(a >= 0 && a < b && b < c, json);
        Assert.DoesNotContain("random", json);

        var back = AssetJson.Read<MinRangeVector2>(json);
        Assert.True(back.useRange);
        Assert.Equal(new Vector2(3, 4), back.range);

        var ints = AssetJson.Read<MinMaxInt>("{ \"min\": 3, \"max\": 9 }");
        Assert.Equal(new MinMaxInt(3, 9), ints);
    }

    [Fact]
    public void BoolMatrixReadsFromDesignerData()
    {
        // Each value is a row's bit set: 10 is binary 1010, filling columns 1 and 3, and 6 is 110,
        // filling 1 and 2.
        var m = AssetJson.Read<BoolMatrix>("{ \"rows\": 2, \"columns\": [3, 2], \"values\": [10, 6] }")!;
        Assert.Equal(2, m.rows);
        Assert.True(m.IsFilled(0, 1));
        Assert.False(m.IsFilled(0, 2));
        Assert.True(m.IsFilled(0, 3));
        Assert.True(m.IsFilled(1, 1) && m.IsFilled(1, 2));
    }
}
