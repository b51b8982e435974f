using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Shared particle effects moved to where they are needed.</summary>
public class ParticleManager : Singleton<ParticleManager>
{
    /// <summary>The shared coin sparkle.</summary>
    public ParticleSystem? coinParticles;

    /// <summary>Moves the coin sparkle to <paramref name="position"/> and plays it.</summary>
    public void PlayCoins(Vector3 position)
    {
        if (!coinParticles) return;
        coinParticles!.transform.Position = position;
        coinParticles.Play();
    }
}
