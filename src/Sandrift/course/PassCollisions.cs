/*
 * Relays the physics enter callbacks this object receives to handlers of the same name on the
 * target, each kind only when its own flag is set.
 */
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Course;

/// <summary>Passes a child collider's contacts on to another object's handlers.</summary>
public class PassCollisions : ScriptBehaviour
{
    public GameObject? target;
    public bool onCollisionEnter;
    public bool onTriggerEnter;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The handler is found by this string, so it must match the method's name on the target; a
        // missing or destroyed target drops the contact.
        if (onCollisionEnter && target) target!.SendMessage("OnCollisionEnter2D", collision);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (onTriggerEnter && target) target!.SendMessage("OnTriggerEnter2D", other);
    }
}
