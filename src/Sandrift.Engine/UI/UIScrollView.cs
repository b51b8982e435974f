using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Scrolls the content of the clipping panel it sits on: pressing and dragging (from a
/// <see cref="UIDragScrollView"/>, or from code with <see cref="Press"/> and <see cref="Drag"/>)
/// moves the panel's object and shifts its clip offset back by the same amount. On release the
/// content coasts on its momentum and, with <see cref="UIDragEffect.MomentumAndSpring"/>, springs
/// back inside the clip region; dragging past the edge gives half as much (a rubber band).
/// Movement, momentum and springs run on UI time.
/// </summary>
public class UIScrollView : ScriptBehaviour
{
    public static readonly List<UIScrollView> list = new();

    public UIScrollMovement movement = UIScrollMovement.Vertical;
    /// <summary>The movement mask for <see cref="UIScrollMovement.Custom"/>.</summary>
    public Vector2 customMovement = new(1f, 0f);
    public UIDragEffect dragEffect = UIDragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>Content smaller than the view stays where it was laid out.</summary>
    public bool disableDragIfFits;
    public float momentumAmount = 35f;
    public float dampenStrength = 9f;
    /// <summary>
    /// How far one notch of the mouse wheel moves the content, in UI units; 0 takes it from the
    /// content (see <see cref="WheelStep"/>). Items centred by a <see cref="UICenterOnChild"/> move
    /// one item a notch whatever this says.
    /// </summary>
    public float wheelStep;
    public UIShowScrollBars showScrollBars = UIShowScrollBars.OnlyIfNeeded;
    public UISlider? horizontalScrollBar, verticalScrollBar;
    /// <summary>Heard when a drag starts moving the content, and when the content comes to rest after moving.</summary>
    public Action? onDragStarted, onDragFinished, onStoppedMoving;

    [NonSerialized] public Vector3 currentMomentum;
    bool pressed, dragStarted, moving;

    /// <summary>A press is down on the view (a finger, the mouse or a remote's touch surface).</summary>
    public bool isPressed => pressed;
    /// <summary>Pushed past its edge, the content follows a drag at half the pace (off: at full pace).</summary>
    public bool dragEmulation = true;
    UIPanel? panelCache;

    public UIPanel? panel => panelCache ??= gameObject.GetComponent<UIPanel>();

    public bool isDragging => pressed && dragStarted;

    /// <summary>The axes the content moves along (a custom movement scales them).</summary>
    public Vector3 Mask => movement switch
    {
        UIScrollMovement.Horizontal => new Vector3(1f, 0f, 0f),
        UIScrollMovement.Vertical => new Vector3(0f, 1f, 0f),
        UIScrollMovement.Unrestricted => new Vector3(1f, 1f, 0f),
        _ => new Vector3(customMovement.X, customMovement.Y, 0f),
    };

    public bool canMoveHorizontally => movement is UIScrollMovement.Horizontal or UIScrollMovement.Unrestricted || (movement == UIScrollMovement.Custom && customMovement.X != 0f);
    public bool canMoveVertically => movement is UIScrollMovement.Vertical or UIScrollMovement.Unrestricted || (movement == UIScrollMovement.Custom && customMovement.Y != 0f);

    /// <summary>The content's extent in UI space (min x, min y, max x, max y): every widget of the panel but the scroll bars.</summary>
    public Vector4 bounds
    {
        get
        {
            var p = panel;
            var r = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            if (p is null) return Vector4.Zero;
            var ws = p.widgets;
            for (int i = 0; i < ws.Count; i++)
            {
                var w = ws[i];
                if (!w.IsActiveAndEnabled || IsUnder(w.transform, horizontalScrollBar) || IsUnder(w.transform, verticalScrollBar)) continue;
                var wr = w.WorldRect;
                r = new Vector4(Math.Min(r.X, wr.X), Math.Min(r.Y, wr.Y), Math.Max(r.Z, wr.Z), Math.Max(r.W, wr.W));
            }
            if (float.IsInfinity(r.X)) return Vector4.Zero;
            return r;
        }
    }

    static bool IsUnder(Transform t, UISlider? bar)
    {
        if (bar is null) return false;
        for (var p = t; p is not null; p = p.Parent) if (p == bar.transform) return true;
        return false;
    }

    /// <summary>How far the content must move to lie inside the clip region (zero when it does, or cannot).</summary>
    public Vector3 CalculateConstrainOffset()
    {
        var p = panel;
        if (p is null || !p.IsClipped) return Vector3.Zero;
        var b = bounds;
        if (b == Vector4.Zero) return Vector3.Zero;
        var clip = p.ClipRect;
        // Soft borders count as outside: the content rests where it shows fully.
        var s = p.transform.LossyScale;
        if (p.clipping == UIClipping.SoftClip)
            clip = new Vector4(clip.X + p.clipSoftness.X * s.X, clip.Y + p.clipSoftness.Y * s.Y, clip.Z - p.clipSoftness.X * s.X, clip.W - p.clipSoftness.Y * s.Y);
        float ox = Axis(b.X, b.Z, clip.X, clip.Z, false), oy = Axis(b.Y, b.W, clip.Y, clip.W, true);
        var m = Mask;
        return new Vector3(m.X != 0 ? ox : 0f, m.Y != 0 ? oy : 0f, 0f);
    }

    static float Axis(float min, float max, float viewMin, float viewMax, bool topFirst)
    {
        float content = max - min, view = viewMax - viewMin;
        if (content <= view)
        {
            // Content that fits keeps its top (vertical) or left (horizontal) edge at the view's.
            return topFirst ? viewMax - max : viewMin - min;
        }
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    public bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            var p = panel;
            if (p is null) return true;
            var b = bounds;
            var clip = p.ClipRect;
            return (canMoveHorizontally && b.Z - b.X > clip.Z - clip.X + 0.5f) || (canMoveVertically && b.W - b.Y > clip.W - clip.Y + 0.5f);
        }
    }

    /// <summary>Brings the content back inside the view: at once, or with a spring.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var c = CalculateConstrainOffset();
        if (c.LengthSquared() < 0.01f) return false;
        if (instant)
        {
            MoveRelative(c);
            currentMomentum = Vector3.Zero;
        }
        else
        {
            var sp = UISpringPanel.Begin(gameObject, transform.LocalPosition + Local(c), 13f);
            sp.onFinished = StoppedMoving;
        }
        return true;
    }

    /// <summary>A UI-space offset in the content's parent space.</summary>
    public Vector3 Local(Vector3 world)
    {
        var parent = transform.Parent;
        if (parent is null) return world;
        var s = parent.LossyScale;
        return new Vector3(s.X == 0 ? world.X : world.X / s.X, s.Y == 0 ? world.Y : world.Y / s.Y, 0f);
    }

    /// <summary>Moves the content by a UI-space offset.</summary>
    public void MoveRelative(Vector3 relative) => MovePanel(gameObject, Local(relative));

    /// <summary>Moves a panel's object by a local offset, keeping its clip region where it was.</summary>
    public static void MovePanel(GameObject go, Vector3 localOffset)
    {
        if (localOffset == Vector3.Zero) return;
        go.transform.LocalPosition += localOffset;
        var p = go.GetComponent<UIPanel>();
        if (p is not null)
        {
            var s = go.transform.LocalScale;
            p.clipOffset -= new Vector2(s.X == 0 ? localOffset.X : localOffset.X / s.X, s.Y == 0 ? localOffset.Y : localOffset.Y / s.Y);
        }
        go.GetComponent<UIScrollView>()?.UpdateScrollbars();
    }

    /// <summary>Puts the content back at its start: top edge at the view's top, left edge at its left.</summary>
    public void ResetPosition()
    {
        currentMomentum = Vector3.Zero;
        SetDragAmount(0f, 0f);
    }

    /// <summary>Scrolls to a fraction of the range on each axis (0: left / top, 1: right / bottom).</summary>
    public void SetDragAmount(float x, float y)
    {
        var p = panel;
        if (p is null || !p.IsClipped) return;
        var b = bounds;
        var clip = p.ClipRect;
        float rangeX = Math.Max(0f, (b.Z - b.X) - (clip.Z - clip.X)), rangeY = Math.Max(0f, (b.W - b.Y) - (clip.W - clip.Y));
        float wantMinX = clip.X - Math.Clamp(x, 0f, 1f) * rangeX;
        float wantMaxY = clip.W + Math.Clamp(y, 0f, 1f) * rangeY;
        var m = Mask;
        var offset = new Vector3(m.X != 0 ? wantMinX - b.X : 0f, m.Y != 0 ? wantMaxY - b.W : 0f, 0f);
        var spring = gameObject.GetComponent<UISpringPanel>();
        if (spring is not null) spring.enabled = false;
        MoveRelative(offset);
    }

    /// <summary>Where the view stands in its range on each axis (0 to 1).</summary>
    public Vector2 DragAmount
    {
        get
        {
            var p = panel;
            if (p is null || !p.IsClipped) return Vector2.Zero;
            var b = bounds;
            var clip = p.ClipRect;
            float rangeX = (b.Z - b.X) - (clip.Z - clip.X), rangeY = (b.W - b.Y) - (clip.W - clip.Y);
            return new Vector2(rangeX > 0 ? Math.Clamp((clip.X - b.X) / rangeX, 0f, 1f) : 0f, rangeY > 0 ? Math.Clamp((b.W - clip.W) / rangeY, 0f, 1f) : 0f);
        }
    }

    /// <summary>Sets the bars to the view's place and shows or hides them by <see cref="showScrollBars"/>.</summary>
    public void UpdateScrollbars()
    {
        if (horizontalScrollBar is null && verticalScrollBar is null) return;
        var p = panel;
        var b = bounds;
        var clip = p?.ClipRect ?? Vector4.Zero;
        var amount = DragAmount;
        bool needX = b.Z - b.X > clip.Z - clip.X + 0.5f, needY = b.W - b.Y > clip.W - clip.Y + 0.5f;
        bool active = isDragging || currentMomentum.LengthSquared() > 0.01f;
        Bar(horizontalScrollBar, amount.X, needX, active);
        Bar(verticalScrollBar, amount.Y, needY, active);
    }

    void Bar(UISlider? bar, float amount, bool needed, bool active)
    {
        if (bar is null) return;
        bar.Set(amount, false);
        bool show = showScrollBars switch { UIShowScrollBars.Always => true, UIShowScrollBars.OnlyIfNeeded => needed, _ => needed && active };
        var w = bar.gameObject.GetComponent<UIWidget>();
        if (w is not null) w.color = w.color with { a = show ? 1f : 0f };
    }

    /// <summary>A press on the content (true) or its release (false).</summary>
    public void Press(bool isPressed)
    {
        if (!enabled || !gameObject.ActiveInHierarchy) return;
        if (isPressed)
        {
            pressed = true;
            dragStarted = false;
            currentMomentum = Vector3.Zero;
            var sp = gameObject.GetComponent<UISpringPanel>();
            if (sp is not null) sp.enabled = false;
            return;
        }
        if (!pressed) return;
        pressed = false;
        if (dragStarted) onDragFinished?.Invoke();
        if (restrictWithinPanel && dragEffect == UIDragEffect.MomentumAndSpring) RestrictWithinBounds(dragEffect == UIDragEffect.None);
        else if (restrictWithinPanel && dragEffect == UIDragEffect.None) RestrictWithinBounds(true);
        UpdateScrollbars();
    }

    /// <summary>Drags the content by the current pointer's movement of this frame.</summary>
    public void Drag()
    {
        var t = UICamera.currentTouch;
        if (t is null) return;
        Drag(t.delta);
    }

    /// <summary>Drags the content by a movement in screen pixels.</summary>
    public void Drag(Vector2 pixels)
    {
        if (!pressed || !enabled || !shouldMove) return;
        float k = UIRoot.Instance?.PixelSizeAdjustment ?? 1f;
        var m = Mask;
        var offset = new Vector3(pixels.X * k * m.X, pixels.Y * k * m.Y, 0f);
        if (offset == Vector3.Zero) return;
        if (!dragStarted)
        {
            dragStarted = true;
            moving = true;
            onDragStarted?.Invoke();
        }
        if (dragEffect != UIDragEffect.None)
            currentMomentum = Vector3.Lerp(currentMomentum, currentMomentum + offset * (0.01f * momentumAmount), 0.67f);
        if (restrictWithinPanel && dragEffect == UIDragEffect.MomentumAndSpring)
        {
            // Past the edge the content follows the finger at half the pace.
            var before = CalculateConstrainOffset();
            if (before.X * offset.X < 0f) offset.X *= 0.5f;
            if (before.Y * offset.Y < 0f) offset.Y *= 0.5f;
            MoveRelative(offset);
        }
        else
        {
            MoveRelative(offset);
            if (restrictWithinPanel) RestrictWithinBounds(true);
        }
    }

    /// <summary>
    /// The mouse wheel scrolls the view: turned towards the user (a negative delta) it shows what lies
    /// further down or further right. Centred items step one a notch; other content moves by
    /// <see cref="WheelStep"/>.
    /// </summary>
    public void Scroll(float delta)
    {
        if (!enabled || !shouldMove || delta == 0f) return;
        var centre = Own(gameObject.GetComponentInChildren<UICenterOnChild>());
        if (centre is not null)
        {
            int notches = Math.Max(1, (int)MathF.Round(MathF.Abs(delta)));
            for (int i = 0; i < notches; i++) centre.CenterOnNext(delta < 0f ? 1 : -1);
            return;
        }
        var m = Mask;
        float step = WheelStep;
        currentMomentum += new Vector3(m.X * delta * step, m.Y * -delta * step, 0f);
        moving = true;
    }

    /// <summary>
    /// One wheel notch in UI units: <see cref="wheelStep"/> when the designer set one, else a whole
    /// number of the content grid's cells along the movement, at least an eighth of the view (short
    /// rows move a few at a time), or an eighth of the view without a grid.
    /// </summary>
    public float WheelStep
    {
        get
        {
            if (wheelStep > 0f) return wheelStep;
            var view = panel?.ViewSize ?? Vector2.Zero;
            bool across = !canMoveVertically;
            float least = (across ? view.X : view.Y) / 8f;
            var grid = Own(gameObject.GetComponentInChildren<UIGrid>());
            float cell = grid is null ? 0f : across ? grid.cellWidth : grid.cellHeight;
            if (cell <= 0f) return Math.Max(1f, least);
            return cell * Math.Max(1f, MathF.Ceiling(least / cell - 1e-4f));
        }
    }

    // A grid or centring inside a nested scroll view belongs to that view, not this one.
    T? Own<T>(T? c) where T : Component => c is not null && c.GetComponentInParent<UIScrollView>() == this ? c : null;

    /// <summary>
    /// The topmost scroll view whose clip region holds the UI point, or none: the wheel turned over the
    /// gaps between a list's rows and columns still scrolls the list.
    /// </summary>
    public static UIScrollView? At(Vector3 uiPoint)
    {
        UIScrollView? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            var p = v.panel;
            if (!v.enabled || p is null || !p.IsClipped || !v.gameObject.ActiveInHierarchy || !p.IsVisible(uiPoint)) continue;
            if (best is null || UIPanel.CompareDraw(p, best.panel!) > 0) best = v;
        }
        return best;
    }

    protected override void OnEnable() => list.Add(this);

    protected override void OnDisable()
    {
        list.Remove(this);
        pressed = false;
    }

    protected override void Start() => UpdateScrollbars();

    protected override void LateUpdate() => Step(UITime.DeltaTime);

    /// <summary>Advances momentum by <paramref name="dt"/> seconds (the frame's UI time).</summary>
    public void Step(float dt)
    {
        if (pressed || dt <= 0f) return;
        if (currentMomentum.LengthSquared() > 0.0001f && dragEffect != UIDragEffect.None)
        {
            // Exponential damping: the momentum is spent over a fraction of a second.
            float keep = MathF.Exp(-dampenStrength * dt);
            var offset = currentMomentum * (1f - keep) * 1.0f;
            currentMomentum *= keep;
            MoveRelative(offset);
            if (restrictWithinPanel)
            {
                var c = CalculateConstrainOffset();
                if (c.LengthSquared() > 0.01f)
                {
                    if (dragEffect == UIDragEffect.MomentumAndSpring)
                    {
                        currentMomentum = Vector3.Zero;
                        RestrictWithinBounds(false);
                    }
                    else
                    {
                        MoveRelative(c);
                        currentMomentum = Vector3.Zero;
                    }
                }
            }
            if (currentMomentum.LengthSquared() <= 0.0001f) currentMomentum = Vector3.Zero;
            UpdateScrollbars();
        }
        else if (moving)
        {
            var sp = gameObject.GetComponent<UISpringPanel>();
            if (sp is null || !sp.enabled) StoppedMoving();
        }
    }

    void StoppedMoving()
    {
        if (!moving) return;
        moving = false;
        onStoppedMoving?.Invoke();
        UpdateScrollbars();
    }
}
