using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>A biome's backdrop: silhouette bands from far to near. Transition tiles pair the bands of two styles by index.</summary>
public class BackdropStyle : DataAsset
{
    public BackdropLayer[] layers = Array.Empty<BackdropLayer>();
}
