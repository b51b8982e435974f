/*
 * Runs the engine loop a frame at a time against a fixed camera to check how backdrop pieces are
 * hidden and how repeating rows follow the view. The sub-tile tests place one piece at depth 100
 * and read whether it is active after a frame. The row tests build a grid with Row, move the
 * camera with CameraTo and read where the cells went. The last test needs no frames: it compares
 * generated outlines and band vertices directly.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Biomes;

/// <summary>Backdrop tiles show only the pieces on screen; repeating rows recycle one copy a frame and re-centre after a jump.</summary>
public class BackdropTileTests : StartupFixture
{
    readonly Camera camera;

    public BackdropTileTests()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.aspect = 16f / 9f;
        // The plane at depth 100 is 155 in front of this camera, so half the view is 155 *
        // tan(19°) * 16/9, about 94.9 across.
        cam.transform.Position = new Vector3(0f, 0f, -55f);
    }

    // At depth 100 the view reaches about ±94.9 either side of the camera; pieces are 20 wide.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(100f, true)]   // straddles the right edge
    [InlineData(110f, false)]  // wholly off to the right
    [InlineData(-100f, true)]  // straddles the left edge
    [InlineData(-110f, false)]
    public void A_sub_tile_is_shown_exactly_while_it_overlaps_the_view(float x, bool shown)
    {
        var tileObject = new GameObject("Tile");
        // The tile stays inactive until its pieces and their widths are set, so that it works out
        // the edge points from finished values when it wakes.
        tileObject.SetActive(false);
        var tile = tileObject.AddComponent<BiomeTile>();
        var piece = new GameObject("Piece");
        piece.transform.SetParent(tileObject.transform, false);
        piece.transform.LocalPosition = new Vector3(x, 0f, 100f);
        var sub = piece.AddComponent<BiomeSubTile>();
        sub.width = 20f;
        tile.subTiles = new[] { sub };
        tileObject.SetActive(true);
        Loop.Frame(0.02f);
        // A piece at 100 spans 90 to 110 and still crosses the edge at 94.9; one at 110 starts at
        // 100 and is out of view.
        Assert.Equal(shown, piece.ActiveSelf);
        Assert.Equal(x - 10f, sub.leftPoint.X, 3);
    }

    [Fact]
    public void Edge_points_stay_where_the_tile_was_until_it_is_initialised_again()
    {
        var tileObject = new GameObject("Tile");
        var tile = tileObject.AddComponent<BiomeTile>();
        var piece = new GameObject("Piece");
        piece.transform.SetParent(tileObject.transform, false);
        piece.transform.LocalPosition = new Vector3(0f, 0f, 100f);
        tile.subTiles = new[] { piece.AddComponent<BiomeSubTile>() };
        tile.subTiles[0].width = 20f;
        // This tile was active before it had any pieces, so the edge points have to be worked out
        // by hand here.
        tile.InitialiseSubTiles();
        tileObject.transform.Position = new Vector3(5000f, 0f, 0f);
        Loop.Frame(0.02f);
        // The piece has moved along to 5000, but its stored edges are still -10 and 10, inside the
        // view.
        Assert.True(piece.ActiveSelf);
        tile.InitialiseSubTiles();
        Loop.Frame(0.02f);
        Assert.False(piece.ActiveSelf);
    }

    /// <summary>
    /// Builds a row from a single-triangle template at depth 100. The mesh bounds must be there
    /// before the row wakes, since the cell width is measured from them.
    /// </summary>
    static Tile Row(float cellWidth)
    {
        var row = new GameObject("Row");
        row.SetActive(false);
        var template = new GameObject("Dune");
        template.transform.SetParent(row.transform, false);
        template.transform.LocalPosition = new Vector3(0f, 0f, 100f);
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(-cellWidth / 2, 0, 0), new Vector3(cellWidth / 2, 0, 0), new Vector3(cellWidth / 2, 10, 0) }, 3);
        mesh.SetTriangles(new[] { 0, 2, 1 }, 3);
        mesh.RecalculateBounds();
        template.AddComponent<MeshFilter>().sharedMesh = mesh;
        template.AddComponent<MeshRenderer>();
        var tile = row.AddComponent<Tile>();
        tile.tileGrid.prefab = template;
        row.SetActive(true);
        return tile;
    }

    void CameraTo(float x)
    {
        camera.transform.Position = new Vector3(x, 0f, -55f);
        Loop.Frame(0.02f);
    }

    [Fact]
    public void A_row_covers_the_view_and_recycles_at_most_one_copy_a_frame()
    {
        var tile = Row(100f);
        Loop.Frame(0.02f);
        var grid = tile.tileGrid;
        // View about 190 wide at depth 100: two cells cover it, one more to recycle.
        Assert.Equal((1, 3), (grid.rowCount, grid.columnCount));
        Assert.Equal(10000f, grid.cellSize.Y);
        Assert.Equal(100f, tile.centerOffset);
        Assert.Contains(grid.prefab, new[] { grid[0]!.obj, grid[1]!.obj, grid[2]!.obj }); // the template is a cell itself
        float centre = grid.gridBounds.center.X;

        // The row spans centre ± 150 and the view now runs from about centre + 105 to centre +
        // 295. They still overlap, so the row catches up by one cell a frame instead of being laid
        // out afresh.
        CameraTo(centre + 200f); // still overlapping, but two cells short on the right
        Assert.Equal(centre + 100f, grid.gridBounds.center.X, 3);
        CameraTo(centre + 200f);
        Assert.Equal(centre + 200f, grid.gridBounds.center.X, 3);
        CameraTo(centre + 200f);
        // After two moves the row reaches from centre + 50 to centre + 350 and covers the view, so
        // a third frame must change nothing.
        Assert.Equal(centre + 200f, grid.gridBounds.center.X, 3);
        // Recycling moves a copy from the left end to the right, and the indices must still run
        // from left to right afterwards.
        Assert.True(grid[0]!.transform!.Position.X < grid[2]!.transform!.Position.X);
    }

    [Fact]
    public void After_a_teleport_the_row_is_laid_out_under_the_camera_at_once()
    {
        var tile = Row(100f);
        Loop.Frame(0.02f);
        CameraTo(50000f);
        var grid = tile.tileGrid;
        // Cell 0 lands at the camera's x and the centre of three 100-wide cells is one cell
        // further right, hence 50100.
        Assert.Equal(50100f, grid.gridBounds.center.X, 3);
        Assert.Equal(50000f, grid[0]!.transform!.Position.X, 3);
        Assert.Equal(100f, grid[0]!.transform!.Position.Z, 3); // the copies keep their depth
    }

    [Fact]
    public void A_template_without_a_mesh_leaves_the_row_empty_with_a_warning()
    {
        var row = new GameObject("Row");
        row.SetActive(false);
        var tile = row.AddComponent<Tile>();
        tile.tileGrid.prefab = new GameObject("Empty");
        row.SetActive(true);
        Loop.Frame(0.02f);
        // A second frame with the camera elsewhere checks that following the view creates no cells
        // either.
        CameraTo(1000f);
        Assert.Equal(0, tile.tileGrid.Length);
        Assert.True(log.Contains("no mesh to measure", LogLevel.Warning));
    }

    [Fact]
    public void Backdrop_outlines_repeat_once_a_tile_and_a_transition_meets_both_neighbours()
    {
        foreach (var shape in new[] { BackdropShape.Rollers, BackdropShape.Mesas, BackdropShape.Skyline })
        {
            var from = new BackdropLayer { shape = shape, height = 300f, detail = 3, seed = 4 };
            var to = new BackdropLayer { shape = BackdropShape.Mesas, height = 500f, baseHeight = 20f, detail = 2, seed = 9 };
            Assert.Equal(BackdropBuilder.Outline(from, 0f), BackdropBuilder.Outline(from, 1f), 2);
            var band = BackdropBuilder.BuildBand(from, to, 5000f, -2500f, 2500f, 0f).Positions;
            Assert.Equal(BackdropBuilder.Outline(from, 0f), band[0].Y, 2);
            // Vertices come in pairs, top then bottom, so the last top is second from the end. It
            // meets the next layer's outline at 0, where that neighbour begins.
            Assert.Equal(BackdropBuilder.Outline(to, 0f), band[^2].Y, 2);
            for (int i = 0; i < band.Length; i += 2) Assert.True(band[i].Y > band[i + 1].Y);
        }
    }
}
