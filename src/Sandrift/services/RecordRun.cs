using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Rider;

namespace Sandrift.Services;

/// <summary>
/// A design tool: samples the rider's path during each run and keeps every recorded run in
/// "records.json" in the player's data folder, for overlaying many runs on the course.
/// </summary>
public class RecordRun : ScriptBehaviour
{
    /// <summary>File name of the stored runs in the data folder.</summary>
    public const string FileName = "records.json";

    /// <summary>The run being recorded; none before the first start.</summary>
    public Record? record;
    /// <summary>Every stored run; none when there is no file.</summary>
    public Records? records;
    /// <summary>Seconds of scaled game time between timed samples.</summary>
    public float recordInterval = 0.2f;
    public bool recording;
    public bool pause;
    public bool debug;

    /// <summary>The recorder of the scene, or none.</summary>
    public static RecordRun? Instance;

    /// <summary>The rider's current state as its number; the rider installs it (code 0 without one).</summary>
    public static Func<int>? riderStateCode;

    /// <summary>Where the runs are stored; tests point it elsewhere.</summary>
    public static string FilePath => UserPaths.DataFile(FileName);

    protected override void Awake()
    {
        Instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the sampling routine unless it runs.</summary>
    public void StartRecording()
    {
        if (!recording) StartCoroutine("Record");
    }

    public void PauseRecording() => pause = true;
    public void ResumeRecording() => pause = false;

    /// <summary>Saves and stops when sampling runs.</summary>
    public void StopRecording()
    {
        if (!recording) return;
        Save();
        recording = false;
    }

    /// <summary>Adds one sample of the rider's position and state to the running record.</summary>
    public void AddKeypoint()
    {
        if (record == null) return;
        record.data.Add(new HeatmapData(Player.currentPosition, GetState()));
    }

    /// <summary>The code of the rider's current state.</summary>
    public int GetState() => riderStateCode != null ? StateCodeOf((Player.PlayerState)riderStateCode()) : 0;

    /// <summary>The coarse code a sample carries: 1 in the air, 2 on a wall, 3 on a rail, 0 otherwise.</summary>
    public static int StateCodeOf(Player.PlayerState state) => state switch
    {
        Player.PlayerState.jumping or Player.PlayerState.flipping or Player.PlayerState.falling => 1,
        Player.PlayerState.wallriding => 2,
        Player.PlayerState.grinding => 3,
        _ => 0,
    };

    /// <summary>Set when an unreadable file could not be moved aside: saving would write over the runs it holds.</summary>
    bool saveBlocked;

    IEnumerator Record()
    {
        if (recording) yield break;
        recording = true;
        record = new Record();
        while (recording)
        {
            while (pause) yield return new WaitForEndOfFrame();
            record.data.Add(new HeatmapData(Player.currentPosition, GetState()));
            yield return new WaitForSeconds(recordInterval);
        }
        recording = false;
    }

    /// <summary>
    /// Reads the stored runs when the file exists. An unreadable file is moved aside first, so the next
    /// save starts a new file instead of writing over the runs it may still hold.
    /// </summary>
    public void Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            records = Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            records = null;
            string? aside = MoveAside(path);
            if (aside != null)
                Log.Error($"[RecordRun] Cannot read {path}: {e.Message}; moved it to {aside} and recorded runs start empty", this);
            else
            {
                saveBlocked = true;
                Log.Error($"[RecordRun] Cannot read {path}: {e.Message}; it could not be moved aside either, so runs are kept in memory only", this);
            }
        }
    }

    static string? MoveAside(string path)
    {
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = $"{path}.bad-{stamp}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.bad-{stamp}-{n}";
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Appends the current run and writes every run to the file.</summary>
    public void Save()
    {
        records ??= new Records();
        if (record != null) records.records.Add(record);
        string path = FilePath;
        if (saveBlocked)
        {
            Log.Warning($"[RecordRun] Not writing {path}: it could not be read or moved aside; runs are kept in memory", this);
            return;
        }
        Sandrift.Platforms.AtomicFile.Write(path, Encoding.UTF8.GetBytes(Write(records)), "RecordRun");
    }

    /// <summary>The records as pretty-printed JSON: {"records": [{"data": [{"position": {x, y, z}, "state"}]}]}.</summary>
    public static string Write(Records all)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("records");
            foreach (var run in all.records)
            {
                w.WriteStartObject();
                w.WriteStartArray("data");
                foreach (var sample in run.data)
                {
                    w.WriteStartObject();
                    w.WriteStartObject("position");
                    w.WriteNumber("x", sample.position.X);
                    w.WriteNumber("y", sample.position.Y);
                    w.WriteNumber("z", sample.position.Z);
                    w.WriteEndObject();
                    w.WriteNumber("state", sample.state);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads the records layout; missing members read as empty or zero.</summary>
    public static Records Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var result = new Records();
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("records", out var runs) || runs.ValueKind != JsonValueKind.Array)
            return result;
        foreach (var run in runs.EnumerateArray())
        {
            var rec = new Record();
            if (run.ValueKind == JsonValueKind.Object && run.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in data.EnumerateArray())
                {
                    var sample = new HeatmapData();
                    if (s.ValueKind == JsonValueKind.Object)
                    {
                        if (s.TryGetProperty("position", out var p) && p.ValueKind == JsonValueKind.Object)
                            sample.position = new Vector3(Number(p, "x"), Number(p, "y"), Number(p, "z"));
                        sample.state = (int)Number(s, "state");
                    }
                    rec.data.Add(sample);
                }
            }
            result.records.Add(rec);
        }
        return result;
    }

    static float Number(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
}
