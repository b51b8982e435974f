using System.Text.RegularExpressions;
using Sandrift.Engine.Assets;

namespace Sandrift.Tests.Course;

/// <summary>The item manager's first pools, as designer data, against the item records.</summary>
public class ItemPoolDataTests
{
    static readonly Regex Template = new("\"\\$asset\":\\s*\"(templates/[a-z]+/[A-Za-z0-9_]+)\"", RegexOptions.Compiled);

    /// <summary>
    /// A template without a pool at start gets one the first time the course places it, in the middle
    /// of a ride: five copies instantiated in one frame (rails and walls came to 60 to 110 KB a frame).
    /// </summary>
    [Fact]
    public void Every_template_an_item_record_places_has_its_pool_filled_at_start()
    {
        string root = AssetDatabase.Root;
        string manager = File.ReadAllText(Path.Combine(root, "templates", "world", "ItemManager.json"));
        int start = manager.IndexOf("\"initialPrefabPools\"", StringComparison.Ordinal);
        Assert.True(start >= 0, "ItemManager.json has no initialPrefabPools");
        int end = manager.IndexOf(']', start);
        var pooled = new HashSet<string>(Template.Matches(manager[start..end]).Select(m => m.Groups[1].Value));

        var missing = new SortedSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "items"), "*.json"))
            foreach (Match m in Template.Matches(File.ReadAllText(file)))
                if (!pooled.Contains(m.Groups[1].Value)) missing.Add($"{m.Groups[1].Value} (items/{Path.GetFileName(file)})");
        Assert.True(missing.Count == 0, "no pool at start for " + string.Join(", ", missing));
    }
}
