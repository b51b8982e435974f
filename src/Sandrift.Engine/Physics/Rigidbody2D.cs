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
    // Designer and run-time data. Writes take effect at the next step, query or force call;
    // isKinematic, velocity and the force calls apply at once.
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Mass in kg, kept through shape and type changes (the engine would recompute it from area).</summary>
    public float mass = 1f;
    /// <summary>Multiplier of world gravity on this body (0: none).</summary>
    public float gravityScale = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries).</summary>
    public bool simulated = true;
    /// <summary>Keeps the body from turning.</summary>
    public bool freezeRotation;
    /// <summary>Stored for the game to read; poses are written once per step either way.</summary>
    public RigidbodyInterpolation2D interpolation;

    internal Body? body;
    // The engine's body of a body switched off with its object (a pooled copy put back), disabled
    // with its colliders' fixtures still on it, so switching the object on again builds nothing.
    internal Body? parkedBody;
    // Made with a pooled copy, outside any world: its first enable in a ride adds it as a new one.
    Body? spareBody;
    internal int registryIndex = -1;
    internal bool massDirty = true;
    // Pose last written to (or read from) the transform, to tell a moved transform from our own write.
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    Vector2 storedVelocity;
    float storedAngularVelocity;
    // What the engine's body was last given.
    RigidbodyType2D appliedType;
    float appliedMass = 1f, appliedDrag = float.NaN, appliedAngularDrag = float.NaN;
    bool appliedSimulated, appliedFreeze;

    // ---- properties ----

    /// <summary>Kinematic when true, dynamic when false (applies at once).</summary>
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set
        {
            bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            Reconcile();
        }
    }

    /// <summary>Linear velocity in m/s (always zero on a static body).</summary>
    public Vector2 velocity
    {
        get
        {
            Reconcile();
            if (bodyType == RigidbodyType2D.Static) return Vector2.Zero;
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
            Reconcile();
            storedVelocity = value;
            if (body != null && bodyType != RigidbodyType2D.Static)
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
            Reconcile();
            if (bodyType == RigidbodyType2D.Static) return 0f;
            return body == null ? storedAngularVelocity : body.AngularVelocity * Mathx.Rad2Deg;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            Reconcile();
            storedAngularVelocity = value;
            if (body != null && bodyType != RigidbodyType2D.Static)
            {
                body.AngularVelocity = value * Mathx.Deg2Rad;
                if (value != 0f) body.Awake = true;
            }
        }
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
        Reconcile();
        if (body == null || bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        var f = new AVector2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
    }

    /// <summary>A force or impulse applied at a world point (also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        Reconcile();
        if (body == null || bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        var f = new AVector2(force.X, force.Y);
        var p = new AVector2(point.X, point.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref p);
        else body.ApplyForce(ref f, ref p);
    }

    /// <summary>A torque in N·m over the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        Reconcile();
        if (body == null || bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    public bool IsAwake() => body != null && body.Awake;
    public void WakeUp() { if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null) body.Awake = false; }

    // ---- lifecycle ----

    // A pooled copy (inactive when made) gets its engine body object now; it joins the world at the
    // first enable exactly as a body made then would, so the simulation's order is unchanged.
    internal override void OnEngineMaterialize()
    {
        if (!gameObject.ActiveInHierarchy && body == null && parkedBody == null) spareBody ??= new Body();
    }

    internal override void OnEngineEnable() => PhysicsWorld.AddBody(this);
    internal override void OnEngineDisable() => PhysicsWorld.RemoveBody(this, keep: true);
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
        var parked = parkedBody;
        parkedBody = null;
        if (parked != null && parked.World == world)
        {
            // Back from the pool: the same body where the object now stands, its type reconciled below.
            body = parked;
            body.SetTransform(new AVector2(frame.origin.X, frame.origin.Y), frame.angle);
            // Awake, as a new body is: it may have fallen asleep before it was put back.
            if (appliedType != RigidbodyType2D.Static) body.Awake = true;
        }
        else
        {
            appliedType = bodyType;
            // As the world's own CreateBody does, with the body made in advance where there is one.
            var fresh = spareBody ?? new Body();
            spareBody = null;
            fresh.Position = new AVector2(frame.origin.X, frame.origin.Y);
            fresh.Rotation = frame.angle;
            fresh.BodyType = ToAether(bodyType);
            world.Add(fresh);
            body = fresh;
            body.Tag = this;
            body.IgnoreGravity = true;
        }
        syncedPosition = frame.origin;
        syncedAngle = frame.angle;
        RestoreVelocity();
        appliedDrag = appliedAngularDrag = float.NaN;
        appliedSimulated = !simulated;
        appliedFreeze = !freezeRotation;
        massDirty = true;
        Reconcile();
    }

    /// <summary>Hands changed designer fields to the engine's body: type (velocity kept), mass, damping, simulation.</summary>
    internal void Reconcile()
    {
        if (body == null) return;
        if (bodyType != appliedType) SwitchType();
        if (mass != appliedMass)
        {
            if (mass > 1e-4f && float.IsFinite(mass))
            {
                appliedMass = mass;
                massDirty = true;
            }
            else
            {
                Log.Warning($"[Rigidbody2D] {name}: mass {mass} must be positive; keeping {appliedMass}", this);
                mass = appliedMass;
            }
        }
        if (drag != appliedDrag)
        {
            if (!(drag >= 0f) || !float.IsFinite(drag)) drag = 0f;
            body.LinearDamping = appliedDrag = drag;
        }
        if (angularDrag != appliedAngularDrag)
        {
            if (!(angularDrag >= 0f) || !float.IsFinite(angularDrag)) angularDrag = 0f;
            body.AngularDamping = appliedAngularDrag = angularDrag;
        }
        if (freezeRotation != appliedFreeze) body.FixedRotation = appliedFreeze = freezeRotation;
        if (simulated != appliedSimulated)
        {
            if (!simulated) CaptureVelocity();
            body.Enabled = appliedSimulated = simulated;
            if (simulated) RestoreVelocity();
        }
        if (massDirty) ApplyMass();
    }

    void SwitchType()
    {
        var b = body!;
        var v = appliedType == RigidbodyType2D.Static ? storedVelocity : new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
        float w = appliedType == RigidbodyType2D.Static ? storedAngularVelocity : b.AngularVelocity;
        if (appliedType == RigidbodyType2D.Static) w *= Mathx.Deg2Rad;
        appliedType = bodyType;
        b.BodyType = ToAether(bodyType);
        massDirty = true;
        if (bodyType == RigidbodyType2D.Static)
        {
            storedVelocity = Vector2.Zero;
            storedAngularVelocity = 0f;
            return;
        }
        b.LinearVelocity = new AVector2(v.X, v.Y);
        b.AngularVelocity = w;
        b.Awake = true;
    }

    /// <summary>The body's type as the engine has it now.</summary>
    internal RigidbodyType2D AppliedType => body == null ? bodyType : appliedType;

    internal void CaptureVelocity()
    {
        if (body == null || appliedType == RigidbodyType2D.Static) return;
        storedVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        storedAngularVelocity = body.AngularVelocity * Mathx.Rad2Deg;
    }

    void RestoreVelocity()
    {
        if (body == null || appliedType == RigidbodyType2D.Static) return;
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
        if (appliedType != RigidbodyType2D.Dynamic) return;
        float area = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++) area += list[i].Shape.MassData.Area;
        if (area > 1e-9f)
        {
            float density = appliedMass / area;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Shape.Density != density) list[i].Shape.Density = density;
        }
        body.ResetMassData();
        // Bodies of edges only have no area: the engine gives them mass 1, so set the mass directly.
        if (MathF.Abs(body.Mass - appliedMass) > 1e-4f * appliedMass) body.Mass = appliedMass;
    }
}
