/*
 * Checks that an asset file yields one shared object, however its path is spelled and whether it
 * is loaded directly, referenced from another file or reached through a copy. The tests write
 * small files into the temporary folder of AssetFixture, load them through AssetDatabase or
 * Resources, and compare object identity and logged errors. Data assets, a type with its own
 * registered loader and a plain class registered as JSON are covered in turn. Loader and JSON
 * registration come before the first load of the type concerned.
 */
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

public class DataAssetTests : AssetFixture
{
    [Fact]
    public void Every_path_to_a_data_asset_gives_the_one_shared_instance_and_run_time_values_persist()
    {
        // The trailing comment here and the trailing comma in the next file are part of the test:
        // the reader must accept both.
        Write("biomes/Dunes.json", "{ \"weight\": 2.5 } // designer note");
        Write("biomes/Canyon.json", "{ \"next\": { \"$asset\": \"biomes/Dunes\" }, }");

        var dunes = AssetDatabase.Load<Biome>("biomes/Dunes")!;
        Assert.Equal("Dunes", dunes.name);
        Assert.Equal(2.5f, dunes.weight);
        Assert.Same(dunes, AssetDatabase.Load<Biome>("biomes/Dunes.json"));
        // The letter case differs from the file on disk in both the folder and the name, so the
        // lookup must ignore case to find the same instance.
        Assert.Same(dunes, Resources.Load<Biome>("Biomes/dunes"));
        Assert.Same(dunes, AssetDatabase.Load<Biome>("assets/biomes/Dunes.json"));
        Assert.Same(dunes, AssetDatabase.Load<DataAsset>("biomes/Dunes"));
        Assert.Same(dunes, AssetDatabase.Load<Biome>("biomes/Canyon")!.next);

        dunes.weight = 9f;
        // Resetting the world must not drop loaded assets: the 9 set above has to survive instead
        // of going back to the 2.5 in the file.
        Engine.ResetWorld();
        Assert.Equal(9f, AssetDatabase.Load<Biome>("biomes/Dunes")!.weight);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Data_assets_that_name_each_other_resolve_to_the_same_instances()
    {
        Write("a.json", "{ \"next\": { \"$asset\": \"b\" } }");
        Write("b.json", "{ \"next\": { \"$asset\": \"a\" } }");
        var a = AssetDatabase.Load<Biome>("a")!;
        // Going a to b and back must end at the first instance, so a has to be known to the
        // database while its own file is still being read.
        Assert.Same(a, a.next!.next);
    }

    [Fact]
    public void Type_can_be_named_in_the_file_and_a_mismatch_is_refused_with_one_error()
    {
        Write("t.json", "{ \"$type\": \"Tuning\", \"count\": 3 }");
        // Asking for the base type leaves the choice of class to "$type" in the file.
        var asset = AssetDatabase.Load<DataAsset>("t");
        Assert.Equal(3, Assert.IsType<Tuning>(asset).count);
        Assert.Null(AssetDatabase.Load<Biome>("t"));
        Assert.Single(Errors);
        Assert.Contains("holds a Tuning, expected a Biome", Errors[0]);
    }

    [Fact]
    public void Missing_asset_is_one_error_line_however_often_it_is_asked_for()
    {
        Assert.Null(Resources.Load<Biome>("biomes/Nowhere"));
        Assert.Null(Resources.Load<Biome>("biomes/Nowhere"));
        // Two requests but one expected line: the second miss still returns null and logs nothing
        // more.
        Assert.Equal(new[] { "[Assets] assets/biomes/Nowhere: missing asset \"biomes/Nowhere\" (expected a Biome)" }, Errors);
    }

    sealed class Picture
    {
        public byte[] pixels = Array.Empty<byte>();
        public bool released;
    }

    [Fact]
    public void Registered_loader_serves_its_extensions_by_resource_path_and_unload_releases()
    {
        Write("AssetPackages/HD/Textures/Sand.png", "PNG!");
        Write("AssetPackages/HD/Textures/Sand.json", "{}");
        int loads = 0;
        // The first delegate counts real reads, the second is the release step, and the extension
        // is given without its dot.
        AssetDatabase.RegisterLoader<Picture>(path => { loads++; return new Picture { pixels = File.ReadAllBytes(path) }; }, p => p.released = true, "png");

        var sand = Resources.Load<Picture>("AssetPackages/HD/Textures/Sand")!;
        Assert.Equal("PNG!"u8.ToArray(), sand.pixels);
        Assert.Same(sand, Resources.Load<Picture>("AssetPackages/HD/Textures/Sand"));
        Assert.Equal("AssetPackages/HD/Textures/Sand.png", AssetDatabase.PathOf(sand));

        // Unloading runs the release delegate and forgets the instance. The two loads before it
        // cost one read, the load after it costs another, hence the count of 2.
        Resources.UnloadAsset(sand);
        Assert.True(sand.released);
        Assert.NotSame(sand, Resources.Load<Picture>("AssetPackages/HD/Textures/Sand"));
        Assert.Equal(2, loads);
        // The same name still answers as text for whoever asks for text.
        Assert.Equal("{}", Resources.Load<TextAsset>("AssetPackages/HD/Textures/Sand.json")!.Text);
    }

    public sealed class Graph
    {
        public string name = "";
        public string[] states = Array.Empty<string>();
    }

    public sealed class Rig : Recorder
    {
        public Graph? graph;
    }

    [Fact]
    public void Plain_class_registered_as_json_asset_is_shared_by_reference_and_by_copies()
    {
        AssetDatabase.RegisterJsonAsset<Graph>();
        Write("anim/Llama.json", "{ \"states\": [\"Idle\", \"Run\"] }");
        Write("templates/Llama.json", "{ \"components\": [ { \"type\": \"DataAssetTests.Rig\", \"graph\": { \"$asset\": \"anim/Llama\" } } ] }");
        var graph = AssetDatabase.Load<Graph>("anim/Llama")!;
        // The file sets no name, so "Llama" comes from the file name.
        Assert.Equal("Llama", graph.name);
        Assert.Equal(new[] { "Idle", "Run" }, graph.states);
        var template = AssetDatabase.Load<GameObject>("templates/Llama")!;
        Assert.Same(graph, template.GetComponent<Rig>()!.graph);
        // Instantiate copies plain objects held in fields, but a registered asset must stay the
        // same object in the copy.
        Assert.Same(graph, EngineObject.Instantiate(template).GetComponent<Rig>()!.graph);
        Assert.Empty(Errors);
    }
}
