namespace Sandrift.Engine.Rendering;

/// <summary>How many particles a system emits: per second and per metre the emitter moves.</summary>
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    public MinMaxFloat rateOverTime = 10f;
    public MinMaxFloat rateOverDistance = 0f;
    public float rateOverTimeMultiplier = 1f;
    public float rateOverDistanceMultiplier = 1f;
    /// <summary>Bursts of each cycle, by their time into it.</summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
}
