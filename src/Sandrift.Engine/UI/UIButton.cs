using Sandrift.Engine.Input;

namespace Sandrift.Engine.UI;

/// <summary>
/// A clickable control: tints its target widget (its own by default) with the normal, hover,
/// pressed or disabled colour over <see cref="duration"/> seconds of UI time, swaps to the matching
/// sprite when one is named, and runs <see cref="onClick"/> on a click while enabled. While a click
/// runs, <see cref="current"/> is the button. Disabling it switches its hit box off.
/// </summary>
public class UIButton : ScriptBehaviour
{
    /// <summary>The button whose click callbacks are running.</summary>
    public static UIButton? current;

    /// <summary>The object whose widget is tinted (this one when unset).</summary>
    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.Gray;
    public float duration = 0.2f;
    public string normalSprite = "", hoverSprite = "", pressedSprite = "", disabledSprite = "";
    public CallbackList onClick = new();

    Color normal;
    bool colourKnown;
    UIButtonState state = UIButtonState.Normal;
    Color fromColor, toColor;
    float fade = 1f;
    bool hovered;

    public UIButtonState State => state;

    /// <summary>The colour of the normal state (the target's colour when first seen).</summary>
    public Color defaultColor
    {
        get { Capture(); return normal; }
        set
        {
            Capture();
            normal = value;
            if (state == UIButtonState.Normal) SetState(UIButtonState.Normal, true);
        }
    }

    UIWidget? Target
    {
        get
        {
            var go = tweenTarget is not null && tweenTarget ? tweenTarget : gameObject;
            return go.GetComponent<UIWidget>();
        }
    }

    void Capture()
    {
        if (colourKnown) return;
        var w = Target;
        normal = w is not null ? w.color : Color.White;
        colourKnown = true;
    }

    /// <summary>Enabled buttons react and click; a disabled one shows the disabled look and its hit box is off.</summary>
    public bool isEnabled
    {
        get
        {
            if (!enabled) return false;
            var box = gameObject.GetComponent<UIBoxCollider>();
            return box is null || box.enabled;
        }
        set
        {
            var box = gameObject.GetComponent<UIBoxCollider>();
            if (box is not null) box.enabled = value;
            else enabled = value;
            SetState(value ? UIButtonState.Normal : UIButtonState.Disabled, false);
        }
    }

    /// <summary>The sprite of the normal state; setting it shows it at once when the button is in that state.</summary>
    public string NormalSprite
    {
        get => normalSprite;
        set
        {
            normalSprite = value;
            if (state == UIButtonState.Normal) ApplySprite(value);
        }
    }

    /// <summary>Switches to a state, fading the colour, or at once when <paramref name="immediate"/>.</summary>
    public void SetState(UIButtonState s, bool immediate)
    {
        Capture();
        state = s;
        var w = Target;
        var c = s switch { UIButtonState.Hover => hover, UIButtonState.Pressed => pressed, UIButtonState.Disabled => disabledColor, _ => normal };
        ApplySprite(s switch { UIButtonState.Hover => hoverSprite, UIButtonState.Pressed => pressedSprite, UIButtonState.Disabled => disabledSprite, _ => normalSprite });
        if (w is null) return;
        if (immediate || duration <= 0f)
        {
            w.color = c;
            fade = 1f;
            return;
        }
        fromColor = w.color;
        toColor = c;
        fade = 0f;
    }

    void ApplySprite(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) spriteName = normalSprite;
        if (string.IsNullOrEmpty(spriteName)) return;
        if (Target is UISprite sprite) sprite.spriteName = spriteName;
    }

    protected override void Start()
    {
        Capture();
        if (!isEnabled) SetState(UIButtonState.Disabled, true);
    }

    protected override void OnDisable()
    {
        hovered = false;
        if (colourKnown && state != UIButtonState.Disabled) SetState(UIButtonState.Normal, true);
    }

    protected override void Update()
    {
        if (fade >= 1f) return;
        var w = Target;
        fade = Math.Min(1f, fade + UITime.DeltaTime / duration);
        if (w is not null) w.color = Color.Lerp(fromColor, toColor, fade);
    }

    // ---- notifications ----

    public virtual void OnHover(bool isOver)
    {
        hovered = isOver;
        if (!isEnabled) return;
        SetState(isOver ? UIButtonState.Hover : UIButtonState.Normal, false);
    }

    public virtual void OnPress(bool isPressed)
    {
        if (!isEnabled) return;
        bool mouseOver = UICamera.currentScheme != UIControlScheme.Touch && hovered;
        SetState(isPressed ? UIButtonState.Pressed : mouseOver ? UIButtonState.Hover : UIButtonState.Normal, false);
    }

    public virtual void OnDragOver(GameObject dragged)
    {
        if (isEnabled && UICamera.currentTouch?.pressed == gameObject) SetState(UIButtonState.Pressed, false);
    }

    public virtual void OnDragOut(GameObject dragged)
    {
        if (isEnabled && UICamera.currentTouch?.pressed == gameObject) SetState(UIButtonState.Normal, false);
    }

    public virtual void OnClick()
    {
        if (!isEnabled || current is not null) return;
        current = this;
        try { onClick.Invoke(); }
        finally { current = null; }
    }
}
