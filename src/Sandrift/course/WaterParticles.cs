using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

/// <summary>
/// Makes an object splash where it crosses a pool's surface, harder the faster it goes, and trail
/// bubbles while it is under water.
/// </summary>
public class WaterParticles : ScriptBehaviour
{
    public ParticleSystem? splashParticles;
    public ParticleSystem? underwaterParticles;
    public Transform? splashRotator;
    public Core.MinMaxFloat objectSpeedRange = new(20f, 30f);
    public Core.MinMaxFloat splashSpeedRange = new(5f, 15f);
    public Core.MinMaxFloat underwaterEmitRate = new(0f, 150f);
    [NonSerialized] public bool isUnderwater;
    [NonSerialized] public bool wasUnderwater;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Vector3 previousPosition;

    protected override void Awake() => thisTrans = transform;

    protected override void OnEnable()
    {
        var p = transform.Position;
        previousPosition = p;
        // An object enabled in water starts there quietly.
        bool inside = WaterSource.IsInPoolBounds(p.X) && p.Y <= WaterSource.GetPoolSurface(p.X);
        isUnderwater = inside;
        wasUnderwater = inside;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A paused frame has no speed to measure.
        if (dt <= 0f) return;
        var p = transform.Position;
        float surface = WaterSource.GetPoolSurface(p.X);
        isUnderwater = surface != 0f && p.Y < surface;
        float speed = Vector3.Distance(p, previousPosition) / dt;
        float strength = objectSpeedRange.Scale(speed);
        if (strength > 0f && isUnderwater != wasUnderwater)
            PlaySplash(new Vector3(p.X, surface, 0f), Vector3.UnitY, strength);
        if (underwaterParticles)
        {
            if (!isUnderwater)
            {
                if (underwaterParticles!.isPlaying) underwaterParticles.Stop();
            }
            else
            {
                if (!underwaterParticles!.isPlaying) underwaterParticles.Play();
                underwaterParticles.emission.rateOverDistance = underwaterEmitRate.Lerp(strength);
            }
        }
        previousPosition = p;
        wasUnderwater = isUnderwater;
    }

    /// <summary>Aims and fires the one-shot splash, its start speed by the strength.</summary>
    public void PlaySplash(Vector3 position, Vector3 direction, float strength)
    {
        if (!splashRotator || !splashParticles) return;
        splashRotator!.Position = position;
        splashRotator.Rotation = Quat.LookRotation(direction, -Vector3.UnitZ);
        splashParticles!.main.startSpeed = splashSpeedRange.Lerp(strength);
        splashParticles.Play();
    }
}
