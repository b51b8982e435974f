using Sandrift.Core;

namespace Sandrift.Rendering;

/// <summary>
/// The flat shadows' shared settings. For now it holds only the shadow length the lighting writes
/// from the sun's height; the projection and the shadow materials join it with the flat shadows.
/// </summary>
public class ShadowManager : Singleton<ShadowManager>
{
    /// <summary>Length factor of every flat shadow, written by the lighting.</summary>
    public float shadowLength = 0.9f;
}
