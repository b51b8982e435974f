using System.Collections;
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// The one modal dialog. Callers open it with texts already localised, poll <see cref="dialogClicked"/>
/// once a frame in their own routines, read <see cref="dialogResponse"/>, then close it themselves.
/// A second request while it is open replaces its content in place.
/// </summary>
public class DialogBox : Singleton<DialogBox>
{
    /// <summary>Dialog layouts and button sets.</summary>
    public enum Type { Wait = 0, Dismiss = 1, Confirm = 2, Video = 3, Verify = 4, AddCoins = 5 }

    /// <summary>The order of verify-button indices used when the data gives none that can be completed.</summary>
    public static readonly int[] DefaultRequiredSteps = { 2, 0, 3, 1 };
    /// <summary>The box's bottom edge offset of the waiting layout (no buttons) and of every other one.</summary>
    public const int WaitBottomOffset = -40, ButtonsBottomOffset = -110;
    /// <summary>The name of the dialog screen's object, where the box's parts are found.</summary>
    public const string ScreenName = "DialogScreen";

    public UIPanel? dialogPanel;
    /// <summary>The panel's object; while it is active, shortcuts not allowed during dialogs are ignored.</summary>
    public GameObject? panelObj;
    /// <summary>The dialog's screen and transition.</summary>
    public GuiScreen? dialogScreen;
    public UISprite? boxSprite;
    public GameObject? standardDialog, verifyDialog, addCoinsDialog;
    public GameObject? buttonConfirmObj;
    /// <summary>Cancel button of the standard layout (controller focus target).</summary>
    public GameObject? buttonCancelObj;
    public GameObject? buttonDismissObj;
    public GameObject? coinObj;
    /// <summary>Cancel button of the verify layout (controller focus target).</summary>
    public GameObject? verifyButtonCancelObj;
    public GameObject? confirmNormalObj, confirmVideoObj;
    public UILabel? buttonConfirmLabel, buttonCancelLabel, buttonDismissLabel, buttonWatchVideoLabel;
    public UILabel? titleMultiLabel, messageLabel;
    public UILabel? addCoinsTitleLabel, addCoinsMessageLabel;
    public UILabel? verifyTitleLabel, verifyMessageLabel, verifyButtonCancelLabel;
    /// <summary>The user has answered.</summary>
    public bool dialogClicked;
    /// <summary>The answer is positive.</summary>
    public bool dialogResponse;
    /// <summary>The add-coins answer that asks for the workshop.</summary>
    public bool dialogResponseToStore;
    public float dialogFadeSpeed;
    public GameObject? previousHoveredObject;
    bool _isShown;

    /// <summary>The verify layout's buttons, indexed from 0.</summary>
    public GameObject[] verifyButtons = Array.Empty<GameObject>();
    /// <summary>One icon per verify button, same index.</summary>
    public GameObject[] verifyIcons = Array.Empty<GameObject>();
    /// <summary>The order of verify-button indices that confirms a destructive action (designer data).</summary>
    public int[] requiredSteps = (int[])DefaultRequiredSteps.Clone();
    /// <summary>Correct verify taps so far.</summary>
    public int stepIndex;

    /// <summary>Current content, for the screen's labels and for tests.</summary>
    public Type currentType;
    public string title = "";
    public string message = "";
    public string buttonPositive = "";
    public string buttonNegative = "";
    public bool showCoins;

    protected override void Awake()
    {
        base.Awake();
        ValidateRequiredSteps();
    }

    protected override void Start()
    {
        if (!dialogScreen)
        {
            // The GUI manager makes the screens, hidden; its list holds the live copies.
            var gui = GUIManager.Instance;
            if (gui)
                for (int i = 0; i < gui!.screenPrefabs.Length && !dialogScreen; i++)
                {
                    var copy = gui.screenPrefabs[i]?.instance;
                    if (copy && copy!.name.StartsWith(ScreenName, StringComparison.Ordinal)) dialogScreen = copy.GetComponent<GuiScreen>();
                }
        }
        if (dialogScreen) BindScene(dialogScreen!.gameObject);
        else Log.Warning($"[DialogBox] No {ScreenName} in the scene; the dialog answers but shows nothing", this);
    }

