using Sandrift.Engine;
using Sandrift.Engine.Audio;

namespace Sandrift.Platforms;

/// <summary>The game's audio middleware as the engine's audio system plays it: synthesised banks, mixed into the host's output.</summary>
public sealed class EngineAudio : IAudioEngine
{
    public bool LoadBank(string bankName) => AudioSystem.LoadBank(bankName);

    public void PostEvent(string eventName, GameObject? target) => AudioSystem.PostEvent(eventName, target);

    public void SetState(string stateGroup, string state) => AudioSystem.SetState(stateGroup, state);

    public void SetSwitch(string switchGroup, string value, GameObject? target) => AudioSystem.SetSwitch(switchGroup, value, target);

    public void SetParameter(string parameter, float value, GameObject? target) => AudioSystem.SetParameter(parameter, value, target);
}
