using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// One channel of a UI animation: maps the animation's 0..1 value onto its items (positions,
/// opacities, scales, counting labels, colours, fill amounts), each item optionally staggered
/// after the one before it inside the channel's window and eased on its own.
/// </summary>
[Serializable]
public class GuiAnimationComponent
{
    /// <summary>The properties a channel drives.</summary>
    [Flags]
    public enum Type { Position = 1, Scale = 2, Opacity = 4, Value = 8, Color = 16, Fill = 32 }

    /// <summary>How a Position channel moves its items.</summary>
    public enum PositionType { Linear = 0, Circular = 1 }

    /// <summary>Label only.</summary>
    public string name = "";
    public bool active = true;
    /// <summary>Start of the channel's window on the animation value.</summary>
    public float transitionStartTime;
    /// <summary>End of the window.</summary>
    public float transitionEndTime = 1f;
    /// <summary>Part of the window one item takes; the rest staggers the items.</summary>
    public float transitionDuration = 1f;
    public Type type;
    /// <summary>Easing per item.</summary>
    public TweenEaseType easeType = TweenEaseType.linear;
    /// <summary>Each item goes 0, 1 and back to 0 over the window.</summary>
    public bool pingPong;
    public PositionType positionType = PositionType.Linear;
    /// <summary>Start and end position (Linear) or the centre (Circular).</summary>
    public MinMaxVector2 position;
    /// <summary>A Linear position is a fraction of the UI screen size.</summary>
    public bool asFractionOfScreen;
    /// <summary>Added to every Linear position.</summary>
    public Vector2 offset;
    /// <summary>Added per item index (Linear).</summary>
    public MinMaxVector2 offsetPerItem;
    public MinMaxFloat radius;
    /// <summary>Circular angle in degrees.</summary>
    public MinMaxFloat angle;
    /// <summary>Circular items turn to face along their angle.</summary>
    public bool rotateToAngle;
    public MinMaxFloat radiusOffsetPerItem;
    public MinMaxFloat angleOffsetPerItem;
    public MinMaxVector2 scale;
    public MinMaxFloat opacity;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public MinMaxFloat fillAmount = new(0f, 1f);
    /// <summary>Items of Position and Scale.</summary>
    public Transform?[] transforms = Array.Empty<Transform?>();
    /// <summary>Items of Opacity.</summary>
    public UIPanel?[] panels = Array.Empty<UIPanel?>();
    /// <summary>Items of Opacity and Color.</summary>
    public UIWidget?[] widgets = Array.Empty<UIWidget?>();
    /// <summary>Items of Fill.</summary>
    public UISprite?[] sprites = Array.Empty<UISprite?>();
    /// <summary>Items of Value: statistics that count up with the animation.</summary>
    public StatValueLabel?[] labels = Array.Empty<StatValueLabel?>();
    /// <summary>Leave an item alone while its progress is 0 or less.</summary>
    public bool preventUpdatesBefore;
    /// <summary>Leave an item alone while its progress is 1 or more.</summary>
    public bool preventUpdatesAfter;
    /// <summary>Skip items whose object is not active in the hierarchy.</summary>
    public bool skipItemIfDisabled;
    /// <summary>The anchoring widget of each transform, cached on the first Position update.</summary>
    [NonSerialized] public UIWidget?[] rects = Array.Empty<UIWidget?>();
    [NonSerialized] public bool rectsSet;

    const float DegToRad = 0.017453292f;

    /// <summary>Progress 0..1 of item <paramref name="j"/> among <paramref name="i"/> items at animation value <paramref name="value"/>.</summary>
    public float CalculateValue(float value, int i, int j)
    {
        float step = i > 1 ? (1f - transitionDuration) / (i - 1) : 0f;
        float c;
        bool beyond = false;
        if (value <= transitionStartTime) c = 0f;
        else if (value <= transitionEndTime) c = (value - transitionStartTime) / (transitionEndTime - transitionStartTime);
        else
        {
            c = 1f;
            beyond = true;
        }
        if (pingPong)
        {
            if (beyond) c = 0f;
            else c = c <= 0.5f ? 2f * c : 1f - (c - 0.5f) * 2f;
        }
        float a = step * j;
        if (c <= a) return 0f;
        if (c <= a + transitionDuration) return (c - a) / transitionDuration;
        return 1f;
    }

    /// <summary>Builds <see cref="rects"/> once: the anchoring widget of every transform, if any.</summary>
    public void CheckForRects()
    {
        if (rectsSet) return;
        rects = new UIWidget?[transforms.Length];
        for (int k = 0; k < transforms.Length; k++)
        {
            var t = transforms[k];
            rects[k] = t ? t!.gameObject.GetComponent<UIWidget>() : null;
        }
        rectsSet = true;
    }

