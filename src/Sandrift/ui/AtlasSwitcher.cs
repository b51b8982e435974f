using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// Chooses the UI's height and its atlas resolution from the screen. For now it only reports the
/// pixel height it was given; the atlas and font switching by language and resolution comes with
/// the localisation and atlases.
/// </summary>
public static class AtlasSwitcher
{
    /// <summary>The pixel height of the last UI-height detection.</summary>
    public static int detectedUIHeightPixels { get; private set; }
    /// <summary>The pixel height of the last resolution detection.</summary>
    public static int detectedResolutionPixels { get; private set; }

    /// <summary>Picks the UI root height for a screen <paramref name="pixelHeight"/> pixels high.</summary>
    public static void AutoDetectUIHeight(int pixelHeight) => detectedUIHeightPixels = pixelHeight;

    /// <summary>Picks the atlas resolution for a screen <paramref name="pixelHeight"/> pixels high.</summary>
    public static void AutoDetectResolution(int pixelHeight) => detectedResolutionPixels = pixelHeight;
}
