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

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static ArtConfig Load(string file)
    {
        var config = JsonSerializer.Deserialize<ArtConfig>(File.ReadAllText(file), options)
            ?? throw new InvalidDataException($"{file}: empty");
        if (config.sets.Count == 0) throw new InvalidDataException($"{file}: sets: at least one texture set is needed");
        for (int i = 0; i < config.sheets.Count; i++)
        {
            var s = config.sheets[i];
            if (string.IsNullOrEmpty(s.name)) throw new InvalidDataException($"{file}: sheets[{i}].name is missing");
            if (!s.output.Contains("{1}")) throw new InvalidDataException($"{file}: sheets[{i}].output needs the set placeholder {{1}}");
            if (s.sources.Count == 0) throw new InvalidDataException($"{file}: sheets[{i}].sources is empty");
            if (s.kind != "packed" && s.kind != "single")
                throw new InvalidDataException($"{file}: sheets[{i}].kind must be \"packed\" or \"single\", not \"{s.kind}\"");
        }
        return config;
    }
}

/// <summary>One texture set: its name in resource paths and its scale over the HD pixels.</summary>
public sealed class TextureSet
{
    public string name { get; set; } = "HD";
    /// <summary>Pixels per source unit.</summary>
    public float scale { get; set; } = 1f;
    /// <summary>Largest sheet edge in pixels.</summary>
    public int maxSize { get; set; } = 2048;
}

/// <summary>One output texture and the sources drawn into it.</summary>
public sealed class SheetSpec
{
    public string name { get; set; } = "";
    /// <summary>"packed" (many sprites, one atlas) or "single" (one source drawn as the whole texture).</summary>
    public string kind { get; set; } = "packed";
    /// <summary>Resource path under assets/ without extension; {1} is the set name.</summary>
    public string output { get; set; } = "";
    /// <summary>Files or folders under art-src (folders are taken whole, sorted by path).</summary>
    public List<string> sources { get; set; } = new();
    public List<string> exclude { get; set; } = new();
    /// <summary>Source units per world unit; with the set's scale it gives the pixels per unit.</summary>
    public float unitsPerMetre { get; set; } = 50f;
    /// <summary>Extra scale of this sheet over the set's (backdrops drawn at a lower density).</summary>
    public float scale { get; set; } = 1f;
    /// <summary>When set, a glow mask in the sheet's layout is written to this resource path as well.</summary>
    public string? glow { get; set; }
    /// <summary>Glow halo radius in source units.</summary>
    public float glowRadius { get; set; } = 3f;
}
