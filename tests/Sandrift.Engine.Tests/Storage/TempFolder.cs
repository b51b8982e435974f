namespace Sandrift.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("sandrift-test-").FullName;

    public string File(string name) => Path.Combine(Dir, name);

    public string[] Names() => Directory.GetFileSystemEntries(Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
