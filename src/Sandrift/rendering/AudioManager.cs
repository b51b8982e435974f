using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;

namespace Sandrift.Rendering;

/// <summary>
/// The game's door to the audio middleware: sound events posted on objects, global states,
/// switches and parameters, each logged when the debug-audio switch is on.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const string MusicVolumeKey = "Audio.musicVolume";
    public const string SoundVolumeKey = "Audio.soundVolume";
    public const string MusicOnKey = "Audio.musicOn";
    public const string SoundOnKey = "Audio.soundOn";

    float _musicVolume = 1f;
    float _soundVolume = 1f;
    float prevMusicValue, prevSoundValue;

    /// <summary>Muted while an advert plays.</summary>
    public bool isMuted;
    /// <summary>The music has been started; cleared when the title, or a run resumed after game over, is entered.</summary>
    public bool musicStarted;
    /// <summary>Object on which events without an object of their own are posted (this object when unset).</summary>
    public Transform? activeTrans;
    /// <summary>Designer reference kept with the scene; not read.</summary>
    public Transform? inactiveTrans;

    /// <summary>Music volume 0..1; writing sets the "MusicUserVolume" parameter.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            if (ControlLogging) Log.Info($"[AudioManager] Music volume {value}");
            PlatformServices.Audio.SetParameter("MusicUserVolume", value, null);
        }
    }

    /// <summary>Sound-effects volume 0..1; writing sets the "SFXUserVolume" parameter.</summary>
    public float soundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = value;
            if (ControlLogging) Log.Info($"[AudioManager] Sound volume {value}");
            PlatformServices.Audio.SetParameter("SFXUserVolume", value, null);
        }
    }

    static bool ControlLogging
    {
        get
        {
            var d = DebugManager.Instance;
            return d && d!.debugAudio && d.debugAudioControls;
        }
    }

    protected override void Start()
    {
        musicVolume = StoredVolume(MusicVolumeKey, MusicOnKey);
        soundVolume = StoredVolume(SoundVolumeKey, SoundOnKey);
    }

    // The volume slider's value when stored, else the older on/off switch, else full. A stored value
    // that is not a number counts as full and one outside 0..1 is clamped, so a hand-edited or
    // damaged settings file can neither silence the game for good nor overdrive it.
    /// <summary>The player's stored music and sound volumes (what the next start applies).</summary>
    internal static float StoredMusicVolume => StoredVolume(MusicVolumeKey, MusicOnKey);
    internal static float StoredSoundVolume => StoredVolume(SoundVolumeKey, SoundOnKey);

    static float StoredVolume(string volumeKey, string onKey)
    {
        if (Prefs.HasKey(volumeKey))
        {
            float v = Prefs.GetFloat(volumeKey, 1f);
            if (float.IsNaN(v))
            {
                Log.Warning($"[AudioManager] Stored {volumeKey} is not a number; using 1");
                return 1f;
            }
            return Mathx.Clamp01(v);
        }
        if (Prefs.HasKey(onKey)) return Prefs.GetInt(onKey, 1) != 0 ? 1f : 0f;
        return 1f;
    }

    /// <summary>The music slider: stores and applies a new value; the same value twice, or not a number, is ignored.</summary>
    public void UserMusicVolume(float value)
    {
        if (float.IsNaN(value) || value == prevMusicValue) return;
        prevMusicValue = value;
        value = Mathx.Clamp01(value);
        Prefs.SetFloat(MusicVolumeKey, value);
        musicVolume = value;
    }

    /// <summary>The sound slider: stores and applies a new value; the same value twice, or not a number, is ignored.</summary>
    public void UserSoundVolume(float value)
    {
        if (float.IsNaN(value) || value == prevSoundValue) return;
        prevSoundValue = value;
        value = Mathx.Clamp01(value);
        Prefs.SetFloat(SoundVolumeKey, value);
        soundVolume = value;
    }

    /// <summary>Silences both volumes for an advert, without storing.</summary>
    public void Mute()
    {
        isMuted = true;
        musicVolume = 0f;
        soundVolume = 0f;
    }

    /// <summary>Restores both volumes from the stored settings, read as at start (the older on/off switches included; full when none are stored).</summary>
    public void Unmute()
    {
        musicVolume = StoredVolume(MusicVolumeKey, MusicOnKey);
        soundVolume = StoredVolume(SoundVolumeKey, SoundOnKey);
        isMuted = false;
    }

    /// <summary>Posts <paramref name="audioID"/> on the active audio object.</summary>
    public void PlaySound(string audioID) => PlaySound(audioID, null, null);

    /// <summary>Posts <paramref name="audioID"/> on <paramref name="parentTrans"/>'s object when given, else on <paramref name="gameObj"/> when it exists, else on this object.</summary>
    public void PlaySound(string audioID, GameObject? gameObj, Transform? parentTrans = null)
    {
        GameObject target;
        if (parentTrans) target = parentTrans!.gameObject;
        else if (gameObj) target = gameObj!;
        else target = activeTrans ? activeTrans!.gameObject : gameObject;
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
