namespace Sandrift.Engine.Assets;

/// <summary>
/// Loads scenes by name or build index (the order of assets/scenes/build.json). A load replaces the
/// current scene at the end of a frame: every root not marked to survive (and not a hidden
/// never-saved helper) is destroyed, the new scene's roots are copied from its file and woken,
/// then <see cref="sceneLoaded"/> fires; the new objects start in the next frame.
/// </summary>
public static class SceneManager
{
    /// <summary>The build list: {"scenes": ["scenes/splash", "scenes/main"]}; a scene's index is its place there.</summary>
    public const string BuildListPath = "scenes/build";

    sealed class BuildList
    {
        public List<string> scenes = new();
    }

    static Scene active;
    static int nextHandle = 1;
    static readonly List<SceneLoadOperation> queue = new();
    static readonly List<GameObject> roots = new();
    static readonly List<GameObject> copies = new();
    static List<string>? buildList;
    static int buildListGeneration = -1;

    /// <summary>Raised after a new scene's objects have woken and enabled, before any of them starts.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after the old scene's objects have been destroyed, before the new scene is built.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>The scene loaded last; not valid before the first load.</summary>
    public static Scene GetActiveScene() => active;

    /// <summary>How many scenes the build list names.</summary>
    public static int SceneCountInBuildSettings => BuildScenes.Count;

    /// <summary>The path under assets/ of the scene at a build index; none when out of range.</summary>
    public static string? ScenePathByBuildIndex(int buildIndex)
    {
        var list = BuildScenes;
        return buildIndex >= 0 && buildIndex < list.Count ? list[buildIndex] : null;
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Queue(name, sync: true);

    /// <summary>Replaces the current scene with the one at a build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Queue(KeyOf(buildIndex), sync: true);

    /// <summary>Starts a load that completes over the next frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Queue(name, sync: false);

    /// <summary>As <see cref="LoadSceneAsync(string)"/> by build index.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(KeyOf(buildIndex), sync: false);

    static string KeyOf(int buildIndex)
    {
        var path = ScenePathByBuildIndex(buildIndex);
        if (path != null) return path;
        Log.Error($"[SceneManager] no scene at build index {buildIndex} (assets/{BuildListPath}.json lists {BuildScenes.Count})");
        return "";
    }

    static SceneLoadOperation Queue(string name, bool sync)
    {
        var op = new SceneLoadOperation(name) { synchronous = sync };
        if (name.Length == 0) op.Finish(failed: true);
        else queue.Add(op);
        return op;
    }

    /// <summary>Runs at the end of every frame: advances queued loads in order; a load held back by its activation flag holds the later ones.</summary>
    internal static void EndOfFrame()
    {
        // A load asked for while this one runs (by a woken object or a listener) waits for the next
        // frame, so a scene that reloads itself cannot spin inside one frame.
        int due = queue.Count;
        while (due > 0 && queue.Count > 0)
        {
            var op = queue[0];
            if (!op.prepared) Prepare(op);
            if (op.asset == null)
            {
                queue.RemoveAt(0);
                due--;
                op.Finish(failed: true);
                continue;
            }
            if (!op.synchronous && (op.preparedFrame == Time.FrameCount || !op.allowSceneActivation)) return;
            queue.RemoveAt(0);
            due--;
            Activate(op.asset, op.buildIndex);
            op.Finish(failed: false);
        }
    }

    static void Prepare(SceneLoadOperation op)
    {
        op.prepared = true;
        op.preparedFrame = Time.FrameCount;
        op.asset = Find(op.sceneKey, out op.buildIndex);
        op.Progress = 0.9f;
    }

    /// <summary>A scene by name (a build-list entry's file name), by path under assets/, or none with an error line.</summary>
    static SceneAsset? Find(string key, out int buildIndex)
    {
        var list = BuildScenes;
        buildIndex = -1;
        string? path = null;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = AssetDatabase.Normalize(list[i]);
            if (entry == key || Path.GetFileNameWithoutExtension(entry) == key)
            {
                buildIndex = i;
                path = entry;
                break;
            }
        }
        path ??= key;
        if (!AssetDatabase.Exists(path, typeof(SceneAsset)))
        {
            Log.Error($"[SceneManager] no scene \"{key}\": it is neither in assets/{BuildListPath}.json nor a scene file under assets/");
            return null;
        }
        return AssetDatabase.Load<SceneAsset>(path);
    }

    static void Activate(SceneAsset asset, int buildIndex)
    {
        var old = active;
        roots.Clear();
        Engine.CollectRoots(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!Survives(root)) EngineObject.DestroyImmediate(root);
        }
        roots.Clear();
        if (old.IsValid) Raise(sceneUnloaded, old);

        active = new Scene(asset.name, asset.path, buildIndex, nextHandle++);
        copies.Clear();
        ObjectCloner.CloneMany(asset.roots, copies);
        // Every root wakes before the notification; none starts until the next frame's start phase.
        for (int i = 0; i < copies.Count; i++) Engine.Materialize(copies[i]);
        copies.Clear();
        Raise(sceneLoaded, active);
    }

    static bool Survives(GameObject root) => root.dontDestroyOnLoad || (root.hideFlags & HideFlags.DontSave) != 0;

    static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers == null) return;
        // One failing listener must not keep the others from hearing about the scene.
        foreach (var d in handlers.GetInvocationList())
        {
            // A listener on an object that was destroyed without being disabled first (a cleared world)
            // never unsubscribed; it must not hear about scenes it is no longer part of.
            if (d.Target is EngineObject owner && !owner)
            {
                sceneLoaded -= (Action<Scene>)d;
                sceneUnloaded -= (Action<Scene>)d;
                continue;
            }
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Error($"[SceneManager] scene listener failed: {e}"); }
        }
    }

    internal static void CollectSceneRoots(List<GameObject> into)
    {
        roots.Clear();
        Engine.CollectRoots(roots);
        for (int i = 0; i < roots.Count; i++) if (!Survives(roots[i])) into.Add(roots[i]);
        roots.Clear();
    }

    static List<string> BuildScenes
    {
        get
        {
            if (buildList != null && buildListGeneration == AssetDatabase.generation) return buildList;
            buildListGeneration = AssetDatabase.generation;
            buildList = new List<string>();
            var text = AssetDatabase.Load<TextAsset>(BuildListPath + ".json");
            if (text != null)
            {
                var list = AssetJson.Read<BuildList>(text.Text, "assets/" + BuildListPath + ".json");
                if (list != null) buildList = list.scenes;
            }
            return buildList;
        }
    }

    /// <summary>Forgets the active scene and any queued load (tests start from an empty world).</summary>
    internal static void Reset()
    {
        active = default;
        queue.Clear();
        sceneLoaded = DeadListeners.Without(sceneLoaded);
        sceneUnloaded = DeadListeners.Without(sceneUnloaded);
    }
}
