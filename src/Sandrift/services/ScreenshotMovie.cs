using Sandrift.Core;

namespace Sandrift.Services;

/// <summary>The capture tool's movie-and-screenshot writer; the game carries its place only, with no behaviour.</summary>
public class ScreenshotMovie : Singleton<ScreenshotMovie>
{
}
