using Sandrift.Core;

namespace Sandrift.Terrain;

/// <summary>A designer description of random hills: a size range, a scale range and a shape.</summary>
[Serializable]
public sealed class HillType
{
    /// <summary>Label; the scripted terrain looks hill types up by it.</summary>
    public string name = "New Hill Type";
    /// <summary>Designer switch; the keypoint window does not test it.</summary>
    public bool enabled = true;
    /// <summary>Width (x) and signed height (y) range of one hill.</summary>
    public MinRangeVector2 size;
    /// <summary>Factor applied to both width and height.</summary>
    public MinRangeFloat scale = new(false, 1f, 0f);
    public HillShape shape = HillShape.SineInOut;
    public float segmentScale = 1f;
}
