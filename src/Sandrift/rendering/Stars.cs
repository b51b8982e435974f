using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Gives the night sky's star particles a few reddish and bluish stars and random brightness.</summary>
public class Stars : ScriptBehaviour
{
    public ParticleSystem? thisParticleSystem;
    public Particle[] particleList = Array.Empty<Particle>();
    // Its own source: colouring a few hundred stars must not move the seeded run's draws (the course).
    [NonSerialized] RandomGenerator? random;

    protected override void Start()
    {
        thisParticleSystem ??= GetComponent<ParticleSystem>();
        Invoke("ColorStars", 0.1f);
    }

    public void ColorStars()
    {
        if (!thisParticleSystem) return;
        int cap = Math.Max(0, thisParticleSystem!.main.maxParticles);
        if (particleList.Length < cap) particleList = new Particle[cap];
        int n = thisParticleSystem.GetParticles(particleList);
        random ??= new RandomGenerator(GetInstanceID());
        for (int i = 0; i < n; i++)
        {
            var c = StarColour(random.Range(0, 100));
            c.a = random.Range(0.1f, 1f);
            particleList[i].startColor = c;
        }
        thisParticleSystem.SetParticles(particleList, n);
    }

    /// <summary>3 in 100 reddish, 2 in 100 bluish, the rest white.</summary>
    public static Color StarColour(int r) =>
        r < 3 ? new Color(1f, 0.5f, 0.5f, 1f) : r < 5 ? new Color(0.5f, 0.5f, 1f, 1f) : Color.White;
}
