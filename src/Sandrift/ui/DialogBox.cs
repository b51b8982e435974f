using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// The one modal dialog. Callers open it, poll <see cref="dialogClicked"/> once a frame in their own
/// routines, read <see cref="dialogResponse"/>, then close it themselves. A second request while it
/// is open replaces its content in place.
/// </summary>
public class DialogBox : Singleton<DialogBox>
{
    /// <summary>Dialog layouts and button sets.</summary>
    public enum Type { Wait = 0, Dismiss = 1, Confirm = 2, Video = 3, Verify = 4, AddCoins = 5 }

    /// <summary>The panel's object; while it is active, shortcuts not allowed during dialogs are ignored.</summary>
    public GameObject? panelObj;
    /// <summary>The dialog's screen and transition.</summary>
    public GuiScreen? dialogScreen;
    /// <summary>The user has answered.</summary>
    public bool dialogClicked;
    /// <summary>The answer is positive.</summary>
    public bool dialogResponse;
    /// <summary>The add-coins answer that asks for the workshop.</summary>
    public bool dialogResponseToStore;

    /// <summary>Cancel button of the standard layout (controller focus target).</summary>
    public GameObject? buttonCancelObj;
    /// <summary>Cancel button of the verify layout (controller focus target).</summary>
    public GameObject? verifyButtonCancelObj;

    /// <summary>The verify layout's buttons, indexed from 0.</summary>
    public GameObject[] verifyButtons = Array.Empty<GameObject>();
    /// <summary>The order of verify-button indices that confirms a destructive action (designer data).</summary>
    public int[] requiredSteps = { 0, 1, 2, 3 };
    /// <summary>Correct verify taps so far.</summary>
    public int stepIndex;

    /// <summary>Current content, for the screen's labels and for tests.</summary>
    public Type currentType;
    public string title = "";
    public string message = "";
    /// <summary>Values for the message's {0}, {1}...: the message stays a text key and is formatted once localised.</summary>
    public string[] messageArguments = Array.Empty<string>();
    public string buttonPositive = "";
    public string buttonNegative = "";
    public bool showCoins;

    bool _isShown;

    /// <summary>Opened and not yet closed, or still fully shown.</summary>
    public bool IsShown
    {
        get
        {
            if (_isShown) return true;
            var t = Transition;
            if (t != null && t.currentAnimationValue >= 1f && panelObj && panelObj!.ActiveInHierarchy) return true;
            var gui = GUIManager.Instance;
            return panelObj && gui && gui!.currentTransitions.Contains(panelObj!);
        }
    }

    GuiScreenTransition? Transition => dialogScreen ? dialogScreen!.screenTransition : null;

    float TransitionValue
    {
        get
        {
            var t = Transition;
            return t != null ? t.currentAnimationValue : (_isShown ? 1f : 0f);
        }
    }

    bool PanelActive => panelObj ? panelObj!.ActiveInHierarchy : _isShown;

    /// <summary>
    /// Opens (or refills) the dialog with the given layout and texts; the answer flags are cleared.
    /// <paramref name="messageArguments"/> fill the localised message's placeholders.
    /// </summary>
    public void ShowDialog(Type type, string title, string message, string buttonPositive, string buttonNegative, bool showCoins, params string[] messageArguments)
    {
        dialogClicked = false;
        dialogResponse = false;
        Show(true);
        currentType = type;
        this.title = title ?? "";
        this.message = message ?? "";
        this.messageArguments = messageArguments ?? Array.Empty<string>();
        this.buttonPositive = buttonPositive ?? "";
        this.buttonNegative = buttonNegative ?? "";
        this.showCoins = showCoins;
        if (type == Type.Verify) stepIndex = 0;
    }

    /// <summary>One tap of the verify sequence: the right button advances it, a wrong one starts it over; the last right tap answers positively.</summary>
    public void VerfiyButtonPressed(GameObject pressedButton)
    {
        int index = -1;
        for (int i = 0; i < verifyButtons.Length; i++)
            if (verifyButtons[i] == pressedButton) index = i;
        if (index < 0) return;
        if (requiredSteps.Length > 0 && stepIndex < requiredSteps.Length && index == requiredSteps[stepIndex])
        {
            stepIndex++;
            if (stepIndex >= requiredSteps.Length)
            {
                stepIndex = 0;
                ResponsePositive();
            }
            return;
        }
        stepIndex = 0;
    }

    /// <summary>Opens or closes the dialog screen without touching its content; a request that changes nothing logs an error.</summary>
    public void Show(bool show)
    {
        if (show && (TransitionValue < 1f || !PanelActive))
        {
            _isShown = true;
            showCoins = false;
            var gui = GUIManager.Instance;
            if (gui && dialogScreen) gui!.ShowScreen(dialogScreen!, true, -1f, 0f);
            return;
        }
        if (!show && TransitionValue > 0f)
        {
            var gui = GUIManager.Instance;
            if (gui && dialogScreen) gui!.ShowScreen(dialogScreen!, false, -1f, 0f);
            _isShown = false;
            return;
        }
        Log.Error(string.Format("[DialogBox] Show({0}) call ignored", show ? "True" : "False"), this);
    }

    /// <summary>Closes the dialog and records a negative answer.</summary>
    public void Hide()
    {
        Show(false);
        ResponseNegative();
    }

    /// <summary>A positive answer.</summary>
    public void ResponsePositive()
    {
        dialogClicked = true;
        dialogResponse = true;
        dialogResponseToStore = false;
    }

    /// <summary>The add-coins answer that asks for the workshop.</summary>
    public void ResponsePositive2()
    {
        dialogClicked = true;
        dialogResponse = false;
        dialogResponseToStore = true;
    }

    /// <summary>A negative answer.</summary>
    public void ResponseNegative()
    {
        dialogClicked = true;
        dialogResponse = false;
        dialogResponseToStore = false;
    }
}
