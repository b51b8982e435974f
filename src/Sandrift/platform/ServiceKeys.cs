using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// The account keys of the analytics and attribution services. They are secrets, so they are never
/// in the repository nor in any log: each comes from the environment, else from
/// "service-keys.json" in the player's configuration folder, else is empty (the local services run
/// without one).
/// </summary>
public static class ServiceKeys
{
    public const string FileName = "service-keys.json";
    public const string TrackingKeyVariable = "SANDRIFT_TRACKING_API_KEY";
    public const string AttributionKeyVariable = "SANDRIFT_ATTRIBUTION_DEV_KEY";
    /// <summary>Field of the settings file holding the event-analytics key.</summary>
    public const string TrackingKeyField = "trackingApiKey";
    /// <summary>Field of the settings file holding the attribution developer key.</summary>
    public const string AttributionKeyField = "attributionDevKey";

    public const string AdUnitIdVariable = "SANDRIFT_AD_UNIT_ID";
    public const string AdStartupKeyVariable = "SANDRIFT_AD_STARTUP_KEY";
    /// <summary>Field of the settings file holding the rewarded ad unit's id (16 lower-case hex digits).</summary>
    public const string AdUnitIdField = "rewardedAdUnitId";
    /// <summary>Field of the settings file holding the ad service's start-up key (86 letters, digits or '-').</summary>
    public const string AdStartupKeyField = "adStartupKey";

    /// <summary>The settings file; tests point it elsewhere.</summary>
    public static string path = Path.Combine(UserPaths.ConfigDir, FileName);

    /// <summary>The event-analytics service's key, or empty.</summary>
    public static string TrackingApiKey => Read(TrackingKeyVariable, TrackingKeyField);

    /// <summary>The attribution service's developer key, or empty.</summary>
    public static string AttributionDevKey => Read(AttributionKeyVariable, AttributionKeyField);

    /// <summary>The rewarded ad unit's id, or empty when unset or not of its form.</summary>
    public static string RewardedAdUnitId => Checked(AdUnitIdField, Read(AdUnitIdVariable, AdUnitIdField), IsAdUnitId);

    /// <summary>The ad service's start-up key, or empty when unset or not of its form.</summary>
    public static string AdStartupKey => Checked(AdStartupKeyField, Read(AdStartupKeyVariable, AdStartupKeyField), IsAdStartupKey);

    /// <summary>16 lower-case hexadecimal digits.</summary>
    public static bool IsAdUnitId(string value)
    {
        if (value.Length != 16) return false;
        foreach (char c in value)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>86 characters of ASCII letters, digits and '-'.</summary>
    public static bool IsAdStartupKey(string value)
    {
        if (value.Length != 86) return false;
        foreach (char c in value)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-')) return false;
        return true;
    }

    static string Checked(string field, string value, Func<string, bool> valid)
    {
        if (value.Length == 0 || valid(value)) return value;
        // Never the value itself: a mistyped secret is still a secret.
        Log.Warning($"[ServiceKeys] {field} is not of its form ({value.Length} characters); the ad service runs without it");
        return "";
    }

    static string Read(string variable, string field)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        if (!File.Exists(path)) return "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object");
            if (!doc.RootElement.TryGetProperty(field, out var value)) return "";
            if (value.ValueKind == JsonValueKind.String) return value.GetString()!.Trim();
            Log.Warning($"[ServiceKeys] {path} $.{field}: expected a text; the service runs without a key");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message names the position, never the file's content.
            Log.Warning($"[ServiceKeys] {path} cannot be read ({e.GetType().Name}); the services run without keys");
        }
        return "";
    }
}
