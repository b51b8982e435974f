using System.Text.Json;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// The development switches (designer data, all off by default), read from
/// assets/settings/debug.json. <see cref="DebugManager"/> takes them when it is created.
/// </summary>
[Serializable]
public sealed class DebugSettings
{
    /// <summary>Asset path of the switches file, relative to the assets folder.</summary>
    public const string AssetPath = "settings/debug.json";

    /// <summary>Log each sound event, audio state and switch that a manager posts.</summary>
    public bool debugAudio;
    /// <summary>Also log sound-parameter changes (ambience).</summary>
    public bool debugAudioRTPCs;
    /// <summary>Also log volume-control changes.</summary>
    public bool debugAudioControls;
    /// <summary>Also log switch changes of the rider's collisions.</summary>
    public bool debugAudioSwitches;
    /// <summary>Crashes and chasm falls do not end the run.</summary>
    public bool disableGameOver;

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the switches from a file; a missing file gives the defaults, a malformed one a log line and the defaults.</summary>
    public static DebugSettings Load(string path)
    {
        if (!File.Exists(path)) return new DebugSettings();
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (IOException e)
        {
            Log.Error($"[DebugSettings] Cannot read {path}: {e.Message}; debug switches stay off");
            return new DebugSettings();
        }
    }

    /// <summary>Reads the switches from JSON text; <paramref name="source"/> names the file in log lines.</summary>
    public static DebugSettings Parse(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<DebugSettings>(json, options) ?? new DebugSettings();
        }
        catch (JsonException e)
        {
            string where = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            Log.Error($"[DebugSettings] Malformed {source}{where}: {e.Message}; debug switches stay off");
            return new DebugSettings();
        }
    }
}
