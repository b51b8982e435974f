using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>Sharing on a desktop: the text and a copy of the image land in "shared/" in the data folder, named by time.</summary>
public sealed class LocalShareSheet : IShareSheet
{
    readonly string folder;

    public LocalShareSheet(string? folder = null) => this.folder = folder ?? UserPaths.DataFile("shared");

    /// <summary>The text file written by the last share.</summary>
    public string? lastShared;

    public bool Share(string text, string? imagePath)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff"));
            File.WriteAllText(stem + ".txt", text ?? "");
            if (!string.IsNullOrEmpty(imagePath) && File.Exists(imagePath)) File.Copy(imagePath, stem + Path.GetExtension(imagePath), overwrite: true);
            lastShared = stem + ".txt";
            Log.Info($"[LocalShareSheet] Shared to {lastShared}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalShareSheet] Cannot share into {folder}: {e.Message}");
            return false;
        }
    }
}
