using Sandrift.Engine.Assets;

namespace Sandrift.Core;

/// <summary>
/// The development switches as a data asset (assets/settings/debug.json), all off by default.
/// The debug manager's template names it, and the manager takes its values when created.
/// </summary>
public sealed class DebugSettings : DataAsset
{
    /// <summary>Asset path of the switches file.</summary>
    public const string AssetPath = "settings/debug";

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
}
