using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI.Gorvan;

/// <summary>Re-lays out the table on its object in the update after it is shown (its rows may have changed while hidden).</summary>
public class UpdateTableOnEnable : ScriptBehaviour
{
    protected override void OnEnable()
    {
        var table = GetComponent<UITable>();
        if (table) table!.repositionNow = true;
    }
}
