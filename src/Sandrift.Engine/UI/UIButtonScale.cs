/*
 * Hover and press notifications pick a scale and hand it to Go, which starts an ease that Update
 * carries on each frame until t reaches 1. Every goal is a multiple of the resting scale, which
 * Init captures once, before the first change.
 */
using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>Grows its target a little under the pointer and while pressed, easing there over <see cref="duration"/> seconds of UI time.</summary>
public class UIButtonScale : ScriptBehaviour
{
    public Transform? tweenTarget;
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    public float duration = 0.2f;

    Vector3 normal, from, to;
    bool initialised, hovered;
    float t = 1f;

    Transform Target => tweenTarget is not null && tweenTarget ? tweenTarget : transform;

    void Init()
    {
        if (initialised) return;
        initialised = true;
        normal = Target.LocalScale;
    }

    protected override void Start() => Init();

    protected override void OnDisable()
    {
        if (!initialised) return;
        // Restores the resting scale at once and ends the ease, so enabling again does not resume
        // it halfway.
        Target.LocalScale = normal;
        t = 1f;
    }

    void Go(Vector3 scale)
    {
        Init();
        // Starting from the scale shown now keeps an interrupted ease from jumping.
        from = Target.LocalScale;
        to = scale;
        // Starting at 1 also keeps Update from dividing by a zero duration.
        t = duration <= 0f ? 1f : 0f;
        if (t >= 1f) Target.LocalScale = scale;
    }

    public virtual void OnHover(bool isOver)
    {
        hovered = isOver;
        Go(isOver ? hover.Mul(Normal) : Normal);
    }

    /// <summary>
    /// A release returns to the hover scale only if still hovered and not on touch; a resting 2
    /// with hover 1.1 gives 2.2.
    /// </summary>
    public virtual void OnPress(bool isPressed) => Go(isPressed ? pressed.Mul(Normal) : hovered && UICamera.currentScheme != UIControlScheme.Touch ? hover.Mul(Normal) : Normal);

    Vector3 Normal { get { Init(); return normal; } }

    protected override void Update()
    {
        if (t >= 1f) return;
        t = Math.Min(1f, t + UITime.DeltaTime / duration);
        Target.LocalScale = Vector3.Lerp(from, to, t);
    }
}

internal static class VectorExtensions
{
    public static Vector3 Mul(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
}
