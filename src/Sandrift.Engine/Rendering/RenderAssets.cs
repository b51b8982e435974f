namespace Sandrift.Engine.Rendering;

/// <summary>Where the drawing module finds its files (shaders, textures, fonts) under the assets folder.</summary>
public static class RenderAssets
{
    static string? root;

    /// <summary>The assets folder: set by the host, or found by walking up from the program's folder.</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set => root = value;
    }

    /// <summary>Full path of a file under the assets folder ("shaders/sprite.fs").</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative);

    static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "shaders"))) return candidate;
            dir = dir.Parent;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
