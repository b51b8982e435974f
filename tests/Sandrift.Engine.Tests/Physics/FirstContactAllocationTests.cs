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
