using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A named shader program and its fixed state (blend, depth, culling, default queue), described in
/// assets/shaders/shaders.json; the GLSL files are loaded by the backend. The static side holds the
/// global shader values and keywords that every material sees under its own.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> library = new(StringComparer.Ordinal);
    // Names the library lacks; kept apart so that a library read later still wins.
    static readonly Dictionary<string, Shader> standIns = new(StringComparer.Ordinal);
    static bool missingReported;
    static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> propertyNames = new();
    static bool libraryLoaded;

    /// <summary>Global values, read by every draw after the material's and the renderer's own values.</summary>
    public static readonly PropertySet Globals = new();

    public string name = "";
    /// <summary>Vertex and fragment program files, relative to assets/shaders/.</summary>
    public string vertexFile = "unlit.vs", fragmentFile = "unlit_color.fs";
    public BlendMode blend = BlendMode.Opaque;
    public CullMode cull = CullMode.Off;
    public bool zWrite = true;
    public bool zTest = true;
    public int renderQueue = RenderQueue.Geometry;
    /// <summary>
    /// The shader's passes, when it has more than its one plain program: a draw runs all of them in
    /// order, a blit the one it names. Each pass compiles the shader's files (or its own fragment
    /// file) with PASS defined as its index.
    /// </summary>
    public ShaderPass[] passes = Array.Empty<ShaderPass>();
    bool unsupported;

    /// <summary>Passes a draw runs: the listed ones, or the one plain program.</summary>
    public int passCount => passes.Length > 0 ? passes.Length : 1;

    /// <summary>False for a name the library lacks, or a program the backend could not build.</summary>
    public bool isSupported => !unsupported && Exists(name);

    /// <summary>The backend could not build this shader's programs: effects that check for support stay off.</summary>
    public void MarkUnsupported() => unsupported = true;

    /// <summary>The blend of one pass (the shader's own for a pass that names none, or for a single-program shader).</summary>
    public BlendMode PassBlend(int pass) => (uint)pass < (uint)passes.Length ? passes[pass].blend ?? blend : blend;

    /// <summary>The fragment file of one pass.</summary>
    public string PassFragment(int pass) => (uint)pass < (uint)passes.Length ? passes[pass].fragmentFile ?? fragmentFile : fragmentFile;

    /// <summary>
    /// The program's output alpha is its "_Color" alpha times the rest, and it blends by alpha: with a
    /// clear tint it leaves the image as it was, so such a draw is skipped (a daytime night sky covers
    /// the screen; a software rasteriser would still pay for every pixel of it).
    /// </summary>
    public bool tintScalesAlpha;

    /// <summary>Bumped whenever a global value or keyword changes, so backends can skip re-sending them.</summary>
    public static int GlobalsVersion { get; private set; }

    /// <summary>The shader of that name; an unknown name logs once and gets an opaque vertex-colour stand-in.</summary>
    public static Shader Find(string name)
    {
        EnsureLibrary();
        if (library.TryGetValue(name, out var s)) return s;
        if (standIns.TryGetValue(name, out s)) return s;
        Log.Warning($"[Shader] Unknown shader \"{name}\"; drawing it as unlit vertex colour");
        s = new Shader { name = name };
        standIns[name] = s;
        return s;
    }

    /// <summary>True when the library lists this name.</summary>
    public static bool Exists(string name)
    {
        EnsureLibrary();
        return library.ContainsKey(name);
    }

    /// <summary>Every known shader, into the caller's list (the backend compiles them up front).</summary>
    public static void CollectAll(List<Shader> into)
    {
        EnsureLibrary();
        into.Clear();
        foreach (var kv in library) into.Add(kv.Value);
    }

    public static int PropertyToID(string name)
    {
        if (propertyIds.TryGetValue(name, out int id)) return id;
        id = propertyNames.Count;
        propertyNames.Add(name);
        propertyIds[name] = id;
        return id;
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/>.</summary>
    public static string PropertyName(int id) => (uint)id < (uint)propertyNames.Count ? propertyNames[id] : "";

    public static void SetGlobalFloat(string name, float value) { Globals.SetFloat(name, value); GlobalsVersion++; }
    public static void SetGlobalColor(string name, Color value) { Globals.SetColor(name, value); GlobalsVersion++; }
    public static void SetGlobalVector(string name, Vector4 value) { Globals.SetVector(name, value); GlobalsVersion++; }
    public static void SetGlobalTexture(string name, Texture2D? value) { Globals.SetTexture(name, value); GlobalsVersion++; }
    public static void SetGlobalFloat(int id, float value) => SetGlobalFloat(PropertyName(id), value);
    public static void SetGlobalColor(int id, Color value) => SetGlobalColor(PropertyName(id), value);
    public static void SetGlobalVector(int id, Vector4 value) => SetGlobalVector(PropertyName(id), value);

    public static float GetGlobalFloat(string name) => Globals.TryGetFloat(name, out var v) ? v : 0f;
    public static Color GetGlobalColor(string name) => Globals.TryGetColor(name, out var v) ? v : Color.Clear;
    public static Vector4 GetGlobalVector(string name) => Globals.TryGetVector(name, out var v) ? v : Vector4.Zero;
    public static Texture2D? GetGlobalTexture(string name) => Globals.TryGetTexture(name, out var v) ? v : null;

    public static void EnableKeyword(string keyword) { if (globalKeywords.Add(keyword)) GlobalsVersion++; }
    public static void DisableKeyword(string keyword) { if (globalKeywords.Remove(keyword)) GlobalsVersion++; }
    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    /// <summary>Forgets the globals and reloads the library on next use (tests).</summary>
    internal static void ResetGlobals()
    {
        Globals.Clear();
        globalKeywords.Clear();
        GlobalsVersion++;
    }

    /// <summary>
    /// Adds the shaders of a JSON list over the game's own (assets/shaders/shaders.json, read first);
    /// bad entries log the file and field and are skipped.
    /// </summary>
    public static void LoadLibrary(string path)
    {
        EnsureLibrary();
        ReadLibrary(path);
    }

    static void ReadLibrary(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"[Shader] Shader list {path} not found; every shader draws as unlit vertex colour");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("shaders", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"[Shader] {path}: expected an array \"shaders\"");
                return;
            }
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                var s = ParseEntry(path, index++, e);
                if (s != null) library[s.name] = s;
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"[Shader] {path}: malformed JSON ({ex.Message}); using defaults");
        }
    }

    static Shader? ParseEntry(string path, int index, JsonElement e)
    {
        var s = new Shader();
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
        {
            Log.Error($"[Shader] {path}: shaders[{index}].name missing; entry skipped");
            return null;
        }
        s.name = n.GetString()!;
        if (e.TryGetProperty("vertex", out var v) && v.ValueKind == JsonValueKind.String) s.vertexFile = v.GetString()!;
        if (e.TryGetProperty("fragment", out var f) && f.ValueKind == JsonValueKind.String) s.fragmentFile = f.GetString()!;
        if (e.TryGetProperty("blend", out var b))
        {
            if (b.ValueKind == JsonValueKind.String && Enum.TryParse<BlendMode>(b.GetString(), true, out var bm)) s.blend = bm;
            else Log.Error($"[Shader] {path}: shaders[{index}].blend is not one of {BlendNames}; Opaque used");
        }
        if (e.TryGetProperty("cull", out var c))
        {
            if (c.ValueKind == JsonValueKind.String && Enum.TryParse<CullMode>(c.GetString(), true, out var cm)) s.cull = cm;
            else Log.Error($"[Shader] {path}: shaders[{index}].cull is not one of Off, Back, Front; Off used");
        }
        if (e.TryGetProperty("zWrite", out var zw) && (zw.ValueKind == JsonValueKind.True || zw.ValueKind == JsonValueKind.False)) s.zWrite = zw.GetBoolean();
        if (e.TryGetProperty("zTest", out var zt) && (zt.ValueKind == JsonValueKind.True || zt.ValueKind == JsonValueKind.False)) s.zTest = zt.GetBoolean();
        if (e.TryGetProperty("tintScalesAlpha", out var ta) && (ta.ValueKind == JsonValueKind.True || ta.ValueKind == JsonValueKind.False)) s.tintScalesAlpha = ta.GetBoolean();
        s.renderQueue = s.blend == BlendMode.Opaque ? RenderQueue.Geometry : RenderQueue.Transparent;
        if (e.TryGetProperty("queue", out var q))
        {
            if (q.ValueKind == JsonValueKind.Number && q.TryGetInt32(out int qi)) s.renderQueue = qi;
            else Log.Error($"[Shader] {path}: shaders[{index}].queue is not an integer; {s.renderQueue} used");
        }
        if (e.TryGetProperty("passes", out var ps))
        {
            if (ps.ValueKind == JsonValueKind.Array) s.passes = ParsePasses(path, index, ps);
            else Log.Error($"[Shader] {path}: shaders[{index}].passes is not an array; one pass used");
        }
        return s;
    }

    static readonly string BlendNames = string.Join(", ", Enum.GetNames<BlendMode>());

    static ShaderPass[] ParsePasses(string path, int index, JsonElement list)
    {
        var passes = new List<ShaderPass>();
        int k = 0;
        foreach (var p in list.EnumerateArray())
        {
            var pass = new ShaderPass();
            if (p.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[Shader] {path}: shaders[{index}].passes[{k}] is not an object; the shader's own program used for it");
            }
            else
            {
                if (p.TryGetProperty("fragment", out var f) && f.ValueKind == JsonValueKind.String) pass.fragmentFile = f.GetString();
                if (p.TryGetProperty("blend", out var b))
                {
                    if (b.ValueKind == JsonValueKind.String && Enum.TryParse<BlendMode>(b.GetString(), true, out var bm)) pass.blend = bm;
                    else Log.Error($"[Shader] {path}: shaders[{index}].passes[{k}].blend is not one of {BlendNames}; the shader's blend used");
                }
            }
            passes.Add(pass);
            k++;
        }
        return passes.ToArray();
    }

    static void EnsureLibrary()
    {
        if (libraryLoaded) return;
        var path = RenderAssets.PathOf("shaders/shaders.json");
        if (!File.Exists(path))
        {
            // Tried again on the next lookup: the assets folder may not be set yet.
            if (!missingReported) Log.Warning($"[Shader] Shader list {path} not found; every shader draws as unlit vertex colour");
            missingReported = true;
            return;
        }
        libraryLoaded = true;
        ReadLibrary(path);
    }

    public override string ToString() => name;
}
