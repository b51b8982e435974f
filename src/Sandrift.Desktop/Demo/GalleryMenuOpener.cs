using Sandrift.Engine;
using Sandrift.UI;

namespace Sandrift.Desktop.Demo;

/// <summary>The gallery's spring-menu button: the press (not the release) opens the menu.</summary>
public class GalleryMenuOpener : ScriptBehaviour
{
    public GuiSpringMenu? menu;

    public void OnPress(bool pressed)
    {
        if (pressed && menu) menu!.OpenMenu();
    }
}
