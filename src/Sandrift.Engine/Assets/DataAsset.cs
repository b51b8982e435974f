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
    /// <summary>
    /// Puts the record's run-time values back as its file has them, when the world is cleared: a
    /// record whose run-time values carry from one run to the next would otherwise make a seeded run
    /// depend on whatever ran before it in the process. Records that keep none leave it as it is.
    /// </summary>
    protected internal virtual void ForgetRunState() { }
}
