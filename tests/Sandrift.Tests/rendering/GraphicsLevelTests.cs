/*
 * Checks how GraphicsManager picks a quality level for the platform, applies it, and swaps
 * textures by screen width, along with two small mesh helpers, VertexColorGlobal and
 * CustomLineRenderer. Most tests pass their levels to Spawn, which starts a manager and lets it
 * choose. The results land in static settings, so the tests read them from the class and Dispose
 * has to restore them.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rendering;

public class GraphicsLevelTests : StartupFixture
{
    public override void Dispose()
    {
        // The settings, resolution mode and screen width are static and outlive the test; a width
        // left at 1199, for instance, would change the texture set chosen by the next one.
        GraphicsManager.currentGraphicsSettings = new GraphicsSettings();
        GraphicsManager.currentResolutionMode = GraphicsManager.ResolutionMode.HD;
        Screen.Width = 1280;
        base.Dispose();
    }

    /// <summary>
    /// The levels are put on a template first and only then materialised, because the manager makes
    /// its choice on starting and needs the list by then.
    /// </summary>
    static GraphicsManager Spawn(params GraphicsSettings[] levels)
    {
        var root = GameObject.CreateTemplate("GraphicsManager");
        root.AddComponent<GraphicsManager>().graphicsLevels = levels;
        Loop.Materialize(root);
        return root.GetComponent<GraphicsManager>()!;
    }

    /// <summary>
    /// Without platforms the level's list is empty and it matches nothing, which the fallback tests
    /// rely on.
    /// </summary>
    static GraphicsSettings Level(string name, int segment, params string[] platforms) =>
        new() { description = name, terrainSegmentWidth = segment, fallbackPlatforms = platforms };

    [Fact]
    public void TheLastLevelForThePlatformWinsAndIsCopied()
    {
        // Here the platform counts as Android. Both "low" and "high" name it, and the later one
        // wins; the level after it names another platform and is passed over.
        var chosen = Level("high", 3, "Android");
        Spawn(Level("low", 4, "Android"), Level("tv", 8, "tvOS"), chosen, Level("ios", 1, "IPhonePlayer"));

        Assert.Equal("high", GraphicsManager.currentGraphicsSettings.description);
        Assert.NotSame(chosen, GraphicsManager.currentGraphicsSettings);
        Assert.Empty(GraphicsManager.currentGraphicsSettings.fallbackPlatforms);
    }

    [Fact]
    public void WithoutAMatchTheFourthLevelIsUsedWithAnError()
    {
        // Five levels tell the fourth, "d", apart from the last, "e".
        Spawn(Level("a", 1), Level("b", 2), Level("c", 3), Level("d", 4), Level("e", 5));
        Assert.Equal("d", GraphicsManager.currentGraphicsSettings.description);
        Assert.True(log.Contains("Error: Could not detect iOS device or platform", LogLevel.Error));
    }

    /// <summary>
    /// The threshold belongs to the larger set: 1199 is HD and 1200 is already UD.
    /// </summary>
    [Theory]
    [InlineData(1199, GraphicsManager.ResolutionMode.HD)]
    [InlineData(1200, GraphicsManager.ResolutionMode.UD)]
    public void TheTextureSetFollowsTheScreenWidth(int width, GraphicsManager.ResolutionMode mode)
    {
        Screen.Width = width;
        Spawn(Level("a", 1, "Android"));
        Assert.Equal(mode, GraphicsManager.currentResolutionMode);
    }

    [Fact]
    public void ResizingAcrossTheThresholdSwapsTheListedTexturesOnce()
    {
        Screen.Width = 1000;
        var items = new Material(Shader.Find("Sandrift/Sprite"));
        var named = new Material(Shader.Find("Sandrift/Sprite"));
        // The sheets that draw with them: what nothing draws is released by the unload that follows a swap.
        new GameObject("Items Sheet").AddComponent<MeshRenderer>().sharedMaterial = items;
        new GameObject("Other Sheet").AddComponent<MeshRenderer>().sharedMaterial = named;
        var root = GameObject.CreateTemplate("GraphicsManager");
        var g = root.AddComponent<GraphicsManager>();
        g.graphicsLevels = new[] { Level("a", 1, "Android") };
        g.texturesToSwap = new[]
        {
            new TexturesToSwap
            {
                textureName = "Items",
                targetMaterials = new[]
                {
                    new TexturesToSwap.TargetMaterial { material = items, swapMainTexture = true },
                    new TexturesToSwap.TargetMaterial { material = named, swapMainTexture = false, namedTexture = "_Detail" },
                },
            },
        };
        Loop.Materialize(root);
        g = root.GetComponent<GraphicsManager>()!;

        var seen = new List<string>();
        int swaps = 0;
        // This is read after the manager has started at width 1000, so its first load isn't
        // counted as a swap.
        Texture2D? last = g.texturesToSwap[0].currentTexture;
        foreach (int width in new[] { 1100, 1199, 1200, 1280, 1600, 1201, 1199 })
        {
            Screen.Width = width;
            g.DetectTextureResolution();
            // Compared by reference, so a reload into a new texture object would count even if the
            // mode stayed the same.
            if (!ReferenceEquals(last, g.texturesToSwap[0].currentTexture)) swaps++;
            last = g.texturesToSwap[0].currentTexture;
            seen.Add($"{width}:{GraphicsManager.currentResolutionMode}");
        }

        Assert.Equal(new[] { "1100:HD", "1199:HD", "1200:UD", "1280:UD", "1600:UD", "1201:UD", "1199:HD" }, seen);
        // The two changes are 1199 to 1200 and 1201 to 1199; the other steps stay on one side of
        // the threshold.
        Assert.Equal(2, swaps); // up once, back down once
        Assert.Contains("ItemsHD", items.mainTexture!.ResourcePath);
        Assert.Same(items.mainTexture, named.GetTexture("_Detail"));
    }

    /// <summary>
    /// The shared material only ever takes shadows away: a level that has them off keeps them off.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void ASharedTerrainMaterialTurnsShadowsOff(bool shared, bool shadows, bool expected)
    {
        var level = Level("a", 2, "Android");
        level.terrainUseSharedMaterial = shared;
        level.enableShadows = shadows;
        Spawn(level);
        Assert.Equal(expected, GraphicsManager.currentGraphicsSettings.enableShadows);
    }

    [Fact]
    public void FewerThanFourLevelsWithoutAMatchUseTheLastAndNameTheAsset()
    {
        // With two levels there is no fourth to fall back on, so the last one, "b", is used.
        Spawn(Level("a", 1), Level("b", 2));
        Assert.Equal("b", GraphicsManager.currentGraphicsSettings.description);
        Assert.True(log.Contains("fewer than four", LogLevel.Error));
    }

    [Fact]
    public void TheLevelSetsFrameRateVsyncAndStoresMultisamplingForTheNextStart()
    {
        var level = Level("a", 2, "Android");
        level.framerate = 30;
        level.vsync = true;
        level.antiAliasing = 4;
        var g = Spawn(level);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(DisplaySettings.vSync);
        Assert.True(DisplaySettings.multisampling);

        level.antiAliasing = 0;
        // The manager works on a copy, so editing the level has no effect until it is applied
        // again here.
        g.SetGraphicsLevel(level);
        Assert.False(DisplaySettings.multisampling);
        Assert.True(log.Contains("takes effect when the window next opens"));
    }

    [Fact]
    public void VertexColoursTakeTheColourTimesAlpha()
    {
        var go = new GameObject("Prop");
        var mesh = go.AddComponent<MeshFilter>().mesh;
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, 3);
        var tint = go.AddComponent<VertexColorGlobal>();

        tint.color = new Color(1f, 0.5f, 0f, 1f);
        tint.alpha = 0.5f;

        // No frame is stepped: setting the properties writes the mesh colours at once. Only the
        // alpha is scaled, 1 × 0.5 = 0.5.
        Assert.Equal(3, mesh.Colors.Length);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), mesh.Colors[2]);
    }

    [Fact]
    public void TheRibbonDrawsThroughItsOwnMesh()
    {
        var line = new GameObject("Scarf").AddComponent<CustomLineRenderer>();
        Assert.NotNull(line.GetComponent<MeshRenderer>());
        line.SetVertexCount(2);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0) });
        // Two points give two vertices each, and the one segment is two triangles that share the
        // edge between vertices 1 and 2.
        Assert.Equal(4, line.mesh!.VertexCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, line.mesh.Indices.ToArray());
    }
}
