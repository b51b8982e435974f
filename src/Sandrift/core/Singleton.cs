using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// Base of every scene manager: <see cref="Instance"/> finds the one object of the type in the
/// scene. The accessor never creates an object and never logs; callers accept none.
/// </summary>
public abstract class Singleton<T> : ScriptBehaviour where T : Singleton<T>
{
    /// <summary>The stored manager; a destroyed one reads as none.</summary>
    protected static T? _instance;

    /// <summary>The stored manager, else the first live one in the scene (stored), else none.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<T>();
            return _instance == null ? null : _instance;
        }
        set => _instance = value;
    }

    /// <summary>Stores the object of the type found in the scene (not necessarily this one). Overrides call it first.</summary>
    protected override void Awake()
    {
        _instance = FindObjectOfType<T>();
    }
}
