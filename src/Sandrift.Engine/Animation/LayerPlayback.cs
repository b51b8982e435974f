namespace Sandrift.Engine.Animation;

/// <summary>What one layer of an animator is playing: the current state and, during a blend, the next.</summary>
internal sealed class LayerPlayback
{
    public AnimationLayer def = null!;
    public BoundState[] states = Array.Empty<BoundState>();
    public BoundTransition[] anyState = Array.Empty<BoundTransition>();
    public int defaultState;
    public float weight = 1f;

    public int current;
    /// <summary>Playing time of the current state, in clip seconds (not wrapped).</summary>
    public float time;
    /// <summary>Set on entering a state, so that events at the entry time fire once time moves.</summary>
    public bool entered;

    public int next = -1;
    public float nextTime;
    public bool nextEntered;
    public float blendElapsed, blendDuration;

    public bool InTransition => next >= 0;

    public float Blend => next < 0 ? 0f : blendDuration <= 0f ? 1f : Mathx.Clamp01(blendElapsed / blendDuration);
}
