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
        { "box", false }, { "circle", false }, { "circle", true },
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