    /// <summary>Applies the animation value to every channel set in <see cref="type"/>, in a fixed order.</summary>
    public void Update(float value)
    {
        if (!active) return;
        if ((type & Type.Position) != 0)
        {
            CheckForRects();
            Walk(transforms, value, Type.Position, true);
        }
        if ((type & Type.Opacity) != 0)
        {
            Walk(panels, value, Type.Opacity, true);
            // Widgets fade whatever the prevent flags say.
            Walk(widgets, value, Type.Opacity, false);
        }
        if ((type & Type.Scale) != 0) Walk(transforms, value, Type.Scale, true);
        if ((type & Type.Value) != 0) Walk(labels, value, Type.Value, true);
        if ((type & Type.Color) != 0) Walk(widgets, value, Type.Color, true);
        if ((type & Type.Fill) != 0) Walk(sprites, value, Type.Fill, true);
    }

    // One channel over one item list: i is the list's length, j counts the items updated so far.
    void Walk<T>(T?[] items, float value, Type channel, bool honourPrevent) where T : Component
    {
        int j = 0;
        for (int k = 0; k < items.Length; k++)
        {
            var item = items[k];
            if (!Usable(item)) continue;
            float p = CalculateValue(value, items.Length, j);
            if (honourPrevent && Prevented(p)) continue;
            Apply(item!, channel, p, j, k);
            j++;
        }
    }

    void Apply(Component item, Type channel, float p, int j, int k)
    {
        switch (channel)
        {
            case Type.Position:
                MoveTo((Transform)item, Ease(0f, 1f, p), j, k < rects.Length ? rects[k] : null);
                break;
            case Type.Opacity:
                if (item is UIPanel panel) panel.alpha = Ease(opacity.min, opacity.max, p);
                else ((UIWidget)item).color.a = Ease(opacity.min, opacity.max, p);
                break;
            case Type.Scale:
                var s = scale.Lerp(Ease(0f, 1f, p));
                ((Transform)item).LocalScale = new Vector3(s.X, s.Y, 1f);
                break;
            case Type.Value:
                var label = (StatValueLabel)item;
                label.scale = Ease(0f, 1f, p);
                label.UpdateLabels();
                break;
            case Type.Color:
                ((UIWidget)item).color = Color.Lerp(startColor, endColor, Ease(0f, 1f, p));
                break;
            case Type.Fill:
                ((UISprite)item).fillAmount = Ease(fillAmount.min, fillAmount.max, p);
                break;
        }
    }

    void MoveTo(Transform t, float e, int j, UIWidget? rect)
    {
        Vector2 target;
        if (positionType == PositionType.Circular)
        {
            float r = radius.LerpUnclamped(e) + radiusOffsetPerItem.LerpUnclamped(e) * j;
            float deg = angle.LerpUnclamped(e) + angleOffsetPerItem.LerpUnclamped(e) * j;
            float rad = deg * DegToRad;
            var o = new Vector2(r * MathF.Cos(rad), r * MathF.Sin(rad));
            // At the ends the item lands on whole units, so a resting circle of icons stays crisp.
            if (e == 0f || e == 1f) o = new Vector2(MathF.Round(o.X, MidpointRounding.ToEven), MathF.Round(o.Y, MidpointRounding.ToEven));
            target = o + position.Lerp(e);
            if (rotateToAngle) t.LocalRotation = Quat.Euler(0f, 0f, deg - 90f);
        }
        else
        {
            target = position.Lerp(e);
            if (asFractionOfScreen)
            {
                var gui = GUIManager.Instance;
                if (gui) target *= gui!.screenSizeUI;
            }
            target += offset + offsetPerItem.Lerp(e) * j;
        }
        if (rect && rect!.isAnchored)
        {
            var local = t.LocalPosition;
            MoveRect(rect, target.X - local.X, target.Y - local.Y);
        }
        else t.LocalPosition = new Vector3(target.X, target.Y, 0f);
    }

    /// <summary>Moves an anchored widget by whole UI units, carrying its anchors with it so they hold it there.</summary>
    static void MoveRect(UIWidget rect, float dx, float dy)
    {
        int ix = (int)MathF.Floor(dx + 0.5f);
        int iy = (int)MathF.Floor(dy + 0.5f);
        if (ix == 0 && iy == 0) return;
        var t = rect.transform;
        t.LocalPosition += new Vector3(ix, iy, 0f);
        if (rect.leftAnchor.IsSet) rect.leftAnchor.absolute += ix;
        if (rect.rightAnchor.IsSet) rect.rightAnchor.absolute += ix;
        if (rect.bottomAnchor.IsSet) rect.bottomAnchor.absolute += iy;
        if (rect.topAnchor.IsSet) rect.topAnchor.absolute += iy;
        rect.UpdateAnchors();
    }

    bool Usable(Component? item)
    {
        if (!item) return false;
        return !skipItemIfDisabled || item!.gameObject.ActiveInHierarchy;
    }

    bool Prevented(float p) => (preventUpdatesBefore && p <= 0f) || (preventUpdatesAfter && p >= 1f);

    float Ease(float from, float to, float p) => Utilities.TweenEaseValue(easeType, from, to, p);
}
