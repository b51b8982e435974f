using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>Writes every contact hook it receives as "Object:Hook:Other" into a shared journal.</summary>
public class ContactLog : ScriptBehaviour
{
    public static readonly List<string> journal = new();
    /// <summary>By receiving object: the normal of its last collision's first contact, the contact count, and what it was told.</summary>
    public static readonly Dictionary<string, (Vector2 normal, int contactCount, Collider2D other, Collider2D own, Rigidbody2D? otherBody, string otherObject)> lastCollision = new();

    /// <summary>By receiving object: the relative velocity of its first collision enter and of its last stay.</summary>
    public static readonly Dictionary<string, Vector2> enterVelocity = new(), stayVelocity = new();

    void Add(string hook, Collider2D other) => journal.Add($"{name}:{hook}:{other.name}");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);

    protected internal override void OnCollisionEnter2D(Collision2D c) { Remember(c); enterVelocity.TryAdd(name, c.relativeVelocity); Add("CollisionEnter", c.collider); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Remember(c); stayVelocity[name] = c.relativeVelocity; Add("CollisionStay", c.collider); }
    protected internal override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit", c.collider);

    void Remember(Collision2D c) =>
        lastCollision[name] = (c.contactCount > 0 ? c.contacts[0].normal : Vector2.Zero, c.contactCount, c.collider, c.otherCollider, c.rigidbody, c.gameObject.name);

    public static int Count(string entry) => journal.Count(e => e == entry);
}
