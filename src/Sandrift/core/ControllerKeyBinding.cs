using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// A controller button bound to a UI widget: pressing it presses and clicks the widget, or
/// selects it. Runs after the input manager, whose one-frame back flag it reads.
/// </summary>
[ExecutionOrder(InputManager.UpdateOrder + 10)]
public class ControllerKeyBinding : ScriptBehaviour
{
    /// <summary>Keyboard modifiers a binding can require.</summary>
    public enum Modifier { Any = 0, Shift = 1, Control = 2, Alt = 3, None = 4 }

    /// <summary>What the bound button does to the widget.</summary>
    public enum Action { PressAndClick = 0, Select = 1, All = 2 }

    /// <summary>The binding also works while the modal dialog is open.</summary>
    public bool allowWhileDialogActive;
    /// <summary>Every enabled binding.</summary>
    public static readonly List<ControllerKeyBinding> mList = new();
    /// <summary>The bound button.</summary>
    public ControllerControl keyCode = ControllerControl.Action1;
    /// <summary>Keyboard keys that act as the bound button (Space and Enter on the title's start).</summary>
    public Key[] keys = Array.Empty<Key>();
    public Modifier modifier = Modifier.Any;
    public Action action = Action.PressAndClick;
    /// <summary>The widget is a text input: a submit ignores the next release.</summary>
    public bool mIgnoreUp;
    public bool mIsInput;
    /// <summary>A press was seen and waits for its release.</summary>
    public bool mPress;

    /// <summary>Some enabled binding is bound to <paramref name="key"/>.</summary>
    public static bool IsBound(ControllerControl key)
    {
        for (int i = 0; i < mList.Count; i++) if (mList[i].keyCode == key) return true;
        return false;
    }

    protected override void OnEnable() => mList.Add(this);
    protected override void OnDisable() => mList.Remove(this);

    protected override void Start()
    {
        var textInput = gameObject.GetComponent<UIInput>();
        mIsInput = textInput != null;
        if (textInput != null) textInput.onSubmit.AddListener(OnSubmit);
    }

    /// <summary>The text input was submitted: its release is not a second action.</summary>
    public virtual void OnSubmit()
    {
        if (IsModifierActive()) mIgnoreUp = true;
    }

    /// <summary>The required keyboard modifier is held (none of them for <see cref="Modifier.None"/>).</summary>
    public virtual bool IsModifierActive() => modifier switch
    {
        Modifier.Any => true,
        Modifier.Shift => Held(Key.LeftShift, Key.RightShift),
        Modifier.Control => Held(Key.LeftControl, Key.RightControl),
        Modifier.Alt => Held(Key.LeftAlt, Key.RightAlt),
        Modifier.None => !Held(Key.LeftShift, Key.RightShift) && !Held(Key.LeftControl, Key.RightControl) && !Held(Key.LeftAlt, Key.RightAlt),
        _ => false,
    };

    static bool Held(Key left, Key right) => UICamera.GetKey(left) || UICamera.GetKey(right);

    protected override void Update()
    {
        var dialog = DialogBox.Instance;
        bool dialogOpen = dialog && dialog!.IsShown;
        // The feedback form is modal like the dialog: the screens' keys behind it wait.
        if ((dialogOpen && !allowWhileDialogActive) || Sandrift.Services.FeedbackManager.FormOpen || UICamera.inputHasFocus || !IsModifierActive()) return;

        var control = InputManager.activeDevice.GetControl(keyCode);
        bool pressed = control.WasPressed;
        bool released = control.WasReleased;
        for (int i = 0; i < keys.Length; i++)
        {
            pressed |= InputSystem.GetKeyDown(keys[i]);
            released |= InputSystem.GetKeyUp(keys[i]);
        }
        var input = InputManager.Instance;
        if (keyCode == ControllerControl.Command && input && input!.CommandPressedOnAndroid)
        {
            mPress = true;
            released = true;
            Log.Info("[ControllerKeyBinding] back on a result screen reaches " + gameObject.name, this);
        }
        if (pressed) mPress = true;

        if (action is Action.PressAndClick or Action.All)
        {
            if (pressed) OnBindingPress(true);
            else if (released && mPress)
            {
                OnBindingPress(false);
                OnBindingClick();
            }
        }
        if ((action == Action.Select || action == Action.All) && released)
        {
            if (mIsInput)
            {
                if (!mIgnoreUp && !UICamera.inputHasFocus && mPress) UICamera.selectedObject = gameObject;
                mIgnoreUp = false;
            }
            else if (mPress) UICamera.hoveredObject = gameObject;
        }
        if (released) mPress = false;
    }

    /// <summary>Sends the widget the toolkit's press notification.</summary>
    protected virtual void OnBindingPress(bool pressed) => UICamera.Notify(gameObject, "OnPress", pressed);

    /// <summary>Sends the widget the toolkit's click notification.</summary>
    protected virtual void OnBindingClick() => UICamera.Notify(gameObject, "OnClick");
}
