/*
 * Guards the designer data against changes in the registered rows. AuthoredOptions searches the
 * JSON files below the asset root and uses Walk to collect each option together with the template
 * it belongs to. The test then spawns that template and compares the row at the stored index with
 * the stored method name and kinds. Inserting or reordering rows in a target class shifts the
 * indices and makes it fail.
 */
using System.Text.Json;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>Stored options address methods by position: every authored one must still reach the method it names.</summary>
public class SpawnOptionDataTests : FlowFixture
{
    /// <summary>(file, template path, option) for every item with an option in the designer data.</summary>
    static IEnumerable<(string file, string template, JsonElement option)> AuthoredOptions()
    {
        var root = AssetDatabase.Root;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            if (file.Contains("AssetPackages")) continue;
            var text = File.ReadAllText(file);
            // A plain text search spares parsing files that cannot hold an option.
            if (!text.Contains("sequenceEventOption")) continue;
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var found = new List<(string, string, JsonElement)>();
            Walk(doc.RootElement, Path.GetRelativePath(root, file), found);
            foreach (var f in found) yield return f;
        }
    }

    /// <summary>
    /// Visits the whole tree depth first and goes on below an object that had an option, so nested
    /// ones are found too.
    /// </summary>
    static void Walk(JsonElement e, string file, List<(string, string, JsonElement)> found)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) Walk(x, file, found);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("sequenceEventOption", out var option) && option.ValueKind == JsonValueKind.Object)
        {
            string? template = null;
            // When both keys hold an asset reference, prefab wins because it is read last. With
            // neither, the template is recorded as empty and the test reports it.
            foreach (var key in new[] { "data", "prefab" })
                if (e.TryGetProperty(key, out var r) && r.ValueKind == JsonValueKind.Object && r.TryGetProperty("$asset", out var a)) template = a.GetString();
            // Clone detaches the element from its document, which is disposed when the caller
            // moves on from this file.
            found.Add((file, template ?? "", option.Clone()));
        }
        foreach (var p in e.EnumerateObject()) Walk(p.Value, file, found);
    }

    [Fact]
    public void Every_authored_option_reaches_the_method_it_names_with_its_kinds()
    {
        int checkedOptions = 0;
        foreach (var (file, templatePath, option) in AuthoredOptions())
        {
            string method = option.GetProperty("method").GetString() ?? "";
            // An option with no method, or with the text Null, selects nothing and has no row to
            // compare.
            if (method == "" || method == "Null") continue;
            Assert.False(templatePath == "", $"{file}: an option for {method} without a template");
            var template = Resources.Load<GameObject>(templatePath);
            Assert.True(template != null, $"{file}: no template {templatePath}");
            var copy = EngineObject.Instantiate(template!);
            var dispatcher = copy.GetComponent<SpawnModifierParent>();
            Assert.True(dispatcher != null, $"{file}: {templatePath} has no spawn modifier for {method}");
            int index = option.GetProperty("index").GetInt32();
            Assert.InRange(index, 1, dispatcher!.methods.Count);
            // Stored indices start at 1 and the list at 0, so index 1 reads entry 0.
            var row = dispatcher.methods[index - 1].row;
            // The file is in both tuples only so that a failure names it.
            Assert.Equal((file, method), (file, row.method));
            var kinds = option.GetProperty("parameterTypes").EnumerateArray().Select(k => Enum.Parse<SpawnModifier.Type>(k.GetString()!)).ToArray();
            Assert.Equal(row.kinds, kinds);
            // The pattern itself reads cleanly, its option included.
            var preset = AssetDatabase.Load<ItemPatternPreset>(Path.ChangeExtension(file, null));
            Assert.NotNull(preset);
            checkedOptions++;
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("[Assets]"));
        // Without this lower bound the test would pass even if the search found no options at all.
        Assert.True(checkedOptions >= 2, "the shipped patterns carry options");
    }
}
