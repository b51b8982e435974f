using Sandrift.Core;

namespace Sandrift.Terrain;

/// <summary>Marks a scene for previewing the terrain in tools; it has no behaviour of its own.</summary>
public class TerrainPreview : Singleton<TerrainPreview>
{
}
