using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Wildlife;

/// <summary>
/// Pushes its body each physics step with its parent's velocity × 100 plus its acceleration × 200,
/// so hanging parts swing with what carries them.
/// </summary>
public class HingeParentForce : ScriptBehaviour
{
    public float velocityFactor = 100f;
    public float accelerationFactor = 200f;

    Rigidbody2D? body;
    Vector3 lastParentPosition;
    Vector3 lastVelocity;
    bool primed;

    /// <summary>The force of the last step.</summary>
    public Vector2 lastForce;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void OnEnable() => primed = false;

    protected override void FixedUpdate()
    {
        var parent = transform.Parent;
        float dt = Time.DeltaTime;
        if (parent == null || dt <= 0f) return;
        var position = parent.Position;
        if (!primed)
        {
            lastParentPosition = position;
            lastVelocity = Vector3.Zero;
            primed = true;
            return;
        }
        var velocity = (position - lastParentPosition) / dt;
        var acceleration = (velocity - lastVelocity) / dt;
        lastParentPosition = position;
        lastVelocity = velocity;
        var force = velocity * velocityFactor + acceleration * accelerationFactor;
        lastForce = new Vector2(force.X, force.Y);
        if (body) body!.AddForce(lastForce);
    }
}
