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
