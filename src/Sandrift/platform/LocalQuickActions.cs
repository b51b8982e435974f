using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// Quick actions on the desktop, which has no home screen: the registered list is kept as data in
/// "quick-actions.json" in the player's data folder (written atomically) and read back as the
/// platform's answer; the launch shortcut is the one the command line named (--shortcut TYPE).
/// </summary>
public sealed class LocalQuickActions : IQuickActions
{
    /// <summary>File name of the registered list in the data folder.</summary>
    public const string FileName = "quick-actions.json";

    readonly string path;

    public LocalQuickActions(string launchAction = "", string? path = null)
    {
        LaunchAction = launchAction ?? "";
        this.path = path ?? UserPaths.DataFile(FileName);
    }

    public string LaunchAction { get; }

    public string Register(string shortcutsJson)
    {
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(shortcutsJson ?? ""), nameof(LocalQuickActions));
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : NoQuickActions.EmptyList;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalQuickActions] Cannot read {path}: {e.Message}");
            return NoQuickActions.EmptyList;
        }
    }
}
