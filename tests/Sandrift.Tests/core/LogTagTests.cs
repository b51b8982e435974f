using System.Text.RegularExpressions;
using Sandrift.Engine.Assets;

namespace Sandrift.Tests.Core;

/// <summary>
/// Every log line the code writes with a literal text starts with "[Name]", Name being a type of
/// the game or the engine, so a line in a player's log file says which class wrote it.
/// </summary>
public class LogTagTests
{
    // Tags that are not a type's name on purpose: the asset loader's classes share "[Assets]" (tests
    // and players look for asset faults by it), sound-event lines carry the "[Audio]" category, and
    // the rest are fixed message texts that keep the tag they were written with.
    static readonly HashSet<string> sharedTags = new()
    {
        "Assets", "Audio", "GDPR", "Analytics", "AchievementsHack", "RadialTrigger", "BrevanderCrossover",
        "GorvanNews", "LineRendererOffset", "SequenceEvent",
    };

    static readonly Regex call = new(
        @"\b(?:Log\.(?:Info|Warning|Error|Sound)\(|Log\.Write\([^,()]+,|DebugManager\.AudioLog\()\s*"
        + @"(?:(?:string\.Format|FormattableString\.Invariant)\(\s*(?:CultureInfo\.InvariantCulture\s*,\s*)?)?"
        + @"(?<text>\$?@?""[^""\r\n]{0,60})");

    static readonly Regex tag = new(@"^\$?@?""(?:\[(?<name>[A-Za-z_][A-Za-z0-9_]*)\]|\[\{|\{Tag\})");

    static readonly Regex typeDeclaration = new(@"\b(?:class|struct|record|interface|enum)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)");

    [Fact]
    public void Every_literal_log_text_starts_with_a_class_tag()
    {
        var src = Path.GetFullPath(Path.Combine(AssetDatabase.Root, "..", "src"));
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(f => f, File.ReadAllText);
        var types = new HashSet<string>();
        foreach (var text in files.Values)
            foreach (Match m in typeDeclaration.Matches(text)) types.Add(m.Groups["name"].Value);

        var untagged = new List<string>();
        int found = 0;
        foreach (var (file, text) in files)
            foreach (Match m in call.Matches(text))
            {
                found++;
                var literal = m.Groups["text"].Value;
                var t = tag.Match(literal);
                string name = t.Groups["name"].Value;
                if (t.Success && (name.Length == 0 || types.Contains(name) || sharedTags.Contains(name))) continue;
                int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                untagged.Add($"{Path.GetRelativePath(src, file)}:{line}: {literal}");
            }
        Assert.True(found > 300, $"only {found} log calls found under {src}");
        Assert.True(untagged.Count == 0, "log texts without a class tag:\n" + string.Join("\n", untagged));
    }
}
