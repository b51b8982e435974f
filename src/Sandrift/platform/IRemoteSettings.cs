namespace Sandrift.Platforms;

/// <summary>Remote settings by key, with the caller's default when a key is unknown.</summary>
public interface IRemoteSettings
{
    /// <summary>The service holds a value under <paramref name="key"/> (of any kind).</summary>
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    /// <summary>Fetches fresh values; <see cref="Updated"/> fires when they arrive.</summary>
    void Fetch();
    event Action? Updated;
}
