using Sandrift.Engine;
using Sandrift.Rendering;

namespace Sandrift.Course;

/// <summary>
/// Finds an effect's ring pulse in the scene by its object's name. The pulse objects are switched
/// off once found, so the search also sees switched-off objects.
/// </summary>
public static class PowerUpPulse
{
    static readonly List<Pulse> found = new();

    /// <summary>The ring pulse on the object named <paramref name="objectName"/>, or none (said once per owner by the caller).</summary>
    public static Pulse? Find(string objectName)
    {
        ScriptBehaviour.FindObjectsOfType(found, true);
        Pulse? result = null;
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].gameObject.name != objectName) continue;
            result = found[i];
            break;
        }
        found.Clear();
        return result;
    }
}
