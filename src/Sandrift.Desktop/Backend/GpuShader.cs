using Raylib_cs;
using Sandrift.Engine;
using EShader = Sandrift.Engine.Rendering.Shader;

namespace Sandrift.Desktop.Backend;

/// <summary>One compiled program and the uniform locations looked up so far (-1 for names it lacks).</summary>
internal sealed class GpuShader
{
    public readonly EShader source;
    public Raylib_cs.Shader program;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    public readonly int view, mainTexST, fogColor, fogParams, ambient, texelSize, matModel, color;
    /// <summary>Uniforms (location, is a float) the last material or override block set on this program.</summary>
    public readonly List<(int, bool)> materialSet = new();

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

    /// <summary>Loads a program from assets/shaders/, pasting fog.glsl where "#include fog" stands; null when it fails.</summary>
    public static Raylib_cs.Shader? Compile(string folder, EShader s)
    {
        string? vs = Read(folder, s.vertexFile, s.name);
        string? fs = Read(folder, s.fragmentFile, s.name);
        if (vs == null || fs == null) return null;
        var program = Raylib.LoadShaderFromMemory(vs, fs);
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"[RaylibBackend] Shader \"{s.name}\" ({s.vertexFile}, {s.fragmentFile}) failed to compile; drawn with the default program");
            return null;
        }
        return program;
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
        if (text.Contains("#include fog", StringComparison.Ordinal))
        {
            var fogPath = Path.Combine(folder, "fog.glsl");
            var fog = File.Exists(fogPath) ? File.ReadAllText(fogPath) : "";
            text = text.Replace("#include fog", fog, StringComparison.Ordinal);
        }
        return text;
    }
}
