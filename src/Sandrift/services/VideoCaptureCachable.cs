using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Services;

/// <summary>
/// Base of world objects whose pose the capture tools can freeze and restore. The capture tools
/// call these; the game itself calls none of them. A plain component, so that any object can carry one.
/// </summary>
public class VideoCaptureCachable : ScriptBehaviour
{
    /// <summary>The tools hold the cached position and rotation.</summary>
    public bool isCached;
    /// <summary>Restore puts the cached pose back.</summary>
    public bool applyTransformProperties = true;
    public Vector3 cached_Position;
    // Identity rather than zero: a zero quaternion turns into NaN once a transform normalises it.
    public Quaternion cached_Rotation = Quaternion.Identity;

    /// <summary>Stores the object's position and rotation.</summary>
    public virtual void Cache()
    {
        cached_Position = transform.Position;
        cached_Rotation = transform.Rotation;
        isCached = true;
    }

    /// <summary>Puts the cached pose back (when asked) and runs the disable and enable handlers again.</summary>
    public virtual void Restore()
    {
        if (applyTransformProperties)
        {
            transform.Position = cached_Position;
            transform.Rotation = cached_Rotation;
        }
        enabled = false;
        enabled = true;
    }

    /// <summary>Forgets the cached pose.</summary>
    public virtual void ClearCache()
    {
        cached_Position = Vector3.Zero;
        cached_Rotation = Quaternion.Identity;
        isCached = false;
    }

    public virtual void CleanUp() { }
}
