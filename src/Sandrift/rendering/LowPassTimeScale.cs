using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Audio;

namespace Sandrift.Rendering;

/// <summary>Muffles the engine's own sounds in slow motion: a low-pass whose cut-off follows the time scale during a run.</summary>
public class LowPassTimeScale : ScriptBehaviour
{
    /// <summary>Cut-off in Hz at time scale 0 (min) and 1 (max).</summary>
    public MinMaxFloat cutOffRange = new(500f, 8000f);
    /// <summary>The filter (this object's when unset); on the listener's object it filters every engine source.</summary>
    public AudioLowPassFilter? filter;

    protected override void Awake()
    {
        if (!filter) filter = GetComponent<AudioLowPassFilter>() ?? gameObject.AddComponent<AudioLowPassFilter>();
    }

    protected override void Update()
    {
        if (!filter) return;
        float scale = Time.TimeScale;
        bool on = scale <= 0.98f && GameStateManager.currentGameState == GameState.Gameplay;
        filter!.enabled = on;
        if (on) filter.cutoffFrequency = cutOffRange.Lerp(scale);
    }
}
