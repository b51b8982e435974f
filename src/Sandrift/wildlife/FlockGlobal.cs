using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A fish school: a tank of fish placed around its centre.</summary>
public class FlockGlobal : ScriptBehaviour
{
    /// <summary>Template of one fish.</summary>
    public GameObject? fishPrefab;
    /// <summary>Fish in the school.</summary>
    public int numFish = 10;
    /// <summary>Width and height of the tank.</summary>
    public Vector2 tankSize = new(4f, 2f);
    /// <summary>The fish, made on first set-up.</summary>
    public readonly List<GameObject> allFish = new();

    bool initialised;

    /// <summary>Initialises the school when needed, switches it on, moves it to <paramref name="position"/> and scatters the fish within ± half the tank.</summary>
    public void Setup(Vector3 position, float width, float height)
    {
        if (!initialised) Initialise();
        gameObject.SetActive(true);
        transform.Position = position;
        tankSize = new Vector2(width, height);
        for (int i = 0; i < allFish.Count; i++)
        {
            var offset = new Vector3(Rng.Range(-width / 2f, width / 2f), Rng.Range(-height / 2f, height / 2f), 0f);
            allFish[i].transform.Position = position + offset;
        }
    }

    void Initialise()
    {
        initialised = true;
        if (!fishPrefab) return;
        for (int i = 0; i < numFish; i++)
        {
            var fish = EngineObject.Instantiate(fishPrefab!, transform);
            if (fish) allFish.Add(fish);
        }
    }
}
