namespace Sandrift.Platforms;

/// <summary>The platform's saved-games service: one blob per player id, with its played time.</summary>
public interface ICloudSave
{
    /// <summary>Stores the blob; the callback gets whether it worked.</summary>
    void Save(string playerId, byte[] data, TimeSpan playedTime, Action<bool>? onDone);
    /// <summary>Loads the blob, or none when there is no copy.</summary>
    void Load(string playerId, Action<byte[]?> onLoaded);
    /// <summary>Removes the copy.</summary>
    void Delete(string playerId);
}
