using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>One entry of a spawn list: the template to copy, the platforms it is made on, and the live copy.</summary>
[Serializable]
public class ManagerPrefab
{
    /// <summary>The template object to copy (designer data).</summary>
    public GameObject? prefab;
    /// <summary>The copy made from it (run time).</summary>
    public GameObject? instance;
    /// <summary>Targets on which the entry is created.</summary>
    public Platform platforms = Platform.ALL;

    /// <summary>Where the copy is placed: the root manager's transform.</summary>
    public virtual Transform? parent
    {
        get
        {
            var root = GameManager.Instance;
            return root ? root!.transform : null;
        }
    }

    /// <summary>Copies the template under <see cref="parent"/> when the running platform is in the mask and no copy exists yet.</summary>
    public void Spawn()
    {
        if (!PlatformManager.IncludesCurrentPlatform(platforms)) return;
        if (instance)
        {
            Log.Warning(string.Format("[ManagerPrefab] Instance of manager prefab '{0}' already exists in scene", instance!.name), instance);
            return;
        }
        if (!prefab)
        {
            Log.Error("[ManagerPrefab] Spawn list entry has no prefab; skipped");
            return;
        }
        var copy = EngineObject.Instantiate(prefab!, parent, worldPositionStays: false);
        if (!copy) return;
        instance = copy;
        copy.name = prefab!.name;
        var t = copy.transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Destroys the copy while playing; <paramref name="withSave"/> has no effect.</summary>
    public void Destroy(bool withSave)
    {
        if (Application.IsPlaying) EngineObject.Destroy(instance);
    }
}
