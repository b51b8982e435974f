/*
 * Measures the cost of applying a spawn option to a live object. Target registers its handlers
 * when the module loads; Run then instantiates a crate template, fetches the instance's dispatcher
 * and passes it three prepared options in turn. The options are built once, outside the measured
 * calls, so their arrays are not counted.
 */
using Sandrift.Course;
using Sandrift.Engine;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>Running a spawn option through the dispatcher: a single Int, an Int + Float pair and a crate's snap switch (Void); none may allocate.</summary>
public static class SpawnModifierBench
{
    /// <summary>A target with one row of each measured shape.</summary>
    public class Target : ScriptBehaviour
    {
        public int id;
        public float offset;

#pragma warning disable CA2255
        /// <summary>
        /// A module initializer runs before other code of this assembly uses its statics or
        /// methods, so the rows exist by the time Run builds the crate. The handlers are static
        /// lambdas: they capture nothing and reach the object only through the argument they cast.
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(Target),
            SpawnModifierTable.Row("SetId", "Set id", SpawnModifier.Type.Int, "Id", static (c, a) => ((Target)c).id = a[0].intValue),
            new SpawnModifierRow("Place", "Place", new[] { SpawnModifier.Type.Int, SpawnModifier.Type.Float }, new[] { "Id", "Offset" },
                static (c, a) => { var t = (Target)c; t.id = a[0].intValue; t.offset = a[1].floatValue; }));
#pragma warning restore CA2255
    }

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<Target>();
        template.AddComponent<MysteryContainer>();
        template.AddComponent<SpawnModifier>().eventParent = template;
        var dispatcher = EngineObject.Instantiate(template).GetComponent<SpawnModifierParent>()!;

        // Name and types repeat the row registered in Target and must stay in step with it; the
        // label comes before the name here, but after it in the row.
        var single = new SpawnModifierOption(1, "Set id", "SetId", new[] { SpawnModifier.Type.Int }, new[] { "Id" });
        single.parameterDatas![0].intValue = 7;
        var pair = new SpawnModifierOption(2, "Place", "Place", new[] { SpawnModifier.Type.Int, SpawnModifier.Type.Float }, new[] { "Id", "Offset" });
        // Parameters are read by index: with these values the handler for Place sets id to 3 and
        // offset to 1.5.
        pair.parameterDatas![0].intValue = 3;
        pair.parameterDatas[1].floatValue = 1.5f;
        var toggle = new SpawnModifierOption(4, "Disable Plant On Terrain", "DisablePlantOnTerrain", new[] { SpawnModifier.Type.Void }, null);

        BenchReport.PerOp("spawn-modifier", "Set single Int", 200_000, _ => dispatcher.Set(single));
        BenchReport.PerOp("spawn-modifier", "Set pair Int+Float", 200_000, _ => dispatcher.Set(pair));
        BenchReport.PerOp("spawn-modifier", "Set Void (crate)", 200_000, _ => dispatcher.Set(toggle));
        Loop.ResetWorld();
    }
}
