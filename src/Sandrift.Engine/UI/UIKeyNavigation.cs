namespace Sandrift.Engine.UI;

/// <summary>
/// Explicit neighbours for controller and arrow-key navigation: a navigation step on this object
/// hovers the neighbour in that direction, when it is active. No neighbour: the step does nothing.
/// </summary>
public class UIKeyNavigation : ScriptBehaviour
{
    public GameObject? onUp, onDown, onLeft, onRight;

    /// <summary>The toolkit's navigation notification (up 273, down 274, right 275, left 276).</summary>
    public void OnNavigate(int key)
    {
        var next = key switch
        {
            UICamera.KeyUp => onUp,
            UICamera.KeyDown => onDown,
            UICamera.KeyRight => onRight,
            UICamera.KeyLeft => onLeft,
            _ => null,
        };
        if (next is not null && next && next.ActiveInHierarchy) UICamera.hoveredObject = next;
    }
}
