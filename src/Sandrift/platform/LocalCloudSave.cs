using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>Saved games kept in the player's data folder ("cloud/{player}.sav"); callbacks run inside the call.</summary>
public sealed class LocalCloudSave : ICloudSave
{
    readonly string folder;

    public LocalCloudSave(string? folder = null) => this.folder = folder ?? UserPaths.DataFile("cloud");

    string PathOf(string playerId)
    {
        var safe = string.Concat(playerId.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
        return Path.Combine(folder, (safe.Length == 0 ? "player" : safe) + ".sav");
    }

    public void Save(string playerId, byte[] data, TimeSpan playedTime, Action<bool>? onDone) =>
        onDone?.Invoke(AtomicFile.Write(PathOf(playerId), data, nameof(LocalCloudSave)));

    public void Load(string playerId, Action<byte[]?> onLoaded)
    {
        var path = PathOf(playerId);
        byte[]? data = null;
        try
        {
            if (File.Exists(path)) data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalCloudSave] Cannot read {path}: {e.Message}");
        }
        onLoaded(data);
    }

    public void Delete(string playerId)
    {
        try { File.Delete(PathOf(playerId)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[LocalCloudSave] Cannot delete: {e.Message}"); }
    }
}
