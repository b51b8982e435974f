using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Wildlife;

/// <summary>
/// A flock of distant birds that crosses the sky once: spread around a point, faded in and out over
/// the flight, then hidden and armed again. It starts when the rider enters its tall trigger
/// rectangle or when the intro launches it; a particle flock is simply played.
/// </summary>
public class DistanceBirds : ScriptBehaviour
{
    /// <summary>Birds in a crossing (maximum excluded).</summary>
    public MinMaxInt birdCount = new(4, 6);
    /// <summary>Offset range of each bird from the launch point, per axis.</summary>
    public MinMaxVector2 birdDistribution;
    public MinMaxFloat birdSize = new(0.9f, 1.1f);
    public MinMaxFloat animatorSpeedVariation = new(0.9f, 1.1f);
    /// <summary>Metres per second per bird.</summary>
    public MinMaxFloat birdSpeed = new(35f, 45f);
    /// <summary>The birds' shared material; replaced by the flock's own copy on wake-up (float "_Alpha").</summary>
    public Material? material;
    /// <summary>Opacity over the flight, 0..1.</summary>
    public Curve? materialFadeCurve;
    /// <summary>Seconds of a crossing.</summary>
    public float flightDuration = 40f;
    /// <summary>Flight velocity direction, times each bird's speed.</summary>
    public Vector2 flightDirection;
    /// <summary>The bird sprites; at least the largest count.</summary>
    public List<DistanceBird> birds = new();
    /// <summary>Parent shown during a crossing.</summary>
    public GameObject? birdsContainer;
    /// <summary>Draw the flock from <see cref="seed"/>.</summary>
    public bool deterministic;
    public int seed;
    /// <summary>When set, played instead of the sprites.</summary>
    public ParticleSystem? birdParticleSystem;
    /// <summary>Half-extents of the trigger rectangle around the flock.</summary>
    public Vector2 triggerBounds = new(10f, 1000f);
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public bool triggered;
    [NonSerialized] public bool active;
    [NonSerialized] public int count;
    [NonSerialized] public float time;
    /// <summary>Base size of a bird.</summary>
    public float scaleFactor = 25f;

    const string AlphaProperty = "_Alpha";

    protected override void Awake()
    {
        thisTrans = transform;
        if (material != null) material = new Material(material);
        for (int i = 0; i < birds.Count; i++)
            if (birds[i]) birds[i].CacheReferences();
        Reset();
    }

    /// <summary>A flock along the course lent out again by its pool, perhaps taken back mid-crossing, starts armed.</summary>
    protected override void OnEnable()
    {
        if (triggered) Reset();
    }

    /// <summary>Hides the flock and arms it again.</summary>
    public void Reset()
    {
        triggered = false;
        active = false;
        if (birdParticleSystem) return;
        if (birdsContainer) birdsContainer!.SetActive(false);
        material?.SetFloat(AlphaProperty, 0f);
        count = 0;
        time = 0f;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird && bird.obj) bird.obj!.SetActive(false);
        }
    }

    /// <summary>Launches a crossing at <paramref name="position"/>.</summary>
    public void SetupBirds(Vector3 position)
    {
        triggered = true;
        if (birdParticleSystem)
        {
            birdParticleSystem!.Play();
        }
        else
        {
            // A seeded flock looks the same every time and leaves the game's other draws as they were.
            var saved = Rng.State;
            if (deterministic) Rng.InitState(seed);
            if (birdsContainer) birdsContainer!.SetActive(true);
            count = birdCount.random;
            if (count > birds.Count)
            {
                Log.Warning("[DistanceBirds] " + name + " drew " + count + " birds but holds " + birds.Count + "; flying those");
                count = birds.Count;
            }
            for (int i = 0; i < count; i++)
            {
                var bird = birds[i];
                if (!bird) continue;
                var obj = bird.obj ? bird.obj! : bird.gameObject;
                var trans = bird.thisTrans ?? bird.transform;
                obj.SetActive(true);
                bird.Flap();
                float size = scaleFactor * birdSize.random;
                trans.LocalScale = new Vector3(size, size, size);
                float flap = animatorSpeedVariation.random;
                if (bird.animator) bird.animator!.speed = flap;
                var offset = birdDistribution.random;
                trans.Position = new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z);
                bird.speed = birdSpeed.random;
                if (bird.thisRenderer && material != null) bird.thisRenderer!.sharedMaterial = material;
            }
            material?.SetFloat(AlphaProperty, 0f);
            if (deterministic) Rng.State = saved;
            if (birdsContainer) birdsContainer!.SetActive(true);
        }
        active = true;
    }

    protected override void Update()
    {
        thisTrans ??= transform;
        if (!triggered)
        {
            var rider = Player.Instance;
            if (rider)
            {
                var p = rider!.transform.Position;
                var c = thisTrans.Position;
                if (MathF.Abs(p.X - c.X) < triggerBounds.X && MathF.Abs(p.Y - c.Y) < triggerBounds.Y)
                    SetupBirds(c);
            }
        }
        if (!active) return;
        if (time > flightDuration)
        {
            Reset();
            return;
        }
        if (birdParticleSystem) return;
        float dt = Time.DeltaTime;
        time += dt;
        float progress = flightDuration > 0f ? time / flightDuration : 1f;
        if (material != null && materialFadeCurve != null) material.SetFloat(AlphaProperty, materialFadeCurve.Evaluate(progress));
        for (int i = 0; i < count; i++)
        {
            var bird = birds[i];
            if (!bird) continue;
            var trans = bird.thisTrans ?? bird.transform;
            float step = bird.speed * dt;
            trans.Position += new Vector3(flightDirection.X * step, flightDirection.Y * step, 0f);
        }
    }
}
