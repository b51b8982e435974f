using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Runs a callback list for each direction the controller navigates while this object has the focus.</summary>
public class GuiNavigationEvent : ScriptBehaviour
{
    public CallbackList onLeft = new(), onRight = new(), onUp = new(), onDown = new();

    public void OnNavigate(int key)
    {
        switch (key)
        {
            case UICamera.KeyUp: onUp.Invoke(); break;
            case UICamera.KeyDown: onDown.Invoke(); break;
            case UICamera.KeyRight: onRight.Invoke(); break;
            case UICamera.KeyLeft: onLeft.Invoke(); break;
        }
    }
}
