/*
 * Reads and checks the art build's settings before any sheet is built. Load parses the JSON, then
 * walks the sheets in order and throws InvalidDataException at the first broken rule, with the
 * file and sheet index in the message.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sandrift.ArtTool;

/// <summary>The art build's own settings, read from assets/art-src/sheets.json.</summary>
public sealed class ArtConfig
{
    /// <summary>The texture sets written, smallest first (HD, then the larger UD).</summary>
    public List<TextureSet> sets { get; set; } = new();
    /// <summary>Transparent pixels kept between packed sprites; single sprites bleed into them.</summary>
    public int padding { get; set; } = 2;
    public List<SheetSpec> sheets { get; set; } = new();

    /// <summary>
    /// Comments and trailing commas are accepted, but an unknown key throws a JsonException, so a
    /// misspelled setting is not silently ignored.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static ArtConfig Load(string file)
    {
        // Deserialize gives null only for a JSON null; a file with no text throws a JsonException
        // instead.
        var config = JsonSerializer.Deserialize<ArtConfig>(File.ReadAllText(file), options)
            ?? throw new InvalidDataException($"{file}: empty");
        // The build measures other sets against sets[0], so one must exist.
        if (config.sets.Count == 0) throw new InvalidDataException($"{file}: sets: at least one texture set is needed");
        for (int i = 0; i < config.sheets.Count; i++)
        {
            var s = config.sheets[i];
            if (string.IsNullOrEmpty(s.name)) throw new InvalidDataException($"{file}: sheets[{i}].name is missing");
            if (s.onlySet != null && !config.sets.Exists(t => t.name == s.onlySet))
                throw new InvalidDataException($"{file}: sheets[{i}].onlySet names no texture set: \"{s.onlySet}\"");
            // Without {1} in the output name, every set would write to the same file. A sheet
            // bound to one set has no such clash.
            if (s.onlySet == null && !s.output.Contains("{1}")) throw new InvalidDataException($"{file}: sheets[{i}].output needs the set placeholder {{1}}");
            if (s.sources.Count == 0) throw new InvalidDataException($"{file}: sheets[{i}].sources is empty");
            if (s.kind != "packed" && s.kind != "single")
                throw new InvalidDataException($"{file}: sheets[{i}].kind must be \"packed\" or \"single\", not \"{s.kind}\"");
        }
        return config;
    }
}
