/*
 * Exercises CustomLineRenderer, which turns a list of points into a ribbon mesh with two vertices
 * for each point. Each instance test starts from a fresh ribbon and sets the point count before
 * any widths or positions, because the count decides which indices exist. The strip test needs no
 * ribbon, as StripToIndex is static.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class RibbonTests : StartupFixture
{
    static CustomLineRenderer Ribbon() => new GameObject("Ribbon").AddComponent<CustomLineRenderer>();

    /// <summary>
    /// The top row asks for 40000 and gets 32767 points, hence 65534 vertices; a negative count
    /// becomes an empty ribbon.
    /// </summary>
    [Theory]
    [InlineData(40000, 32767)]
    [InlineData(-1, 0)]
    [InlineData(5, 5)]
    public void VertexCountIsClamped(int asked, int points)
    {
        var line = Ribbon();
        line.SetVertexCount(asked);
        Assert.Equal(points, line.PointCount);
        Assert.Equal(2 * points, line.GetVertices().Length);
    }

    [Fact]
    public void StripTrianglesAlternateWinding()
    {
        // Two vertices span no triangle. Four give two, and the second is listed as 2, 1, 3 so
        // that it faces the same way as 0, 1, 2.
        Assert.Empty(CustomLineRenderer.StripToIndex(0, 2, false));
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, CustomLineRenderer.StripToIndex(0, 4, false));
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5 }, CustomLineRenderer.StripToIndex(0, 6, false));
    }

    /// <summary>
    /// Point i blends at i / 4, so point 1 has 0.75. Pinching zeroes the ends alone; the last width
    /// is already 0, so the rows differ just at point 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1f, 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(true, new[] { 0f, 0.75f, 0.5f, 0.25f, 0f })]
    public void WidthsBlendLinearlyAndPinchBothEnds(bool pinch, float[] expected)
    {
        var line = Ribbon();
        line.SetVertexCount(5);
        line.SetWidths(1f, 0f, pinch);
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], line.GetWidth(i), 5);
    }

    [Fact]
    public void PointsOutsideTheListAreIgnoredAndReadAsZero()
    {
        var line = Ribbon();
        line.SetVertexCount(3);
        line.SetPosition(-1, Vector3.One);
        // Index 3 equals the count, so it is the first one past the end.
        line.SetPosition(3, Vector3.One);
        line.SetPosition(1, new Vector3(2, 3, 0));

        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(2, 3, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
    }

    [Fact]
    public void AStraightLineSeenFromTheFrontIsABandOfConstantWidth()
    {
        var line = Ribbon();
        line.SetVertexCount(3);
        line.SetWidths(2f, 2f, false);
        line.SetColor(Color.White, Color.Black);
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) });

        var v = line.GetVertices();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, v[2 * i].X, 4);
            Assert.Equal(2f, MathF.Abs(v[2 * i + 1].Y - v[2 * i].Y), 4);
            Assert.Equal(0f, v[2 * i].Z, 4);
        }
        // Colour 2 belongs to the first vertex of point 1, halfway along; UV 5 is the second
        // vertex of point 2.
        Assert.Equal(Color.Lerp(Color.White, Color.Black, 0.5f), line.GetColors()[2]);
        Assert.Equal(new Vector2(2, 1), line.GetUVs()[5]);
    }
}
