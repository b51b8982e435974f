using System.Reflection;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A pop-up menu opened by a press and closed by the release: a finger that opens it, slides onto
/// an item and lifts there chooses that item (<see cref="GuiSpringMenuButton"/>).
/// </summary>
public class GuiSpringMenu : ScriptBehaviour
{
    /// <summary>The screen whose transition shows and hides the menu.</summary>
    public GuiScreen? screen;
    [NonSerialized] public bool menuOpen;

    static FieldInfo? characterSelectField;
    static bool characterSelectLooked;

    protected override void LateUpdate()
    {
        if (menuOpen && PointerScheme && InputManager.PrimaryPointerUp) CloseMenu();
    }

    /// <summary>Shows the menu with the screen's default duration, unless it is open.</summary>
    public void OpenMenu()
    {
        if (menuOpen) return;
        menuOpen = true;
        if (screen) screen!.screenTransition.Show(-1f);
    }

    /// <summary>Hides the menu, unless a blocking transition runs; a controller's focus goes back to the title's character button.</summary>
    public void CloseMenu()
    {
        if (!menuOpen || InputManager.UiTransitionRunning) return;
        if (screen) screen!.screenTransition.Hide(-1f);
        if (UICamera.currentScheme == UIControlScheme.Controller)
        {
            var button = TitleCharacterSelectButton();
            if (button) UICamera.hoveredObject = button;
        }
        menuOpen = false;
    }

    /// <summary>
    /// A finger or the mouse (which stands in for one on the desktop): the schemes in which a
    /// release closes the menu and chooses the item under it.
    /// </summary>
    internal static bool PointerScheme => UICamera.currentScheme != UIControlScheme.Controller;

    // The title screen owns its character-select button; it is read by name so that the menu
    // follows whatever the title screen holds there (an object or a component on one).
    static GameObject? TitleCharacterSelectButton()
    {
        var title = GuiTitleScreen.Instance;
        if (!title) return null;
        if (!characterSelectLooked)
        {
            characterSelectLooked = true;
            characterSelectField = typeof(GuiTitleScreen).GetField("characterSelectButton", BindingFlags.Instance | BindingFlags.Public);
        }
        return characterSelectField?.GetValue(title) switch
        {
            GameObject go when go => go,
            Component c when c => c.gameObject,
            _ => null,
        };
    }
}
