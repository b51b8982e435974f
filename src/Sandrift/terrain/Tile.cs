using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// A backdrop that repeats for ever: a row of copies of one template kept under the camera, the
/// copy that falls off one side recycled to the other, one a frame.
/// </summary>
public class Tile : ScriptBehaviour
{
    /// <summary>Height given to every cell, so the row never runs out vertically.</summary>
    public const float CellHeight = 10000f;
    /// <summary>Vertical extent of the camera's bounds, for the same reason.</summary>
    public const float CameraBoundsHeight = 20000f;

    /// <summary>The recycled row; its template is the first cell.</summary>
    public PrefabGrid tileGrid = new();
    /// <summary>Run time: the widest camera view at the template's depth, moved with the camera.</summary>
    public Bounds maxCameraBounds;
    /// <summary>Run time: offset from the first copy's centre to the row's centre.</summary>
    public float centerOffset;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Transform? cameraTrans;

    [NonSerialized] readonly List<MeshRenderer> renderers = new();
    [NonSerialized] bool ready;

    protected override void Start()
    {
        thisTrans = transform;
        var cam = Camera.main;
        cameraTrans = cam ? cam!.transform : null;
        var template = tileGrid.prefab;
        if (!template)
        {
            Log.Warning($"[Tile] {name}: no template; the row stays empty");
            return;
        }
        renderers.Clear();
        template!.GetComponentsInChildren(true, renderers);
        bool any = false;
        var b = new Bounds();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!any) b = renderers[i].bounds; else b.Encapsulate(renderers[i].bounds);
            any = true;
        }
        if (!any || b.Size.X <= 0f)
        {
            // Zero-width cells would need endless columns; the row is left out instead.
            Log.Warning($"[Tile] {name}: template {template.name} has no mesh to measure; the row stays empty");
            return;
        }
        tileGrid.cellSize = new Vector3(b.Size.X, CellHeight, b.Size.Z);
        var view = BackdropView.GetMaxBoundsAtDepth(b.Max.Z);
        maxCameraBounds = new Bounds(new Vector3(view.center.X, view.center.Y, b.center.Z), Vector3.Zero)
        {
            extents = new Vector3(view.extents.X, CameraBoundsHeight, b.extents.Z),
        };
        tileGrid.columnCount = (int)MathF.Ceiling(maxCameraBounds.Size.X / b.Size.X) + 1;
        tileGrid.rowCount = 1;
        centerOffset = b.Size.X * 0.5f * (tileGrid.columnCount - 1);
        tileGrid.CreateCells(template.transform.Position + new Vector3(centerOffset, 0f, 0f), thisTrans, true);
        ready = true;
    }

    protected override void Update()
    {
        if (!ready || !cameraTrans) return;
        var cam = cameraTrans!.Position;
        var grid = tileGrid;
        maxCameraBounds.center = new Vector3(cam.X, cam.Y, grid.gridBounds.center.Z);
        if (maxCameraBounds.Intersects(grid.gridBounds))
        {
            if (maxCameraBounds.Max.X >= grid.gridBounds.Max.X) grid.MoveRight();
            else if (maxCameraBounds.Min.X <= grid.gridBounds.Min.X) grid.MoveLeft();
        }
        else
        {
            // The grid's own height and depth, not the row object's: a template set deeper than its row
            // would otherwise be pulled forward to the row's depth by the first jump.
            var c = grid.gridBounds.center;
            grid.RepositionGrid(new Vector3(cam.X + centerOffset, c.Y, c.Z));
        }
    }
}
