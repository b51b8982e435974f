/*
 * Checks the sand heaps that gather at grounded objects: their strip indices, where one may stand,
 * its outline, and when it leaves. The constructor lays static terrain and builds a drift
 * template; Post then switches on an object with a request, which borrows a drift from the pool,
 * and Drift fetches that pooled instance for inspection. A test that changes the template has to
 * do so before calling Post, so that the pooled instance carries the change.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Course;

/// <summary>Flat keypoint ground at height 10 (a chasm from x 60 to 70 when asked), a pool manager and a drift template.</summary>
public class SandDriftTests : FlowFixture
{
    const float Ground = 10f;
    readonly PoolManager pools;
    readonly GameObject driftTemplate;

    public SandDriftTests()
    {
        // A fixed seed makes any random choice in a drift repeat from run to run.
        Rng.InitState(3);
        pools = Spawn<PoolManager>("PoolManager");
        // Starting at x -100, the widths 160, 10 and 300 put the joints at x 60 and 70, and the
        // true flag marks the middle stretch as the chasm.
        WaterRig.Hills(new Vector2(-100f, Ground), (160f, 0f, false), (10f, 0f, true), (300f, 0f, false));
        driftTemplate = GameObject.CreateTemplate("Drift");
        driftTemplate.AddComponent<MeshFilter>();
        driftTemplate.AddComponent<SandDrift>().driftCurves = new[] { new SandDrift.DriftCurve() };
    }

    public override void Dispose()
    {
        // The terrain is static and would otherwise leak into whichever test runs next.
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    /// <summary>
    /// Triangle i uses vertices i, i+1 and i+2, with the first two swapped when i is odd so that
    /// the winding stays the same along the strip. Triangle 1 is therefore 2, 1, 3, and two
    /// vertices give no triangle.
    /// </summary>
    [Theory]
    [InlineData(2, new int[0])]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(6, new[] { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5 })]
    public void A_strip_of_n_vertices_makes_n_minus_two_triangles_alternately_flipped(int length, int[] indices)
    {
        Assert.Equal(indices, SandDrift.StripToIndex(0, length, false));
        // Starting flipped swaps triangle 0 already, and the start offset is added to each index,
        // so 0, 1, 2 turns into 11, 10, 12.
        if (length >= 3) Assert.Equal(new[] { 11, 10, 12 }, SandDrift.StripToIndex(10, 3, true));
    }

    /// <summary>A post at (x, y) with a drift request, warmed up and lent out once.</summary>
    SandDriftRequest Post(float x, float y, float height = 1f)
    {
        var go = new GameObject("Post");
        // The object stays inactive until its position, template and height are set, because
        // enabling the request acts on them.
        go.SetActive(false);
        go.transform.Position = new Vector3(x, y, 0f);
        var request = go.AddComponent<SandDriftRequest>();
        request.drift = driftTemplate;
        request.height = new MinMaxFloat(height, height);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        return request;
    }

    /// <summary>
    /// Null means that no pool or no instance exists for the template. An instance that is switched
    /// off is still returned, so callers test ActiveSelf as well.
    /// </summary>
    SandDrift? Drift() => pools.GetExistingPool(driftTemplate)?.instances.FirstOrDefault()?.GetComponent<SandDrift>();

    /// <summary>
    /// A heap of height 1 reaches 1 to the left and 2 to the right. At x 58.5 its right foot would
    /// lie at 60.5, and at x 70.5 its left foot at 69.5, both inside the chasm although the post
    /// itself stands on solid ground.
    /// </summary>
    [Theory]
    // post x, post y, drift shown
    [InlineData(20f, Ground + 0.5f, true)]
    [InlineData(20f, Ground + 1.5f, false)]
    [InlineData(20f, Ground - 1.5f, false)]
    [InlineData(58.5f, Ground, false)]
    [InlineData(70.5f, Ground, false)]
    public void A_drift_stands_only_under_a_grounded_object_clear_of_chasms(float x, float y, bool shown)
    {
        Post(x, y);
        var drift = Drift();
        Assert.Equal(shown, drift != null && drift.gameObject.ActiveSelf);
        // Floating objects do not even ask.
        if (y > Ground + 1f) Assert.Null(drift);
    }

    [Fact]
    public void The_heap_rises_to_its_height_at_the_object_and_meets_the_ground_at_both_feet()
    {
        Post(20f, Ground, height: 1f);
        var drift = Drift()!;
        var mesh = drift.mf ? drift.mf!.sharedMesh : drift.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.NotNull(mesh);
        var v = drift.vertices.Select(p => drift.transform.TransformPoint(p)).ToArray();
        Assert.Equal(32, v.Length);
        // Left foot 2 × 0.5 × 1 to the left, right foot 2 × 1 × 1 to the right, the peak columns at the object.
        Assert.Equal(19f, v[0].X, 3);
        Assert.Equal(22f, v[^1].X, 3);
        Assert.Equal((Ground, Ground), (v[0].Y, v[1].Y));
        // The 32 vertices form 16 columns of a ground vertex (even index) and a top vertex (odd
        // index). Indices 15 and 17 are the tops of columns 7 and 8, the middle pair.
        Assert.Equal(Ground + 1f, v[15].Y, 3);
        Assert.Equal(Ground + 1f, v[17].Y, 3);
        Assert.Equal(Ground, v[^1].Y, 3);
        Assert.All(v.Where((_, i) => i % 2 == 0), p => Assert.Equal(Ground, p.Y, 3));
        // 32 strip vertices give 30 triangles of three indices each.
        Assert.Equal(90, mesh!.IndexCount);
    }

    [Fact]
    public void A_drift_stays_on_screen_after_its_object_goes_and_leaves_once_off_screen()
    {
        var cam = new GameObject("Camera").AddComponent<CameraScript>();
        cam.cameraBounds = new Bounds(new Vector3(20f, 10f, 0f), new Vector3(40f, 24f, 0f));
        var post = Post(20f, Ground);
        var drift = Drift()!;
        post.gameObject.SetActive(false);
        Sandrift.Engine.Engine.Frame(0.02f);
        Assert.True(drift.gameObject.ActiveSelf);
        // The view moves from x 20, where the drift spans 19 to 22, to x 100, which leaves the
        // drift outside it.
        cam.cameraBounds = new Bounds(new Vector3(100f, 10f, 0f), new Vector3(40f, 24f, 0f));
        Sandrift.Engine.Engine.Frame(0.02f);
        Assert.False(drift.gameObject.ActiveSelf);
        Assert.Null(drift.target);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(16, 0)]
    public void A_drift_without_columns_or_profiles_warns_and_stays_off(int resolution, int curves)
    {
        // The template is altered before Post. The instance is still created, so Drift returns it,
        // but it must remain inactive.
        var d = driftTemplate.GetComponent<SandDrift>()!;
        d.resolution = resolution;
        d.driftCurves = curves == 0 ? Array.Empty<SandDrift.DriftCurve>() : new[] { new SandDrift.DriftCurve() };
        Post(20f, Ground);
        Assert.False(Drift()!.gameObject.ActiveSelf);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[SandDrift]"));
    }
}
