namespace Sandrift.Engine.Assets;

/// <summary>Loading by resource path ("AssetPackages/HD/Textures/Sand"), as the game asks of the engine; the same database underneath.</summary>
public static class Resources
{
    /// <summary>The asset at the resource path, or none (with one error line) when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => AssetDatabase.Load<T>(path);

    /// <summary>As <see cref="Load{T}(string)"/> for a type known at run time.</summary>
    public static object? Load(string path, Type type) => AssetDatabase.Load(path, type);

    /// <summary>Releases one loaded asset; a later load reads it again.</summary>
    public static void UnloadAsset(object asset) => AssetDatabase.Unload(asset);

    /// <summary>Asks every module to release the assets nothing references any more.</summary>
    public static void UnloadUnusedAssets() => AssetDatabase.RaiseUnloadingUnused();
}
