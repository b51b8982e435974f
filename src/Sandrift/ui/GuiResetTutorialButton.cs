using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Offers to reset and replay its tutorial (the running one when none is named).</summary>
public class GuiResetTutorialButton : ScriptBehaviour
{
    public Tutorial? tutorial;

    public void OnClick()
    {
        var manager = TutorialManager.Instance;
        if (manager) manager!.MasterTutorialStateChange(true, tutorial);
    }
}
