using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;

namespace Sandrift.Wildlife;

/// <summary>One bird of a background flock: flaps from a random point of its beat whenever it is sent out.</summary>
public class DistanceBird : ScriptBehaviour
{
    public Animator? animator;
    public Renderer? thisRenderer;
    public Transform? thisTrans;
    public GameObject? obj;
    /// <summary>Metres per second of the current crossing.</summary>
    [NonSerialized] public float speed;

    protected override void Awake() => CacheReferences();

    /// <summary>Fills the references a template left out with the bird's own; its flock calls it before the bird first wakes.</summary>
    public void CacheReferences()
    {
        animator ??= GetComponent<Animator>();
        thisRenderer ??= GetComponent<Renderer>();
        thisTrans ??= transform;
        obj ??= gameObject;
    }

    /// <summary>
    /// Starts the wing beat at a random point; its flock calls it as it sends the bird out. Drawn there
    /// and not at every enable, so making more flocks (or lending one again) takes no draw from a ride.
    /// </summary>
    public void Flap()
    {
        // Drawn even without an animator, so a seeded flock takes the same draws either way.
        float start = Rng.Value;
        if (animator) animator!.Play("Flap", 0, start);
    }
}
