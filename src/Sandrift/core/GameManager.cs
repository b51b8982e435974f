using System.Collections;
using Sandrift.Engine;
using Sandrift.Platforms;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Core;

/// <summary>
/// The root manager of the main scene: spawns every manager of its designer list once per process,
/// keeps them across scene reloads, loads the global sound bank and gathers platform helper objects.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    /// <summary>The global sound bank loaded at start-up.</summary>
    public const string GlobalBank = "Vantrel_Global";

    /// <summary>The designer list of manager objects, spawned in list order.</summary>
    public ManagerPrefab[] managerPrefabs = Array.Empty<ManagerPrefab>();
    /// <summary>Names of top-level helper objects that platform components create, gathered under the root (designer data).</summary>
    public string[] pluginObjectNames = Array.Empty<string>();
    /// <summary>The global sound bank has been loaded by this object.</summary>
    public bool audioIntialised;
    /// <summary><see cref="StartupAudioEvent"/> has run.</summary>
    public bool gameStartupEventCalled;

    /// <summary>Templates a build adds to the end of the designer list (the kiosk demo, the debug text); the host sets them before the main scene loads.</summary>
    public static readonly List<string> buildManagers = new();

    /// <summary>The list has been spawned in this process, so a reloaded scene's root does nothing. Only a cleared world (tests) resets it.</summary>
    public static bool managersSpawned;

    // A cleared world has no managers left, so the next main scene must spawn them again.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetManagersWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => managersSpawned = false;
#pragma warning restore CA2255

    protected override void Awake()
    {
        if (managersSpawned)
        {
            // A second root from a reloaded main scene: the first one and its managers live on.
            Destroy(gameObject);
            return;
        }
        base.Awake();
        // The bank first: a manager may already post sounds while it is created (a launch through a
        // home-screen shortcut enters the title and the run from the spawn itself).
        bool loadBank = !audioIntialised;
        if (loadBank)
        {
            audioIntialised = true;
            DebugManager.AudioLog("[GameManager] LoadBank " + GlobalBank);
            PlatformServices.Audio.LoadBank(GlobalBank);
        }
        SpawnManagers();
        DontDestroyOnLoad(gameObject);

        if (loadBank)
        {
            DebugManager.AudioLog("[GameManager] PostEvent game_startup");
            PlatformServices.Audio.PostEvent("game_startup", gameObject);
        }
        StartCoroutine(TidyPluginObjects());
    }

    /// <summary>Spawns every entry of <see cref="managerPrefabs"/> in order, then marks the process as spawned.</summary>
    public void SpawnManagers()
    {
        AddBuildManagers();
        var list = managerPrefabs;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == null)
            {
                Log.Error($"[GameManager] managerPrefabs[{i}] is empty; skipped", this);
                continue;
            }
            bool existed = list[i].instance;
            list[i].Spawn();
            if (!existed && list[i].instance) Log.Info("[GameManager] Spawned " + list[i].instance!.name, list[i].instance);
        }
        managersSpawned = true;
    }

    void AddBuildManagers()
    {
        for (int i = 0; i < buildManagers.Count; i++)
        {
            // One line for a missing template (the asset database would add its own).
            var template = Sandrift.Engine.Assets.AssetDatabase.Exists(buildManagers[i], typeof(GameObject)) ? Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>(buildManagers[i]) : null;
            if (template == null)
            {
                Log.Error($"[GameManager] assets/{buildManagers[i]}.json: no such template; the build's manager is left out", this);
                continue;
            }
            var longer = new ManagerPrefab[managerPrefabs.Length + 1];
            Array.Copy(managerPrefabs, longer, managerPrefabs.Length);
            longer[^1] = new ManagerPrefab { prefab = template, platforms = Platform.ALL };
            managerPrefabs = longer;
        }
    }

    /// <summary>Once per object, posts "game_intro_start" on the game-state manager's object. Offered to designer bindings.</summary>
    public void StartupAudioEvent()
    {
        if (gameStartupEventCalled) return;
        gameStartupEventCalled = true;
        DebugManager.AudioLog("[GameManager] PostEvent game_intro_start");
        PlatformServices.Audio.PostEvent("game_intro_start", GameStateObject());
    }

    /// <summary>
    /// The live manager of type <typeparamref name="T"/>; with none live, the component of that type in
    /// the spawn list's templates (warning while playing), or none with an error. For data and tools
    /// that need manager settings before the managers exist.
    /// </summary>
    public static T? GetManager<T>() where T : Singleton<T>
    {
        var live = Singleton<T>.Instance;
        if (live) return live;
        if (Application.IsPlaying) Log.Warning("[GameManager] [GetManager] Searching for Singleton Instance during game!");
        var list = SpawnList();
        for (int i = 0; i < list.Length; i++)
        {
            var prefab = list[i]?.prefab;
            if (!prefab) continue;
            var found = prefab!.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        Log.Error("[GameManager] Cannot find Manager Prefab");
        return null;
    }

    // The live root's list, else the list of the root template that a scene's loader holds.
    static ManagerPrefab[] SpawnList()
    {
        var root = Instance;
        if (root) return root!.managerPrefabs ?? Array.Empty<ManagerPrefab>();
        var loader = FindObjectOfType<GMLoader>(includeInactive: true);
        if (loader != null && loader.gameManagerPrefab)
        {
            var template = loader.gameManagerPrefab!.GetComponent<GameManager>();
            if (template != null) return template.managerPrefabs ?? Array.Empty<ManagerPrefab>();
        }
        return Array.Empty<ManagerPrefab>();
    }

    GameObject GameStateObject()
    {
        var states = GameStateManager.Instance;
        return states ? states!.gameObject : gameObject;
    }

    IEnumerator TidyPluginObjects()
    {
        yield return null;
        var names = pluginObjectNames;
        if (names == null || names.Length == 0) yield break;
        var roots = new List<GameObject>();
        Loop.CollectRoots(roots);
        for (int n = 0; n < names.Length; n++)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var go = roots[i];
                if (go != gameObject && go.name == names[n])
                {
                    go.transform.SetParent(transform, true);
                    break;
                }
            }
        }
    }
}
