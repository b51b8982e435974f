using Sandrift.Engine.Input;

namespace Sandrift.Engine.UI;

/// <summary>
/// A one-line text field: selecting it (press, or the controller's select) gives it keyboard focus,
/// typed text (as the backend reports it, else letters, digits, space and punctuation made from key
/// presses) joins <see cref="value"/> up to
/// <see cref="characterLimit"/>, Backspace deletes, Return submits (<see cref="onSubmit"/>, with
/// <see cref="current"/> set) and Escape leaves. The label shows the value, or
/// <see cref="defaultText"/> while it is empty. A label under a clipping panel shows its start, and
/// while the field is selected slides left so the typed end of a long value stays inside the clip.
/// </summary>
public class UIInput : ScriptBehaviour
{
    public static UIInput? current;

    public UILabel? label;
    public string defaultText = "";
    public int characterLimit;
    public CallbackList onSubmit = new();
    public CallbackList onChange = new();
    [SerializeField] string text = "";
    [NonSerialized] public bool isSelected;
    [NonSerialized] float labelRestX = float.NaN;

    public string value
    {
        get => text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
            if (value == text) return;
            text = value;
            UpdateLabel();
            var previous = current;
            current = this;
            try { onChange.Invoke(); }
            finally { current = previous; }
        }
    }

    void UpdateLabel()
    {
        if (label is null) return;
        label.text = text.Length == 0 && !isSelected ? defaultText : text;
        KeepEndInView(label);
    }

    void KeepEndInView(UILabel l)
    {
        var t = l.transform;
        var at = t.LocalPosition;
        if (float.IsNaN(labelRestX)) labelRestX = at.X;
        float shift = 0f;
        var p = l.panel;
        if (isSelected && p is not null && p.IsClipped)
        {
            l.ProcessText();
            float scale = t.Parent?.LossyScale.X ?? 1f;
            if (scale == 0f) scale = 1f;
            var clip = p.EffectiveClipRect;
            // Where the label's right edge would be at rest, and how far that passes the clip's.
            float restRight = l.WorldRect.Z - (at.X - labelRestX) * scale;
            float over = restRight - clip.Z;
            if (over > 0f) shift = -over / scale;
        }
        if (at.X != labelRestX + shift) t.LocalPosition = at with { X = labelRestX + shift };
    }

    protected override void Start() => UpdateLabel();

    /// <summary>Sends the text to every submit listener.</summary>
    public void Submit()
    {
        var previous = current;
        current = this;
        try { onSubmit.Invoke(); }
        finally { current = previous; }
    }

    public virtual void OnSelect(bool isSelecting)
    {
        isSelected = isSelecting && enabled;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (UICamera.selectedObject == gameObject) UICamera.selectedObject = null;
        isSelected = false;
    }

    protected override void Update()
    {
        if (!isSelected) return;
        if (InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter))
        {
            Submit();
            UICamera.selectedObject = null;
            return;
        }
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            UICamera.selectedObject = null;
            return;
        }
        if (InputSystem.GetKeyDown(Key.Backspace) && text.Length > 0) value = text.Substring(0, text.Length - 1);
        if (InputSystem.ReportsTyping)
        {
            // The typed text keeps the order of the keystrokes, however many fall in one frame.
            for (int i = 0; i < InputSystem.TypedCount; i++)
            {
                char c = InputSystem.GetTyped(i);
                if (!char.IsControl(c)) value = text + c;
            }
            return;
        }
        bool shift = InputSystem.Shift;
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (!InputSystem.GetKeyDown(k)) continue;
            char c = Typed(k, shift);
            if (c != '\0') value = text + c;
        }
    }

    /// <summary>The character a key types on a US layout, or none.</summary>
    public static char Typed(Key k, bool shift)
    {
        if (k >= Key.A && k <= Key.Z) return (char)((shift ? 'A' : 'a') + (k - Key.A));
        if (k >= Key.Alpha0 && k <= Key.Alpha9) return shift ? ")!@#$%^&*("[k - Key.Alpha0] : (char)('0' + (k - Key.Alpha0));
        if (k >= Key.Keypad0 && k <= Key.Keypad9) return (char)('0' + (k - Key.Keypad0));
        return k switch
        {
            Key.Space => ' ',
            Key.Minus => shift ? '_' : '-',
            Key.Period or Key.KeypadPeriod => shift ? '>' : '.',
            Key.Comma => shift ? '<' : ',',
            Key.Slash => shift ? '?' : '/',
            Key.Quote => shift ? '"' : '\'',
            Key.Semicolon => shift ? ':' : ';',
            Key.Equals => shift ? '+' : '=',
            _ => '\0',
        };
    }
}
