namespace Sandrift.Engine.Rendering;

/// <summary>A particle system's start values and timing.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one cycle of emission.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public MinMaxColor startColor = Color.White;
    public float startSpeedMultiplier = 1f;
    public float startSizeMultiplier = 1f;
    public float startLifetimeMultiplier = 1f;
    /// <summary>Multiplies every particle's colour, start colour and colour over lifetime included.</summary>
    public Color colorMultiplier = Color.White;
    /// <summary>Scale of <see cref="ParticleSystem.Gravity"/> applied to the particles.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public int maxParticles = 1000;
    /// <summary>Speed of the simulation relative to game time.</summary>
    public float simulationSpeed = 1f;
}
