using System.Numerics;
using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tweening;

/// <summary>
/// One running tween. Records are pooled by <see cref="Tween"/> and reused under a new id, so
/// callers only ever hold a <see cref="TweenHandle"/> that checks the id.
/// </summary>
internal sealed class TweenRecord
{
    public int id;
    public object? target;
    public TweenKind kind;
    public TweenClock clock;
    public float duration;
    public float delay;
    public float elapsed;
    public EaseType ease;
    public Curve? curve;

    // Start and end values; vectors and colours use the first two, three or four channels.
    public Vector4 from, to;
    public bool fromCurrent;
    public Func<float>? getFloat;
    public Func<Vector2>? getVector2;
    public Func<Vector3>? getVector3;
    public Func<Color>? getColor;
    public Action<float>? setFloat;
    public Action<Vector2>? setVector2;
    public Action<Vector3>? setVector3;
    public Action<Color>? setColor;

    // A transform tween writes the transform itself: no closure to allocate for each tween started.
    public Transform? transform;
    public TransformChannel channel;
    /// <summary>Degrees a turn about the local z has applied so far.</summary>
    public float turned;

    // Bézier move: from and to hold the end points.
    public Vector3 control1, control2;

    // Random shake about one axis.
    public Vector3 shakeAxis;
    public float shakeDegrees;
    public float shakeOffset;
    public uint shakeSeed;
    public Action<Vector3, float>? rotateBy;

    public TweenCustom? custom;
    public TweenSequence? sequence;
    public TweenSequence? owner;

    public Action? onComplete;
    public Action<float>? onUpdate;

    public TweenLoopType loopType;
    public int loops;
    public int passesDone;
    public bool backwards;
    public bool paused;
    public bool started;
    public bool killed;

    public void Clear()
    {
        target = null;
        kind = TweenKind.Float;
        clock = TweenClock.Unscaled;
        duration = delay = elapsed = 0f;
        ease = EaseType.Linear;
        curve = null;
        from = to = Vector4.Zero;
        fromCurrent = false;
        getFloat = null; getVector2 = null; getVector3 = null; getColor = null;
        setFloat = null; setVector2 = null; setVector3 = null; setColor = null;
        transform = null;
        channel = TransformChannel.None;
        turned = 0f;
        control1 = control2 = Vector3.Zero;
        shakeAxis = Vector3.Zero;
        shakeDegrees = shakeOffset = 0f;
        shakeSeed = 0;
        rotateBy = null;
        custom = null;
        sequence = null;
        owner = null;
        onComplete = null;
        onUpdate = null;
        loopType = TweenLoopType.Restart;
        loops = 1;
        passesDone = 0;
        backwards = paused = started = killed = false;
    }

    /// <summary>
    /// Runs the tween for <paramref name="dt"/> seconds. Answers the time left over when the tween
    /// finished during this call, or −1 while it is still running. Completion callbacks are the caller's.
    /// </summary>
    public float Advance(float dt)
    {
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return -1f;
            dt = -delay;
            delay = 0f;
        }
        if (!started)
        {
            started = true;
            Begin();
        }
        if (kind == TweenKind.Sequence) return sequence!.Advance(dt);

        // A pass of no length cannot loop: it ends at once, whatever the loop setting.
        if (duration <= 0f)
        {
            ApplyFinal();
            return dt;
        }

