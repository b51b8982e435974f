using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Hands the controller focus on to another widget when this one is reached (a wrapper around the real control).</summary>
public class GuiPassSelection : ScriptBehaviour
{
    public GameObject? target;

    public void OnHover(bool isOver)
    {
        if (isOver && target && UICamera.currentScheme == UIControlScheme.Controller) UICamera.hoveredObject = target;
    }
}
