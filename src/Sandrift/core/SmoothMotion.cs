using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// A follower that smooths another object's jittery motion: it carries on at the true object's
/// velocity on the time manager's smoothed clock and pulls toward the true position the harder the
/// further it has drifted. Disabling puts it back at its parent's origin.
/// </summary>
public class SmoothMotion : ScriptBehaviour
{
    public Transform? trueTransform;
    /// <summary>Drift below min is left alone; the pull grows up to max.</summary>
    public MinMaxFloat correctionDistance = new(0.1f, 1f);
    /// <summary>Pull per second from the smallest to the largest drift.</summary>
    public MinMaxFloat correctionSpeed = new(4f, 10f);
    public Vector2 previousTruePosition;
    public Vector2 thisPreviousPosition;
    public Vector2 lastKnownVelocity;

    protected override void OnEnable()
    {
        if (trueTransform) previousTruePosition = Flat(trueTransform!.Position);
        thisPreviousPosition = Flat(transform.Position);
    }

    protected override void OnDisable() => transform.LocalPosition = Vector3.Zero;

    protected override void Update()
    {
        if (!trueTransform || Time.TimeScale <= 0f) return;
        var truePosition = Flat(trueTransform!.Position);
        if (truePosition == previousTruePosition) return;

        var velocity = (truePosition - previousTruePosition) / Time.DeltaTime;
        // A zero frame time or a teleport gives no usable velocity: skip the frame.
        if (!float.IsFinite(velocity.LengthSquared())) return;

        float dt = TimeManager.smoothDeltaTime;
        var predicted = thisPreviousPosition + velocity * dt;
        float error = Vector2.Distance(predicted, truePosition);
        if (error > correctionDistance.min)
        {
            float pull = correctionSpeed.Lerp(correctionDistance.Scale(error));
            predicted = Vector2.Lerp(predicted, truePosition, Mathx.Clamp01(pull * dt));
        }

        var own = transform.Position;
        transform.Position = new Vector3(predicted.X, predicted.Y, own.Z);
        thisPreviousPosition = predicted;
        previousTruePosition = truePosition;
        lastKnownVelocity = velocity;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
