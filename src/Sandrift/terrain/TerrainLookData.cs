using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>The colours the terrain textures are generated from: sand layers down the band, the crest and the foreground strip.</summary>
public sealed class TerrainLookData : DataAsset
{
    /// <summary>Layer colours from the surface line downward; the stripe texture repeats them softly blended.</summary>
    public Color[] layers = { new(0.93f, 0.76f, 0.52f), new(0.87f, 0.66f, 0.42f), new(0.80f, 0.58f, 0.37f), new(0.72f, 0.50f, 0.33f) };
    /// <summary>The bright rim right under the surface line.</summary>
    public Color crest = new(0.98f, 0.86f, 0.64f);
    /// <summary>The track's single colour under the shared material.</summary>
    public Color sharedTrack = new(0.88f, 0.68f, 0.44f);
    /// <summary>The foreground strip, darker than the track so the riding line reads.</summary>
    public Color foreground = new(0.55f, 0.36f, 0.24f);
    /// <summary>Strength of the fine grain noise laid over the stripes (0..1).</summary>
    public float grain = 0.05f;
}
