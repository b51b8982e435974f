/*
 * Checks that ConvexSplitter.Split cuts an outline into convex counter-clockwise pieces of three
 * to eight vertices that together have the outline's area. Hand-picked shapes with known areas are
 * tested first, then 300 random ones, then outlines with no area, which must give no pieces. Area
 * is signed, so a clockwise piece would lower the sum and fail the comparison. The last test drops
 * a twelve-sided collider on the ground to see such a shape at work in the simulation.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class ConvexSplitterTests : PhysicsFixture
{
    /// <summary>
    /// The third value is the expected area. The L is 2 × 1 + 1 × 1 = 3 and the comb is a 5 × 1 bar
    /// with three unit teeth, 8. Regular shapes sum n triangles of ½ · sin(2π / n), and the star
    /// sums 24 triangles with sides 1 and 0.5.
    /// </summary>
    public static IEnumerable<object[]> Outlines()
    {
        yield return new object[] { "square, clockwise", new[] { V(0, 0), V(0, 1), V(1, 1), V(1, 0) }, 1f };
        yield return new object[] { "square with collinear midpoints", new[] { V(0, 0), V(0.5f, 0), V(1, 0), V(1, 0.5f), V(1, 1), V(0.5f, 1), V(0, 1), V(0, 0.5f) }, 1f };
        yield return new object[] { "L shape", new[] { V(0, 0), V(2, 0), V(2, 1), V(1, 1), V(1, 2), V(0, 2) }, 3f };
        yield return new object[] { "regular 12-gon", Regular(12, 1f), 3f };
        yield return new object[] { "regular 40-gon", Regular(40, 1f), 40 * 0.5f * MathF.Sin(2 * MathF.PI / 40) };
        yield return new object[] { "12-point star", QueryTests.Star(12, 1f, 0.5f), 12 * 2 * 0.5f * 1f * 0.5f * MathF.Sin(MathF.PI / 12) };
        yield return new object[] { "comb", new[] { V(0, 0), V(5, 0), V(5, 2), V(4, 2), V(4, 1), V(3, 1), V(3, 2), V(2, 2), V(2, 1), V(1, 1), V(1, 2), V(0, 2) }, 8f };
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Starts at (r, 0) and goes round counter-clockwise.
    /// </summary>
    static Vector2[] Regular(int n, float r)
    {
        var v = new Vector2[n];
        for (int i = 0; i < n; i++) v[i] = new Vector2(MathF.Cos(2 * MathF.PI * i / n), MathF.Sin(2 * MathF.PI * i / n)) * r;
        return v;
    }

    /// <summary>
    /// Shoelace sum, with the modulo closing the loop: positive for counter-clockwise points,
    /// negative for clockwise ones.
    /// </summary>
    static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return a * 0.5f;
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Pieces_are_convex_counter_clockwise_small_enough_and_cover_the_outline(string outline, Vector2[] points, float area)
    {
        var pieces = ConvexSplitter.Split(points);

        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Length, 3, 8);
            for (int i = 0; i < piece.Length; i++)
            {
                var a = piece[i]; var b = piece[(i + 1) % piece.Length]; var c = piece[(i + 2) % piece.Length];
                float cross = (b - a).X * (c - b).Y - (b - a).Y * (c - b).X;
                // Strictly positive, so a straight corner fails too: the collinear midpoints of
                // the second square must not remain as corners of a piece.
                Assert.True(cross > 0f, $"{outline}: piece not strictly convex at {b}");
            }
        }
        Assert.Equal(area, pieces.Sum(Area), 3);
    }

    [Fact]
    public void Random_star_shaped_outlines_split_into_valid_pieces_that_cover_them()
    {
        // The fixed seed repeats the same outlines on every run, so a reported trial number can be
        // found again.
        var rng = new Random(7);
        for (int trial = 0; trial < 300; trial++)
        {
            // Vertices at increasing angles round the origin, one per sector: always a simple outline.
            int n = rng.Next(4, 60);
            var outline = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                double a = (i + rng.NextDouble() * 0.9) / n * Math.PI * 2;
                outline[i] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * (float)(0.2 + rng.NextDouble() * 3);
            }
            // Odd trials run clockwise, which makes their area negative; hence the absolute value
            // below.
            if (trial % 2 == 1) Array.Reverse(outline);

            var pieces = ConvexSplitter.Split(outline);

            Assert.All(pieces, p => Assert.InRange(p.Length, 3, 8));
            Assert.All(pieces, p => Assert.True(IsConvex(p), $"trial {trial}: piece not convex"));
            Assert.Equal(MathF.Abs(Area(outline)), pieces.Sum(Area), 2);
        }
    }

    static bool IsConvex(Vector2[] p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length]; var c = p[(i + 2) % p.Length];
            // Allows a tiny right turn for rounding, unlike the strict check on the hand-picked
            // shapes.
            if ((b - a).X * (c - b).Y - (b - a).Y * (c - b).X < -1e-5f) return false;
        }
        return true;
    }

    [Fact]
    public void Outline_without_area_gives_no_pieces()
    {
        Assert.Empty(ConvexSplitter.Split(new[] { V(0, 0), V(1, 0), V(2, 0) }));
        Assert.Empty(ConvexSplitter.Split(new[] { V(0, 0), V(1, 1) }));
        Assert.Empty(ConvexSplitter.Split(new[] { V(0, 0), V(0, 0), V(0, 0), V(0, 0) }));
    }

    [Fact]
    public void Dynamic_twelve_sided_polygon_rests_on_an_edge_chain()
    {
        Ground();
        var go = Object("Wheel", new Vector2(0f, 2f));
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.points = Regular(12, 1f);
        Body(go, RigidbodyType2D.Dynamic).angularDrag = 5f;

        Steps(200);

        // The centre is cos 15° ≈ 0.966 above the ground when the wheel lies on a side and 1 when
        // it stands on a corner; the range covers both with a little slack.
        Assert.InRange(go.transform.Position.Y, 0.95f, 1.02f);
    }
}
