using System.Text;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// Saved games kept in the player's data folder ("cloud/{name}.sav"), one copy a name, so there is
/// never a conflict to resolve. Each file holds the metadata and the data together and is written
/// by one atomic rename, so a crash leaves the old game or the new one, never a mix.
/// </summary>
public sealed class LocalCloudSave : ICloudSave
{
    sealed class Stored
    {
        public string description { get; set; } = "";
        public double playedSeconds { get; set; }
        public DateTime lastModified { get; set; }
        public byte[] data { get; set; } = Array.Empty<byte>();
        public bool hasCover { get; set; }
    }

    readonly string folder;

    public LocalCloudSave(string? folder = null) => this.folder = folder ?? UserPaths.DataFile("cloud");

    // Names reach a file name: anything but letters, digits, '-' and '_' becomes '_'.
    string PathOf(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return Path.Combine(folder, (safe.Length == 0 ? "player" : safe.ToString()) + ".sav");
    }

    public void Open(string name, Action<SavedGameRequestStatus, SavedGame?> onOpened)
    {
        var status = Read(name, out var stored);
        SavedGame? game = status == SavedGameRequestStatus.Success
            ? new SavedGame { name = name, description = stored!.description, playedTime = PlayedTime(stored.playedSeconds), lastModified = stored.lastModified }
            : null;
        ServiceCallbacks.Post(() => onOpened(status, game));
    }

    public void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]?> onRead)
    {
        var status = Read(game.name, out var stored);
        var data = status == SavedGameRequestStatus.Success ? stored!.data : null;
        ServiceCallbacks.Post(() => onRead(status, data));
    }

    public void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> onCommitted)
    {
        var stored = new Stored
        {
            description = update.description,
            playedSeconds = update.playedTime.TotalSeconds,
            lastModified = DateTime.UtcNow,
            data = data ?? Array.Empty<byte>(),
            hasCover = update.coverImage != null,
        };
        bool ok = AtomicFile.Write(PathOf(game.name), JsonSerializer.SerializeToUtf8Bytes(stored), nameof(LocalCloudSave));
        var committed = ok ? new SavedGame { name = game.name, description = stored.description, playedTime = update.playedTime, lastModified = stored.lastModified } : null;
        ServiceCallbacks.Post(() => onCommitted(ok ? SavedGameRequestStatus.Success : SavedGameRequestStatus.InternalError, committed));
    }

    public void Delete(SavedGame game)
    {
        try { File.Delete(PathOf(game.name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[LocalCloudSave] Cannot delete {PathOf(game.name)}: {e.Message}"); }
    }

    // A played time that no clock could show (negative, not a number) reads as none.
    static TimeSpan PlayedTime(double seconds) => double.IsFinite(seconds) && seconds >= 0 && seconds < 9e11 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;

    // A missing file is a new, empty game. An unreadable one is kept aside under another name (so
    // the next commit cannot overwrite what it held) and opens as a new game too.
    SavedGameRequestStatus Read(string name, out Stored? stored)
    {
        var path = PathOf(name);
        stored = new Stored();
        try
        {
            if (!File.Exists(path)) return SavedGameRequestStatus.Success;
            stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path)) ?? throw new JsonException("empty document");
            stored.data ??= Array.Empty<byte>();
            stored.description ??= "";
            return SavedGameRequestStatus.Success;
        }
        catch (JsonException e)
        {
            string aside = path + ".bad";
            try { File.Move(path, aside, overwrite: true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = path; }
            Log.Error($"[LocalCloudSave] {path} is not a saved game ({e.Message}); kept as {aside}, opened as a new game");
            stored = new Stored();
            return SavedGameRequestStatus.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalCloudSave] Cannot read {path}: {e.Message}");
            stored = null;
            return SavedGameRequestStatus.InternalError;
        }
    }
}
