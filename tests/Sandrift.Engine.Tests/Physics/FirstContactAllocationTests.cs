using System.Numerics;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>What physics meets for the first time in a ride: new contacts, pooled colliders.</summary>
public class FirstContactAllocationTests : PhysicsFixture
{
    [Fact]
    public void Bodies_touching_for_the_first_time_take_pooled_contacts_and_allocate_nothing()
    {
        Object("Ground", Vector2.Zero).AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-200f, 0f), new Vector2(200f, 0f) };
        // One box lands first: every code path of a landing runs once.
        var first = Object("First", new Vector2(-100f, 2f));
        Box(first, Vector2.One);
        first.AddComponent<Rigidbody2D>();
        host.Run(80);
        Assert.True(ContactTracker.Count >= 1);

        // Twelve more fall onto the ground and onto each other inside the measured frames.
        for (int i = 0; i < 12; i++)
        {
            var box = Object("Box", new Vector2(i % 4 * 3f, 3f + i / 4 * 1.5f));
            Box(box, Vector2.One);
            box.AddComponent<Rigidbody2D>();
        }
        host.Run(1);
        int contactsBefore = ContactTracker.Count;
        var perFrame = FrameAllocations.PerFrame(host.Step, 120);
        Assert.True(ContactTracker.Count >= contactsBefore + 8, $"{ContactTracker.Count} contacts");
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
    }

    [Fact]
    public void A_world_filling_with_hundreds_of_bodies_steps_without_growing_its_solver()
    {
        var template = new GameObject("Crate");
        template.AddComponent<Rigidbody2D>();
        template.SetActive(false);
        var pooled = new List<GameObject>();
        for (int i = 0; i < 400; i++) pooled.Add(EngineObject.Instantiate(template, new Vector3(i * 2f, 50f, 0f), Quaternion.Identity));
        pooled[0].SetActive(true);
        host.Run(3);
        int next = 1;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            for (int i = 0; i < 50 && next < pooled.Count; i++) pooled[next++].SetActive(true);
            host.Step();
        }, 10);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame));
        Assert.True(pooled[399].transform.Position.Y < 50f);
    }

    [Fact]
    public void A_pooled_static_collider_joins_the_world_with_the_body_made_for_it_in_advance()
    {
        var template = Object("Post", new Vector2(5f, 0f));
        Box(template, Vector2.One);
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var collider = copy.GetComponent<BoxCollider2D>()!;
        var made = collider.spareBody;
        Assert.NotNull(made);
        copy.SetActive(true);
        host.Run(1);
        Assert.Same(made, collider.ownBody);
        Assert.Null(collider.spareBody);
        Assert.True(Physics2D.Raycast(new Vector2(5f, 5f), new Vector2(0f, -1f), 10f));
    }
}

/// <summary>Pooled colliders switched on for the first time inside measured frames.</summary>
public class PooledColliderFirstEnableTests : PhysicsFixture
{
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", false }, { "box", true }, { "circle", false }, { "circle", true },
        { "polygon", false }, { "polygon", true }, { "edge", false },
    };

    static void Shape(GameObject go, string shape)
    {
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider2D>().size = Vector2.One; break;
            case "circle": go.AddComponent<CircleCollider2D>().radius = 0.8f; break;
            case "polygon": go.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1.5f) }; break;
            case "edge": go.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-2f, 0f), new Vector2(0f, 0.5f), new Vector2(2f, 0f) }; break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_pooled_collider_first_enabled_in_a_ride_allocates_nothing(string shape, bool withBody)
    {
        Ground(-50f, 50f, 10);
        // One of each is switched on and stepped until it has landed, so every code path has run once.
        GameObject Make(float x)
        {
            var template = Object("Piece", new Vector2(x, 3f));
            Shape(template, shape);
            if (withBody) template.AddComponent<Rigidbody2D>();
            template.SetActive(false);
            var copy = EngineObject.Instantiate(template);
            copy.transform.Position = new Vector3(x, 3f, 0f);
            return copy;
        }
        var warm = Make(-20f);
        var copies = new GameObject[6];
        for (int i = 0; i < copies.Length; i++) copies[i] = Make(i * 5f);
        warm.SetActive(true);
        host.Run(60);
        Physics2D.Raycast(new Vector2(-20f, 10f), new Vector2(0f, -1f), 20f);

        int next = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (next < copies.Length) copies[next++].SetActive(true);
            // A ray syncs the newly enabled collider at once, as the rider's do.
            Physics2D.Raycast(new Vector2(0f, 10f), new Vector2(0f, -1f), 20f);
            host.Step();
        }, 40);
        Assert.Equal(copies.Length, next);
        Assert.True(Physics2D.Raycast(new Vector2(25f, 10f), new Vector2(0f, -1f), 20f), "the last copy is in the world");
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
    }
}

