/*
 * Tests a grid that fills rows and columns with copies of a prefab and scrolls by recycling cells.
 * CreateCells must run before cells can be read; after that the Move methods shift the grid's
 * centre by one cell and carry the trailing row or column to the other side. Object identity is
 * checked along with position, to show that cells are reused and not created again.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class PrefabGridTests : StartupFixture
{
    /// <summary>
    /// Three rows of four cells, each 2 × 1, cover 8 × 3 units. The half sizes are therefore 4 and
    /// 1.5, and the outer cell centres lie 3 and 1 from the middle.
    /// </summary>
    static PrefabGrid Grid(GameObject prefab) =>
        new() { prefab = prefab, rowCount = 3, columnCount = 4, cellSize = new Vector3(2, 1, 1) };

    [Fact]
    public void CellsAreLaidOutLeftToRightTopToBottomAroundTheCentre()
    {
        var grid = Grid(GameObject.CreateTemplate("Tile"));
        var parent = new GameObject("Parent").transform;
        // Before the cells exist the length is 0 and the indexer returns null instead of throwing.
        Assert.Equal(0, grid.Length);
        Assert.Null(grid[0]);

        grid.CreateCells(new Vector3(0, 0, 5), parent, includePrefab: false);

        Assert.Equal(12, grid.Length);
        Assert.Equal(new Vector3(4, 1.5f, 0), grid.gridBounds.extents);
        Assert.Equal(new Vector3(-3, 1, 5), grid[0]!.transform!.Position);
        Assert.Equal(new Vector3(3, -1, 5), grid[11]!.transform!.Position);
        // The flat index runs along the rows: 5 is row 1 × 4 columns + column 1.
        Assert.Same(grid.rows![1].cells[1], grid[5]);
        Assert.Same(parent, grid[7]!.transform!.Parent);
        Assert.Equal(new Vector3(-1, 0, 5), grid[5]!.cellBounds.center);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCellIsNamedAfterItsIndexInTheGrid(bool includePrefab)
    {
        // Names must run 0 to 5 in both modes, so the template object is renamed too when it
        // serves as the first cell.
        var grid = new PrefabGrid { prefab = GameObject.CreateTemplate("Tile"), rowCount = 2, columnCount = 3, cellSize = Vector3.One };
        grid.CreateCells(Vector3.Zero, null, includePrefab);
        var names = Enumerable.Range(0, grid.Length).Select(i => grid[i]!.obj!.name);
        Assert.Equal(new[] { "Tile_0", "Tile_1", "Tile_2", "Tile_3", "Tile_4", "Tile_5" }, names);
    }

    [Fact]
    public void MoveRightRecyclesTheLeftColumnAndMoveLeftUndoesIt()
    {
        var grid = Grid(GameObject.CreateTemplate("Tile"));
        grid.CreateCells(new Vector3(0, 0, 5), null, includePrefab: false);
        var firstOfRow1 = grid.rows![1].cells[0];

        grid.MoveRight();

        Assert.Equal(new Vector3(2, 0, 5), grid.gridBounds.center);
        Assert.Same(firstOfRow1, grid.rows[1].cells[3]);
        // The cell jumps the grid's full width of 8, from −3 to 5, while the centre moves only 2.
        // The other cells stay where they are and just shift one place in the row, so the former
        // second cell at −1 is now first.
        Assert.Equal(5f, firstOfRow1.transform!.Position.X);
        Assert.Equal(5f, firstOfRow1.cellBounds.center.X);
        Assert.Equal(-1f, grid.rows[1].cells[0].transform!.Position.X);

        grid.MoveLeft();
        Assert.Same(firstOfRow1, grid.rows[1].cells[0]);
        Assert.Equal(-3f, firstOfRow1.transform!.Position.X);
        Assert.Equal(new Vector3(0, 0, 5), grid.gridBounds.center);
    }

    [Fact]
    public void MoveDownSendsTheTopRowToTheBottomAndRepositionLaysOutAgain()
    {
        var grid = Grid(GameObject.CreateTemplate("Tile"));
        grid.CreateCells(Vector3.Zero, null, includePrefab: false);
        var top = grid.rows![0];

        grid.MoveDown();
        Assert.Same(top, grid.rows[2]);
        // The whole row object moves from index 0 to 2, and its cells drop by three rows of height
        // 1, from y = 1 to −2.
        Assert.Equal(-2f, top.cells[0].transform!.Position.Y);
        Assert.Equal(new Vector3(0, -1, 0), grid.gridBounds.center);

        grid.RepositionGrid(new Vector3(10, 0, 0));
        // Positions are worked out afresh from the current row order, so the cell now at the top
        // left gets the place for index 0: 10 − 3 = 7 across and 1 up.
        Assert.Equal(new Vector3(7, 1, 0), grid[0]!.transform!.Position);
    }

    [Fact]
    public void WithIncludePrefabTheTemplateObjectIsTheTopLeftCell()
    {
        var tile = new GameObject("Tile");
        var parent = new GameObject("Backdrop").transform;
        var grid = Grid(tile);

        grid.CreateCells(new Vector3(0, 0, 5), parent, includePrefab: true);

        // The scene object itself fills the first cell and is moved under the given parent; the
        // remaining cells are copies of it.
        Assert.Same(tile, grid[0]!.obj);
        Assert.Same(parent, tile.transform.Parent);
        Assert.Equal(new Vector3(-3, 1, 5), tile.transform.Position);
        Assert.NotSame(tile, grid[1]!.obj);
    }
}
