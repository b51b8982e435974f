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

    static BackdropLayer Layer(float depth, float baseHeight, float below) =>
        new() { depth = depth, baseHeight = baseHeight, height = 50f, depthBelow = below };

    (Mesh far, Mesh near) Build(float follow)
    {
        var root = new GameObject("BiomeManager");
        root.SetActive(false);
        root.AddComponent<BiomeManager>().backdropHeightFollow = follow;
        var tile = new GameObject("Tile");
        tile.transform.SetParent(root.transform, false);
        tile.transform.LocalPosition = new Vector3(0f, 5f, 0f);
        tile.AddComponent<BiomeTile>().width = 1000f;
        var builder = tile.AddComponent<BackdropBuilder>();
        // Authored as the backdrop tool writes them: the near band's foot well short of the chasm view's bottom edge.
        builder.style = new BackdropStyle { name = "Test", layers = new[] { Layer(1800f, -60f, 20f), Layer(400f, -9f, 78f) } };
        builder.subTileCount = 1;
        root.SetActive(true);
        var filters = tile.GetComponentsInChildren<MeshFilter>();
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
