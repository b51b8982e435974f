namespace Sandrift.Platforms;

/// <summary>An opened saved game: its name and the metadata of the version that was opened.</summary>
public sealed class SavedGame
{
    public string name = "";
    public string description = "";
    public TimeSpan playedTime;
    public DateTime lastModified;

    public override string ToString() => $"{name} ({description}, played {playedTime})";
}
