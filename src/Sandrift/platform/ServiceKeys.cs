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

    /// <summary>The settings file; tests point it elsewhere.</summary>
    public static string path = Path.Combine(UserPaths.ConfigDir, FileName);

    /// <summary>The event-analytics service's key, or empty.</summary>
    public static string TrackingApiKey => Read(TrackingKeyVariable, TrackingKeyField);

    /// <summary>The attribution service's developer key, or empty.</summary>
    public static string AttributionDevKey => Read(AttributionKeyVariable, AttributionKeyField);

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
