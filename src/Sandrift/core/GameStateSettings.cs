using Sandrift.Engine.Assets;

namespace Sandrift.Core;

/// <summary>Designer tuning of the game-state manager (assets/settings/game-state.json).</summary>
public class GameStateSettings : DataAsset
{
    public const string AssetPath = "settings/game-state";

    /// <summary>Suppresses the intro start sound.</summary>
    public bool quickStart;

    /// <summary>The run start waits until <see cref="startupWait"/> seconds of game time have passed since launch.</summary>
    public bool useStartupWait;

    /// <summary>Seconds of game time since launch before a run may start, when <see cref="useStartupWait"/> is set.</summary>
    public float startupWait = 10f;

    /// <summary>Seconds over which the ambience fades in during the intro.</summary>
    public float introTime = 14f;

    /// <summary>Camera speed when it starts following the rider after the intro dive.</summary>
    public float introTrackingSpeed = 1f;

    /// <summary>Seconds of play between asset unloads.</summary>
    public float unloadUnusedAssetsInterval = 120f;
}
