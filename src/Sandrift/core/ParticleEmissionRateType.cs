namespace Sandrift.Core;

/// <summary>Which emission rate <see cref="ParticleSystemExtension.SetEmissionRate"/> writes.</summary>
public enum ParticleEmissionRateType
{
    OverTime = 0,
    OverDistance = 1,
}
