using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Rider;

/// <summary>The rider's particles and movement sounds. The effects come with their own work; this keeps what the rider tells them.</summary>
public class PlayerParticles : Singleton<PlayerParticles>
{
    /// <summary>The board's movement sound runs.</summary>
    public bool movementAudio;

    /// <summary>Switches the board's movement sound on or off.</summary>
    public virtual void SetMovementAudio(bool enable) => movementAudio = enable;

    /// <summary>A splash where the rider meets a water surface.</summary>
    public virtual void WaterSplash(Vector3 position, Vector3 direction, float strength, bool drip) { }
}
