using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// A widget coloured for day or night. Lists re-initialise theirs after a refill; the colouring
/// itself comes with the settings and display widgets, so for now there is nothing to initialise.
/// </summary>
public class GuiInvertWidget : ScriptBehaviour
{
    /// <summary>Takes the current day or night colours (nothing yet).</summary>
    public void Initialise()
    {
    }
}
