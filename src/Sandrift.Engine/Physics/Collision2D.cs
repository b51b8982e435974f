using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>
/// What a collision callback is told, seen from the receiving side: <see cref="collider"/> is the
/// other collider, <see cref="otherCollider"/> the receiver's own. The engine reuses these objects:
/// read them inside the callback, don't keep them.
/// </summary>
public sealed class Collision2D
{
    /// <summary>Most contact points one collision reports.</summary>
    public const int MaxContacts = 8;

    /// <summary>The other collider.</summary>
    public Collider2D collider = null!;
    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider = null!;
    /// <summary>The other collider's body, or none for a collider without one.</summary>
    public Rigidbody2D? rigidbody;
    /// <summary>The receiver's own body, if any.</summary>
    public Rigidbody2D? otherRigidbody;
    /// <summary>Velocity of the other side minus the receiver's.</summary>
    public Vector2 relativeVelocity;
    /// <summary>Valid entries of <see cref="contacts"/>; 0 on exit.</summary>
    public int contactCount;
    /// <summary>The contact points; entries from <see cref="contactCount"/> on are stale.</summary>
    public readonly ContactPoint2D[] contacts = new ContactPoint2D[MaxContacts];

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other object's tag.</summary>
    public string tag => collider.gameObject.tag;

    public ContactPoint2D GetContact(int index) => contacts[index];

    /// <summary>Copies the contact points into the caller's buffer; answers how many.</summary>
    public int GetContacts(ContactPoint2D[] into)
    {
        int n = Math.Min(contactCount, into.Length);
        Array.Copy(contacts, into, n);
        return n;
    }
}
