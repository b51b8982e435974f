/*
 * Checks where flat shadows of sprites, engine sprites and mesh items fall on level ground, and
 * when they are hidden or rebuilt. Each test gets its own terrain, ShadowManager and three sprite
 * sheets, plus the ground height at x = 10, where the helpers place their objects by default. The
 * helpers build objects switched off and turn them on last, because much of the shadow behaviour
 * is decided at the moment of enabling. Tests then move the object or change the shared shadow
 * length, step frames, and read the shadow child or its vertices. Toggling enabled is how a test
 * asks for a fresh decision.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Terrain;
using static Sandrift.Tests.Terrain.TerrainFixture;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rendering;

/// <summary>Flat shadows of batched sprites and of mesh items on a flat stretch of terrain.</summary>
public sealed class FlatShadowTests : IDisposable
{
    // Flat ground from 0 to 80.
    readonly TerrainFixture f = new(new[] { Zone(true, Hill("flat", 40f, 0f, HillShape.Linear)) },
        m => m.titleScreenHills = new[]
        {
            new Keypoint { width = 40f, height = 0f, shape = HillShape.Linear },
            new Keypoint { width = 40f, height = 0f, shape = HillShape.Linear },
        });
    /// <summary>
    /// The manager's shadowLength is the one setting that the tests vary; shadows read it when
    /// enabled and, depending on type and game state, again on later frames.
    /// </summary>
    readonly ShadowManager shadows;
    readonly SpriteController shadowSheet;
    readonly float ground;

    /// <summary>
    /// The terrain field is initialised before this body runs, so the height lookup at the end
    /// already has ground to measure.
    /// </summary>
    public FlatShadowTests()
    {
        GraphicsManager.currentGraphicsSettings = new GraphicsSettings();
        shadows = new GameObject("ShadowManager").AddComponent<ShadowManager>();
        var manager = new GameObject("SpriteManager");
        // The manager stays off until its sheet list is filled, so that it and its child sheets
        // come alive together with the list complete.
        manager.SetActive(false);
        var sheets = new SpriteController?[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject("Sheet " + i);
            o.transform.SetParent(manager.transform, false);
            sheets[i] = o.AddComponent<SpriteController>();
        }
        manager.AddComponent<SpriteManager>().sheets = sheets;
        manager.SetActive(true);
        // Sprites draw from sheet 1 while their shadows go to sheet 2, so vertices read from this
        // sheet belong to shadows only.
        shadowSheet = sheets[2]!;
        ground = TerrainManager.GetTerrainHeight(10f);
    }

    public void Dispose()
    {
        // The graphics settings are static and would carry over into the next test, so they are
        // put back to defaults.
        GraphicsManager.currentGraphicsSettings = new GraphicsSettings();
        f.Dispose();
    }

    // ---- sprite shadows ----

    SpriteShadowFlat Sprite(Vector3 at, SpriteShadowFlat.HeightMode mode = SpriteShadowFlat.HeightMode.GetOwnTerrainInfo, string name = "Rock")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        // The position must be set before the object is switched on, since the ground strip test
        // uses the place where the sprite is enabled.
        go.transform.Position = at;
        var s = go.AddComponent<SpriteInstance>();
        s.sheetNumber = 1;
        s.planeSize = new Vector2(2f, 2f);
        s.autoInit = true;
        var shadow = go.AddComponent<SpriteShadowFlat>();
        shadow.heightMode = mode;
        go.SetActive(true);
        return shadow;
    }

    [Fact]
    public void EveryShadowedSpriteGetsOneChildNamedAfterItOnTheShadowLayer()
    {
        var s = Sprite(new Vector3(10f, ground + 1f, 0f));
        var go = s.gameObject;
        Assert.Equal(1, go.transform.ChildCount);
        var child = go.transform.GetChild(0).gameObject;
        Assert.Equal("Rock_Shadow", child.name);
        Assert.Equal(21, child.layer);
        Assert.Same(shadowSheet, s.shadowSprite!.spriteManager);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void ASpriteOffTheGroundStripWhenEnabledStaysUnshadowedUntilReEnabled()
    {
        // A depth of 2.5 is off the strip, while x and height are the same as in the shadowed
        // case, so depth alone decides.
        var s = Sprite(new Vector3(10f, ground + 1f, 2.5f));
        Assert.False(s.shadowObj!.ActiveSelf);
        s.transform.Position = new Vector3(10f, ground + 1f, 0f);
        Loop.Frame(0.02f);
        Assert.False(s.shadowObj.ActiveSelf); // the test is made only when enabled
        // Switching the component off and on repeats the enabling step, now at depth 0, and the
        // shadow appears.
        s.enabled = false;
        s.enabled = true;
        Assert.True(s.shadowObj.ActiveSelf);
    }

    [Fact]
    public void AStaticSpriteThatRisesKeepsItsReferenceAtItsStartHeight()
    {
        var start = new Vector3(10f, ground + 1f, 0f);
        var s = Sprite(start, SpriteShadowFlat.HeightMode.Static);
        // The follower makes the same move as the static sprite, so the only difference between
        // the two results is the height mode.
        var follow = Sprite(start, SpriteShadowFlat.HeightMode.FollowSprite, "Follower");
        Loop.Frame(0.02f);
        float y0 = s.terrainBelow.y;
        Assert.Equal(ground, y0, 3); // bottom centre of a 2-high sprite 1 above the ground
        s.transform.Position = start + new Vector3(0f, 3f, 0f);
        follow.transform.Position = start + new Vector3(0f, 3f, 0f);
        Loop.Frame(0.02f);
        Assert.Equal(y0, s.terrainBelow.y, 3);
        // The sprite rose by 3, and the follower's reference rose by the same 3 while the static
        // one stayed at y0.
        Assert.Equal(y0 + 3f, follow.terrainBelow.y, 3);
    }

    [Fact]
    public void AtShadowLengthZeroEveryCornerLiesOnTheTerrainLineAtItsOwnDepth()
    {
        // Length 0 removes the push towards the camera, so all four corners collapse onto the
        // ground line at depth 0.
        shadows.shadowLength = 0f;
        var s = Sprite(new Vector3(10f, ground + 1f, 0f));
        Loop.Frame(0.02f);
        Loop.Frame(0.02f);
        var q = s.shadowSprite!.thisSprite!;
        foreach (int i in new[] { q.mv1, q.mv2, q.mv3, q.mv4 })
        {
            var v = shadowSheet.vertices[i];
            Assert.Equal(ground, v.Y, 3);
            Assert.Equal(0f, v.Z, 3);
        }
        // The sprite is 2 wide and centred on x = 10, so its left edge belongs at 10 − 1 = 9.
        Assert.Equal(9f, MathF.Min(shadowSheet.vertices[q.mv1].X, shadowSheet.vertices[q.mv3].X), 3); // no skew along the slope
    }

    [Fact]
    public void ALongerShadowReachesTowardsTheCameraAndTheSheetFollowsALengthChange()
    {
        shadows.shadowLength = 0.5f;
        var s = Sprite(new Vector3(10f, ground + 1f, 0f));
        Loop.Frame(0.02f);
        var q = s.shadowSprite!.thisSprite!;
        // Towards the camera is negative z, so the smaller of the two depths is the far end of the
        // shadow.
        float zTop = MathF.Min(shadowSheet.vertices[q.mv1].Z, shadowSheet.vertices[q.mv4].Z);
        Assert.Equal(-1f, zTop, 3); // the top edge is 2 above the ground: 2 × 0.5 towards the camera

        shadows.shadowLength = 1f;
        Loop.Frame(0.02f);
        zTop = MathF.Min(shadowSheet.vertices[q.mv1].Z, shadowSheet.vertices[q.mv4].Z);
        // The length is changed on a live shadow without re-enabling it: 2 above the ground × 1 =
        // 2 towards the camera.
        Assert.Equal(-2f, zTop, 3);
        Assert.True(shadowSheet.vertices[q.mv1].Y < ground); // bent down the near curve
    }

    [Fact]
    public void AnEngineSpriteShadowBelowTheCurvesDepthHidesUntilReEnabled()
    {
        var go = new GameObject("Sign");
        go.SetActive(false);
        go.transform.Position = new Vector3(10f, ground + 1f, 0f);
        go.AddComponent<SpriteRenderer>().sprite = Sandrift.Engine.Rendering.Sprite.Create(null, new Vector4(0f, 0f, 100f, 200f), new Vector2(0.5f, 0.5f));
        var s = go.AddComponent<MeshSpriteShadowFlat>();
        s.heightMode = SpriteShadowFlat.HeightMode.GetOwnTerrainInfo;
        go.SetActive(true);
        // The camera and, where there is one, its tracking transform are both put in front of the
        // sign before every frame, so the sign stays in view and a hidden shadow can't be blamed
        // on visibility.
        void Look()
        {
            f.camera.transform.Position = new Vector3(10f, ground, -60f);
            if (f.camera.trackingTrans) f.camera.trackingTrans!.Position = f.camera.transform.Position;
            Loop.Frame(0.02f);
        }
        Look();
        Look();
        Assert.True(CameraScript.IsVisible(go.transform.Position, false, 0f));
        Assert.True(s.shadowObj!.ActiveSelf);
        Assert.Equal(4, s.shadowMesh!.VertexCount);
        Assert.False(s.shadowMesh.HasUVs);

        shadows.shadowLength = 40f; // the top corners reach far past the near curve
        Look();
        Look();
        Assert.False(s.shadowObj.ActiveSelf);
        // Going back to a short length isn't enough: once hidden for its depth, the shadow stays
        // hidden until the component is enabled again.
        shadows.shadowLength = 0.5f;
        Look();
        Assert.False(s.shadowObj.ActiveSelf);
        s.enabled = false;
        s.enabled = true;
        Assert.True(s.shadowObj.ActiveSelf);
    }

    // ---- item shadows ----

    static Mesh Quad()
    {
        var m = new Mesh();
        // Vertices 0 and 3 lie at the pivot's height and 1 and 2 one unit above, so an item at
        // height 0 has its lower edge exactly on the ground.
        m.SetVertices(new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(-0.5f, 1f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(0.5f, 0f, 0f) }, 4);
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 6);
        return m;
    }

    /// <summary>
    /// The height is measured from the ground to the item's pivot. The flags are set while the
    /// object is off because the shadow mesh is prepared on enabling.
    /// </summary>
    ItemShadowFlat Item(float height, bool withMesh = true, bool dontUpdateOnMove = false, float x = 10f)
    {
        var go = new GameObject("Crate");
        go.SetActive(false);
        go.transform.Position = new Vector3(x, ground + height, 0f);
        if (withMesh) go.AddComponent<MeshFilter>().sharedMesh = Quad();
        go.AddComponent<MeshRenderer>();
        var s = go.AddComponent<ItemShadowFlat>();
        s.useMeshInstance = true;
        s.dontUpdateOnMove = dontUpdateOnMove;
        go.SetActive(true);
        return s;
    }

    static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(0.02f);
    }

    /// <summary>
    /// The limit of 5 itself counts as too high: 4.9 still has a shadow and 5 has none.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(6f, false)]
    public void AnItemFiveOrMoreAboveTheTerrainHasNoShadowEvenWithItsRendererOn(float height, bool shown)
    {
        var s = Item(height);
        Steps(3); // the physics steps once switched it back on whenever the renderer was on
        Assert.Equal(shown, s.shadowObj!.ActiveSelf);
        Assert.Equal("Crate_Shadow", s.shadowObj.name);
        Assert.Equal(21, s.shadowObj.layer);
    }

    [Theory]
    [InlineData(GameState.Gameplay, 0.9f)]
    [InlineData(GameState.TitleScreen, 0.6f)]
    [InlineData(GameState.Pause, 0.6f)]
    public void DuringARunAnItemKeepsTheLengthItHadWhenEnabled(GameState state, float expected)
    {
        shadows.shadowLength = 0.9f;
        var s = Item(1f);
        // The item was enabled while the length was 0.9, and only then do the state and length
        // change. In Gameplay it keeps 0.9; on the title screen and in Pause it takes up 0.6.
        GameStateManager.currentGameState = state;
        shadows.shadowLength = 0.6f;
        Steps(2);
        Assert.Equal(expected, s.shadowLength, 4);
    }

    [Fact]
    public void WithDontUpdateOnMoveTheFirstFlatShapeStaysUntilReEnabled()
    {
        var s = Item(1f, dontUpdateOnMove: true);
        Steps(2);
        Assert.True(s.meshSkewed);
        // A clone is needed because the component may write new vertices into the same array, and
        // comparing that array with itself would prove nothing.
        var first = (Vector3[])s.skewedVerts.Clone();
        // The item ends 2 above the ground, still under the limit of 5, so height doesn't hide the
        // shadow here.
        s.transform.Position += new Vector3(0f, 1f, 0f);
        Steps(2);
        Assert.Equal(first, s.skewedVerts);
        s.enabled = false;
        s.enabled = true;
        Steps(2);
        Assert.NotEqual(first, s.skewedVerts);
    }

    [Fact]
    public void SwitchingTheItemsRendererTakesTheShadowAwayAndBringsItBack()
    {
        var s = Item(1f);
        var r = s.GetComponent<MeshRenderer>()!;
        r.enabled = false;
        Steps(2);
        Assert.False(s.shadowObj!.ActiveSelf);
        r.enabled = true;
        Steps(2);
        Assert.True(s.shadowObj.ActiveSelf);
    }

    [Fact]
    public void AnItemMovedInFrontOfTheStripLosesItsShadowAndGetsItBackAtTheNextCheck()
    {
        var s = Item(1f);
        // Unlike a sprite shadow, which tests the strip only on enabling, an item is checked again
        // while it runs, so a single step is enough each way.
        s.transform.Position = new Vector3(10f, ground + 1f, -0.6f);
        Steps(1);
        Assert.False(s.shadowObj!.ActiveSelf);
        s.transform.Position = new Vector3(10f, ground + 1f, 0f);
        Steps(1);
        Assert.True(s.shadowObj.ActiveSelf);
    }

    [Fact]
    public void AVertexOnTheGroundLiesAtDepthZeroAndAHighOneIsPushedTowardsTheCameraAlongTheCurve()
    {
        shadows.shadowLength = 1f;
        var s = Item(0f);
        Steps(2);
        var mesh = s.shadowMeshFilter!.sharedMesh!;
        var toWorld = s.shadowTrans!.LocalToWorldMatrix;
        var bottom = Vector3.Transform(mesh.Positions[0], toWorld);
        var top = Vector3.Transform(mesh.Positions[1], toWorld);
        Assert.Equal(0f, bottom.Z, 3);
        Assert.Equal(ground, bottom.Y, 3);
        Assert.Equal(-1f, top.Z, 3);
        float c = s.curveDepth;
        // The near curve is a circle of radius c. At depth 1 it has dropped by c × (1 − √(1 −
        // 1²/c²)), and slopeAdjust lowers the vertex a little more.
        Assert.Equal(ground - c * (1f - MathF.Sqrt(1f - 1f / (c * c))) - s.slopeAdjust, top.Y, 3);
        Assert.All(mesh.UVs.ToArray(), uv => Assert.Equal(new Vector2(0.375f, 0.01f), uv));
        Assert.NotSame(s.GetComponent<MeshFilter>()!.sharedMesh, mesh); // a copy: the item's own mesh is untouched
    }

    [Fact]
    public void WithoutAMeshTheItemWarnsAndTriesAgainWhenNextEnabled()
    {
        var s = Item(1f, withMesh: false);
        Assert.True(f.log.Contains("No shadow mesh found!", LogLevel.Warning));
        Assert.False(s.init);
        s.enabled = false;
        // The mesh is added while the component is off, so it is the next enabling that finds it
        // and completes the set-up.
        s.gameObject.AddComponent<MeshFilter>().sharedMesh = Quad();
        s.enabled = true;
        Assert.True(s.init);
        Assert.Equal(4, s.referenceVerts.Length);
    }
}
