namespace Sandrift.Engine.Rendering;

/// <summary>Where the drawing module finds its files (shaders, textures, fonts) under the assets folder.</summary>
public static class RenderAssets
{
    /// <summary>The assets folder, shared with the asset database (setting it forgets cached assets).</summary>
    public static string Root
    {
        get => Assets.AssetDatabase.Root;
        set => Assets.AssetDatabase.Root = value;
    }

    /// <summary>Full path of a file under the assets folder ("shaders/sprite.fs").</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative);
}
