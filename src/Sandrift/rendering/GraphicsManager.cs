using Sandrift.Core;

namespace Sandrift.Rendering;

/// <summary>
/// Graphics quality levels and the texture set. Level detection and switching come with the
/// graphics quality; until then the default level and the HD set are current.
/// </summary>
public class GraphicsManager : Singleton<GraphicsManager>
{
    /// <summary>Which texture set is in use.</summary>
    public enum ResolutionMode { None = 0, HD = 1, UD = 2 }

    /// <summary>The level in use.</summary>
    public static GraphicsSettings currentGraphicsSettings = new();

    public static ResolutionMode currentResolutionMode = ResolutionMode.HD;
}
