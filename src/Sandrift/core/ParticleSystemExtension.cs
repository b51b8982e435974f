using Sandrift.Engine.Rendering;
using ParticleRate = Sandrift.Engine.Rendering.MinMaxFloat;

namespace Sandrift.Core;

/// <summary>Setters for the particle values that effects change at run time.</summary>
public static class ParticleSystemExtension
{
    /// <summary>Sets the emission rate over time or over distance; other rate types change nothing.</summary>
    public static void SetEmissionRate(this ParticleSystem particleSystem, float emissionRate, ParticleEmissionRateType rateType)
    {
        var emission = particleSystem.emission;
        switch (rateType)
        {
            case ParticleEmissionRateType.OverTime:
                emission.rateOverTime = WithMax(emission.rateOverTime, emissionRate);
                break;
            case ParticleEmissionRateType.OverDistance:
                emission.rateOverDistance = WithMax(emission.rateOverDistance, emissionRate);
                break;
        }
    }

    /// <summary>Sets the multiplier of the particles' start speed.</summary>
    public static void SetSpeedModifier(this ParticleSystem particleSystem, float speedMultiplier)
    {
        particleSystem.main.startSpeedMultiplier = speedMultiplier;
    }

    // A constant rate is its maximum; moving only the top of a constant would turn it into a
    // random range between the old and the new rate.
    static ParticleRate WithMax(ParticleRate rate, float max)
    {
        if (rate.min == rate.max) rate.constant = max;
        else rate.max = max;
        return rate;
    }
}
