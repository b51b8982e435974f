using System.Text.RegularExpressions;
using Sandrift.Engine.Assets;

namespace Sandrift.Tests.Course;

/// <summary>The item manager's first pools, as designer data, against the item records.</summary>
public class ItemPoolDataTests
{
    static readonly Regex Template = new("\"\\$asset\":\\s*\"(templates/[a-z]+/[A-Za-z0-9_]+)\"", RegexOptions.Compiled);

    /// <summary>The templates the item manager's <c>initialPrefabPools</c> lists.</summary>
    static HashSet<string> PooledAtStart(string root)
    {
        string manager = File.ReadAllText(Path.Combine(root, "templates", "world", "ItemManager.json"));
        int start = manager.IndexOf("\"initialPrefabPools\"", StringComparison.Ordinal);
        Assert.True(start >= 0, "ItemManager.json has no initialPrefabPools");
        int end = manager.IndexOf(']', start);
        return new HashSet<string>(Template.Matches(manager[start..end]).Select(m => m.Groups[1].Value));
    }

    /// <summary>
    /// A template without a pool at start gets one the first time the course places it, in the middle
    /// of a ride: five copies instantiated in one frame (rails and walls came to 60 to 110 KB a frame).
    /// </summary>
    [Fact]
    public void Every_template_an_item_record_places_has_its_pool_filled_at_start()
    {
        string root = AssetDatabase.Root;
        var pooled = PooledAtStart(root);

        var missing = new SortedSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "items"), "*.json"))
            foreach (Match m in Template.Matches(File.ReadAllText(file)))
                if (!pooled.Contains(m.Groups[1].Value)) missing.Add($"{m.Groups[1].Value} (items/{Path.GetFileName(file)})");
        Assert.True(missing.Count == 0, "no pool at start for " + string.Join(", ", missing));
    }

    static readonly Regex PoolSize = new("\"initialPoolSize\":\\s*(\\d+)", RegexOptions.Compiled);

    /// <summary>
    /// What a rail hangs (coins, bunting, planks) is lent out by the dozen as a rope is built: a pool
    /// left at the default five grew mid-ride, several copies in one frame (tens of kilobytes).
    /// </summary>
    [Fact]
    public void Every_template_a_rail_hangs_is_pooled_at_start_beyond_the_default_size()
    {
        string root = AssetDatabase.Root;
        var pooled = PooledAtStart(root);

        var hung = new SortedSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "templates", "items"), "*.json"))
        {
            string text = File.ReadAllText(file);
            for (int at = text.IndexOf("\"spawnGroups\"", StringComparison.Ordinal); at >= 0; at = text.IndexOf("\"spawnGroups\"", at + 1, StringComparison.Ordinal))
            {
                int open = text.IndexOf('[', at), depth = 0, close = open;
                for (; close < text.Length; close++)
                {
                    if (text[close] == '[') depth++;
                    else if (text[close] == ']' && --depth == 0) break;
                }
                foreach (Match m in Template.Matches(text[open..close])) hung.Add(m.Groups[1].Value);
            }
        }
        Assert.Contains("templates/items/RailCoin", hung);

        var faults = new List<string>();
        foreach (var template in hung)
        {
            if (!pooled.Contains(template)) faults.Add(template + ": no pool at start");
            var size = PoolSize.Match(File.ReadAllText(Path.Combine(root, template + ".json")));
            // Five is the pool manager's default for a template without item data.
            if (!size.Success || int.Parse(size.Groups[1].Value) <= 5) faults.Add(template + ": pool not sized beyond the default five");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
