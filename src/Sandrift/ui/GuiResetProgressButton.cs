/*
 * Passes a click on to the save manager, and does nothing when there is none.
 */
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>Starts the reset-progress questions.</summary>
public class GuiResetProgressButton : ScriptBehaviour
{
    public void OnClick()
    {
        var save = SaveManager.Instance;
        if (save) save!.ResetProgress();
    }
}
