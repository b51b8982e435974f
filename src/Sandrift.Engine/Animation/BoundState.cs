namespace Sandrift.Engine.Animation;

/// <summary>A state of one animator with its clip resolved against that animator's bindings.</summary>
internal sealed class BoundState
{
    public AnimationState def = null!;
    public AnimationClip? clip;
    public float length = 1f;
    public int shortHash, fullHash;
    /// <summary>Binding index of each of the clip's curves (−1 where the property did not resolve).</summary>
    public int[] curveBindings = Array.Empty<int>();
    /// <summary>Reference-binding index of each of the clip's reference tracks.</summary>
    public int[] referenceBindings = Array.Empty<int>();
    public BoundTransition[] transitions = Array.Empty<BoundTransition>();

    /// <summary>Clip time for a playing time: wrapped when looping, else held at the ends.</summary>
    public float ClipTime(float time) => def.loop ? Mathx.Repeat(time, length) : Mathx.Clamp(time, 0f, length);
}
