/*
 * Checks how a stored option finds and runs a method on a spawned item. Target classes register
 * rows in SpawnModifierTable; each SpawnModifier adds a SpawnModifierParent to its event parent,
 * and that dispatcher lists the rows of the components it finds. Set then takes the option's
 * one-based index to pick a row and its parameter kinds to pick the way of calling it. The targets
 * here record what reached them, so the tests can compare both the call and the log line.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Tests.Flow;
using K = Sandrift.Course.SpawnModifier.Type;

namespace Sandrift.Tests.Course;

/// <summary>A target with one tagged method of each supported shape, noting the last call.</summary>
public class ModifierTargetA : ScriptBehaviour
{
    /// <summary>
    /// Calls are appended rather than replaced, so a method that ran twice would show up as a
    /// doubled text.
    /// </summary>
    [NonSerialized] public string calls = "";

#pragma warning disable CA2255
    /// <summary>
    /// A module initializer runs before other code of this assembly uses its types, so the rows are
    /// in the table before a test builds an item. Their order is part of the contract: options
    /// address them by position, with IntFloat as 1, Stop as 2, FloatFloat as 3, Move as 4, Place
    /// as 5 and Name as 6.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(ModifierTargetA),
        new SpawnModifierRow("IntFloat", "Int then float", new[] { K.Int, K.Float }, new[] { "Id", "Offset" }, static (c, a) => ((ModifierTargetA)c).Note($"IntFloat({a[0].intValue},{a[1].floatValue})")),
        SpawnModifierTable.Row("Stop", "Stop", K.Void, null, static (c, a) => ((ModifierTargetA)c).Note("Stop()")),
        new SpawnModifierRow("FloatFloat", "Two floats", new[] { K.Float, K.Float }, new[] { "A", "B" }, static (c, a) => ((ModifierTargetA)c).Note($"FloatFloat({a[0].floatValue},{a[1].floatValue})")),
        new SpawnModifierRow("Move", "Three", new[] { K.Float, K.Float, K.Bool }, new[] { "Offset", "Duration", "Use" }, static (c, a) => ((ModifierTargetA)c).Note($"Move({a[0].floatValue},{a[1].floatValue},{a[2].boolValue})")),
        new SpawnModifierRow("Place", "Four", new[] { K.Int, K.Prefab, K.Vector3, K.Int }, new[] { "A", "B", "C", "D" }, static (c, a) => ((ModifierTargetA)c).Note($"Place({a[0].intValue},{a[1].prefabValue?.name},{a[2].vector3Value.X},{a[3].intValue})")),
        SpawnModifierTable.Row("Name", "Name", K.String, "Text", static (c, a) => ((ModifierTargetA)c).Note($"Name({a[0].stringValue})")));
#pragma warning restore CA2255

    public void Note(string call) => calls += call;
}

/// <summary>A second target on a child.</summary>
public class ModifierTargetB : ScriptBehaviour
{
    /// <summary>
    /// Starts at -1 so that a test can tell an untouched target from one that was given an id.
    /// </summary>
    [NonSerialized] public int id = -1;

#pragma warning disable CA2255
    /// <summary>
    /// On an item from Template this row follows the six of the first target, which gives it index
    /// 7.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(ModifierTargetB),
        SpawnModifierTable.Row("SetId", "Set id", K.Int, "Id", static (c, a) => ((ModifierTargetB)c).id = a[0].intValue));
#pragma warning restore CA2255
}

/// <summary>Inherits the first target's methods but declares none of its own.</summary>
public class ModifierTargetDerived : ModifierTargetA { }

public class SpawnModifierTests : FlowFixture
{
    /// <summary>
    /// Must equal the number of rows ModifierTargetA registers, since the expected indices of SetId
    /// and of the first index past the end are computed from it.
    /// </summary>
    const int RowsOfA = 6;

    /// <summary>A root with target A and a spawn modifier, and a child with target B and a second one; both name the root.</summary>
    static (GameObject root, ModifierTargetA a, ModifierTargetB b) Template(bool derivedRoot = false)
    {
        var template = GameObject.CreateTemplate("Item");
        if (derivedRoot) template.AddComponent<ModifierTargetDerived>();
        else template.AddComponent<ModifierTargetA>();
        // Both modifiers name the root, so both dispatchers end up there and none on the child.
        template.AddComponent<SpawnModifier>().eventParent = template;
        var child = new GameObject("Child");
        child.transform.SetParent(template.transform, false);
        child.AddComponent<ModifierTargetB>();
        child.AddComponent<SpawnModifier>().eventParent = template;
        // The tests work on an instantiated copy, so the components they inspect are those of a
        // spawned item and not of its template.
        var copy = EngineObject.Instantiate(template);
        // The lookup by ModifierTargetA also finds a ModifierTargetDerived, as it is a subclass.
        // The true argument includes inactive children.
        return (copy, copy.GetComponent<ModifierTargetA>()!, copy.GetComponentInChildren<ModifierTargetB>(true)!);
    }

    /// <summary>
    /// The method name is a dummy, which shows that Set goes by index and kinds; the name only
    /// appears in log lines.
    /// </summary>
    static SpawnModifierOption Option(int index, params K[] kinds) => new(index, "", "Method", kinds, null);

    [Fact]
    public void Each_modifier_adds_a_dispatcher_listing_every_modifier_object_in_hierarchy_order_and_a_derived_class_lists_nothing_inherited()
    {
        var (root, _, b) = Template();
        var dispatchers = root.GetComponents<SpawnModifierParent>();
        Assert.Equal(2, dispatchers.Length);
        Assert.All(dispatchers, d => Assert.Equal(RowsOfA + 1, d.methods.Count));
        var first = dispatchers[0];
        Assert.Equal(new[] { "IntFloat", "Stop", "FloatFloat", "Move", "Place", "Name", "SetId" }, first.methods.Select(m => m.row.method));
        // The child's row comes after those of the root and remembers the child's component, so a
        // call through the root's dispatcher still lands on the child.
        Assert.Same(b, first.methods[RowsOfA].component);

        // Rows are looked up by exact type, so a subclass that registers none contributes none and
        // SetId moves from index 7 to 1.
        var (derived, _, _) = Template(derivedRoot: true);
        Assert.Equal(new[] { "SetId" }, derived.GetComponent<SpawnModifierParent>()!.methods.Select(m => m.row.method));

        // Init appends: the listing is never cleared.
        first.Init();
        // Seven entries were there already and the extra Init adds the same seven, which makes 14.
        Assert.Equal(2 * (RowsOfA + 1), first.methods.Count);
    }

    [Fact]
    public void A_modifier_without_an_event_parent_warns_with_its_name()
    {
        var go = new GameObject("Loose");
        // The event parent is still unset when the component is added to an active object, so the
        // warning comes at once and no dispatcher is created.
        go.AddComponent<SpawnModifier>();
        Assert.Equal(1, log.Count("[SequenceEvent] No Event Parent set for Loose"));
        Assert.Null(go.GetComponent<SpawnModifierParent>());
    }

    public static TheoryData<SpawnModifierOption, string, int, string?> Options()
    {
        var intFloat = Option(1, K.Int, K.Float);
        intFloat.parameterDatas![0].intValue = 7;
        intFloat.parameterDatas[1].floatValue = 2.5f;
        // Int and Float form a supported pair, but row 3 takes two floats, so the row rejects the
        // option and nothing runs.
        var intFloatOnFloats = Option(3, K.Int, K.Float);
        var move = Option(4, K.Float, K.Float, K.Bool);
        move.parameterDatas![0].floatValue = 1f;
        move.parameterDatas[1].floatValue = 2f;
        move.parameterDatas[2].boolValue = true;
        var place = Option(5, K.Int, K.Prefab, K.Vector3, K.Int);
        place.parameterDatas![0].intValue = 1;
        place.parameterDatas[1].prefabValue = GameObject.CreateTemplate("Gift");
        place.parameterDatas[2].vector3Value = new Vector3(3f, 0f, 0f);
        place.parameterDatas[3].intValue = 4;
        var name = Option(6, K.String);
        name.parameterDatas![0].stringValue = "x";
        // Index 7 is the last valid one and belongs to the child's target.
        var setId = Option(RowsOfA + 1, K.Int);
        setId.parameterDatas![0].intValue = 12;
        // The kinds are left unset here, which is reported as no event, whereas the empty array
        // below counts as Void and runs Stop.
        var noKinds = new SpawnModifierOption { index = 2, method = "Stop" };
        var emptyKinds = new SpawnModifierOption(2, "", "Stop", Array.Empty<K>(), null);

        // Indices run from 1 to 7, so 0 and 8 are reported as missing methods. A mismatch of no,
        // one or a known pair of kinds says that no action is defined, while an unknown pair and a
        // mismatch of three or four kinds say that the delegate is not defined. Five kinds do
        // nothing and log nothing.
        return new()
        {
            // option, the calls on A, B's id, the log line (none: no line)
            { intFloat, "IntFloat(7,2.5)", -1, null },
            { intFloatOnFloats, "", -1, "[SpawnModifierParent] No action defined for Int, Float" },
            { Option(1, K.Vector3, K.Float), "", -1, "[SpawnModifierParent] Delegate event not yet defined for type combination : Vector3 + Float" },
            { Option(0, K.Int), "", -1, "[SpawnModifierParent] Method no longer exists for Method" },
            { Option(RowsOfA + 2, K.Int), "", -1, "[SpawnModifierParent] Method no longer exists for Method" },
            { setId, "", 12, null },
            { Option(2, K.Void), "Stop()", -1, null },
            { noKinds, "", -1, "[SpawnModifierParent] No Event Set for Stop" },
            { emptyKinds, "Stop()", -1, null },
            { Option(1, K.Int), "", -1, "[SpawnModifierParent] No action defined for Int" },
            { Option(2, K.Null), "", -1, "[SpawnModifierParent] No action defined for Null" },
            { Option(1), "", -1, "[SpawnModifierParent] No action defined for Void" },
            { move, "Move(1,2,True)", -1, null },
            { Option(3, K.Float, K.Float, K.Bool), "", -1, "[SpawnModifierParent] Delegate event not yet defined for type combination : Float + Float + Bool" },
            { place, "Place(1,Gift,3,4)", -1, null },
            { Option(4, K.Int, K.Prefab, K.Vector3, K.Int), "", -1, "[SpawnModifierParent] Delegate event not yet defined for type combination : Int + Prefab + Vector3 + Int" },
            { Option(1, K.Int, K.Float, K.Int, K.Int, K.Int), "", -1, null },
            { name, "Name(x)", -1, null },
        };
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Set_runs_the_listed_method_by_its_one_based_index_through_the_adapter_its_kinds_choose(SpawnModifierOption option, string calls, int id, string? line)
    {
        var (root, a, b) = Template();
        // Clears whatever building the item logged, so that the checks below see only lines from
        // Set.
        log.Clear();
        root.GetComponent<SpawnModifierParent>()!.Set(option);
        Assert.Equal(calls, a.calls);
        Assert.Equal(id, b.id);
        if (line == null) Assert.Empty(log.Entries);
        else Assert.Equal(line, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void An_option_reads_its_parameters_by_text_and_its_kind()
    {
        // Two parameters share the text Id on purpose: the lookup returns the first match, 3, and
        // not the 9 of the second.
        var option = new SpawnModifierOption(1, "", "IntFloat", new[] { K.Int, K.Float }, new[] { "Id", "Id" });
        option.parameterDatas![0].intValue = 3;
        option.parameterDatas[1].floatValue = 9f;
        Assert.Equal(3, option.GetParameter("Id"));
        Assert.Null(option.GetParameter("Speed"));
        Assert.Equal(1, log.Count("[SpawnModifierOption] No parameter found for Speed"));
        Assert.Null(new SpawnModifierOption().GetParameter("Id"));
        Assert.Null(new SpawnModifierOption().parameterDatas);
        Assert.Null(new SpawnModifierOption(1, "", "Stop", Array.Empty<K>(), null).parameterDatas);
        Assert.Null(option.parameterDatas[0].Get(K.Void));

        // An option counts as empty when its method is the literal text Null or was never set.
        Assert.True(new SpawnModifierOption { method = "Null" }.isEmpty);
        Assert.True(new SpawnModifierOption().isEmpty);
        Assert.False(option.isEmpty);
    }

    [Fact]
    public void The_course_classes_register_their_targets_in_declaration_order()
    {
        // Prints each row as method, description, kinds and parameter texts in table order, so a
        // reordered row fails as well as a changed one. Missing parameter texts print as empty
        // brackets.
        string Rows(System.Type t) => string.Join(", ", SpawnModifierTable.For(t)!.Select(r => $"{r.method} \"{r.description}\" {string.Join("+", r.kinds)} [{string.Join("|", r.parameterDescriptions ?? Array.Empty<string>())}]"));
        Assert.Equal("ChangeID \"Change Rail ID\" Int [Rail ID]", Rows(typeof(GrindPoint)));
        Assert.Equal("SetFadeDistance \"Set Fade Distance\" Float [Fade Distance]", Rows(typeof(WaterSource)));
        Assert.Equal("SetStatic \"Static Vortex\" Void []", Rows(typeof(Vortex)));
        Assert.Equal("SetReward \"Set Reward Type In Container\" Prefab [Container Reward], DisablePlantOnTerrain \"Disable Plant On Terrain\" Void []", Rows(typeof(MysteryContainer)));

        var water = new GameObject("Water").AddComponent<WaterSource>();
        var option = new SpawnModifierOption(1, "Set Fade Distance", "SetFadeDistance", new[] { K.Float }, new[] { "Fade Distance" });
        option.parameterDatas![0].floatValue = 4f;
        // Invokes the row directly without a dispatcher, which checks that its delegate casts the
        // component and reads the first parameter as a float.
        SpawnModifierTable.For(typeof(WaterSource))![0].invoke(water, new SpawnModifierArgs(option.parameterDatas));
        Assert.Equal(4f, water.fadeDistance);
    }
}
