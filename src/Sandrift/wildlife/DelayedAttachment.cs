using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>
/// A body part that lags behind its parent: its rotation follows by a slerp (optionally clamped to
/// a range of angles) and its position wanders against the parent's acceleration and springs back.
/// </summary>
public class DelayedAttachment : ScriptBehaviour
{
    /// <summary>What a lagging rotation follows.</summary>
    public enum Target { World = 0, Parent = 1 }

    public bool delayRotation;
    public Target rotationTarget = Target.Parent;
    /// <summary>Slerp rate per second.</summary>
    public float rotationSpeed = 2.5f;
    /// <summary>Euler offset (degrees) applied to the followed rotation.</summary>
    public Vector3 rotationOffset;
    public bool limitRotationAngle;
    /// <summary>Allowed local z angles, degrees.</summary>
    public MinMaxFloat rotationAngleLimit = new(0f, 360f);
    public bool delayPositionX, delayPositionY, delayPositionZ;
    /// <summary>World offset added after the wander.</summary>
    public Vector3 positionOffset;
    /// <summary>Wander per unit of normalised acceleration, metres.</summary>
    public float maxWanderDistance = 1f;
    /// <summary>Return rate towards the rest position, per second.</summary>
    public float positionSpringSpeed = 5f;
    /// <summary>Clamp of the measured acceleration per axis.</summary>
    public MinMaxFloat accelerationRange = new(-80f, 80f);
    /// <summary>Positions kept for the acceleration estimate (at least 3).</summary>
    public int accelerationSamples = 8;
    [NonSerialized] public Quaternion currentRotation = Quaternion.Identity;
    [NonSerialized] public Transform? parent, thisTrans;
    [NonSerialized] public Vector3 smoothedAcceleration;
    [NonSerialized] public Vector3[]? positionRegister;
    [NonSerialized] public float[]? posTimeRegister;
    [NonSerialized] public int positionSamplesTaken;
    [NonSerialized] public Vector3 currentPosition;

    protected override void Awake()
    {
        thisTrans = transform;
        parent = thisTrans.Parent;
    }

    protected override void OnEnable()
    {
        positionSamplesTaken = 0;
        currentRotation = thisTrans!.Rotation;
        currentPosition = thisTrans.LocalPosition;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (delayRotation) UpdateRotation(dt);
        if ((delayPositionX || delayPositionY || delayPositionZ) && parent) UpdatePosition(dt);
    }

    void UpdateRotation(float dt)
    {
        float f = Mathx.Clamp01(rotationSpeed * dt);
        var offset = Quat.Euler(rotationOffset.X, rotationOffset.Y, rotationOffset.Z);
        if (rotationTarget == Target.World)
        {
            currentRotation = Quat.Slerp(thisTrans!.Rotation, offset, f);
            thisTrans.Rotation = currentRotation;
        }
        else
        {
            if (!parent) return;
            currentRotation = Quat.Slerp(currentRotation, offset * parent!.Rotation, f);
            thisTrans!.Rotation = currentRotation;
        }
        if (limitRotationAngle)
            thisTrans.LocalRotation = Quat.Euler(0f, 0f, ClampAngle(thisTrans.LocalEulerAngles.Z, rotationAngleLimit.min, rotationAngleLimit.max));
    }

    void UpdatePosition(float dt)
    {
        if (LinearAcceleration(out var acceleration, parent!.Position, accelerationSamples))
        {
            smoothedAcceleration = acceleration;
            float span = accelerationRange.max - accelerationRange.min;
            var push = new Vector3(
                delayPositionX ? Math.Clamp(acceleration.X, accelerationRange.min, accelerationRange.max) / span : 0f,
                delayPositionY ? Math.Clamp(acceleration.Y, accelerationRange.min, accelerationRange.max) / span : 0f,
                delayPositionZ ? Math.Clamp(acceleration.Z, accelerationRange.min, accelerationRange.max) / span : 0f);
            currentPosition -= push * maxWanderDistance;
        }
        currentPosition = Vector3.Lerp(currentPosition, Vector3.Zero, Mathx.Clamp01(positionSpringSpeed * dt));
        thisTrans!.LocalPosition = currentPosition;
        thisTrans.Position += positionOffset;
    }

    /// <summary>
    /// Clamps an angle in degrees to [min, max]; near 0 (below 90 or above 270) the three values are
    /// read as −180..180 first, so a range across 0 works. The result is 0..360.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 90f || angle > 270f)
        {
            if (angle > 180f) angle -= 360f;
            if (max > 180f) max -= 360f;
            if (min > 180f) min -= 360f;
        }
        angle = Math.Clamp(angle, min, max);
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>
    /// Adds a sample of <paramref name="position"/> at the game time and estimates the acceleration
    /// over the kept samples: false until as many samples as asked for have been taken, or when two
    /// samples share a time.
    /// </summary>
    public bool LinearAcceleration(out Vector3 vector, Vector3 position, int samples)
    {
        vector = Vector3.Zero;
        if (samples < 3) samples = 3;
        positionRegister ??= new Vector3[samples];
        posTimeRegister ??= new float[samples];
        int n = Math.Min(positionRegister.Length, posTimeRegister.Length);
        for (int i = 1; i < n; i++)
        {
            positionRegister[i - 1] = positionRegister[i];
            posTimeRegister[i - 1] = posTimeRegister[i];
        }
        positionRegister[n - 1] = position;
        posTimeRegister[n - 1] = Time.GameTime;
        positionSamplesTaken++;
        if (positionSamplesTaken < samples || n < 3) return false;

        var sum = Vector3.Zero;
        Vector3 previousVelocity = default;
        for (int i = 0; i < n - 1; i++)
        {
            float step = posTimeRegister[i + 1] - posTimeRegister[i];
            if (step == 0f) return false;
            var velocity = (positionRegister[i + 1] - positionRegister[i]) / step;
            if (i > 0) sum += velocity - previousVelocity;
            previousVelocity = velocity;
        }
        float span = posTimeRegister[n - 1] - posTimeRegister[0];
        if (span == 0f) return false;
        vector = sum / (n - 2) / span;
        return true;
    }
}
