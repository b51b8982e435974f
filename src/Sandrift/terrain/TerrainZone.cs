using Sandrift.Core;
using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>A group of hill types the window generates from while the zone is current.</summary>
public sealed class TerrainZone : DataAsset
{
    /// <summary>A random zone change may pick this zone.</summary>
    public bool enabled = true;
    /// <summary>Distance covered when the zone is inserted explicitly.</summary>
    public MinRangeFloat length = new(true, 200f, 200f);
    public HillType[] hillTypes = Array.Empty<HillType>();
    /// <summary>Generate every hill type in list order instead of one random type per batch.</summary>
    public bool loopHills;
}
