using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Physics;

/// <summary>
/// World settings read from assets/settings/physics.json: gravity, solver iterations and the
/// layer collision matrix (every pair collides unless listed as ignored).
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Path of the settings file below the assets folder.</summary>
    public const string FileName = "settings/physics.json";

    /// <summary>World gravity in m/s².</summary>
    public Vector2 gravity = new(0f, -25f);
    public int velocityIterations = 8;
    public int positionIterations = 3;
    /// <summary>
    /// Sweeps fast dynamic bodies against static and kinematic ones so they cannot pass through
    /// thin edges. Off by default: the engine's sweep allocates memory every step a dynamic body
    /// touches the ground, and the rider finds the ground by rays anyway.
    /// </summary>
    public bool continuousPhysics;

    /// <summary>Row n: the layers that layer n collides with.</summary>
    internal readonly uint[] collisionMasks = new uint[32];

    public PhysicsSettings()
    {
        for (int i = 0; i < 32; i++) collisionMasks[i] = uint.MaxValue;
    }

    /// <summary>True when colliders on the two layers can touch.</summary>
    public bool Collides(int layerA, int layerB)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) return false;
        return (collisionMasks[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Sets whether the two layers collide (both directions).</summary>
    public void SetCollides(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) return;
        if (collide)
        {
            collisionMasks[layerA] |= 1u << layerB;
            collisionMasks[layerB] |= 1u << layerA;
        }
        else
        {
            collisionMasks[layerA] &= ~(1u << layerB);
            collisionMasks[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Reads a settings file; problems are logged and leave the defaults in place.</summary>
    public static PhysicsSettings Load(string path, LayerSettings layers)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"[PhysicsSettings] Cannot read {path}: {e.Message}; using defaults");
            return new PhysicsSettings();
        }
        return Parse(text, path, layers);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static PhysicsSettings Parse(string json, string source, LayerSettings layers)
    {
        var s = new PhysicsSettings();
        try
        {
            using var doc = JsonDocument.Parse(json, SettingsJson.Options);
            var root = doc.RootElement;
            if (root.TryGetProperty("gravity", out var g))
            {
                if (g.ValueKind == JsonValueKind.Array && g.GetArrayLength() == 2
                    && g[0].TryGetSingle(out float gx) && g[1].TryGetSingle(out float gy)
                    && float.IsFinite(gx) && float.IsFinite(gy))
                    s.gravity = new Vector2(gx, gy);
                else Log.Error($"[PhysicsSettings] {source}: gravity must be [x, y]; using (0, -25)");
            }
            if (root.TryGetProperty("continuousPhysics", out var ccd))
            {
                if (ccd.ValueKind is JsonValueKind.True or JsonValueKind.False) s.continuousPhysics = ccd.GetBoolean();
                else Log.Error($"[PhysicsSettings] {source}: continuousPhysics must be true or false; using false");
            }
            s.velocityIterations = ReadIterations(root, "velocityIterations", s.velocityIterations, source);
            s.positionIterations = ReadIterations(root, "positionIterations", s.positionIterations, source);
            if (root.TryGetProperty("ignoredLayerPairs", out var pairs))
            {
                if (pairs.ValueKind != JsonValueKind.Array)
                    Log.Error($"[PhysicsSettings] {source}: ignoredLayerPairs must be a list of [layer, layer]");
                else
                {
                    int index = 0;
                    foreach (var pair in pairs.EnumerateArray())
                    {
                        ReadPair(s, pair, index, source, layers);
                        index++;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"[PhysicsSettings] {source}: malformed JSON ({e.Message}); using defaults");
            return new PhysicsSettings();
        }
        return s;
    }

    static int ReadIterations(JsonElement root, string key, int fallback, string source)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.TryGetInt32(out int n) && n >= 1 && n <= 100) return n;
        Log.Error($"[PhysicsSettings] {source}: {key} must be a whole number 1..100; using {fallback}");
        return fallback;
    }

    static void ReadPair(PhysicsSettings s, JsonElement pair, int index, string source, LayerSettings layers)
    {
        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
            || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
        {
            Log.Error($"[PhysicsSettings] {source}: ignoredLayerPairs[{index}] must be [\"layer\", \"layer\"]; skipped");
            return;
        }
        int a = layers.NameToLayer(pair[0].GetString()!);
        int b = layers.NameToLayer(pair[1].GetString()!);
        if (a < 0 || b < 0)
        {
            Log.Error($"[PhysicsSettings] {source}: ignoredLayerPairs[{index}] names an unknown layer; skipped");
            return;
        }
        s.SetCollides(a, b, false);
    }

    internal static PhysicsSettings LoadDefaultFile()
    {
        string? path = SettingsJson.Find(FileName);
        if (path == null)
        {
            Log.Error($"[PhysicsSettings] assets/{FileName} not found; using defaults");
            return new PhysicsSettings();
        }
        return Load(path, LayerSettings.Current);
    }
}
