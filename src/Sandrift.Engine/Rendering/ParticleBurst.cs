namespace Sandrift.Engine.Rendering;

/// <summary>A number of particles emitted at once when a cycle reaches a moment.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
