namespace Sandrift.Engine;

/// <summary>The complete state of a <see cref="RandomGenerator"/>, for saving and restoring a sequence.</summary>
public struct RandomState
{
    public uint s0, s1, s2, s3;
}
