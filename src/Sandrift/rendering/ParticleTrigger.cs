using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Plays its particles when anything enters its trigger (the rider reaches it through the sensor overlap pass).</summary>
public class ParticleTrigger : ScriptBehaviour
{
    public Collider2D? thisCollider;
    public ParticleSystem? thisParticleSystem;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (thisParticleSystem) thisParticleSystem!.Play();
    }
}
