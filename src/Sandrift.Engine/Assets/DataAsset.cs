namespace Sandrift.Engine.Assets;

/// <summary>
/// Base of the game's designer records stored as one JSON file each (score events, goals, biomes,
/// hill types, tuning). The database keeps one shared, mutable instance per file for the whole
/// process: every template and scene that names the file gets that instance, and scene loads never
/// reload it, so run-time values written into it persist. Its name is the file name unless the
/// file sets "name".
/// </summary>
public abstract class DataAsset : EngineObject
{
}