/// <summary>A collider switched off alone on a moving body and on again, as a pickup's ring is.</summary>
public class ColliderToggledOnItsBodyTests : PhysicsFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_on_again_on_its_rigid_body_allocates_nothing(bool trigger)
    {
        Ground(-50f, 50f, 10);
        var rings = new CircleCollider2D[6];
        for (int i = 0; i < rings.Length; i++)
        {
            var go = Object("Ring", new Vector2(i * 5f - 10f, 3f));
            var body = Body(go, RigidbodyType2D.Kinematic);
            var ring = go.AddComponent<CircleCollider2D>();
            ring.radius = 0.8f;
            ring.isTrigger = trigger;
            rings[i] = ring;
        }
        host.Run(5);
        // The first is switched off and on before measuring, so every code path has run once.
        rings[0].enabled = false;
        host.Run(2);
        rings[0].enabled = true;
        host.Run(2);
        Physics2D.Raycast(new Vector2(-10f, 10f), new Vector2(0f, -1f), 20f);
        for (int i = 1; i < rings.Length; i++) rings[i].enabled = false;
        host.Run(2);

        int next = 1;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (next < rings.Length) rings[next++].enabled = true;
            Physics2D.Raycast(new Vector2(0f, 10f), new Vector2(0f, -1f), 20f);
            host.Step();
        }, 20);
        Assert.Equal(rings.Length, next);
        Assert.True(Physics2D.Raycast(new Vector2(15f, 10f), new Vector2(0f, -1f), 20f, -1).collider == rings[5] || trigger);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
    }
}

