using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>An empty world stepped at 50 Hz, with builders for the small scenes the tests need.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Step = 0.02f;
    protected readonly HeadlessHost host = new(Step);
    protected readonly LogCapture log;

    protected PhysicsFixture()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.ResetWorld();
    }

    protected static GameObject Object(string name, Vector2 position, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { layer = layer };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.Position = new Vector3(position, 0f);
        return go;
    }

    protected static BoxCollider2D Box(GameObject go, Vector2 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    protected static Rigidbody2D Body(GameObject go, RigidbodyType2D type)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    /// <summary>A flat static edge chain along y = 0 from x0 to x1 with the given number of segments.</summary>
    protected static EdgeCollider2D Ground(float x0 = -10f, float x1 = 10f, int segments = 20, int layer = 0)
    {
        var go = Object("Ground", Vector2.Zero, layer);
        var edge = go.AddComponent<EdgeCollider2D>();
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) pts[i] = new Vector2(x0 + (x1 - x0) * i / segments, 0f);
        edge.points = pts;
        return edge;
    }

    /// <summary>Runs physics steps directly, without the frame loop.</summary>
    protected static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Physics2D.Simulate(Step);
    }
}

/// <summary>Writes every contact hook it receives as "Object:Hook:Other" into a shared journal.</summary>
public class ContactLog : ScriptBehaviour
{
    public static readonly List<string> journal = new();
    /// <summary>By receiving object: the normal of its last collision's first contact, the contact count, and what it was told.</summary>
    public static readonly Dictionary<string, (Vector2 normal, int contactCount, Collider2D other, Collider2D own, Rigidbody2D? otherBody, string otherObject)> lastCollision = new();

    void Add(string hook, Collider2D other) => journal.Add($"{name}:{hook}:{other.name}");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);

    protected internal override void OnCollisionEnter2D(Collision2D c) { Remember(c); Add("CollisionEnter", c.collider); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Remember(c); Add("CollisionStay", c.collider); }
    protected internal override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit", c.collider);

    void Remember(Collision2D c) =>
        lastCollision[name] = (c.contactCount > 0 ? c.contacts[0].normal : Vector2.Zero, c.contactCount, c.collider, c.otherCollider, c.rigidbody, c.gameObject.name);

    public static int Count(string entry) => journal.Count(e => e == entry);
}
