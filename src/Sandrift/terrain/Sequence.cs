using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>One entry of the scripted terrain: a custom sequence, or a terrain zone run over a distance.</summary>
[Serializable]
public sealed class Sequence
{
    /// <summary>A <see cref="CustomSequence"/> or a <see cref="TerrainZone"/>; anything else is skipped.</summary>
    public DataAsset? sequence;
    /// <summary>For a zone: how far it runs; 0 takes a random value of the zone's length.</summary>
    public float distance;
}
