namespace Sandrift.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, and whether it loops.</summary>
public sealed class AnimationState
{
    public string name = "";
    /// <summary>Name of a clip of the graph; empty for a state that animates nothing.</summary>
    public string clip = "";
    public float speed = 1f;
    public bool loop = true;
}
