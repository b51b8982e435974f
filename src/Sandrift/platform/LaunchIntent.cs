namespace Sandrift.Platforms;

/// <summary>What launched or last resumed the game, with its text extras by name (a push notification names its campaign).</summary>
public sealed class LaunchIntent
{
    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    /// <summary>Sets a text extra.</summary>
    public LaunchIntent Put(string name, string value)
    {
        extras[name] = value;
        return this;
    }

    /// <summary>The text extra <paramref name="name"/>, or none when absent.</summary>
    public string? GetStringExtra(string name) => extras.TryGetValue(name, out var value) ? value : null;
}