    /// <summary>Verify steps must be four valid button indices, or the sequence could never complete.</summary>
    public void ValidateRequiredSteps()
    {
        bool ok = requiredSteps != null && requiredSteps.Length == 4;
        if (ok && verifyButtons.Length > 0)
            for (int i = 0; i < requiredSteps!.Length; i++)
                if (requiredSteps[i] < 0 || requiredSteps[i] >= verifyButtons.Length) ok = false;
        if (ok) return;
        Log.Error($"[DialogBox] requiredSteps [{(requiredSteps == null ? "" : string.Join(", ", requiredSteps))}] is not four indices of the {verifyButtons.Length} verify buttons; using [{string.Join(", ", DefaultRequiredSteps)}]", this);
        requiredSteps = (int[])DefaultRequiredSteps.Clone();
    }

    /// <summary>Finds the box's parts by name under the dialog screen and wires its buttons to the answers.</summary>
    public void BindScene(GameObject root)
    {
        var t = root.transform;
        panelObj ??= root;
        dialogPanel ??= root.GetComponent<UIPanel>();
        boxSprite ??= Part<UISprite>(t, "Box");
        standardDialog ??= Obj(t, "Box/Standard");
        verifyDialog ??= Obj(t, "Box/Verify");
        addCoinsDialog ??= Obj(t, "Box/AddCoins");
        buttonConfirmObj ??= Obj(t, "Box/Standard/Confirm");
        buttonCancelObj ??= Obj(t, "Box/Standard/Cancel");
        buttonDismissObj ??= Obj(t, "Box/Standard/Dismiss");
        confirmNormalObj ??= Obj(t, "Box/Standard/Confirm/Label");
        confirmVideoObj ??= Obj(t, "Box/Standard/Confirm/Video");
        coinObj ??= Obj(t, "Box/Coins");
        verifyButtonCancelObj ??= Obj(t, "Box/Verify/Cancel");
        buttonConfirmLabel ??= Part<UILabel>(t, "Box/Standard/Confirm/Label");
        buttonWatchVideoLabel ??= Part<UILabel>(t, "Box/Standard/Confirm/Video/Label");
        buttonCancelLabel ??= Part<UILabel>(t, "Box/Standard/Cancel/Label");
        buttonDismissLabel ??= Part<UILabel>(t, "Box/Standard/Dismiss/Label");
        titleMultiLabel ??= Part<UILabel>(t, "Box/Standard/Title");
        messageLabel ??= Part<UILabel>(t, "Box/Standard/Message");
        addCoinsTitleLabel ??= Part<UILabel>(t, "Box/AddCoins/Title");
        addCoinsMessageLabel ??= Part<UILabel>(t, "Box/AddCoins/Message");
        verifyTitleLabel ??= Part<UILabel>(t, "Box/Verify/Title");
        verifyMessageLabel ??= Part<UILabel>(t, "Box/Verify/Message");
        verifyButtonCancelLabel ??= Part<UILabel>(t, "Box/Verify/Cancel/Label");
        if (verifyButtons.Length == 0)
        {
            var list = new List<GameObject>();
            var icons = new List<GameObject>();
            for (int i = 0; ; i++)
            {
                var b = Obj(t, "Box/Verify/Step" + i);
                if (!b) break;
                list.Add(b!);
                var icon = Obj(b!.transform, "Icon");
                icons.Add(icon ?? b!);
            }
            verifyButtons = list.ToArray();
            verifyIcons = icons.ToArray();
            ValidateRequiredSteps();
            // Each button shows its place in the required order, so the message can ask for 1 to 4.
            for (int i = 0; i < verifyIcons.Length; i++)
            {
                var number = verifyIcons[i].GetComponent<UILabel>();
                int place = Array.IndexOf(requiredSteps, i);
                if (number && place >= 0) number!.text = (place + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        Wire(buttonConfirmObj, ResponsePositive);
        Wire(buttonDismissObj, ResponsePositive);
        Wire(buttonCancelObj, Hide);
        Wire(verifyButtonCancelObj, Hide);
        Wire(Obj(t, "Box/AddCoins/Video"), ResponsePositive);
        Wire(Obj(t, "Box/AddCoins/Store"), ResponsePositive2);
        Wire(Obj(t, "Box/AddCoins/Cancel"), Hide);
        for (int i = 0; i < verifyButtons.Length; i++)
        {
            var b = verifyButtons[i];
            Wire(b, () => VerfiyButtonPressed(b));
        }
        // The box and buttons are drawn from the switchable Menu atlas.
        AtlasSwitcher.UseAtlas(root, "Menu");
    }

    static GameObject? Obj(Transform root, string path)
    {
        var t = root.Find(path);
        return t ? t!.gameObject : null;
    }

    static T? Part<T>(Transform root, string path) where T : Component
    {
        var o = Obj(root, path);
        return o ? o!.GetComponent<T>() : null;
    }

    static void Wire(GameObject? obj, Action answer)
    {
        if (!obj) return;
        var button = obj!.GetComponent<UIButton>();
        if (button) button!.onClick.AddListener(answer);
    }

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

    /// <summary>Opens (or refills) the dialog with the given layout and texts, shown as given; the answer flags are cleared.</summary>
    public void ShowDialog(Type type, string title, string message, string buttonPositive, string buttonNegative, bool showCoins)
    {
        dialogClicked = false;
        dialogResponse = false;
        // A request while the dialog is open refills it in place (a purchase's thanks follow its
        // confirmation in the same dialog): the show part has nothing to do, which is expected.
        Show(true, LogLevel.Info);
        HapticPlugin.Play(HapticPlugin.Type.NotificationWarning);
        currentType = type;
        this.title = title ?? "";
        this.message = message ?? "";
        this.buttonPositive = buttonPositive ?? "";
        this.buttonNegative = buttonNegative ?? "";
        this.showCoins = showCoins;
        SetActive(standardDialog, type != Type.Verify && type != Type.AddCoins);
        SetActive(verifyDialog, type == Type.Verify);
        SetActive(addCoinsDialog, type == Type.AddCoins);
        if (type == Type.AddCoins)
        {
            SetText(addCoinsTitleLabel, this.title);
            SetText(addCoinsMessageLabel, this.message);
            SetText(verifyTitleLabel, this.title);
            SetText(verifyMessageLabel, this.message);
            SetText(verifyButtonCancelLabel, this.buttonNegative);
            HideStandardButtons();
            SetBottomOffset(ButtonsBottomOffset);
        }
        else if (type == Type.Verify)
        {
            SetText(verifyTitleLabel, this.title);
            SetText(verifyMessageLabel, this.message);
            SetText(verifyButtonCancelLabel, this.buttonNegative);
            stepIndex = 0;
            for (int i = 0; i < verifyButtons.Length; i++) SetAlpha(verifyButtons[i], 1f, 0f);
            for (int i = 0; i < verifyIcons.Length; i++) SetAlpha(verifyIcons[i], 1f, 0f);
        }
        else
        {
            SetText(titleMultiLabel, this.title);
            SetText(messageLabel, this.message);
            SetText(buttonCancelLabel, this.buttonNegative);
            HideStandardButtons();
            SetBottomOffset(type == Type.Wait ? WaitBottomOffset : ButtonsBottomOffset);
            switch (type)
            {
                case Type.Video:
                    SetActive(buttonConfirmObj, true);
                    SetActive(buttonCancelObj, true);
                    SetActive(confirmVideoObj, true);
                    SetText(buttonWatchVideoLabel, string.Format("           {0}", this.buttonPositive));
                    break;
                case Type.Confirm:
                    SetActive(buttonConfirmObj, true);
                    SetActive(buttonCancelObj, true);
                    SetActive(confirmNormalObj, true);
                    SetText(buttonConfirmLabel, this.buttonPositive);
                    break;
                case Type.Dismiss:
                    SetActive(buttonDismissObj, true);
                    SetText(buttonDismissLabel, this.buttonPositive);
                    break;
            }
        }
        SetActive(coinObj, showCoins);
    }

    void HideStandardButtons()
    {
        SetActive(buttonConfirmObj, false);
        SetActive(buttonCancelObj, false);
        SetActive(buttonDismissObj, false);
        SetActive(confirmNormalObj, false);
        SetActive(confirmVideoObj, false);
    }

    /// <summary>The box's bottom edge offset for the current layout.</summary>
    public int bottomAnchorOffset { get; private set; }

    void SetBottomOffset(int offset)
    {
        bottomAnchorOffset = offset;
        if (boxSprite) boxSprite!.bottomAnchor.absolute = offset;
    }

    static void SetActive(GameObject? o, bool on) { if (o) o!.SetActive(on); }

    static void SetText(UILabel? label, string text) { if (label) label!.text = text; }

    static void SetAlpha(GameObject o, float alpha, float duration)
    {
        if (!o) return;
        if (duration > 0f && Application.IsPlaying) { TweenAlpha.Begin(o, duration, alpha); return; }
        var w = o.GetComponent<UIWidget>();
        if (w) w!.color = w.color.WithAlpha(alpha);
    }

    /// <summary>The icon opacity of verify button <paramref name="index"/>, for the screen and tests.</summary>
    public float VerifyIconAlpha(int index)
    {
        if (index < 0 || index >= verifyIcons.Length || !verifyIcons[index]) return 1f;
        var tween = verifyIcons[index].GetComponent<TweenAlpha>();
        if (tween && tween!.enabled) return tween.to;
        var w = verifyIcons[index].GetComponent<UIWidget>();
        return w ? w!.color.a : 1f;
    }

    /// <summary>One tap of the verify sequence: the right button dims its icon, a wrong one restores every icon and starts over; the fourth right tap answers positively.</summary>
    public void VerfiyButtonPressed(GameObject pressedButton)
    {
        int index = -1;
        for (int i = 0; i < verifyButtons.Length; i++)
            if (verifyButtons[i] == pressedButton) index = i;
        if (index < 0) return;
        if (stepIndex < requiredSteps.Length && index == requiredSteps[stepIndex])
        {
            if (index < verifyIcons.Length) SetAlpha(verifyIcons[index], 0.2f, 0.2f);
            stepIndex++;
            if (stepIndex >= requiredSteps.Length)
            {
                stepIndex = 0;
                ResponsePositive();
            }
            return;
        }
        for (int i = 0; i < verifyIcons.Length; i++) SetAlpha(verifyIcons[i], 1f, 0.2f);
        stepIndex = 0;
    }

    /// <summary>Opens or closes the dialog screen without touching its content; a request that changes nothing logs an error.</summary>
    public void Show(bool show) => Show(show, LogLevel.Error);

    void Show(bool show, LogLevel ignoredLevel)
    {
        if (show && (TransitionValue < 1f || !PanelActive))
        {
            _isShown = true;
            SetActive(coinObj, false);
            previousHoveredObject = UICamera.hoveredObject;
            var gui = GUIManager.Instance;
            if (gui && dialogScreen) gui!.ShowScreen(dialogScreen!, true, -1f, 0f);
            return;
        }
        if (!show && TransitionValue > 0f)
        {
            var gui = GUIManager.Instance;
            if (gui && dialogScreen) gui!.ShowScreen(dialogScreen!, false, -1f, 0f);
            if (GameStateManager.currentGameState != GameState.TitleScreen) UICamera.hoveredObject = previousHoveredObject;
            _isShown = false;
            return;
        }
        string line = show ? "[DialogBox] Show(True) call ignored" : "[DialogBox] Show(False) call ignored";
        Log.Write(ignoredLevel, line, this);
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
        HapticPlugin.Play(HapticPlugin.Type.NotificationSuccess);
    }

    /// <summary>The add-coins answer that asks for the workshop.</summary>
    public void ResponsePositive2()
    {
        dialogClicked = true;
        dialogResponse = false;
        dialogResponseToStore = true;
        HapticPlugin.Play(HapticPlugin.Type.NotificationSuccess);
    }

    /// <summary>A negative answer.</summary>
    public void ResponseNegative()
    {
        dialogClicked = true;
        dialogResponse = false;
        dialogResponseToStore = false;
    }
}

/// <summary>
/// A button that opens an information dialog: the title as written, the message and button text
/// looked up when they are text keys. Nobody else waits on this dialog, so it closes itself once
/// answered (<see cref="DismissDialog"/>).
/// </summary>
public class ShowDialog : ScriptBehaviour
{
    public string title = "";
    /// <summary>Text or text key.</summary>
    public string message = "";
    /// <summary>Text or text key of the one button.</summary>
    public string button = "OK";

    public void OnClick()
    {
        if (!DialogBox.Instance)
        {
            Log.Warning("[ShowDialog] No DialogBox in the scene; nothing shown", this);
            return;
        }
        DismissDialog.Show(title ?? "", KeyOrText(message), KeyOrText(button));
    }

    static string KeyOrText(string? text) =>
        LocalisationManager.HasKey(text) ? LocalisationManager.Localise(text) : text ?? "";
}
