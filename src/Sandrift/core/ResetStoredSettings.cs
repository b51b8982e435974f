using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Core;

/// <summary>A test aid: at its first frame it deletes every stored setting.</summary>
public class ResetStoredSettings : ScriptBehaviour
{
    protected override void Start()
    {
        Log.Info("[ResetStoredSettings] Deleting every stored setting", this);
        Prefs.DeleteAll();
    }
}
