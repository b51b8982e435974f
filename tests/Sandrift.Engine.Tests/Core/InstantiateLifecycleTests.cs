/*
 * Checks which hooks a copy gets, and in what order, when it is instantiated from a trigger
 * callback. A kinematic mover is driven into a trigger zone, its script copies a template there,
 * and the static journal of Recorder shows what ran. The journal outlives a test, so the
 * constructor empties it first.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Core;

public class InstantiateLifecycleTests : EngineFixture
{
    public InstantiateLifecycleTests() => Recorder.journal.Clear();

    sealed class SpawnOnTrigger : ScriptBehaviour
    {
        public GameObject? template;
        public GameObject? copy;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            if (copy is null) copy = Instantiate(template!);
        }
    }

    [Fact]
    public void A_copy_made_inside_a_contact_callback_wakes_in_the_call_and_starts_before_its_first_physics_step()
    {
        var template = GameObject.CreateTemplate("Copy");
        template.AddComponent<Recorder>();

        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var mover = new GameObject("Mover");
        mover.transform.Position = new Vector3(-3f, 0f, 0f);
        var body = mover.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(50f, 0f);
        mover.AddComponent<BoxCollider2D>();
        var spawner = mover.AddComponent<SpawnOnTrigger>();
        spawner.template = template;

        // At 50 units/s the mover covers 2 units in each 0.04 s frame, so from x = -3 it passes x
        // = 0 in the second frame. The limit of ten ends the loop if no contact is ever reported.
        for (int i = 0; i < 10 && spawner.copy is null; i++) Engine.Frame(0.04f);
        Assert.NotNull(spawner.copy);
        Assert.Equal(new[] { "Copy.Awake", "Copy.OnEnable" }, Recorder.journal.Take(2));
        Engine.Frame(0.04f);
        var copyHooks = Recorder.journal.Where(e => e.StartsWith("Copy.")).ToList();
        int start = copyHooks.IndexOf("Copy.Start");
        // IndexOf gives -1 for a missing entry, and Take(-1) is empty, so without this check the
        // next one would pass on nothing.
        Assert.True(start >= 0);
        Assert.DoesNotContain(copyHooks.Take(start), e => e is "Copy.FixedUpdate" or "Copy.Update" or "Copy.LateUpdate");
        Assert.Contains("Copy.FixedUpdate", copyHooks);
        Assert.False(template.ActiveInHierarchy); // the template itself never wakes
    }
}
