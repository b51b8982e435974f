namespace Sandrift.Core;

/// <summary>
/// Holds the development switches that other code consults at the moment of use; it has no
/// behaviour of its own. The switches come from the template and, where present, the settings file.
/// </summary>
public class DebugManager : Singleton<DebugManager>
{
    /// <summary>Log each sound event, audio state and switch that a manager posts.</summary>
    public bool debugAudio;
    /// <summary>Also log sound-parameter changes (ambience).</summary>
    public bool debugAudioRTPCs;
    /// <summary>Also log volume-control changes.</summary>
    public bool debugAudioControls;
    /// <summary>Also log switch changes of the rider's collisions.</summary>
    public bool debugAudioSwitches;
    /// <summary>Crashes and chasm falls do not end the run.</summary>
    public bool disableGameOver;
    /// <summary>Show the testers' feedback buttons (each hides itself when it wakes).</summary>
    public bool showFeedbackButton;
    /// <summary>Day clock (0..100) to jump to on the first frame of the process; negative: off.</summary>
    public float startClock = -1f;
    /// <summary>Clock speed to use from then on (200 is a 432 s day); negative: off.</summary>
    public float clockSpeed = -1f;
    /// <summary>Keys S and R burst and restore every smash effect (a development aid).</summary>
    public bool smashKeys;
    /// <summary>Switches file whose values replace the ones above when the manager is created.</summary>
    public DebugSettings? settings;

    protected override void Awake()
    {
        base.Awake();
        if (settings) Apply(settings!);
    }

    /// <summary>True when a debug manager exists and its audio switch is on.</summary>
    public static bool DebugAudio
    {
        get
        {
            var d = Instance;
            return d && d!.debugAudio;
        }
    }

    /// <summary>True when a debug manager exists and crashes must not end the run.</summary>
    public static bool DisableGameOver
    {
        get
        {
            var d = Instance;
            return d && d!.disableGameOver;
        }
    }

    /// <summary>True when a debug manager exists and the testers' feedback buttons are to show.</summary>
    public static bool ShowFeedbackButton
    {
        get
        {
            var d = Instance;
            return d && d!.showFeedbackButton;
        }
    }

    /// <summary>True when a debug manager exists and the smash keys are on.</summary>
    public static bool SmashKeys
    {
        get
        {
            var d = Instance;
            return d && d!.smashKeys;
        }
    }

    /// <summary>Writes an audio line (class tag and name) when the debug-audio switch is on.</summary>
    public static void AudioLog(string message)
    {
        if (DebugAudio) Sandrift.Engine.Log.Info(message);
    }

    /// <summary>As <see cref="AudioLog(string)"/>, joining the text only when the switch is on (the calls sit on per-pickup paths).</summary>
    public static void AudioLog<T>(string prefix, T value)
    {
        if (DebugAudio) Sandrift.Engine.Log.Info(prefix + value);
    }

    /// <summary>Takes the switches of a settings record.</summary>
    public void Apply(DebugSettings settings)
    {
        debugAudio = settings.debugAudio;
        debugAudioRTPCs = settings.debugAudioRTPCs;
        debugAudioControls = settings.debugAudioControls;
        debugAudioSwitches = settings.debugAudioSwitches;
        disableGameOver = settings.disableGameOver;
        showFeedbackButton = settings.showFeedbackButton;
        startClock = settings.startClock;
        clockSpeed = settings.clockSpeed;
    }
}