        elapsed += dt;
        while (elapsed >= duration)
        {
            passesDone++;
            if (loops > 0 && passesDone >= loops)
            {
                float left = elapsed - duration;
                elapsed = duration;
                Apply(backwards ? 0f : 1f);
                return left;
            }
            elapsed -= duration;
            if (loopType == TweenLoopType.PingPong) backwards = !backwards;
            // A frame far longer than the pass (a stall) skips whole passes instead of spinning here.
            if (elapsed >= duration * 4f)
            {
                int skip = (int)(elapsed / duration) - 1;
                if (loops > 0) skip = Math.Min(skip, loops - passesDone - 1);
                elapsed -= skip * duration;
                passesDone += skip;
                if (loopType == TweenLoopType.PingPong && (skip & 1) == 1) backwards = !backwards;
            }
        }
        float s = elapsed / duration;
        Apply(backwards ? 1f - s : s);
        return -1f;
    }

    /// <summary>Puts the tween in its end state, as if every pass had run.</summary>
    public void ApplyFinal()
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        if (kind == TweenKind.Sequence) return;
        bool endsBackwards = loopType == TweenLoopType.PingPong && loops > 0 && (loops & 1) == 0;
        elapsed = duration;
        Apply(endsBackwards ? 0f : 1f);
    }

    void Begin()
    {
        if (!fromCurrent) return;
        if (channel != TransformChannel.None)
        {
            if (transform != null) from = ReadTransform(transform);
            return;
        }
        switch (kind)
        {
            case TweenKind.Float: if (getFloat != null) from.X = getFloat(); break;
            case TweenKind.Vector2: if (getVector2 != null) { var v = getVector2(); from = new Vector4(v, 0f, 0f); } break;
            case TweenKind.Vector3: if (getVector3 != null) from = new Vector4(getVector3(), 0f); break;
            case TweenKind.Color: if (getColor != null) from = getColor(); break;
            case TweenKind.Custom: custom?.Begin(); break;
        }
    }

    /// <summary>Writes the value at pass position <paramref name="p"/> (0..1) and calls the step callback.</summary>
    void Apply(float p)
    {
        float eased = curve != null ? curve.Evaluate(p) : Easing.Evaluate(ease, 0f, 1f, p);
        switch (kind)
        {
            case TweenKind.Float:
                float f = Channel(from.X, to.X, p, eased);
                if (channel != TransformChannel.None) WriteTransform(new Vector3(f, 0f, 0f));
                else setFloat?.Invoke(f);
                break;
            case TweenKind.Vector2:
                setVector2?.Invoke(new Vector2(Channel(from.X, to.X, p, eased), Channel(from.Y, to.Y, p, eased)));
                break;
            case TweenKind.Vector3:
                var v = new Vector3(Channel(from.X, to.X, p, eased), Channel(from.Y, to.Y, p, eased), Channel(from.Z, to.Z, p, eased));
                if (channel != TransformChannel.None) WriteTransform(v);
                else setVector3?.Invoke(v);
                break;
            case TweenKind.Color:
                setColor?.Invoke(new Color(Channel(from.X, to.X, p, eased), Channel(from.Y, to.Y, p, eased),
                    Channel(from.Z, to.Z, p, eased), Channel(from.W, to.W, p, eased)));
                break;
            case TweenKind.Bezier:
                var point = CubicBezier.GetPoint(new Vector3(from.X, from.Y, from.Z), control1, control2,
                    new Vector3(to.X, to.Y, to.Z), eased);
                if (channel != TransformChannel.None) WriteTransform(point);
                else setVector3?.Invoke(point);
                break;
            case TweenKind.Shake:
                float offset = shakeDegrees * TweenShake.Shape(p, duration, shakeSeed);
                if (channel != TransformChannel.None)
                {
                    if (transform != null) transform.LocalRotation *= Quat.AngleAxis(offset - shakeOffset, shakeAxis);
                }
                else rotateBy?.Invoke(shakeAxis, offset - shakeOffset);
                shakeOffset = offset;
                break;
            case TweenKind.Custom:
                custom?.Apply(eased);
                break;
        }
        onUpdate?.Invoke(eased);
    }

    Vector4 ReadTransform(Transform t) => channel switch
    {
        TransformChannel.Position => new Vector4(t.Position, 0f),
        TransformChannel.LocalPosition => new Vector4(t.LocalPosition, 0f),
        TransformChannel.LocalX => new Vector4(t.LocalPosition.X, 0f, 0f, 0f),
        TransformChannel.LocalY => new Vector4(t.LocalPosition.Y, 0f, 0f, 0f),
        TransformChannel.LocalScale => new Vector4(t.LocalScale, 0f),
        TransformChannel.LocalEulerAngles => new Vector4(t.LocalEulerAngles, 0f),
        _ => from,
    };

    void WriteTransform(Vector3 v)
    {
        var t = transform;
        if (t == null) return;
        switch (channel)
        {
            case TransformChannel.Position: t.Position = v; break;
            case TransformChannel.LocalPosition: t.LocalPosition = v; break;
            case TransformChannel.LocalX:
                var px = t.LocalPosition;
                px.X = v.X;
                t.LocalPosition = px;
                break;
            case TransformChannel.LocalY:
                var py = t.LocalPosition;
                py.Y = v.X;
                t.LocalPosition = py;
                break;
            case TransformChannel.LocalScale: t.LocalScale = v; break;
            case TransformChannel.LocalEulerAngles: t.LocalEulerAngles = v; break;
            case TransformChannel.TurnLocalZ:
                t.LocalRotation *= Quat.AngleAxis(v.X - turned, Vector3.UnitZ);
                turned = v.X;
                break;
        }
    }

    // Each channel goes through the easing with its own ends: some curves (elastic) are shaped in
    // value units, so easing 0..1 and scaling afterwards would change them.
    float Channel(float a, float b, float p, float eased) =>
        curve != null ? a + (b - a) * eased : Easing.Evaluate(ease, a, b, p);
}
