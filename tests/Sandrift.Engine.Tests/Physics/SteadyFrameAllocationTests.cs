using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class SteadyFrameAllocationTests : PhysicsFixture
{
    /// <summary>Uses every per-frame path of the loop: the three updates, a routine, a fast timer and contact stays.</summary>
    public sealed class Busy : ScriptBehaviour
    {
        static readonly WaitForFixedUpdate waitStep = new();
        public int calls;

        protected override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(nameof(Tick), 0f, 0.001f);
        }

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                calls++;
                yield return waitStep;
            }
        }

        public void Tick() => calls++;
        protected override void Update() => calls++;
        protected override void FixedUpdate() => calls++;
        protected override void LateUpdate() => calls++;
        protected internal override void OnTriggerStay2D(Collider2D other) => calls++;
        protected internal override void OnCollisionStay2D(Collision2D c) => calls += c.contactCount;
    }

    [Fact]
    public void A_frame_with_resting_contacts_a_kinematic_trigger_pair_routines_and_timers_allocates_nothing()
    {
        Object("Ground", Vector2.Zero).AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-10f, 0f), new Vector2(10f, 0f) };
        var box = Object("Box", new Vector2(0f, 0.5f));
        Box(box, Vector2.One);
        box.AddComponent<Rigidbody2D>();
        var busy = box.AddComponent<Busy>();
        var rider = Object("Rider", new Vector2(5f, 5f));
        Box(rider, Vector2.One);
        rider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<Busy>();
        Box(Object("Gate", new Vector2(5f, 5f)), new Vector2(3f, 3f), trigger: true);
        // Warm-up: every path of the frame runs (and is compiled) and every first-use cache fills.
        host.Run(60);
        Assert.Equal(2, ContactTracker.Count); // box on ground, rider in gate

        int callsBefore = busy.calls;
        var perFrame = FrameAllocations.PerFrame(host.Step, 100);

        Assert.True(busy.calls - callsBefore > 500, $"{busy.calls - callsBefore} calls");
        // Exact: any byte fails, and the message names the frames that allocated.
        long bytes = perFrame.Where(b => b > 0).Sum();
        Assert.True(bytes == 0, $"{bytes} bytes: " + string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b}")));
    }
}
