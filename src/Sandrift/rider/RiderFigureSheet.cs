using System.Numerics;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A character's part sheet and the joint anchors of its body states, as the rider figure draws them:
/// the atlas "AssetPackages/{set}/Textures/Character{id}{set}" and the anchors of
/// art-src/characters/{id}/rig.json (metres from the board centre, y up).
/// </summary>
public sealed class RiderFigureSheet
{
    /// <summary>The parts of one body state, back to front, and where each part's pivot goes.</summary>
    public struct Part
    {
        public Sprite sprite;
        /// <summary>Where the sprite's pivot sits, metres from the board centre.</summary>
        public Vector2 anchor;
        public bool isBoard;
    }

    public readonly string characterId;
    public readonly SpriteAtlas atlas;
    /// <summary>Sheet pixels a metre of the rig.</summary>
    public readonly float pixelsPerMetre;

    readonly Dictionary<string, Dictionary<string, Vector2>> states;
    readonly Vector2 crownFromNeck;
    readonly Dictionary<string, (Part[] parts, int count, string why)> resolved = new(StringComparer.Ordinal);

    RiderFigureSheet(string characterId, SpriteAtlas atlas, float pixelsPerMetre, Dictionary<string, Dictionary<string, Vector2>> states, Vector2 crownFromNeck)
    {
        this.characterId = characterId;
        this.atlas = atlas;
        this.pixelsPerMetre = pixelsPerMetre;
        this.states = states;
        this.crownFromNeck = crownFromNeck;
    }

    /// <summary>The resource path of a character's part sheet in a texture set.</summary>
    public static string AtlasPath(string characterId, string set) => $"AssetPackages/{set}/Textures/Character{characterId}{set}";

    /// <summary>The sheet of a character in a texture set; none, with the reason in <paramref name="why"/>, when its atlas or rig is missing or unreadable.</summary>
    public static RiderFigureSheet? Load(string characterId, string set, out string why)
    {
        var path = AtlasPath(characterId, set);
        if (!AssetDatabase.Exists(path, typeof(SpriteAtlas)))
        {
            why = $"assets/{path}.json: missing";
            return null;
        }
        var atlas = Resources.Load<SpriteAtlas>(path);
        if (atlas == null || atlas.texture == null)
        {
            why = $"assets/{path}.json: did not load with its texture";
            return null;
        }
        var rigFile = Path.Combine(AssetDatabase.Root, "art-src", "characters", characterId.ToLowerInvariant(), "rig.json");
        var display = $"assets/art-src/characters/{characterId.ToLowerInvariant()}/rig.json";
        if (!File.Exists(rigFile))
        {
            why = display + ": missing";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(rigFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            why = $"{display}: cannot read: {e.Message}";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            float unitsPerMetre = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("unitsPerMetre", out var u)
                && u.ValueKind == JsonValueKind.Number && u.GetSingle() > 0f ? u.GetSingle() : 0f;
            if (unitsPerMetre <= 0f)
            {
                why = display + ": unitsPerMetre: expected a positive number";
                return null;
            }
            if (!root.TryGetProperty("states", out var statesElement) || statesElement.ValueKind != JsonValueKind.Object)
            {
                why = display + ": states: expected an object";
                return null;
            }
            var states = new Dictionary<string, Dictionary<string, Vector2>>(StringComparer.Ordinal);
            foreach (var state in statesElement.EnumerateObject())
            {
                if (state.Value.ValueKind != JsonValueKind.Object) continue;
                var anchors = new Dictionary<string, Vector2>(StringComparer.Ordinal);
                foreach (var a in state.Value.EnumerateObject())
                    if (TryPoint(a.Value, out var p)) anchors[a.Name] = p;
                states[state.Name] = anchors;
            }
            var crown = root.TryGetProperty("fromNeck", out var fromNeck) && fromNeck.ValueKind == JsonValueKind.Object
                && fromNeck.TryGetProperty("crown", out var c) && TryPoint(c, out var cp) ? cp : new Vector2(0f, 0.43f);
            // The sheets are drawn at one pixel a source unit in HD and two in UD.
            float pixelsPerUnit = set == "UD" ? 2f : 1f;
            why = "";
            return new RiderFigureSheet(characterId, atlas, unitsPerMetre * pixelsPerUnit, states, crown);
        }
    }

    /// <summary>
    /// Fills <paramref name="parts"/> with the parts of body state <paramref name="state"/> (its name in the rig, "Boarding")
    /// whose sprites are named with <paramref name="spriteState"/> ("boarding"), back to front; the count, or -1 with the
    /// missing piece in <paramref name="why"/> when the sheet or rig lacks one.
    /// </summary>
    public int GetParts(string state, string spriteState, Part[] parts, out string why)
    {
        // Flips and falls come and go all run long: each state's parts are looked up once.
        if (!resolved.TryGetValue(state, out var known))
        {
            var found = new Part[parts.Length];
            int count = Resolve(state, spriteState, found, out var reason);
            known = (found, count, reason);
            resolved[state] = known;
        }
        why = known.why;
        if (known.count > 0) Array.Copy(known.parts, parts, Math.Min(known.count, parts.Length));
        return known.count < 0 ? -1 : Math.Min(known.count, parts.Length);
    }

    int Resolve(string state, string spriteState, Part[] parts, out string why)
    {
        if (!states.TryGetValue(state, out var anchors))
        {
            why = $"rig of {characterId}: no state {state}";
            return -1;
        }
        int n = 0;
        why = "";
        if (!Add(parts, ref n, "board", anchors, "", Vector2.Zero, true, ref why)) return -1;
        if (!Add(parts, ref n, "arm_back_" + spriteState, anchors, "shoulder", Vector2.Zero, false, ref why)) return -1;
        if (!Add(parts, ref n, "legs_" + spriteState, anchors, "hip", Vector2.Zero, false, ref why)) return -1;
        if (!Add(parts, ref n, "body_" + spriteState, anchors, "hip", Vector2.Zero, false, ref why)) return -1;
        if (!Add(parts, ref n, "head_normal", anchors, "neck", Vector2.Zero, false, ref why)) return -1;
        if (!Add(parts, ref n, "hat", anchors, "neck", crownFromNeck, false, ref why)) return -1;
        if (!Add(parts, ref n, "arm_front_" + spriteState, anchors, "shoulder", Vector2.Zero, false, ref why)) return -1;
        return n;
    }

    bool Add(Part[] parts, ref int n, string spriteName, Dictionary<string, Vector2> anchors, string anchorName, Vector2 offset, bool isBoard, ref string why)
    {
        var sprite = atlas.GetSprite(spriteName);
        if (sprite == null)
        {
            why = $"{AtlasPath(characterId, atlas.set)}: no sprite {spriteName}";
            return false;
        }
        var anchor = Vector2.Zero;
        if (anchorName.Length > 0 && !anchors.TryGetValue(anchorName, out anchor))
        {
            why = $"rig of {characterId}: no {anchorName} anchor";
            return false;
        }
        if (n == parts.Length) return true;
        parts[n++] = new Part { sprite = sprite, anchor = anchor + offset, isBoard = isBoard };
        return true;
    }

    static bool TryPoint(JsonElement e, out Vector2 p)
    {
        p = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) return false;
        if (e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number) return false;
        p = new Vector2(e[0].GetSingle(), e[1].GetSingle());
        return true;
    }
}
