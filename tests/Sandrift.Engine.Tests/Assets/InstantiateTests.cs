/*
 * Checks how EngineObject.Instantiate copies a tree: which references move to the copy, which stay
 * shared, what data is duplicated and when the copy wakes. Sources are templates loaded from JSON
 * and one live object. Expected results are read from the copy's fields and from the static
 * journal in Recorder, where components log their lifecycle calls. AssetFixture empties that
 * journal before a test, and tests clear it again when only later events matter.
 */
using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

public class InstantiateTests : AssetFixture
{
    static List<string> J => Recorder.journal;

    /// <summary>
    /// Loads the shared Rider template and then fills fields in memory that its JSON leaves out.
    /// The copies must therefore reflect the loaded object and not a fresh read of the file. The
    /// biome is written first because the Rider text refers to it.
    /// </summary>
    GameObject LoadRider()
    {
        Write("biomes/Dunes.json", "{}");
        Write("templates/Rider.json", TemplateTests.Rider);
        Write("templates/Coin.json", "{ \"name\": \"Coin\" }");
        var rider = AssetDatabase.Load<GameObject>("templates/Rider")!;
        var h = rider.GetComponent<Holder>()!;
        h.stage.label = "template";
        h.stage.steps.Add(1);
        h.stages.Add(new Stage { label = "first" });
        h.numbers = new[] { 1, 2 };
        h.prefab = AssetDatabase.Load<GameObject>("templates/Coin");
        h.Secret = 11;
        h.runtimeOnly = 99;
        return rider;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var rider = LoadRider();
        var outsider = new GameObject("Outsider");
        // Joins the callback from the JSON, which keeps index 0 and targets a Marker inside the
        // tree. This one gets index 1 and targets an object outside it, so one list holds both
        // cases.
        rider.GetComponent<Holder>()!.onHit.calls.Add(new Callback { target = outsider, methodName = "Ping" });

        var copy = EngineObject.Instantiate(rider);
        var h = copy.GetComponent<Holder>()!;
        var board = copy.transform.Find("Board")!;

        Assert.Same(board.GetComponent<Holder>(), h.peer);
        Assert.Same(copy.transform.Find("Board/Tip"), h.anchor);
        Assert.Same(copy, h.target);
        // The order follows the JSON, Board first and then the root itself, and both entries must
        // be the copy's own components.
        Assert.Equal(new[] { board.GetComponent<Holder>(), h }, h.peers);
        Assert.Same(copy.transform.Find("Board/Tip")!.gameObject, h.link.target);
        Assert.Same(board.GetComponent<Marker>(), h.onHit.calls[0].target);
        Assert.Same(outsider, h.onHit.calls[1].target);
        // Assets and data assets are shared, never copied.
        Assert.Same(rider.GetComponent<Holder>()!.prefab, h.prefab);
        Assert.Same(AssetDatabase.Load<Biome>("biomes/Dunes"), h.biome);
    }

    [Fact]
    public void Copy_carries_every_saved_field_deeply_and_keeps_names_order_and_flags()
    {
        var rider = LoadRider();
        var copy = EngineObject.Instantiate(rider);
        var src = rider.GetComponent<Holder>()!;
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal(("Rider", "Player", 8), (copy.name, copy.tag, copy.layer));
        // Passing true includes the inactive Board and its child. Skip(1) drops the root's own
        // Transform, which comes first.
        Assert.Equal(new[] { "Board", "Tip" }, copy.GetComponentsInChildren<Transform>(true).Skip(1).Select(t => t.name));
        Assert.Equal(new[] { typeof(Transform), typeof(Holder), typeof(Marker) }, copy.Components.Select(c => c.GetType()));
        Assert.False(copy.transform.Find("Board")!.gameObject.ActiveSelf);
        Assert.False(copy.GetComponent<Marker>()!.enabled);
        Assert.Equal(rider.transform.LocalScale, copy.transform.LocalScale);

        // A public field is saved data, whether a designer or the game wrote it.
        Assert.Equal((3, 11, "template", 99), (h.value, h.Secret, h.stage.label, h.runtimeOnly));
        // Equal values alone would not show a deep copy, so identity is checked for the nested
        // object, its list, a list element, the array and the event.
        Assert.NotSame(src.stage, h.stage);
        Assert.NotSame(src.stage.steps, h.stage.steps);
        Assert.NotSame(src.stages[0], h.stages[0]);
        Assert.NotSame(src.numbers, h.numbers);
        Assert.NotSame(src.onHit, h.onHit);
        // Writes to the copy only. The source must still hold 1 in steps and 1, 2 in numbers,
        // which fails if either collection is shared.
        h.stage.steps.Add(2);
        h.numbers[0] = 7;
        Assert.Equal(new[] { 1 }, src.stage.steps);
        Assert.Equal(new[] { 1, 2 }, src.numbers);
    }

