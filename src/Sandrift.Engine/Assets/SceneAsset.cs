using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// A scene file: {"roots": [object, {"template": "path", ...}, ...]}. The roots are read once into
/// template trees; every load of the scene copies them, so reloads rebuild the scene from the file
/// as read first (data assets it names stay the shared instances).
/// </summary>
public sealed class SceneAsset
{
    /// <summary>The scene's name: its file name without extension.</summary>
    public readonly string name;
    /// <summary>Path under assets/ without extension, e.g. "scenes/main".</summary>
    public readonly string path;
    internal readonly List<GameObject> roots = new();

    internal SceneAsset(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    /// <summary>How many root objects the scene creates.</summary>
    public int RootCount => roots.Count;

    internal static object? Load(AssetDatabase.Request r)
    {
        using var doc = AssetJson.ParseFile(r.fullPath, r.Display);
        if (doc == null) return null;
        var reader = new AssetReader(r.Display);
        var rootElement = doc.RootElement;
        if (rootElement.ValueKind != JsonValueKind.Object)
        {
            reader.Error("$", $"expected an object with \"roots\", got {AssetReader.Describe(rootElement)}");
            return null;
        }
        var stem = r.relativePath.Substring(0, r.relativePath.Length - Path.GetExtension(r.relativePath).Length);
        var scene = new SceneAsset(r.Name, stem);
        foreach (var p in rootElement.EnumerateObject())
        {
            if (p.Name == "roots")
            {
                if (p.Value.ValueKind == JsonValueKind.Array) TemplateReader.BuildScene(reader, p.Value, "$.roots", scene.roots);
                else reader.Error("$.roots", $"expected an array of objects, got {AssetReader.Describe(p.Value)}");
            }
            else if (p.Name != "name") reader.Error("$." + p.Name, $"unknown key \"{p.Name}\" (expected roots)");
        }
        return scene;
    }

    public override string ToString() => path;
}
