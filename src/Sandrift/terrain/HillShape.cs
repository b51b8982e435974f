namespace Sandrift.Terrain;

/// <summary>The easing curve of a terrain segment (also the curve item patterns follow).</summary>
public enum HillShape
{
    SineInOut = 0,
    SineIn = 1,
    SineOut = 2,
    CircInOut = 3,
    CircIn = 4,
    CircOut = 5,
    ExpoInOut = 6,
    ExpoIn = 7,
    ExpoOut = 8,
    /// <summary>A bump: rises to the full height at the middle and comes back down.</summary>
    SineOutBack = 9,
    Linear = 10,
}
