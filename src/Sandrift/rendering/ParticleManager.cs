using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Shared particle effects moved to where they are needed.</summary>
public class ParticleManager : Singleton<ParticleManager>
{
    /// <summary>The shared coin burst.</summary>
    public ParticleSystem? coins;
    /// <summary>The coin burst's transform.</summary>
    public Transform? coinTrans;

    protected override void Awake()
    {
        base.Awake();
        if (coins && !coinTrans) coinTrans = coins!.transform;
    }

    /// <summary>Moves the coin burst to <paramref name="position"/> and plays it; a burst still playing starts again there.</summary>
    public void PlayCoins(Vector3 position)
    {
        if (!coins) return;
        if (!coinTrans) coinTrans = coins!.transform;
        coinTrans!.Position = position;
        // Sparkles already out live on where they are (world space); the new burst fires here.
        if (coins!.isPlaying) coins.Stop();
        coins.Play();
    }
}