/// <summary>
/// Chains made switched off with room reserved, then drawn and switched on in a ride, as the
/// terrain's chunks are: the first draw must find its chain made, and the line drawn last.
/// </summary>
public class ReservedChainFirstEnableTests : PhysicsFixture
{
    /// <summary>A hill from x0 over the given width, rising to 4 m in its middle, through the given number of points.</summary>
    static List<Vector2> Hill(float x0, float width, int points)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++)
        {
            float x = width * i / (points - 1);
            list.Add(new Vector2(x0 + x, 4f * MathF.Sin(MathF.PI * x / width)));
        }
        return list;
    }

    static float HeightAt(float x) => Physics2D.Raycast(new Vector2(x, 50f), -Vector2.UnitY, 100f, Physics2D.AllLayers).point.Y;

    /// <summary>The ground follows the hill from x0 (between its points, so within a chord's sag).</summary>
    static void AssertHill(float x0)
    {
        foreach (float along in new[] { 7.3f, 19.7f, 31.1f })
            Assert.InRange(HeightAt(x0 + along), 4f * MathF.Sin(MathF.PI * along / 40f) - 0.05f, 4f * MathF.Sin(MathF.PI * along / 40f) + 0.01f);
    }

    /// <summary>The ground lies flat at 1 m over the 40 m from x0.</summary>
    static void AssertFlat(float x0)
    {
        foreach (float along in new[] { 7.3f, 19.7f, 31.1f }) Assert.Equal(1f, HeightAt(x0 + along), 3);
    }

    /// <summary>A chunk as the terrain makes one at load: a kinematic body, its chain reserved and switched off.</summary>
    static EdgeCollider2D Chunk(int i)
    {
        var go = Object("Chunk " + i, Vector2.Zero);
        Body(go, RigidbodyType2D.Kinematic);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Reserve(72);
        edge.enabled = false;
        return edge;
    }

    /// <summary>A pooled copy's plain chain, made with the copy and given its room afterwards (a water source's fall line).</summary>
    static EdgeCollider2D PooledChain(GameObject template)
    {
        var edge = EngineObject.Instantiate(template).GetComponent<EdgeCollider2D>()!;
        edge.Reserve(72);
        return edge;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reserved_chain_first_drawn_and_switched_on_in_a_ride_allocates_nothing_and_has_its_drawn_line(bool pooled)
    {
        var template = Object("Fall", Vector2.Zero);
        template.AddComponent<EdgeCollider2D>().isTrigger = pooled;
        template.SetActive(false);
        var chains = new EdgeCollider2D[6];
        for (int i = 0; i < chains.Length; i++) chains[i] = pooled ? PooledChain(template) : Chunk(i);
        var hills = new List<Vector2>[chains.Length];
        for (int i = 0; i < hills.Length; i++) hills[i] = Hill(i * 40f, 40f, 21 + i * 8);
        // A chunk is drawn, then switched on; a fall is switched on, then drawn.
        void Draw(int i)
        {
            if (pooled)
            {
                chains[i].gameObject.SetActive(true);
                chains[i].SetPoints(hills[i]);
            }
            else
            {
                chains[i].SetPoints(hills[i]);
                chains[i].enabled = true;
            }
        }
        host.Run(2);
        // The first is drawn before measuring, so every code path has run once.
        Draw(0);
        host.Run(2);
        AssertHill(0f);

        int next = 1;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (next < chains.Length) Draw(next++);
            // A ray syncs the newly switched-on chain at once, as the rider's do.
            Physics2D.Raycast(new Vector2(next * 40f - 20f, 50f), -Vector2.UnitY, 100f, Physics2D.AllLayers);
            host.Step();
        }, 12);
        Assert.Equal(chains.Length, next);
        for (int i = 1; i < chains.Length; i++) AssertHill(i * 40f);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
    }

    [Fact]
    public void A_chain_redrawn_while_switched_off_comes_back_with_the_line_drawn_last()
    {
        // Three ways a chain waits switched off with its engine shape made: reserved and never on,
        // a pooled copy never on, and one switched off alone on its body after being on.
        var reserved = Chunk(0);

        var template = Object("Piece", Vector2.Zero);
        template.AddComponent<EdgeCollider2D>().SetPoints(Hill(100f, 40f, 13));
        template.SetActive(false);
        var pooled = EngineObject.Instantiate(template).GetComponent<EdgeCollider2D>()!;

        var toggled = Chunk(2);
        toggled.SetPoints(Hill(200f, 40f, 13));
        toggled.enabled = true;
        host.Run(2);
        AssertHill(200f);
        toggled.enabled = false;
        host.Run(2);

        // Each is redrawn lower while off: a flat line at 1 m through the same number of points.
        static List<Vector2> Flat(float x0, int points)
        {
            var list = new List<Vector2>(points);
            for (int i = 0; i < points; i++) list.Add(new Vector2(x0 + 40f * i / (points - 1), 1f));
            return list;
        }
        reserved.SetPoints(Flat(0f, 12));
        pooled.SetPoints(Flat(100f, 12));
        toggled.SetPoints(Flat(200f, 12));
        reserved.enabled = true;
        pooled.gameObject.SetActive(true);
        toggled.enabled = true;
        host.Run(2);
        AssertFlat(0f);
        AssertFlat(100f);
        AssertFlat(200f);
    }
}
