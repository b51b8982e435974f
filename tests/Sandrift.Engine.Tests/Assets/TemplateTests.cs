/*
 * Checks how JSON template files become object trees that stay outside the world, and how they are
 * written back to text. The tests write template files, load them as GameObject through
 * AssetDatabase and inspect the tree together with the exact error lines. They go from a single
 * template to round trips, faulty input, nested templates, layer names and the two kinds of loop.
 * The Rider text serves as the common example, and InstantiateTests uses it as well. The small
 * asset and component classes at the end exist to form a loop through records.
 */
using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

public class TemplateTests : AssetFixture
{
    /// <summary>
    /// Paths in "$ref" start at the template's root, and both "." and "" mean the root itself.
    /// "component" picks a component on the object found; where it is missing, as in "peers", the
    /// element type of the field decides. A single number for "scale" applies to all three axes,
    /// and component types may be given by short or full name. Tests here and in InstantiateTests
    /// assert these exact values, so a change must be carried to both.
    /// </summary>
    public const string Rider = """
        {
          "name": "Rider", "tag": "Player", "layer": 8,
          "position": [1, 2, 0], "rotation": [0, 0, 90], "scale": 2,
          "components": [
            { "type": "Holder", "value": 3,
              "peer": { "$ref": "Board", "component": "Holder" },
              "anchor": { "$ref": "Board/Tip", "component": "Transform" },
              "target": { "$ref": "." },
              "peers": [ { "$ref": "Board" }, { "$ref": "" } ],
              "link": { "target": { "$ref": "Board/Tip" }, "weight": 2 },
              "biome": { "$asset": "biomes/Dunes" },
              "onHit": { "calls": [ { "target": { "$ref": "Board", "component": "Marker" }, "methodName": "Hit" } ] } },
            { "type": "Sandrift.Engine.Tests.Assets.Marker", "note": "root", "enabled": false }
          ],
          "children": [
            { "name": "Board", "active": false,
              "components": [ { "type": "Holder", "value": 4 }, { "type": "Marker" } ],
              "children": [ { "name": "Tip", "position": [0.5, 0, 0] } ] }
          ]
        }
        """;

    [Fact]
    public void Template_builds_its_tree_outside_the_world_with_inner_references_resolved()
    {
        // Must exist before Rider is loaded, or the "$asset" reference would add a missing-asset
        // error and break the check for no errors.
        Write("biomes/Dunes.json", "{}");
        Write("templates/Rider.json", Rider);
        var rider = AssetDatabase.Load<GameObject>("templates/Rider")!;
        Assert.Empty(Errors);

        Assert.True(rider.IsTemplate);
        Assert.Equal(("Rider", "Player", 8), (rider.name, rider.tag, rider.layer));
        Assert.Equal(new Vector3(1, 2, 0), rider.transform.LocalPosition);
        // Compared to three decimals because the angle is computed back from the stored rotation.
        Assert.Equal(90f, rider.transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2), rider.transform.LocalScale);

        var board = rider.transform.Find("Board")!.gameObject;
        Assert.False(board.ActiveSelf);
        var holder = rider.GetComponent<Holder>()!;
        Assert.Same(board.GetComponent<Holder>(), holder.peer);
        Assert.Same(rider.transform.Find("Board/Tip"), holder.anchor);
        Assert.Same(rider, holder.target);
        Assert.Equal(new[] { board.GetComponent<Holder>(), holder }, holder.peers);
        Assert.Equal((rider.transform.Find("Board/Tip")!.gameObject, 2), (holder.link.target, holder.link.weight));
        Assert.Same(AssetDatabase.Load<Biome>("biomes/Dunes"), holder.biome);
        Assert.Same(board.GetComponent<Marker>(), holder.onHit.calls[0].target);
        Assert.False(rider.GetComponent<Marker>()!.enabled);

