using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Every file under the assets folder, loaded by path relative to it, with or without extension
/// ("biomes/Dunes", "AssetPackages/HD/Textures/Sand.png"). Each file is loaded once per kind and
/// cached: data assets are one shared instance per process. Other modules teach it new kinds of
/// file with <see cref="RegisterLoader{T}(Func{string, T}, string[])"/>.
/// </summary>
public static class AssetDatabase
{
    /// <summary>What a loader is handed: the file and the type the caller asked for.</summary>
    internal readonly struct Request
    {
        public readonly string fullPath;
        /// <summary>Path under assets/ with extension, '/' separated.</summary>
        public readonly string relativePath;
        public readonly Type requested;
        readonly Action<object> publish;

        public Request(string fullPath, string relativePath, Type requested, Action<object> publish)
        {
            this.fullPath = fullPath;
            this.relativePath = relativePath;
            this.requested = requested;
            this.publish = publish;
        }

        /// <summary>The file as error lines name it.</summary>
        public string Display => DisplayName(relativePath);

        /// <summary>The file name without extension.</summary>
        public string Name => Path.GetFileNameWithoutExtension(relativePath);

        /// <summary>Caches the asset before its fields are read, so that files naming each other resolve to the same instances.</summary>
        public void Publish(object asset) => publish(asset);
    }

    internal sealed class Loader
    {
        public readonly Type type;
        /// <summary>Extensions tried in order for a path given without one (lower case, with the dot); empty accepts any file.</summary>
        public readonly string[] extensions;
        public readonly Func<Request, object?> load;
        public readonly Action<object>? unload;

        public Loader(Type type, string[] extensions, Func<Request, object?> load, Action<object>? unload)
        {
            this.type = type;
            this.extensions = extensions;
            this.load = load;
            this.unload = unload;
        }

        public bool Accepts(string extension) => extensions.Length == 0 || Array.IndexOf(extensions, extension) >= 0;
    }

    static readonly List<Loader> loaders = new();
    static readonly Dictionary<(string, Loader), object> cache = new();
    static readonly Dictionary<object, (string path, Loader loader)> owners = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    /// <summary>Lower-case path without extension → the files that answer it.</summary>
    static Dictionary<string, List<string>>? index;
    /// <summary>Lower-case path with extension → the file as stored.</summary>
    static Dictionary<string, string>? files;
    static string? root;
    /// <summary>Counts <see cref="Clear"/> calls, so that caches kept elsewhere know to reload.</summary>
    internal static int generation;

    static AssetDatabase()
    {
        AddLoader(new Loader(typeof(TextAsset), Array.Empty<string>(), r => new TextAsset(r.Name, File.ReadAllBytes(r.fullPath)), null));
        AddLoader(new Loader(typeof(DataAsset), JsonExtensions, LoadDataAsset, null));
    }

    internal static readonly string[] JsonExtensions = { ".json", ".jsonc" };