    [Fact]
    public void Active_copy_wakes_and_enables_inside_the_call_in_pre_order_and_starts_next_frame()
    {
        Write("templates/Tree.json", """
            { "name": "A", "components": [ { "type": "Holder" }, { "type": "Marker" } ],
              "children": [ { "name": "B", "components": [ { "type": "Marker" } ],
                              "children": [ { "name": "C", "components": [ { "type": "Holder" } ] } ] },
                            { "name": "D", "active": false, "components": [ { "type": "Holder" } ] } ] }
            """);
        var template = AssetDatabase.Load<GameObject>("templates/Tree")!;
        EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // A appears twice because its Holder and its Marker both log. Each component gets Awake
        // and OnEnable as a pair before the next one starts, parents come before children, and the
        // inactive D logs nothing.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, J);

        J.Clear();
        host.Step();
        // The journal was cleared after the wake-up, so these Start entries belong to the stepped
        // frame. D is again absent.
        Assert.Equal(new[] { "A.Start", "A.Start", "B.Start", "C.Start" }, J.Where(e => e.EndsWith(".Start")));
        Assert.Equal(new Vector3(3, 0, 0), EngineObject.FindObjectOfType<Marker>()!.transform.Position);
    }

    [Fact]
    public void Copy_made_inside_an_update_wakes_inside_the_call_and_the_returned_component_is_the_copys()
    {
        Write("templates/Coin.json", "{ \"name\": \"Coin\", \"components\": [ { \"type\": \"Marker\", \"note\": \"gold\" } ] }");
        var coin = AssetDatabase.Load<GameObject>("templates/Coin")!;
        var spawner = new GameObject("S").AddComponent<Recorder>();
        // Lets the spawner get through its own wake-up and Start first, so that the cleared
        // journal holds only the events of the frame under test.
        host.Step();
        J.Clear();
        Marker? spawned = null;
        List<string>? seenInCall = null;
        spawner.onUpdate = _ =>
        {
            // Removes the handler on its first run, so one coin is made however many updates
            // follow.
            spawner.onUpdate = null;
            // Passing a component copies its whole object, places it under the given parent and
            // returns the matching component of the copy.
            spawned = EngineObject.Instantiate(coin.GetComponent<Marker>()!, spawner.transform);
            // A snapshot is needed because the journal goes on growing: Coin.Start arrives later
            // in the same step, and is looked for in J below.
            seenInCall = J.ToList();
        };
        host.Step();
        Assert.Equal(new[] { "S.FixedUpdate", "S.Update", "Coin.Awake", "Coin.OnEnable" }, seenInCall);
        Assert.NotSame(coin.GetComponent<Marker>(), spawned);
        Assert.Equal("gold", spawned!.note);
        Assert.Same(spawner.transform, spawned.transform.Parent);
        Assert.Contains("Coin.Start", J);
    }

    [Fact]
    public void Copy_of_a_live_object_carries_its_current_values()
    {
        var live = new GameObject("Live");
        var h = live.AddComponent<Holder>();
        h.value = 8;
        var child = new GameObject("Child");
        child.transform.SetParent(live.transform, false);
        h.target = child;
        var copy = EngineObject.Instantiate(live);
        Assert.Equal(8, copy.GetComponent<Holder>()!.value);
        Assert.Same(copy.transform.Find("Child")!.gameObject, copy.GetComponent<Holder>()!.target);
        // One Awake comes from AddComponent and one from the copy. Both read "Live" because the
        // copy keeps the name without a suffix.
        Assert.Equal(2, J.Count(e => e == "Live.Awake"));
    }
}
