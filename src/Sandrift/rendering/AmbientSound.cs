using Sandrift.Engine.Assets;

namespace Sandrift.Rendering;

/// <summary>An ambient sound of a world emitter: the events that start and end it and the parameter that follows its screen position.</summary>
public class AmbientSound : DataAsset
{
    /// <summary>Posted when the emitter comes on screen.</summary>
    public string soundStartEvent = "";
    /// <summary>Set to the emitter's screen position 0..1 while it is on screen.</summary>
    public string soundRTPC = "";
    /// <summary>Posted when the emitter leaves the screen or is disabled.</summary>
    public string soundEndEvent = "";
    /// <summary>Set the parameter while on screen.</summary>
    public bool useRTPC = true;
}
