using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// A value from 0 to 1 set by pressing or dragging across the slider's own widget: the foreground
/// widget fills to it (a filled sprite's amount, else its width), the thumb moves to it, and
/// <see cref="onChange"/> runs on each change with <see cref="current"/> set. Optional steps snap it.
/// </summary>
public class UISlider : ScriptBehaviour
{
    public static UISlider? current;

    public UIWidget? foregroundWidget;
    public Transform? thumb;
    /// <summary>0 or 1: continuous; otherwise the number of positions.</summary>
    public int numberOfSteps;
    public bool vertical;
    public CallbackList onChange = new();
    [SerializeField] float rawValue = 1f;
    int fullWidth = -1;

    public float value
    {
        get => Snap(rawValue);
        set => Set(value, true);
    }

    float Snap(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        return v;
    }

    public void Set(float v, bool notify)
    {
        float before = value;
        rawValue = Math.Clamp(v, 0f, 1f);
        Apply();
        if (!notify || MathF.Abs(before - value) < 1e-6f) return;
        var previous = current;
        current = this;
        try { onChange.Invoke(); }
        finally { current = previous; }
    }

    void Apply()
    {
        float v = value;
        if (foregroundWidget is UISprite s && s.type == UISpriteType.Filled) s.fillAmount = v;
        else if (foregroundWidget is not null)
        {
            if (fullWidth < 0) fullWidth = vertical ? foregroundWidget.height : foregroundWidget.width;
            if (vertical) foregroundWidget.SetDimensions(foregroundWidget.width, Math.Max(2, (int)MathF.Round(fullWidth * v)));
            else foregroundWidget.SetDimensions(Math.Max(2, (int)MathF.Round(fullWidth * v)), foregroundWidget.height);
        }
        var back = gameObject.GetComponent<UIWidget>();
        if (thumb is not null && back is not null)
        {
            var r = back.WorldRect;
            var p = thumb.Position;
            thumb.Position = vertical ? new Vector3(p.X, r.Y + (r.W - r.Y) * v, p.Z) : new Vector3(r.X + (r.Z - r.X) * v, p.Y, p.Z);
        }
    }

    protected override void Start() => Apply();

    /// <summary>The value a screen point stands for across the slider's widget.</summary>
    public float ValueAt(Vector2 screenPixels)
    {
        var back = gameObject.GetComponent<UIWidget>();
        var root = UIRoot.Instance;
        if (back is null || root is null) return value;
        var ui = root.ScreenToUI(screenPixels);
        var r = back.WorldRect;
        float t = vertical ? (ui.Y - r.Y) / Math.Max(1e-3f, r.W - r.Y) : (ui.X - r.X) / Math.Max(1e-3f, r.Z - r.X);
        return Math.Clamp(t, 0f, 1f);
    }

    public virtual void OnPress(bool isPressed)
    {
        if (isPressed && UICamera.currentTouch is { } t && t.id != -2) value = ValueAt(t.pos);
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (UICamera.currentTouch is { } t) value = ValueAt(t.pos);
    }

    /// <summary>The d-pad steps the value a tenth (or one step).</summary>
    public virtual void OnNavigate(int key)
    {
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        int inc = vertical ? (key == UICamera.KeyUp ? 1 : key == UICamera.KeyDown ? -1 : 0) : (key == UICamera.KeyRight ? 1 : key == UICamera.KeyLeft ? -1 : 0);
        if (inc != 0) value = value + inc * step;
    }
}
