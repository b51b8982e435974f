/*
 * Takes one animator through the example graph step by step: loading, idle, run, jump and a head
 * turn on its own layer. The steps build on each other, so a changed step count also moves the
 * starting point of the later checks. The child objects carry the names that the clips address.
 */
using Sandrift.Engine.Animation;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Animation;

/// <summary>The example rig in assets/animation loads as a data asset and plays on a matching tree.</summary>
public class ExampleRigTests : EngineFixture
{
    /// <summary>
    /// Receives the clips' events, which are called by method name, so these names must match those
    /// in the asset.
    /// </summary>
    public class Creature : ScriptBehaviour
    {
        public readonly List<string> calls = new();
        public void Footfall(float strength) => calls.Add($"Footfall {strength}");
        public void Blink() => calls.Add("Blink");
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Loads_validates_and_plays()
    {
        AssetDatabase.Root = null; // the repository's own assets folder
        var graph = AssetDatabase.Load<AnimationGraph>("animation/ExampleRig");
        Assert.NotNull(graph);
        Assert.Equal("ExampleRig", graph!.name);
        Assert.True(graph.Validate("assets/animation/ExampleRig.json"));

        var root = new GameObject("Creature");
        var body = Child(root, "Body");
        var legs = Child(body, "Legs");
        var head = Child(body, "Head");
        var dust = Child(root, "Dust");
        var creature = root.AddComponent<Creature>();
        var animator = root.AddComponent<Animator>();
        // As a template names it: the shared asset, not a copy.
        Assert.True(AssetJson.ReadInto("""{ "graph": { "$asset": "animation/ExampleRig" }, "speed": 1 }""", animator, "template.json"));
        // Reading the "$asset" reference must give the very instance loaded above.
        Assert.Same(graph, animator.graph);

        animator.CrossFade("Reset", 0f, 0, 0f);
        animator.Update(0f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetFloat("Speed", 1f);
        // Twenty steps make 1 s, enough to settle in Run and pass a footfall.
        for (int i = 0; i < 20; i++) animator.Update(0.05f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Contains("Footfall 0.5", creature.calls);
        Assert.NotEqual(0f, legs.transform.LocalEulerAngles.Z);

        animator.SetTrigger("Jump");
        // The dust must be on 0.1 s after the trigger and off again 0.2 s later.
        animator.Update(0.05f);
        animator.Update(0.05f);
        Assert.True(dust.ActiveSelf);
        for (int i = 0; i < 4; i++) animator.Update(0.05f);
        Assert.False(dust.ActiveSelf);

        animator.SetInteger("Head", 1);
        for (int i = 0; i < 6; i++) animator.Update(0.05f);
        Assert.Equal(180f, head.transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1, animator.GetLayerIndex("Head"));
        // Checked last, so an error logged at any step fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
