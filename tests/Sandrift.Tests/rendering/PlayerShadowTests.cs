/*
 * Tests the shadow that flattens the rider's parts onto the terrain as one merged mesh. One group
 * of tests calls Project directly on a hand-filled shadow, so the arithmetic can be checked
 * without a rider. The other builds a small rider with two ribbon parts through Rider, advances
 * the engine frame by frame and reads the merged vertices and UVs. In those arrays each part owns
 * a fixed run of four entries, in the order the parts were created.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rendering;

/// <summary>The rider's merged flat shadow: the projection of one vertex, hidden parts and the skipped frames.</summary>
public sealed class PlayerShadowTests : IDisposable
{
    readonly LogCapture log;

    /// <summary>
    /// The world is global to the engine, so it is cleared before and after each test. The log is
    /// captured after the reset, so it holds only what the test itself causes.
    /// </summary>
    public PlayerShadowTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
    }

    /// <summary>A shadow over a level terrain line at height 10, the rider's own terrain point at 10 too.</summary>
    static PlayerShadow Projector(float length, float depthModifier = 0f)
    {
        var s = new GameObject("Shadow").AddComponent<PlayerShadow>();
        s.leftX = 0f; s.rightX = 4f;
        s.leftHeight = s.rightHeight = 10f;
        // The rider's own terrain point lies on the line here, so both ways of measuring height
        // agree unless a test moves it.
        s.terrainBelowPosition = new Vector3(2f, 10f, 0f);
        s.shadowLength = length;
        s.depthModifier = depthModifier;
        s.curveDepth = 2f;
        s.slopeAdjust = 0.3f;
        return s;
    }

    /// <summary>
    /// Depth is minus the height above the line times the length. In the second row 1 × 0.5 gives
    /// 0.5, the curve of depth 2 uses (0.5 / 2)² = 0.0625, and the 0.15 is that depth times
    /// slopeAdjust 0.3. In the third the depth of 10 exceeds the curve's 2, where the square root
    /// would be of a negative number, so the drop is held at 2 and no slope is taken off.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Vertices => new()
    {
        // on the line at no length: on the line at depth 0
        { new Vector3(1f, 10f, 0f), 0f, new Vector3(1f, 10f, 0f) },
        // 1 above, half length: depth −0.5 on the near curve
        { new Vector3(1f, 11f, 0f), 0.5f, new Vector3(1f, 10f - 2f * (1f - MathF.Sqrt(1f - 0.0625f)) - 0.15f, -0.5f) },
        // far below the curve's depth: the line minus the curve depth, never undefined
        { new Vector3(3f, 20f, 0f), 1f, new Vector3(3f, 8f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Vertices))]
    public void AVertexIsLaidOntoTheTerrainLineBelowTheRider(Vector3 w, float length, Vector3 expected)
    {
        var p = Projector(length).Project(w);
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z, 4);
    }

    [Fact]
    public void FiveAboveTheLineAVertexIsMeasuredFromTheRidersOwnTerrainPoint()
    {
        var s = Projector(1f);
        // With the two references 3 apart, the depth shows which was used. The share of the
        // rider's point grows from 0 on the line to 1 at 5 units above it, so a part close to the
        // ground still touches its shadow.
        s.terrainBelowPosition = new Vector3(2f, 7f, 0f); // the rider's point lies lower than the line
        Assert.Equal(-8f, s.Project(new Vector3(1f, 15f, 0f)).Z, 4);   // 5 above: 15 − 7
        Assert.Equal(-1.6f, s.Project(new Vector3(1f, 11f, 0f)).Z, 4); // 1 above: 1 + (4 − 1) × 1/5
        Assert.Equal(0f, s.Project(new Vector3(1f, 10f, 0f)).Z, 4);    // on the line: the line
    }

    [Fact]
    public void EqualEndsOfTheExtentTakeTheLeftEnd()
    {
        var s = Projector(0f);
        // An extent of zero width can't be interpolated across, as that would divide by zero. The
        // right height is made 30 so that a result of 10 can only have come from the left end.
        s.rightX = s.leftX;
        s.rightHeight = 30f;
        Assert.Equal(10f, s.Project(new Vector3(0f, 10f, 0f)).Y, 4);
    }

    /// <summary>A rider on flat ground at height 10 with two ribbon parts below the shadow's object.</summary>
    static (PlayerShadow shadow, Player player, CustomLineRenderer a, CustomLineRenderer b) Rider(int framesToSkip = 0)
    {
        var root = new GameObject("Player");
        // Kept inactive until the player's transform, its terrain and both parts are in place,
        // because the shadow gathers its renderers from what exists below it.
        root.SetActive(false);
        var player = root.AddComponent<Player>();
        player.thisTrans = root.transform;
        player.terrainBelow = new TerrainInfo { found = true, x = 0f, y = 10f };
        var visual = new GameObject("Visual");
        visual.transform.SetParent(root.transform, false);
        CustomLineRenderer Line(string name, float x)
        {
            var o = new GameObject(name);
            o.transform.SetParent(visual.transform, false);
            var l = o.AddComponent<CustomLineRenderer>();
            // Two line points become four ribbon vertices, so the two parts fill the 8 merged
            // entries the tests index into.
            l.SetVertexCount(2);
            l.SetPositions(new[] { new Vector3(x, 11f, 0f), new Vector3(x + 1f, 11f, 0f) });
            l.UpdateMesh();
            return l;
        }
        var a = Line("Scarf", 0f);
        var b = Line("Rope", 2f);
        var shadow = visual.AddComponent<PlayerShadow>();
        shadow.framesToSkip = framesToSkip;
        root.SetActive(true);
        // One frame is run so that the shadow has been projected before a test looks at it.
        Loop.Frame(0.02f);
        return (shadow, player, a, b);
    }

    [Fact]
    public void AHiddenPartLeavesTheShadowInTheSameFrameAndComesBack()
    {
        var (shadow, _, a, b) = Rider();
        Assert.Equal(2, shadow.renderers.Count);
        Assert.Equal(8, shadow.masterUvs.Length);
        Assert.Equal("Visual_Shadow", shadow.shadow!.name);
        Assert.Equal(21, shadow.shadow.gameObject.layer);

        b.gameObject.SetActive(false);
        Loop.Frame(0.02f);
        // A visible part has all its UVs on one texel of the shadow's picture. A hidden part keeps
        // its four entries but has them set to zero, so the arrays needn't be rebuilt when it
        // comes back.
        Assert.All(shadow.masterUvs[..4], uv => Assert.Equal(new Vector2(0.375f, 0.01f), uv));
        Assert.All(shadow.masterUvs[4..], uv => Assert.Equal(Vector2.Zero, uv));

        b.gameObject.SetActive(true);
        Loop.Frame(0.02f);
        Assert.All(shadow.masterUvs, uv => Assert.Equal(new Vector2(0.375f, 0.01f), uv));
    }

    [Fact]
    public void APartWhoseVertexCountChangedStaysHiddenAndIsLoggedOnce()
    {
        var (shadow, _, a, _) = Rider();
        // Three points make six vertices, which no longer fit the four entries reserved for this
        // part. It is dropped from the shadow instead of overrunning its neighbour, whose UVs must
        // stay as they were.
        a.SetVertexCount(3);
        a.UpdateMesh();
        Loop.Frame(0.02f);
        // The second frame meets the same mismatch again, which is what makes the single log entry
        // a real check.
        Loop.Frame(0.02f);
        Assert.All(shadow.masterUvs[..4], uv => Assert.Equal(Vector2.Zero, uv));
        Assert.All(shadow.masterUvs[4..], uv => Assert.Equal(new Vector2(0.375f, 0.01f), uv));
        Assert.Single(log.Entries, e => e.Message.Contains("changed its vertex count"));
    }

    [Fact]
    public void WithoutTerrainBelowTheRiderTheShadowIsHidden()
    {
        var (shadow, player, _, _) = Rider();
        Assert.True(shadow.shadow!.gameObject.ActiveSelf);
        // A default TerrainInfo has found set to false, which is how missing ground is expressed.
        player.terrainBelow = default;
        Loop.Frame(0.02f);
        Assert.False(shadow.shadow.gameObject.ActiveSelf);
    }

    /// <summary>
    /// With framesToSkip at 2 the projection repeats every 4 frames, not every 3. Twelve frames
    /// hold three renewals whatever the phase, so only the distances between them are checked.
    /// </summary>
    [Fact]
    public void SkippingTwoFramesRenewsTheProjectionEveryFourFrames()
    {
        var (shadow, player, a, _) = Rider(framesToSkip: 2);
        var renewed = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            var before = shadow.skewedVertices[0];
            a.SetPosition(0, new Vector3(0f, 11f + frame + 1, 0f)); // a new height every frame
            a.UpdateMesh();
            Loop.Frame(0.02f);
            // The part's first point rises every frame, so a projected vertex that stays equal
            // means the frame was skipped.
            if (shadow.skewedVertices[0] != before) renewed.Add(frame);
        }
        Assert.Equal(4, renewed[1] - renewed[0]);
        Assert.Equal(4, renewed[2] - renewed[1]);
    }
}