        // Templates never wake and are not found among the world's objects.
        Assert.Empty(Recorder.journal);
        Assert.Null(EngineObject.FindObjectOfType<Holder>(includeInactive: true));
        // A search that starts from the template's own root still works, and finds the root's
        // Holder before the one on Board.
        Assert.Same(holder, rider.GetComponentInChildren<Holder>(includeInactive: true));
    }

    [Fact]
    public void Written_template_reads_back_to_the_same_tree_and_references()
    {
        Write("biomes/Dunes.json", "{}");
        Write("templates/Rider.json", Rider);
        var rider = AssetDatabase.Load<GameObject>("templates/Rider")!;
        var text = AssetJson.WriteTemplate(rider);
        // Stored under another path so that loading reads the written text and does not return the
        // cached Rider.
        Write("templates/Again.json", text);
        var again = AssetDatabase.Load<GameObject>("templates/Again")!;
        Assert.Empty(Errors);
        // Writing the second tree must give the same text, so nothing that was written is lost or
        // changed on reading. The checks below add what text cannot show: that references point
        // into the new tree and that the biome is still the shared one.
        Assert.Equal(text, AssetJson.WriteTemplate(again));
        var holder = again.GetComponent<Holder>()!;
        Assert.Same(again.transform.Find("Board")!.GetComponent<Holder>(), holder.peer);
        Assert.Same(again.transform.Find("Board/Tip"), holder.anchor);
        Assert.Same(AssetDatabase.Load<Biome>("biomes/Dunes"), holder.biome);
    }

    [Fact]
    public void Unknown_component_type_field_or_key_is_one_error_each_and_the_rest_loads()
    {
        // Holds five separate mistakes among valid data: an unknown key, an unknown component
        // type, a misspelled field, a component without a type and a reference to an object that
        // does not exist.
        Write("templates/Odd.json", """
            {
              "name": "Odd", "colour": "red",
              "components": [
                { "type": "NoSuchThing", "speed": 1 },
                { "type": "Holder", "value": 5, "valeu": 6 },
                { "value": 1 },
                { "type": "Marker", "note": "still here" }
              ],
              "children": [ { "name": "Kid", "components": [ { "type": "Holder", "peer": { "$ref": "Nobody" } } ] } ]
            }
            """);
        var odd = AssetDatabase.Load<GameObject>("templates/Odd")!;
        // Each message carries the file and the path to the faulty spot, with list positions
        // counted from zero: components[2] is the third entry.
        Assert.Equal(new[]
        {
            "[Assets] assets/templates/Odd.json $.colour: unknown key \"colour\" (expected name, tag, layer, active, position, rotation, scale, components, children or template)",
            "[Assets] assets/templates/Odd.json $.components[0].type: unknown component type \"NoSuchThing\"",
            "[Assets] assets/templates/Odd.json $.components[1].valeu: unknown field \"valeu\" on Sandrift.Engine.Tests.Assets.Holder",
            "[Assets] assets/templates/Odd.json $.components[2]: expected \"type\" naming the component",
            "[Assets] assets/templates/Odd.json $.children[0].components[0].peer: no object at \"Nobody\" in this template",
        }, Errors);
        // The misspelled field costs only itself. The valid value next to it is kept, the Marker
        // after two rejected components still loads, and Kid keeps its Holder although the
        // reference failed.
        Assert.Equal(5, odd.GetComponent<Holder>()!.value);
        Assert.Equal("still here", odd.GetComponent<Marker>()!.note);
        Assert.NotNull(odd.transform.Find("Kid")!.GetComponent<Holder>());
    }

    [Fact]
    public void Nested_template_is_copied_then_overridden_and_patched()
    {
        Write("biomes/Dunes.json", "{}");
        Write("templates/Rider.json", Rider);
        // The second child changes its copy in three ways. Name and position replace the copied
        // ones, the first Holder entry patches the existing Holder while the second, finding none
        // left, adds another, and "Extra" joins the copied children. Team's own reference uses the
        // new name "Second".
        Write("templates/Team.json", """
            {
              "name": "Team",
              "components": [ { "type": "Holder", "target": { "$ref": "Second/Board" } } ],
              "children": [
                { "template": "templates/Rider" },
                { "template": "templates/Rider", "name": "Second", "position": [5, 0, 0],
                  "components": [ { "type": "Holder", "value": 30 }, { "type": "Holder", "value": 31 } ],
                  "children": [ { "name": "Extra" } ] }
              ]
            }
            """);
        var team = AssetDatabase.Load<GameObject>("templates/Team")!;
        Assert.Empty(Errors);
        var first = team.transform.GetChild(0).gameObject;
        var second = team.transform.GetChild(1).gameObject;
        Assert.Equal(("Rider", "Second"), (first.name, second.name));
        Assert.Equal(new Vector3(5, 0, 0), second.transform.LocalPosition);
        // Rider has one Holder with value 3: it becomes 30, and the added one has 31. The first
        // child still reads 3 below, so patching one copy touches neither the shared template nor
        // the other copy.
        Assert.Equal(new[] { 30, 31 }, second.GetComponents<Holder>().Select(h => h.value));
        Assert.Equal(3, first.GetComponent<Holder>()!.value);
        // Inner references of each copy point into that copy.
        Assert.Same(second.transform.Find("Board")!.GetComponent<Holder>(), second.GetComponent<Holder>()!.peer);
        Assert.Same(second.transform.Find("Board")!.gameObject, team.GetComponent<Holder>()!.target);
        // Children listed beside "template" come after those copied from it.
        Assert.Equal(new[] { "Board", "Extra" }, Enumerable.Range(0, second.transform.ChildCount).Select(i => second.transform.GetChild(i).name));
    }

    [Fact]
    public void Layers_and_layer_masks_are_written_by_name_or_number()
    {
        // The layer table is global state, so it is replaced for this test only and cleared in the
        // finally block.
        Sandrift.Engine.Physics.LayerSettings.Current = Sandrift.Engine.Physics.LayerSettings.Parse("{ \"layers\": { \"Terrain\": 11, \"Ramp\": 12 }, \"tags\": [] }", "test");
        try
        {
            Write("templates/Ray.json", """
                { "layer": "Ramp", "components": [
                    { "type": "Marker", "mask": ["Terrain", "Ramp"] },
                    { "type": "Marker", "mask": 6 },
                    { "type": "Marker", "mask": ["Terrain", "Sky"] } ] }
                """);
            var ray = AssetDatabase.Load<GameObject>("templates/Ray")!;
            var masks = ray.GetComponents<Marker>().Select(m => m.mask.value).ToArray();
            Assert.Equal(12, ray.layer);
            // Names become bits: layers 11 and 12 give 2048 + 4096 = 6144. A plain number is taken
            // as the finished mask, so 6 stays 6. In the third mask the unknown "Sky" is reported
            // and skipped, and Terrain's 2048 remains. The object's own layer is an index, hence
            // 12 above and not 4096.
            Assert.Equal(new[] { (1 << 11) | (1 << 12), 6, 1 << 11 }, masks);
            Assert.Equal(new[] { "[Assets] assets/templates/Ray.json $.components[2].mask[1]: expected a layer name, got \"Sky\"" }, Errors);
            Assert.Equal("[\"Terrain\", \"Ramp\"]", AssetJson.Write(ray.GetComponent<Marker>()!.mask));
        }
        finally
        {
            Sandrift.Engine.Physics.LayerSettings.Current = null!;
        }
    }

    [Fact]
    public void Template_that_contains_itself_is_refused_with_an_error()
    {
        // The only child asks for a copy of the file being read, which would go on without end if
        // it were followed.
        Write("templates/Loop.json", "{ \"children\": [ { \"template\": \"templates/Loop\" } ] }");
        var loop = AssetDatabase.Load<GameObject>("templates/Loop")!;
        // The entry that asked for the copy stays as an empty object.
        Assert.Equal(0, Assert.Single(Enumerable.Range(0, loop.transform.ChildCount).Select(i => loop.transform.GetChild(i))).ChildCount);
        Assert.Equal(new[] { "[Assets] assets/templates/Loop.json $: the template contains itself" }, Errors);
    }

    [Fact]
    public void A_record_read_while_its_template_is_built_names_that_template_whichever_loads_first()
    {
        // The spring's template names its kind, whose list names the spring's record, which names the
        // template again: a loop through records, not a template inside itself.
        Write("templates/Spring.json", "{ \"components\": [ { \"type\": \"Sandrift.Engine.Tests.Assets.KindHolder\", \"kind\": { \"$asset\": \"kinds/Water\" } } ] }");
        Write("kinds/Water.json", "{ \"members\": [ { \"$asset\": \"records/Spring\" } ] }");
        Write("records/Spring.json", "{ \"prefab\": { \"$asset\": \"templates/Spring\" } }");
        foreach (bool templateFirst in new[] { true, false })
        {
            // Forgets the loaded assets between passes; otherwise the second pass would get the
            // finished instances of the first and the load order would not matter.
            AssetDatabase.Clear();
            // Left null in the second pass, so the record is loaded first and has to bring in the
            // template itself. The later load then fetches the template for comparison.
            var template = templateFirst ? AssetDatabase.Load<GameObject>("templates/Spring") : null;
            var record = AssetDatabase.Load<SpawnRecord>("records/Spring")!;
            template ??= AssetDatabase.Load<GameObject>("templates/Spring")!;
            Assert.Same(template, record.prefab);
            Assert.NotNull(record.prefab!.GetComponent<KindHolder>());
            // Closes the loop: template, kind, member record and back to the same template, with a
            // single instance of each whichever end was loaded first.
            Assert.Same(record, Assert.Single(template.GetComponent<KindHolder>()!.kind!.members));
        }
        Assert.Empty(Errors);
    }
}

/// <summary>A record that names a template (an item's look).</summary>
public class SpawnRecord : DataAsset
{
    /// <summary>
    /// May be reached while that template is still being built, so it has to receive the very
    /// object under construction.
    /// </summary>
    public GameObject? prefab;
}

/// <summary>A record that lists records (a category's members).</summary>
public class SpawnKind : DataAsset
{
    public List<SpawnRecord> members = new();
}

/// <summary>A template's component that names a shared record.</summary>
public class KindHolder : Recorder
{
    /// <summary>
    /// The link from the template into the records, and so the step that makes the loop possible.
    /// </summary>
    public SpawnKind? kind;
}
