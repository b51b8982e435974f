using System.Numerics;

namespace Sandrift.Course;

/// <summary>
/// One colour scheme of the crates: the painting each crate sprite shows in it, as the lower-left
/// corner of that painting on the Items sheet (same size as the plain one), one per entry of
/// <see cref="MysteryContainer.meshRenderers"/>.
/// </summary>
[Serializable]
public class MysteryContainerScheme
{
    public Vector2[] lowerLeftUV = Array.Empty<Vector2>();
}
