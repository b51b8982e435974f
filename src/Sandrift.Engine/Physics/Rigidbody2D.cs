using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandrift.Engine.Physics;

/// <summary>
/// A 2D body: the colliders at and below its object move with it. Static, kinematic (moves by the
/// velocity set on it, pushed by nothing) or dynamic (gravity, forces and contacts). The type can
/// change at run time and the velocity is kept across the change. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D type = RigidbodyType2D.Dynamic;
    [SerializeField] float bodyMass = 1f;
    [SerializeField] float bodyGravityScale = 1f;
    [SerializeField] float linearDrag;
    [SerializeField] float rotationalDrag = 0.05f;
    [SerializeField] bool isSimulated = true;
    [SerializeField] bool rotationFrozen;
    [SerializeField] RigidbodyInterpolation2D interpolationMode;

    internal Body? body;
    internal int registryIndex = -1;
    internal bool massDirty = true;
    // Pose last written to (or read from) the transform, to tell a moved transform from our own write.
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    Vector2 storedVelocity;
    float storedAngularVelocity;

    // ---- properties ----

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            var v = velocity;
            float w = angularVelocity;
            type = value;
            if (body != null)
            {
                body.BodyType = ToAether(value);
                massDirty = true;
                ApplyMass();
                if (value == RigidbodyType2D.Static) { storedVelocity = Vector2.Zero; storedAngularVelocity = 0f; }
                else
                {
                    body.LinearVelocity = new AVector2(v.X, v.Y);
                    body.AngularVelocity = w * Mathx.Deg2Rad;
                    body.Awake = true;
                }
            }
        }
    }

    /// <summary>Kinematic when true, dynamic when false.</summary>
    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in m/s (always zero on a static body).</summary>
    public Vector2 velocity
    {
        get
        {
            if (type == RigidbodyType2D.Static) return Vector2.Zero;
            if (body == null) return storedVelocity;
            var v = body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"[Rigidbody2D] {name}: velocity {value} is not finite; ignored", this);
                return;
            }
            storedVelocity = value;
            if (body != null && type != RigidbodyType2D.Static)
            {
                body.LinearVelocity = new AVector2(value.X, value.Y);
                if (value != Vector2.Zero) body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get
        {
            if (type == RigidbodyType2D.Static) return 0f;
            return body == null ? storedAngularVelocity : body.AngularVelocity * Mathx.Rad2Deg;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            storedAngularVelocity = value;
            if (body != null && type != RigidbodyType2D.Static)
            {
                body.AngularVelocity = value * Mathx.Deg2Rad;
                if (value != 0f) body.Awake = true;
            }
        }
    }

    /// <summary>Mass in kg (1 unless set), kept through shape and type changes.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 1e-4f) || !float.IsFinite(value))
            {
                Log.Warning($"[Rigidbody2D] {name}: mass {value} must be positive; ignored", this);
                return;
            }
            bodyMass = value;
            massDirty = true;
            ApplyMass();
        }
    }

    /// <summary>Multiplier of world gravity on this body (0: none).</summary>
    public float gravityScale
    {
        get => bodyGravityScale;
        set => bodyGravityScale = value;
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0f, value);
            if (body != null) body.LinearDamping = linearDrag;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => rotationalDrag;
        set
        {
            rotationalDrag = MathF.Max(0f, value);
            if (body != null) body.AngularDamping = rotationalDrag;
        }
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries).</summary>
    public bool simulated
    {
        get => isSimulated;
        set
        {
            if (isSimulated == value) return;
            isSimulated = value;
            if (body != null)
            {
                if (!value) CaptureVelocity();
                body.Enabled = value;
                if (value) RestoreVelocity();
            }
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool freezeRotation
    {
        get => rotationFrozen;
        set
        {
            rotationFrozen = value;
            if (body != null) body.FixedRotation = value;
        }
    }

    /// <summary>Stored for the game to read; poses are written once per step either way.</summary>
    public RigidbodyInterpolation2D interpolation
    {
        get => interpolationMode;
        set => interpolationMode = value;
    }

    /// <summary>Position of the body in the world (as of the last step or transform sync).</summary>
    public Vector2 position
    {
        get
        {
            if (body == null) { var p = transform.Position; return new Vector2(p.X, p.Y); }
            var b = body.Position;
            return new Vector2(b.X, b.Y);
        }
    }

    /// <summary>Rotation of the body in degrees.</summary>
    public float rotation => body == null ? PhysicsWorld.FrameOf(transform).angle * Mathx.Rad2Deg : body.Rotation * Mathx.Rad2Deg;

    // ---- operations ----

    /// <summary>Pushes the body: a force in newtons over the next step, or an impulse in N·s at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        var f = new AVector2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
    }

    /// <summary>A force or impulse applied at a world point (also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        var f = new AVector2(force.X, force.Y);
        var p = new AVector2(point.X, point.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref p);
        else body.ApplyForce(ref f, ref p);
    }

    /// <summary>A torque in N·m over the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    public bool IsAwake() => body != null && body.Awake;
    public void WakeUp() { if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null) body.Awake = false; }

    // ---- lifecycle ----

    internal override void OnEngineEnable() => PhysicsWorld.AddBody(this);
    internal override void OnEngineDisable() => PhysicsWorld.RemoveBody(this);
    internal override void OnEngineDestroy() => PhysicsWorld.RemoveBody(this);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal void CreateBody(AetherWorld world)
    {
        var frame = PhysicsWorld.FrameOf(transform);
        body = world.CreateBody(new AVector2(frame.origin.X, frame.origin.Y), frame.angle, ToAether(type));
        body.Tag = this;
        body.IgnoreGravity = true;
        body.LinearDamping = linearDrag;
        body.AngularDamping = rotationalDrag;
        body.FixedRotation = rotationFrozen;
        syncedPosition = frame.origin;
        syncedAngle = frame.angle;
        RestoreVelocity();
        body.Enabled = isSimulated;
        massDirty = true;
    }

    internal void CaptureVelocity()
    {
        if (body == null || type == RigidbodyType2D.Static) return;
        storedVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        storedAngularVelocity = body.AngularVelocity * Mathx.Rad2Deg;
    }

    void RestoreVelocity()
    {
        if (body == null || type == RigidbodyType2D.Static) return;
        body.LinearVelocity = new AVector2(storedVelocity.X, storedVelocity.Y);
        body.AngularVelocity = storedAngularVelocity * Mathx.Deg2Rad;
    }

    /// <summary>
    /// Gives the body its set mass. The physics engine derives mass from density × area and
    /// recomputes it on every fixture or type change, so the densities are scaled to match.
    /// </summary>
    internal void ApplyMass()
    {
        if (body == null || !massDirty) return;
        massDirty = false;
        if (type != RigidbodyType2D.Dynamic) return;
        float area = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++) area += list[i].Shape.MassData.Area;
        if (area > 1e-9f)
        {
            float density = bodyMass / area;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Shape.Density != density) list[i].Shape.Density = density;
        }
        body.ResetMassData();
        // Bodies of edges only have no area: the engine gives them mass 1, so set the mass directly.
        if (MathF.Abs(body.Mass - bodyMass) > 1e-4f * bodyMass) body.Mass = bodyMass;
    }
}
