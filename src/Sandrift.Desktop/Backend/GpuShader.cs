using Raylib_cs;
using Sandrift.Engine;
using EShader = Sandrift.Engine.Rendering.Shader;

namespace Sandrift.Desktop.Backend;

/// <summary>One compiled program and the uniform locations looked up so far (-1 for names it lacks).</summary>
internal sealed class GpuShader
{
    public readonly EShader source;
    public Raylib_cs.Shader program;
    // Room for every uniform a program has, so the first material or global met in play grows nothing.
    readonly Dictionary<string, int> locations = new(64, StringComparer.Ordinal);
    public readonly int view, mainTexST, fogColor, fogParams, ambient, texelSize, matModel, color;
    /// <summary>Uniforms (location, is a float) the last material or override block set on this program.</summary>
    public readonly List<(int, bool)> materialSet = new(32);

    public GpuShader(EShader source, Raylib_cs.Shader program)
    {
        this.source = source;
        this.program = program;
        view = Location("u_view");
        mainTexST = Location("u_mainTexST");
        fogColor = Location("u_fogColor");
        fogParams = Location("u_fogParams");
        ambient = Location("u_ambient");
        texelSize = Location("u_texelSize");
        matModel = Location("matModel");
        color = Location("_Color");
    }

    public int Location(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(program, name);
        locations[name] = loc;
        return loc;
    }

    /// <summary>
    /// Loads a program from assets/shaders/, pasting NAME.glsl where "#include NAME" stands and
    /// defining each of <paramref name="defines"/> after the version line; null when it fails.
    /// </summary>
    public static Raylib_cs.Shader? Compile(string folder, EShader s, string fragmentFile, IReadOnlyList<string> defines)
    {
        string? vs = Read(folder, s.vertexFile, s.name);
        string? fs = Read(folder, fragmentFile, s.name);
        if (vs == null || fs == null) return null;
        if (defines.Count > 0)
        {
            vs = Define(vs, defines);
            fs = Define(fs, defines);
        }
        var program = Raylib.LoadShaderFromMemory(vs, fs);
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"[RaylibBackend] Shader \"{s.name}\" ({s.vertexFile}, {fragmentFile}{(defines.Count > 0 ? ", " + string.Join(", ", defines) : "")}) failed to compile; drawn with the default program");
            return null;
        }
        return program;
    }

    /// <summary>The keywords a program's sources test (#ifdef K, #ifndef K, defined(K)), at most 16; PASS is the pass index, not a keyword.</summary>
    public static List<string> Keywords(string folder, EShader s)
    {
        var found = new List<string>();
        var files = new List<string> { s.vertexFile, s.fragmentFile };
        for (int p = 0; p < s.passes.Length; p++) if (!files.Contains(s.PassFragment(p))) files.Add(s.PassFragment(p));
        foreach (var file in files)
        {
            var text = Read(folder, file, s.name);
            if (text == null) continue;
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"#\s*if(?:n?def)?\s+(?:!?\s*defined\s*\(\s*)?([A-Za-z_][A-Za-z0-9_]*)"))
            {
                var k = m.Groups[1].Value;
                if (k != "defined" && k != "PASS" && !found.Contains(k) && found.Count < 16) found.Add(k);
            }
        }
        return found;
    }

    static string Define(string source, IReadOnlyList<string> defines)
    {
        int line = source.IndexOf('\n');
        var head = line >= 0 && source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source[..(line + 1)] : "";
        var sb = new System.Text.StringBuilder(head);
        foreach (var d in defines) sb.Append("#define ").Append(d).Append('\n');
        sb.Append(source, head.Length, source.Length - head.Length);
        return sb.ToString();
    }

    static string? Read(string folder, string file, string shaderName)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            Log.Error($"[RaylibBackend] Shader \"{shaderName}\": file {path} not found");
            return null;
        }
        var text = File.ReadAllText(path);
        // "#include NAME" pastes NAME.glsl from the same folder (fog.glsl, shadow_coverage.glsl).
        return System.Text.RegularExpressions.Regex.Replace(text, @"^[ \t]*#include[ \t]+([A-Za-z_][A-Za-z0-9_]*)[ \t]*\r?$", m =>
        {
            var included = Path.Combine(folder, m.Groups[1].Value + ".glsl");
            if (File.Exists(included)) return File.ReadAllText(included);
            Log.Error($"[RaylibBackend] Shader \"{shaderName}\": {file} includes {included}, which is not there");
            return "";
        }, System.Text.RegularExpressions.RegexOptions.Multiline);
    }
}
