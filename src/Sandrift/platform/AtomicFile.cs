using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>Writes files the way the local services keep them: a temporary file renamed over the old one, so a crash leaves one or the other.</summary>
internal static class AtomicFile
{
    public static bool Write(string path, byte[] bytes, string owner)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{owner}] Cannot write {path}: {e.Message}");
            return false;
        }
    }
}
