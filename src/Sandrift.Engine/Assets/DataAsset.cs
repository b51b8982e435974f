namespace Sandrift.Engine.Assets;

/// <summary>
/// Base of the game's designer records stored as one JSON file each (score events, goals, biomes,
/// hill types, tuning). The database keeps one shared, mutable instance per file for the whole
/// process: every template and scene that names the file gets that instance, and scene loads never
/// reload it, so run-time values written into it persist.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: the file name without extension unless the file sets one.</summary>
    public string name = "";

    public override string ToString() => $"{name} ({GetType().Name})";
}
