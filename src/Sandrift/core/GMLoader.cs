using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Holds the root manager's template in a scene, so tools can read manager settings before the managers exist.</summary>
public class GMLoader : ScriptBehaviour
{
    /// <summary>Template of the root manager (designer data).</summary>
    public GameObject? gameManagerPrefab;

    protected override void Awake() { }
}
