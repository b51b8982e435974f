using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Course;

/// <summary>The flying-pieces burst on its own, for things that break open (mystery crates).</summary>
public class Smash : ScriptBehaviour
{
    public ParticleSystem[] smashParticles = Array.Empty<ParticleSystem>();
    public Pulse[] smashPulses = Array.Empty<Pulse>();
    public Projectile[] smashProjectiles = Array.Empty<Projectile>();
    public GameObject[] disableObjectsOnSmash = Array.Empty<GameObject>();

    [NonSerialized] bool prepared;

    protected override void Awake() => Prepare();

    /// <summary>
    /// Makes the flying pieces, once: a crate prepares every look's pieces as it is made, so the
    /// first showing of a look in play copies nothing.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.Prepare();
    }

    /// <summary>Bursts up and to the right.</summary>
    public void Play() => Play(Vector2.One);

    /// <summary>Hides the whole object and throws every piece as an impulse scaled by <paramref name="direction"/>.</summary>
    public void Play(Vector2 direction)
    {
        var d = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        for (int i = 0; i < disableObjectsOnSmash.Length; i++)
            if (disableObjectsOnSmash[i]) disableObjectsOnSmash[i].SetActive(false);
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.Throw(false, d);
        for (int i = 0; i < smashParticles.Length; i++)
            if (smashParticles[i]) smashParticles[i].Play();
        for (int i = 0; i < smashPulses.Length; i++)
            if (smashPulses[i]) smashPulses[i].Play();
    }

    /// <summary>Whole again: parts shown, pieces home and still, effects stopped.</summary>
    public void Reset()
    {
        for (int i = 0; i < disableObjectsOnSmash.Length; i++)
            if (disableObjectsOnSmash[i]) disableObjectsOnSmash[i].SetActive(true);
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.ResetPieces();
        for (int i = 0; i < smashParticles.Length; i++)
        {
            var p = smashParticles[i];
            if (!p) continue;
            p.Stop();
            p.Clear();
        }
        for (int i = 0; i < smashPulses.Length; i++)
            if (smashPulses[i]) smashPulses[i].Stop();
    }

    // A development aid behind a debug switch: S bursts after a short random delay, R puts it back.
    protected override void Update()
    {
        if (!DebugManager.SmashKeys) return;
        if (InputSystem.GetKeyDown(Key.S)) Invoke(nameof(DelayedPlay), Rng.Range(0f, 0.8f));
        if (InputSystem.GetKeyDown(Key.R)) Reset();
    }

    void DelayedPlay() => Play();
}
