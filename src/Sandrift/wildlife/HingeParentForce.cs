using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Wildlife;

/// <summary>
/// Pushes its body each physics step with its parent's velocity and the change of that velocity,
/// so hanging parts swing with what carries them. A piece of thrown gear switches it off.
/// </summary>
public class HingeParentForce : ScriptBehaviour
{
    /// <summary>The transform whose motion pushes the body; the own parent when not set.</summary>
    public Transform? parentTrans;
    /// <summary>Force per m/s of the parent's velocity.</summary>
    public float velocityStength = 100f;
    /// <summary>Force per m/s of the change of that velocity in one step.</summary>
    public float accelStrength = 200f;
    [NonSerialized] public Rigidbody2D? thisRigidbody;
    [NonSerialized] public Vector3 previousVelocity;
    [NonSerialized] public Vector3 previousParentPosition;
    [NonSerialized] public bool init;
    /// <summary>The force of the last step.</summary>
    [NonSerialized] public Vector2 lastForce;

    protected override void Awake()
    {
        thisRigidbody = GetComponent<Rigidbody2D>();
        if (!parentTrans) parentTrans = transform.Parent;
    }

    protected override void OnEnable()
    {
        if (!init)
        {
            // The first step measures from where the parent is now, not from the world origin.
            init = true;
            if (parentTrans) previousParentPosition = parentTrans!.Position;
            return;
        }
        Step(Time.FixedDeltaTime);
    }

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    void Step(float dt)
    {
        if (!parentTrans)
        {
            // Parented after wake-up: take the parent now and measure from here.
            parentTrans = transform.Parent;
            if (parentTrans) previousParentPosition = parentTrans!.Position;
            return;
        }
        if (dt <= 0f) return;
        var position = parentTrans!.Position;
        var velocity = (position - previousParentPosition) / dt;
        var acceleration = velocity - previousVelocity;
        var force = velocity * velocityStength + acceleration * accelStrength;
        lastForce = new Vector2(force.X, force.Y);
        if (thisRigidbody) thisRigidbody!.AddForce(lastForce);
        previousParentPosition = position;
        previousVelocity = velocity;
    }
}
