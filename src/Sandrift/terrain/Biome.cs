using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// One biome in the scene: its backdrop tiles, its extent along the course and its share of the
/// blend. The biome manager places its tiles and moves its extent; the biome only answers.
/// </summary>
public class Biome : ScriptBehaviour
{
    public BiomeType type;
    public BiomeData? biomeData;
    /// <summary>Designer switch: the biome may be chosen at all.</summary>
    public bool biomePermitted = true;
    /// <summary>Run time: the biome takes part in blending (set by the manager).</summary>
    public bool biomeActive;
    /// <summary>First goal level at which the biome may be chosen.</summary>
    public int requiredLevel;
    /// <summary>The backdrop tile placed in the scene.</summary>
    public BiomeTile? mainTile;
    /// <summary>Which of the two main-tile copies was placed last.</summary>
    public int mainTileLastUsedIndex;
    /// <summary>[0] the main tile, [1] its copy made at creation, so a repeat can sit beside the first.</summary>
    public BiomeTile?[] mainTiles = new BiomeTile?[2];
    /// <summary>Run time: the biome's extent along x.</summary>
    public float start, end;
    /// <summary>Blending width used while this biome is the newest one.</summary>
    public float transitionWidth = 2000f;
    /// <summary>The tile that joins this biome to each biome it can follow.</summary>
    public BiomeTransitionTile[] transitionTiles = Array.Empty<BiomeTransitionTile>();
    /// <summary>Run time: x at which the player counts as having entered the biome.</summary>
    public float transitionSwitchPoint;
    /// <summary>Run time: the switch point has been passed.</summary>
    public bool playerReached;
    /// <summary>Set dressing of the start area, shown only in the start biome.</summary>
    public GameObject? startScene;
    /// <summary>How far the terrain foreground is lowered in this biome (0 or negative).</summary>
    public float terrainForegroundHeightOffset;
    /// <summary>The biome's lighting tint, read by the lighting.</summary>
    public LightingSchemeGradient? tintLighting;
    public float tintScale;

    /// <summary>The blend weight kept in the data (0 without data; writes are then ignored).</summary>
    public float weight
    {
        get => biomeData != null ? biomeData.weight : 0f;
        set { if (biomeData != null) biomeData.weight = value; }
    }

    public float transitionStart => start - transitionWidth;
    public float transitionEnd => end + transitionWidth;

    public void SetWeight(float w) => weight = w;

    /// <summary>A biome coming into play changes the tints the lighting blends.</summary>
    protected override void OnEnable()
    {
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.CalculateLighting(true);
    }

    /// <summary>Permitted by the designer and unlocked by the current goal level.</summary>
    public bool IsPermitted()
    {
        if (!biomePermitted) return false;
        var goals = GoalManager.Instance;
        int level = goals ? goals!.currentLevel : 0;
        return level >= requiredLevel;
    }

    /// <summary>The tile joining this biome to <paramref name="fromBiome"/>; none (with an error) when the data has no such tile.</summary>
    public BiomeTile? GetTransitionTile(Biome? fromBiome)
    {
        for (int i = 0; i < transitionTiles.Length; i++)
        {
            var t = transitionTiles[i];
            if (t != null && t.fromBiome == fromBiome) return t.tile;
        }
        Log.Error(string.Format("[Biome] No transition tile found between {0} and {1}", fromBiome ? fromBiome!.name : "none", name));
        return null;
    }

    /// <summary>Alternates the two main-tile copies, starting with the copy.</summary>
    public BiomeTile? GetNextMainTile()
    {
        mainTileLastUsedIndex = (mainTileLastUsedIndex + 1) % 2;
        var tile = mainTiles[mainTileLastUsedIndex];
        return tile ? tile : mainTile;
    }

    /// <summary>Makes the second main tile: a copy of the first under the same parent, at the same local position, inactive.</summary>
    public void PrepareTiles()
    {
        mainTiles = new BiomeTile?[2];
        if (!mainTile) return;
        mainTiles[0] = mainTile;
        var src = mainTile!.transform;
        var copy = Instantiate(mainTile.gameObject, src.Parent, false);
        copy.name = mainTile.gameObject.name;
        copy.transform.LocalPosition = src.LocalPosition;
        copy.transform.LocalRotation = src.LocalRotation;
        copy.SetActive(false);
        mainTiles[1] = copy.GetComponent<BiomeTile>();
    }
}
