using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>The physics-step switch-off that merging grind surfaces and walls share.</summary>
internal static class SurfaceAutoDisable
{
    /// <summary>
    /// A merged piece goes once its parent's object is off; any other goes when not in use and its
    /// trailing x is no longer right of the camera's left edge at item depth.
    /// </summary>
    public static void Step(GameObject obj, bool isChild, Behaviour? parent, bool inUse, float trailingX)
    {
        if (isChild)
        {
            if (parent == null || !parent.gameObject.ActiveInHierarchy) obj.SetActive(false);
            return;
        }
        if (!inUse && !CameraScript.IsVisible(trailingX, true, true, 0f)) obj.SetActive(false);
    }
}