    /// <summary>
    /// The assets folder: SANDRIFT_ASSETS when set, else the first folder named "assets" found
    /// walking up from the program's folder. Setting it (tests do) forgets every cached asset;
    /// setting none finds the folder again.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => root ??= FindRoot();
        set
        {
            root = value == null ? null : Path.GetFullPath(value);
            Clear();
        }
    }

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("SANDRIFT_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        var fallback = Path.Combine(AppContext.BaseDirectory, "assets");
        Log.Error($"[Assets] no assets folder found above {AppContext.BaseDirectory}; set SANDRIFT_ASSETS");
        return fallback;
    }

    /// <summary>Loads (or returns the cached) asset of type <typeparamref name="T"/> at <paramref name="path"/>; none, with one error line, when it is missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>As <see cref="Load{T}(string)"/> for a type known at run time.</summary>
    public static object? Load(string path, Type type) => Load(path, type, null, null);

    /// <summary>True when a file of a kind that can give <paramref name="type"/> exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path, Type type)
    {
        var loader = LoaderFor(type);
        return loader != null && Resolve(Normalize(path), loader) != null;
    }

    /// <summary>The full file path that would answer <paramref name="path"/> for <paramref name="type"/>; none when there is none.</summary>
    public static string? FullPathOf(string path, Type type)
    {
        var loader = LoaderFor(type);
        var relative = loader == null ? null : Resolve(Normalize(path), loader);
        return relative == null ? null : Path.Combine(Root, relative);
    }

    /// <summary>The path (under assets/, with extension) an asset was loaded from; none for objects not loaded here.</summary>
    public static string? PathOf(object asset) => owners.TryGetValue(asset, out var o) ? o.path : null;

    /// <summary>
    /// Teaches the database a new kind of file: <paramref name="load"/> gets the full path of a file
    /// with one of <paramref name="extensions"/> (tried in order when a path has none) and returns the asset or none.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> load, params string[] extensions) where T : class =>
        RegisterLoader(load, null, extensions);

    /// <summary>As <see cref="RegisterLoader{T}(Func{string, T}, string[])"/>, with a release step run by <see cref="Unload"/>.</summary>
    public static void RegisterLoader<T>(Func<string, T?> load, Action<T>? unload, params string[] extensions) where T : class
    {
        var ext = Array.ConvertAll(extensions, e => (e.StartsWith('.') ? e : "." + e).ToLowerInvariant());
        AddLoader(new Loader(typeof(T), ext, r => load(r.fullPath), unload == null ? null : o => unload((T)o)));
        // A new asset kind changes which field types are shared references.
        ValueInfo.ClearCache();
    }

    /// <summary>
    /// Makes a plain designer class (one not derived from <see cref="DataAsset"/>, such as an
    /// animation graph) a JSON asset of its own: loaded once per file, shared by every field that
    /// names it with {"$asset": path}, never copied with the objects that hold it. A saved string
    /// field "name" left empty by the file takes the file name.
    /// </summary>
    public static void RegisterJsonAsset<T>() where T : class
    {
        AddLoader(new Loader(typeof(T), JsonExtensions, LoadJsonRecord, null));
        ValueInfo.ClearCache();
    }

    static object? LoadJsonRecord(Request r)
    {
        using var doc = AssetJson.ParseFile(r.fullPath, r.Display);
        if (doc == null) return null;
        var reader = new AssetReader(r.Display);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            reader.Error("$", $"expected an object, got {AssetReader.Describe(doc.RootElement)}");
            return null;
        }
        var st = SerializedType.Of(r.requested.IsAbstract ? FindLoaderType(r.requested) : r.requested);
        var asset = st.Create();
        r.Publish(asset);
        reader.ReadFields(doc.RootElement, asset, "$");
        var nameField = st.Find("name");
        if (nameField != null && nameField.info.FieldType == typeof(string) && string.IsNullOrEmpty((string?)nameField.Get(asset)))
            nameField.Set(asset, r.Name);
        return asset;
    }

    static Type FindLoaderType(Type requested) => LoaderFor(requested)?.type ?? requested;

    /// <summary>Drops an asset from the cache and releases it; the next load reads the file again.</summary>
    public static void Unload(object asset)
    {
        if (!owners.TryGetValue(asset, out var o)) return;
        owners.Remove(asset);
        cache.Remove((o.path, o.loader));
        o.loader.unload?.Invoke(asset);
    }

    /// <summary>Raised by <see cref="Resources.UnloadUnusedAssets"/> for modules that release what nothing uses any more.</summary>
    public static event Action? UnloadingUnused;

    internal static void RaiseUnloadingUnused() => UnloadingUnused?.Invoke();

    /// <summary>Forgets every cached asset and rescans the folder (tests; the game never needs it).</summary>
    public static void Clear()
    {
        generation++;
        cache.Clear();
        owners.Clear();
        reported.Clear();
        index = null;
        files = null;
    }

    /// <summary>Rescans the folder for files added or removed since the last look; cached assets stay.</summary>
    public static void Refresh()
    {
        index = null;
        files = null;
        reported.Clear();
    }

    /// <summary>Lets every loaded designer record forget its run-time values (a cleared world).</summary>
    internal static void ForgetRunState()
    {
        foreach (var pair in cache)
        {
            if (pair.Value is not DataAsset d) continue;
            try { d.ForgetRunState(); }
            catch (Exception e) { Log.Error($"[Assets] {PathOf(d)}: forgetting its run-time values failed: {e.Message}"); }
        }
    }

    /// <summary>Every cached asset of type <typeparamref name="T"/>, added to <paramref name="into"/>.</summary>
    public static void GetLoaded<T>(List<T> into) where T : class
    {
        // Over the pairs, not the value view: the view is made at its first use (24 B at the first unload pass of a ride).
        foreach (var pair in cache) if (pair.Value is T t) into.Add(t);
    }

    internal static void AddLoader(Loader loader) => loaders.Add(loader);

    /// <summary>True for types the database hands out as shared assets (never copied with the objects that name them).</summary>
    internal static bool IsSharedAssetType(Type t)
    {
        foreach (var l in loaders) if (l.type.IsAssignableFrom(t)) return true;
        return false;
    }

    /// <summary>The file as error lines name it: "assets/" and the path under the folder.</summary>
    internal static string DisplayName(string relativePath) => "assets/" + relativePath;

    /// <summary>
    /// The load behind every entry point. With <paramref name="from"/> set (a reference inside
    /// another file) problems are reported against that file and JSON path.
    /// </summary>
    internal static object? Load(string path, Type type, AssetReader? from, string? jsonPath)
    {
        var key = Normalize(path);
        var loader = LoaderFor(type);
        if (loader == null)
        {
            Report(from, jsonPath, key, $"no loader for assets of type {type.Name}");
            return null;
        }
        var relative = Resolve(key, loader);
        if (relative == null)
        {
            Report(from, jsonPath, key, $"missing asset \"{key}\" (expected a {type.Name})");
            return null;
        }
        if (!cache.TryGetValue((relative, loader), out var asset))
        {
            var full = Path.Combine(Root, relative);
            try
            {
                asset = loader.load(new Request(full, relative, type, a => Publish(relative, loader, a)));
            }
            catch (Exception e)
            {
                Log.Error($"[Assets] {DisplayName(relative)}: failed to load: {e.Message}");
                asset = null;
            }
            if (asset == null)
            {
                Forget(relative, loader);
                return null;
            }
            Publish(relative, loader, asset);
        }
        if (!type.IsInstanceOfType(asset))
        {
            Report(from, jsonPath, key, $"{DisplayName(relative)} holds a {asset.GetType().Name}, expected a {type.Name}");
            return null;
        }
        return asset;
    }

    static void Publish(string relative, Loader loader, object asset)
    {
        cache[(relative, loader)] = asset;
        owners[asset] = (relative, loader);
    }

    static void Forget(string relative, Loader loader)
    {
        if (cache.Remove((relative, loader), out var partial)) owners.Remove(partial);
    }

    static void Report(AssetReader? from, string? jsonPath, string key, string message)
    {
        if (from != null)
        {
            from.Error(jsonPath ?? "$", message);
            return;
        }
        // One line per missing path, however often the game asks.
        if (reported.Add(key + "|" + message)) Log.Error($"[Assets] {DisplayName(key)}: {message}");
    }

    static Loader? LoaderFor(Type type)
    {
        // Later registrations win, so a module can take over a kind of file.
        for (int i = loaders.Count - 1; i >= 0; i--)
        {
            var l = loaders[i];
            if (l.type.IsAssignableFrom(type) || (type != typeof(object) && type.IsAssignableFrom(l.type))) return l;
        }
        return null;
    }

    internal static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim();
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p.Substring(2);
        p = p.Trim('/');
        // Paths copied from error lines or the file browser carry the folder's own name.
        if (p.StartsWith("assets/", StringComparison.OrdinalIgnoreCase) && !Directory.Exists(Path.Combine(Root, p.Substring(0, 6)))) p = p.Substring(7);
        return p;
    }

    /// <summary>The stored file (path under assets/) that answers <paramref name="key"/> for this loader.</summary>
    static string? Resolve(string key, Loader loader)
    {
        if (files == null) BuildIndex();
        var lower = key.ToLowerInvariant();
        var ext = Path.GetExtension(lower);
        if (ext.Length > 0 && loader.Accepts(ext) && files!.TryGetValue(lower, out var exact)) return exact;
        if (!index!.TryGetValue(lower, out var candidates)) return null;
        if (loader.extensions.Length == 0) return candidates[0];
        foreach (var wanted in loader.extensions)
            foreach (var c in candidates)
                if (string.Equals(Path.GetExtension(c), wanted, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    static void BuildIndex()
    {
        files = new Dictionary<string, string>(StringComparer.Ordinal);
        index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(Root)) return;
        var all = Directory.GetFiles(Root, "*", SearchOption.AllDirectories);
        Array.Sort(all, StringComparer.Ordinal);
        foreach (var full in all)
        {
            var relative = Path.GetRelativePath(Root, full).Replace('\\', '/');
            var lower = relative.ToLowerInvariant();
            files.TryAdd(lower, relative);
            var stem = lower.Substring(0, lower.Length - Path.GetExtension(lower).Length);
            if (!index.TryGetValue(stem, out var list)) index[stem] = list = new List<string>();
            list.Add(relative);
        }
    }

    static object? LoadDataAsset(Request r)
    {
        using var doc = AssetJson.ParseFile(r.fullPath, r.Display);
        if (doc == null) return null;
        var reader = new AssetReader(r.Display);
        var rootElement = doc.RootElement;
        if (rootElement.ValueKind != JsonValueKind.Object)
        {
            reader.Error("$", $"expected an object, got {AssetReader.Describe(rootElement)}");
            return null;
        }
        var type = r.requested;
        if (rootElement.TryGetProperty("$type", out var typeName))
        {
            string? ambiguous = null;
            var named = typeName.ValueKind == JsonValueKind.String ? TypeResolver.Find(typeName.GetString()!, typeof(DataAsset), out ambiguous) : null;
            if (named == null || !r.requested.IsAssignableFrom(named))
            {
                reader.Error("$.$type", ambiguous != null
                    ? $"ambiguous type {AssetReader.Describe(typeName)}: {ambiguous}"
                    : $"expected a data asset type derived from {r.requested.Name}, got {AssetReader.Describe(typeName)}");
                return null;
            }
            type = named;
        }
        if (type.IsAbstract)
        {
            reader.Error("$", $"expected \"$type\" naming a concrete {type.Name}");
            return null;
        }
        var asset = (DataAsset)SerializedType.Of(type).Create();
        asset.name = r.Name;
        r.Publish(asset);
        AssetJson.ReadDataAssetFields(reader, rootElement, asset);
        return asset;
    }
}
