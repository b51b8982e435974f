namespace Sandrift.Platforms;

/// <summary>
/// The game service's saved games. Every operation answers later, between frames
/// (<see cref="ServiceCallbacks"/>), never inside the call, with a status.
/// </summary>
public interface ICloudSave
{
    /// <summary>
    /// Opens the saved game named <paramref name="name"/> (a new, empty one when there is none),
    /// reading from the cache or the network; versions in conflict are resolved by keeping the one
    /// with the longest played time.
    /// </summary>
    void Open(string name, Action<SavedGameRequestStatus, SavedGame?> onOpened);
    /// <summary>Reads an opened game's data (empty for a new game).</summary>
    void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]?> onRead);
    /// <summary>Writes the data with its metadata, both together or neither.</summary>
    void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> onCommitted);
    /// <summary>Deletes an opened game.</summary>
    void Delete(SavedGame game);
}
