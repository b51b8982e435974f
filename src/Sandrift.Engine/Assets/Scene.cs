namespace Sandrift.Engine.Assets;

/// <summary>A loaded scene as the scene manager reports it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    readonly int handle;

    internal Scene(string name, string path, int buildIndex, int handle)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        this.handle = handle;
    }

    /// <summary>The scene's name ("main").</summary>
    public string Name { get; }

    /// <summary>Path under assets/ without extension ("scenes/main").</summary>
    public string Path { get; }

    /// <summary>Position in assets/scenes/build.json, or -1 for a scene not listed there.</summary>
    public int BuildIndex { get; }

    /// <summary>False for the default value (no scene).</summary>
    public bool IsValid => handle != 0;

    /// <summary>True while this is the scene the manager has loaded.</summary>
    public bool IsLoaded => IsValid && SceneManager.GetActiveScene().handle == handle;

    /// <summary>The live root objects that belong to this scene (not the survivors of earlier loads), into the caller's list.</summary>
    public void GetRootGameObjects(List<GameObject> into)
    {
        if (!IsLoaded) return;
        SceneManager.CollectSceneRoots(into);
    }

    public bool Equals(Scene other) => handle == other.handle;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.handle == b.handle;
    public static bool operator !=(Scene a, Scene b) => a.handle != b.handle;
    public override string ToString() => IsValid ? $"{Name} ({BuildIndex})" : "(no scene)";
}
