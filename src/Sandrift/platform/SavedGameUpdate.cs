namespace Sandrift.Platforms;

/// <summary>The metadata written with a saved game's data: played time, description and an optional cover image (PNG).</summary>
public sealed class SavedGameUpdate
{
    public TimeSpan playedTime;
    public string description = "";
    public byte[]? coverImage;
}
