using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Biomes;

/// <summary>The nearest backdrop band reaches the bottom of the widest view the camera can have, so no sky shows under it.</summary>
public class BackdropReachTests : StartupFixture
{
    readonly CameraScript script;

    public BackdropReachTests()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.SetActive(false);
        cam.transform.Position = new Vector3(10f, 4f, -80f);
        var camera = cam.AddComponent<Camera>();
        camera.aspect = 16f / 9f;
        script = cam.AddComponent<CameraScript>();
        script.fovRange = new Sandrift.Core.MinMaxFloat(18f, 27f);
        script.chasmFov = 29f;
        script.pauseFov = 27f;
        script.titleScreenFOV = 20f;
        script.depthRange = 40f;
        script.maxHeightOffset = 16f;
        cam.SetActive(true);
    }

    [Fact]
    public void The_widest_framing_is_fully_pulled_back_at_the_chasm_view_and_allows_for_the_drop()
    {
        var b = BackdropView.GetMaxBoundsAtDepth(400f);
        // 40 pulled back from z -80 to the plane at 400: 520 away; the chasm's 29 degrees is the widest.
        float half = 520f * MathF.Tan(14.5f * MathF.PI / 180f);
        Assert.Equal(half + 16f, b.extents.Y, 2);
        Assert.Equal(half * 16f / 9f, b.extents.X, 2);
        Assert.Equal(4f, b.center.Y, 3);
    }

    /// <summary>One tile of three pieces, its nearest band at z 400; the main camera looks straight at it.</summary>
    (Camera cam, BackdropCover[] pieces) Covered(float follow)
    {
        var tile = Tile(follow, 10f, 3000f, 3);
        return (Camera.main!, tile.GetComponentsInChildren<BackdropCover>());
    }

    [Fact]
    public void The_nearest_band_hides_everything_behind_it_under_its_lowest_top_while_it_spans_the_view_and_reaches_below_it()
    {
        var (cam, pieces) = Covered(1f);
        // Only the nearest band's pieces say what they hide.
        Assert.Equal(3, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(400f, p.transform.Position.Z, 3));
        // The view's width at the band's depth: 480 in front of the camera.
        float xl = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 480f)).X, xr = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth, 0f, 480f)).X;
        float top = float.PositiveInfinity;
        foreach (var p in pieces)
        {
            var mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
            // The generated outline never dips under the band's base height.
            Assert.True(p.coverTop >= -9f - 0.01f && p.coverTop <= mesh.Bounds.Max.Y);
            float x = p.transform.Position.X;
            if (x + 500f > xl && x - 500f < xr) top = MathF.Min(top, p.transform.TransformPoint(new Vector3(0f, p.coverTop, 0f)).Y);
        }

        BackdropCover.Occlude(cam);
        Assert.Equal(400f + BackdropCover.DepthMargin, cam.occluderDepth, 3);
        float row = cam.WorldToScreenPoint(new Vector3(cam.transform.Position.X, top, 400f)).Y - BackdropCover.MarginPixels;
        Assert.Equal(row, cam.occluderRow, 1);

        // Tilted, the line under which the band hides things slants: the lower end counts.
        cam.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.03f);
        BackdropCover.Occlude(cam);
        Assert.True(cam.occluderRow < row - 1f, $"tilted row {cam.occluderRow} against level {row}");
        cam.transform.Rotation = Quaternion.Identity;

        // A gap in the band (a piece away) hides nothing.
        pieces[1].gameObject.SetActive(false);
        BackdropCover.Occlude(cam);
        Assert.Equal(float.PositiveInfinity, cam.occluderDepth);
        pieces[1].gameObject.SetActive(true);
        BackdropCover.Occlude(cam);
        Assert.Equal(400f + BackdropCover.DepthMargin, cam.occluderDepth, 3);
    }

    [Fact]
    public void A_band_whose_foot_shows_inside_the_view_hides_nothing()
    {
        // Half following the camera, the band keeps its authored foot, which a camera dropped by 30 sees.
        var (cam, pieces) = Covered(0.5f);
        Assert.Equal(3, pieces.Length);
        BackdropCover.Occlude(cam);
        Assert.Equal(400f + BackdropCover.DepthMargin, cam.occluderDepth, 3);
        cam.transform.Position -= new Vector3(0f, 30f, 0f);
        BackdropCover.Occlude(cam);
        Assert.Equal(float.PositiveInfinity, cam.occluderDepth);
    }


    static BackdropLayer Layer(float depth, float baseHeight, float below) =>
        new() { depth = depth, baseHeight = baseHeight, height = 50f, depthBelow = below };

    /// <summary>A backdrop tile of two bands at x, 5 above the camera, under a biome manager.</summary>
    static GameObject Tile(float follow, float x, float width, int pieces)
    {
        var root = new GameObject("BiomeManager");
        root.SetActive(false);
        root.AddComponent<BiomeManager>().backdropHeightFollow = follow;
        var tile = new GameObject("Tile");
        tile.transform.SetParent(root.transform, false);
        tile.transform.LocalPosition = new Vector3(x, 5f, 0f);
        tile.AddComponent<BiomeTile>().width = width;
        var builder = tile.AddComponent<BackdropBuilder>();
        // Authored as the backdrop tool writes them: the near band's foot well short of the chasm view's bottom edge.
        builder.style = new BackdropStyle { name = "Test", layers = new[] { Layer(1800f, -60f, 20f), Layer(400f, -9f, 78f) } };
        builder.subTileCount = pieces;
        root.SetActive(true);
        return tile;
    }

    (Mesh far, Mesh near) Build(float follow)
    {
        var filters = Tile(follow, 0f, 1000f, 1).GetComponentsInChildren<MeshFilter>();
        return (filters[0].sharedMesh!, filters[1].sharedMesh!);
    }

    [Fact]
    public void Only_the_nearest_band_is_lengthened_and_only_while_the_backdrops_follow_the_camera()
    {
        var (far, near) = Build(1f);
        // The band's origin rides 5 above the camera; the view's bottom edge is its half height below the camera.
        float bottom = -BackdropView.GetMaxBoundsAtDepth(400f).extents.Y - 5f;
        Assert.True(near.Bounds.Min.Y <= bottom, $"near band foot {near.Bounds.Min.Y} above the view's bottom edge {bottom}");
        Assert.Equal(-80f, far.Bounds.Min.Y, 3);

        var (_, still) = Build(0.5f);
        Assert.Equal(-87f, still.Bounds.Min.Y, 3); // a half-following backdrop has no fixed height to reach
    }
}
