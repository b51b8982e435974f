using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Copies of one template laid out in rows and columns around a centre, recycled as the centre
/// moves: a step moves the far row or column across instead of creating objects.
/// </summary>
[Serializable]
public class PrefabGrid
{
    /// <summary>One row of cells, column 0 leftmost.</summary>
    [Serializable]
    public class Row
    {
        public Cell[] cells = Array.Empty<Cell>();
    }

    /// <summary>One cell: its object and transform, its bounds, and an emitter slot for the grid's user.</summary>
    [Serializable]
    public class Cell
    {
        public GameObject? obj;
        public Transform? transform;
        public Bounds cellBounds;
        /// <summary>Left for the grid's user (the weather grid keeps the cell's emitter here).</summary>
        public ParticleSystem? particleSystem;
    }

    /// <summary>Template of a cell.</summary>
    public GameObject? prefab;
    public int rowCount;
    public int columnCount;
    /// <summary>Cell width (x), height (y) and depth (z).</summary>
    public Vector3 cellSize;
    /// <summary>Row 0 is the top row; none until the cells are created.</summary>
    public Row[]? rows;
    /// <summary>Centre of the grid; extents (columnCount × cellSize.X / 2, rowCount × cellSize.Y / 2, 0).</summary>
    public Bounds gridBounds;

    /// <summary>Number of cells once created, else 0.</summary>
    public int Length => rows == null ? 0 : rowCount * columnCount;

    /// <summary>The cell at row-major index <paramref name="i"/>; none before the cells exist.</summary>
    public Cell? this[int i]
    {
        get
        {
            if (rows == null || columnCount <= 0) return null;
            return rows[i / columnCount].cells[i % columnCount];
        }
    }

    /// <summary>Builds the grid around <paramref name="center"/> under <paramref name="parent"/>; with <paramref name="includePrefab"/> the template itself is the top-left cell.</summary>
    public void CreateCells(Vector3 center, Transform? parent, bool includePrefab)
    {
        SetBounds(center);
        if (!prefab)
        {
            Log.Error("[PrefabGrid] No prefab to lay out; grid left empty");
            return;
        }
        rows = new Row[Math.Max(0, rowCount)];
        // Taken before the loop: with includePrefab the template itself is renamed as the first cell.
        string baseName = prefab!.name;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r] = new Row { cells = new Cell[Math.Max(0, columnCount)] };
            for (int c = 0; c < row.cells.Length; c++)
            {
                var slot = Slot(r, c);
                GameObject obj;
                if (includePrefab && r == 0 && c == 0)
                {
                    obj = prefab!;
                    obj.transform.Position = slot;
                    obj.transform.Rotation = Quaternion.Identity;
                }
                else
                {
                    obj = EngineObject.Instantiate(prefab!, slot, Quaternion.Identity);
                }
                obj.name = string.Format("{0}_{1}", baseName, r * row.cells.Length + c);
                obj.transform.SetParent(parent, true);
                row.cells[c] = new Cell { obj = obj, transform = obj.transform, cellBounds = new Bounds(slot, cellSize) };
            }
        }
    }

    /// <summary>Centres the grid on <paramref name="center"/> and puts every cell back in its slot.</summary>
    public void RepositionGrid(Vector3 center)
    {
        SetBounds(center);
        if (rows == null) return;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].cells.Length; c++)
                Place(rows[r].cells[c], Slot(r, c));
    }

    /// <summary>Moves each row's leftmost cell one grid width right, to the end of the row; the centre moves one cell right.</summary>
    public void MoveRight()
    {
        if (rows == null) return;
        var shift = new Vector3(columnCount * cellSize.X, 0, 0);
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].cells;
            if (cells.Length == 0) continue;
            var moved = cells[0];
            Array.Copy(cells, 1, cells, 0, cells.Length - 1);
            cells[^1] = moved;
            Offset(moved, shift);
        }
        gridBounds.center += new Vector3(cellSize.X, 0, 0);
    }

    /// <summary>Mirror of <see cref="MoveRight"/>.</summary>
    public void MoveLeft()
    {
        if (rows == null) return;
        var shift = new Vector3(-columnCount * cellSize.X, 0, 0);
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].cells;
            if (cells.Length == 0) continue;
            var moved = cells[^1];
            Array.Copy(cells, 0, cells, 1, cells.Length - 1);
            cells[0] = moved;
            Offset(moved, shift);
        }
        gridBounds.center -= new Vector3(cellSize.X, 0, 0);
    }

    /// <summary>Moves the top row one grid height down to the bottom; the centre moves one cell down.</summary>
    public void MoveDown()
    {
        if (rows == null || rows.Length == 0) return;
        var moved = rows[0];
        Array.Copy(rows, 1, rows, 0, rows.Length - 1);
        rows[^1] = moved;
        var shift = new Vector3(0, -rowCount * cellSize.Y, 0);
        for (int c = 0; c < moved.cells.Length; c++) Offset(moved.cells[c], shift);
        gridBounds.center -= new Vector3(0, cellSize.Y, 0);
    }

    /// <summary>Mirror of <see cref="MoveDown"/>.</summary>
    public void MoveUp()
    {
        if (rows == null || rows.Length == 0) return;
        var moved = rows[^1];
        Array.Copy(rows, 0, rows, 1, rows.Length - 1);
        rows[0] = moved;
        var shift = new Vector3(0, rowCount * cellSize.Y, 0);
        for (int c = 0; c < moved.cells.Length; c++) Offset(moved.cells[c], shift);
        gridBounds.center += new Vector3(0, cellSize.Y, 0);
    }

    void SetBounds(Vector3 center)
    {
        gridBounds.center = center;
        gridBounds.extents = new Vector3(columnCount * cellSize.X / 2f, rowCount * cellSize.Y / 2f, 0f);
    }

    Vector3 Slot(int r, int c)
    {
        var max = gridBounds.Max;
        var size = gridBounds.Size;
        return new Vector3(max.X - size.X + cellSize.X / 2f + c * cellSize.X, max.Y - cellSize.Y / 2f - r * cellSize.Y, max.Z);
    }

    static void Place(Cell cell, Vector3 position)
    {
        if (cell.transform) cell.transform!.Position = position;
        cell.cellBounds.center = position;
    }

    static void Offset(Cell cell, Vector3 shift)
    {
        if (cell.transform) cell.transform!.Position += shift;
        cell.cellBounds.center += shift;
    }
}
