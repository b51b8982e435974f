using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>An item of a spring menu: lit while a finger is over it, chosen when the finger lifts on it.</summary>
public class GuiSpringMenuButton : ScriptBehaviour
{
    public CallbackList onClick = new();
    [NonSerialized] public UIButton? thisButton;

    protected override void Awake() => thisButton = GetComponent<UIButton>();

    public void OnHover(bool isOver)
    {
        SetState(isOver ? UIButtonState.Hover : UIButtonState.Normal);
        if (!isOver) CheckRelease();
    }

    public void OnDragOver(GameObject dragged)
    {
        SetState(UIButtonState.Hover);
        HapticPlugin.Play(HapticPlugin.Type.Selection);
    }

    public void OnDragOut(GameObject dragged)
    {
        SetState(UIButtonState.Normal);
        CheckRelease();
    }

    public void OnClick()
    {
        onClick.Invoke();
        var menu = GetComponentInParent<GuiSpringMenu>();
        if (menu) menu!.CloseMenu();
    }

    // The finger left this item by lifting off it: that is the choice.
    void CheckRelease()
    {
        if (GuiSpringMenu.PointerScheme && !InputManager.UiTransitionRunning && InputManager.PrimaryPointerUp)
            SendMessage("OnClick", null, false);
    }

    void SetState(UIButtonState state)
    {
        if (thisButton) thisButton!.SetState(state, true);
    }
}
