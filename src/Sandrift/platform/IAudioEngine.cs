using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>
/// The event-based audio middleware as the game sees it: banks, events posted on objects, global
/// states, per-object switches and real-time parameters. The engine's audio module implements it.
/// </summary>
public interface IAudioEngine
{
    /// <summary>Loads a sound bank by name; false when it could not be loaded.</summary>
    bool LoadBank(string bankName);
    /// <summary>Posts a sound event on an object (none: a global, unpositioned event).</summary>
    void PostEvent(string eventName, GameObject? target);
    /// <summary>Sets a global state of a state group.</summary>
    void SetState(string stateGroup, string state);
    /// <summary>Sets a switch of a switch group on an object.</summary>
    void SetSwitch(string switchGroup, string value, GameObject? target);
    /// <summary>Sets a real-time parameter, globally (none) or on an object.</summary>
    void SetParameter(string parameter, float value, GameObject? target);
}
