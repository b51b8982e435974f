using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>
/// A very wide backdrop laid end to end by the biome manager (its position is its centre). Only the
/// sub tiles that overlap the screen stay on, which keeps the cost of the huge backdrops low.
/// </summary>
public class BiomeTile : ScriptBehaviour
{
    /// <summary>The tile's extent along x.</summary>
    public float width = 5000f;
    public BiomeSubTile[] subTiles = Array.Empty<BiomeSubTile>();

    protected override void OnEnable() => InitialiseSubTiles();

    protected override void Update()
    {
        var tiles = subTiles;
        for (int i = 0; i < tiles.Length; i++)
        {
            var sub = tiles[i];
            if (!sub) continue;
            bool visible = sub.IsVisible();
            if (sub.gameObject.ActiveSelf != visible) sub.gameObject.SetActive(visible);
        }
    }

    /// <summary>Refreshes every sub tile's edge points; call after moving the tile.</summary>
    public void InitialiseSubTiles()
    {
        var tiles = subTiles;
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i]) tiles[i].UpdateEdgePoints();
    }
}
