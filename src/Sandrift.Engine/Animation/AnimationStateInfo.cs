namespace Sandrift.Engine.Animation;

/// <summary>What a layer is playing: the state's name hashes and how far it has played.</summary>
public readonly struct AnimationStateInfo
{
    /// <summary>Hash of the state's own name.</summary>
    public readonly int shortNameHash;
    /// <summary>Hash of "Layer.State".</summary>
    public readonly int fullPathHash;
    /// <summary>Playing time over clip length; the whole part counts completed loops.</summary>
    public readonly float normalizedTime;
    /// <summary>Clip length in seconds.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimationStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Same as <see cref="fullPathHash"/>; what <see cref="Animator.Play(int, int, float)"/> takes.</summary>
    public int nameHash => fullPathHash;

    /// <summary>True for the state's own name or its "Layer.State" name.</summary>
    public bool IsName(string name)
    {
        int h = Animator.NameToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
