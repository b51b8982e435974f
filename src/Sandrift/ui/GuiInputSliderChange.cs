using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Hears a slider's change notification and does nothing: a placeholder receiver for sliders wired by scene data.</summary>
public class GuiInputSliderChange : ScriptBehaviour
{
    public void OnSliderChange()
    {
    }
}
