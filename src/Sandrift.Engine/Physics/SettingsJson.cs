using System.Text.Json;

namespace Sandrift.Engine.Physics;

/// <summary>Shared reading options and file lookup of the physics settings files.</summary>
internal static class SettingsJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The full path of a file below the assets folder: $SANDRIFT_ASSETS when set, else the first
    /// "assets" folder found walking up from the program's folder (so tests and tools find the repository's).
    /// </summary>
    public static string? Find(string relative)
    {
        string? env = Environment.GetEnvironmentVariable("SANDRIFT_ASSETS");
        if (!string.IsNullOrEmpty(env))
        {
            string p = Path.Combine(env, relative);
            return File.Exists(p) ? p : null;
        }
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            string p = Path.Combine(dir.FullName, "assets", relative);
            if (File.Exists(p)) return p;
            dir = dir.Parent;
        }
        return null;
    }
}
