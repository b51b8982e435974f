using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A button that runs its callbacks on click or on every press. With
/// <see cref="primaryJoystickSelection"/> it takes the controller's focus at wake-up and also
/// answers a tap anywhere on the screen or the controller's primary button.
/// </summary>
public class GUIOnClick : ScriptBehaviour
{
    public enum Type { OnClick = 0, OnPress = 1 }

    public Type type = Type.OnClick;
    public CallbackList onClick = new();
    public bool primaryJoystickSelection;
    /// <summary>With the tap anywhere: only the frame the pointer goes down counts, not the hold.</summary>
    public bool onDownOnly;
    [NonSerialized] public UIBoxCollider? attachedCollider;

    protected override void Awake()
    {
        attachedCollider = GetComponent<UIBoxCollider>();
        if (primaryJoystickSelection) UICamera.hoveredObject = gameObject;
    }

    protected override void Update()
    {
        if (!primaryJoystickSelection) return;
        bool pointer = onDownOnly ? InputManager.PrimaryPointerDown(out _) : InputManager.PrimaryPointerHeld;
        if (!pointer && !InputManager.activeDevice.Action1.WasPressed) return;
        if (!attachedCollider || !attachedCollider!.enabled || InputManager.UiTransitionRunning) return;
        onClick.Invoke();
    }

    public void OnClick()
    {
        if (type == Type.OnClick) onClick.Invoke();
    }

    /// <summary>Runs on the press and on the release alike.</summary>
    public void OnPress(bool isPressed)
    {
        if (type == Type.OnPress) onClick.Invoke();
    }
}
