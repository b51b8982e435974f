namespace Sandrift.Engine;

/// <summary>How an object shows in tools and whether scene saves and loads may touch it.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    /// <summary>Hidden and never saved or unloaded with a scene.</summary>
    HideAndDontSave = HideInHierarchy | DontSave,
}
