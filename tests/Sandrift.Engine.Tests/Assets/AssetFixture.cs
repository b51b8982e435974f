using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

/// <summary>An empty world plus a fresh assets folder that the test fills with files.</summary>
public abstract class AssetFixture : EngineFixture, IDisposable
{
    protected readonly string root = Directory.CreateTempSubdirectory("sandrift-assets-").FullName;

    protected AssetFixture()
    {
        AssetDatabase.Root = root;
        Recorder.journal.Clear();
    }

    /// <summary>Writes a file under the assets folder (JSON with comments is fine).</summary>
    protected void Write(string relativePath, string text)
    {
        var full = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        AssetDatabase.Refresh();
    }

    /// <summary>Error lines logged so far.</summary>
    protected List<string> Errors => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public new void Dispose()
    {
        base.Dispose();
        AssetDatabase.Root = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
