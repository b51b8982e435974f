using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// Base of the service managers: created hidden on first use when none exists, kept across scene
/// loads, and a later copy (for instance one placed in a reloaded scene) destroys itself.
/// </summary>
public abstract class PersistentSingleton<T> : ScriptBehaviour where T : PersistentSingleton<T>, new()
{
    /// <summary>Name of the hidden object made when the service is used before any exists.</summary>
    public const string CreatedObjectName = "New Singleton Instance";

    /// <summary>The stored service; a destroyed one reads as none.</summary>
    protected static T? _instance;

    /// <summary>The stored service, else the one in the scene, else a new hidden one.</summary>
    public static T Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject(CreatedObjectName) { hideFlags = HideFlags.HideAndDontSave };
                // The component's own wake-up stores it and marks it to survive loads.
                _instance = go.AddComponent<T>();
            }
            return _instance!;
        }
    }

    /// <summary>True when a live service exists, without creating one.</summary>
    public static bool HasInstance => _instance != null || FindObjectOfType<T>() != null;

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Log.Info("[PersistentSingleton] Destroying singleton " + name, this);
            Destroy(gameObject);
            return;
        }
        _instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }
}
