using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Course;

/// <summary>
/// Something standing on the course that the rider may crash into, bounce off or smash. The
/// rider's contact handling reads the flags and picks the outcome; the obstacle then switches its
/// detection off so that a contact that lasts is handled once. Scores, statistics, effects and
/// flying pieces come with the obstacles' own work.
/// </summary>
public class Obstacle : ScriptBehaviour
{
    /// <summary>The rider may crash into it.</summary>
    public bool crashable;
    /// <summary>The rider may bounce off it.</summary>
    public bool bounceable;
    /// <summary>The rider may smash it.</summary>
    public bool smashable;
    /// <summary>Scale of the rider's reflected velocity on a bounce.</summary>
    public float bounceScale = 1f;
    /// <summary>Extra forward speed of a bounce, metres per second.</summary>
    public float additionalBounceForwardVelocity;
    /// <summary>Launch direction weights of a bounce.</summary>
    public Vector3 launchDirection = new(1f, 1f, 0f);
    /// <summary>The game-over message group shown after a crash.</summary>
    public string crashMessageId = "";
    /// <summary>Contact is currently possible.</summary>
    public bool detection = true;
    /// <summary>The obstacle's own collider.</summary>
    public Collider2D? thisCollider;

    protected override void Awake()
    {
        if (!thisCollider) thisCollider = GetComponent<Collider2D>();
    }

    protected override void OnEnable() => ResetObstacle();

    /// <summary>Makes a pooled obstacle whole again: detection and its collider back on.</summary>
    public virtual void ResetObstacle()
    {
        detection = true;
        if (thisCollider) thisCollider!.enabled = true;
    }

    /// <summary>The rider bounced off it.</summary>
    public virtual void Bounce() => StopDetection();

    /// <summary>The rider smashed it.</summary>
    public virtual void Smash() => StopDetection();

    /// <summary>The rider crashed into it.</summary>
    public virtual void Crash() => StopDetection();

    /// <summary>No further contact until the obstacle is reset.</summary>
    protected void StopDetection()
    {
        detection = false;
        if (thisCollider) thisCollider!.enabled = false;
    }
}
