using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Rendering;

/// <summary>
/// The game's door to the audio middleware: sound events posted on objects, global states,
/// switches and parameters, each logged when the debug-audio switch is on.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    /// <summary>The music has been started; cleared when the title, or a run resumed after game over, is entered.</summary>
    public bool musicStarted;

    /// <summary>Posts <paramref name="audioID"/> on the audio manager's own object.</summary>
    public void PlaySound(string audioID) => PlaySound(audioID, null, null);

    /// <summary>Posts <paramref name="audioID"/> on <paramref name="parentTrans"/>'s object when given, else on <paramref name="gameObj"/> when it exists, else on this object.</summary>
    public void PlaySound(string audioID, GameObject? gameObj, Transform? parentTrans = null)
    {
        GameObject target;
        if (parentTrans) target = parentTrans!.gameObject;
        else if (gameObj) target = gameObj!;
        else target = gameObject;
        if (DebugManager.DebugAudio) Log.Info($"[AudioManager] PlaySound {audioID} on {target.name}", target);
        PlatformServices.Audio.PostEvent(audioID, target);
    }

    /// <summary>Sets a global audio state of a state group.</summary>
    public void SetState(string stateGroup, string state)
    {
        if (DebugManager.DebugAudio) Log.Info($"[AudioManager] SetState {stateGroup} = {state}");
        PlatformServices.Audio.SetState(stateGroup, state);
    }

    /// <summary>Sets a switch on an object (this object when none is given).</summary>
    public void SetSwitch(string switchGroup, string value, GameObject? target = null)
    {
        var on = target ? target! : gameObject;
        if (DebugManager.DebugAudio) Log.Info($"[AudioManager] SetSwitch {switchGroup} = {value} on {on.name}");
        PlatformServices.Audio.SetSwitch(switchGroup, value, on);
    }

    /// <summary>Sets a real-time parameter, globally when no object is given.</summary>
    public void SetParameter(string parameter, float value, GameObject? target = null)
    {
        var d = DebugManager.Instance;
        if (d && d!.debugAudio && d.debugAudioRTPCs) Log.Info($"[AudioManager] SetParameter {parameter} = {value}");
        PlatformServices.Audio.SetParameter(parameter, value, target);
    }
}
