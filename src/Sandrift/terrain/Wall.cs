/*
 * Dresses the wall each time it is enabled and strips it each time it is disabled. OnEnable calls
 * Create, which runs Place once for plants and, unless this is a chasm wall, once for rocks. Place
 * adds its copies to the list it is given, and OnDisable destroys whatever those lists hold.
 * Create only adds, so the lists must be emptied between two dressings.
 */
using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>Dresses a chasm wall or cliff with plants and rocks chosen at random for its anchor points.</summary>
public class Wall : ScriptBehaviour
{
    public int minPlants;
    public int minRocks;
    /// <summary>A chasm wall gets plants only.</summary>
    public bool isChasmWall;
    public bool init;
    public Orientation[] plantPositions = Array.Empty<Orientation>();
    public Orientation[] rockPositions = Array.Empty<Orientation>();
    public float groundOffset;
    public GameObject[] plants = Array.Empty<GameObject>();
    public GameObject[] rocks = Array.Empty<GameObject>();
    public List<GameObject> generatedPlants = new();
    public List<GameObject> generatedRocks = new();
    public bool debug = true;

    /// <summary>
    /// Indices of the positions still free during one Place call; refilled by each call, so nothing
    /// carries over from plants to rocks.
    /// </summary>
    readonly List<int> anchors = new();

    protected override void Awake() => init = true;

    protected override void OnEnable() => Create();

    protected override void OnDisable()
    {
        // Gone at once, so a pooled wall can be dressed afresh on its next enable.
        for (int i = 0; i < generatedPlants.Count; i++) DestroyImmediate(generatedPlants[i]);
        for (int i = 0; i < generatedRocks.Count; i++) DestroyImmediate(generatedRocks[i]);
        generatedPlants.Clear();
        generatedRocks.Clear();
    }

    /// <summary>Places between the minimum and one fewer than the anchors of each kind, on distinct anchors.</summary>
    public void Create()
    {
        Place(plantPositions, plants, minPlants, generatedPlants, rock: false);
        if (!isChasmWall) Place(rockPositions, rocks, minRocks, generatedRocks, rock: true);
    }

    void Place(Orientation[] positions, GameObject[] templates, int min, List<GameObject> into, bool rock)
    {
        if (positions.Length == 0 || templates.Length == 0) return;
        // The upper bound is exclusive: a minimum of 2 with 5 positions gives 2, 3 or 4 attempts.
        int n = Rng.Range(min, positions.Length);
        anchors.Clear();
        for (int i = 0; i < positions.Length; i++) anchors.Add(i);
        var tm = TerrainManager.Instance;
        for (int i = 0; i < n && anchors.Count > 0; i++)
        {
            int pick = Rng.Range(0, anchors.Count);
            var anchor = positions[anchors[pick]];
            // Removing the entry keeps anchors distinct: from 0, 1, 2 a pick of 1 leaves 0 and 2.
            // An empty template met afterwards still uses up its anchor and its turn.
            anchors.RemoveAt(pick);
            var template = templates[Rng.Range(0, templates.Length)];
            if (!template) continue;
            var copy = Instantiate(template, transform.TransformPoint(anchor.position), transform.Rotation);
            if (!copy) continue;
            if (rock)
            {
                copy.transform.LocalEulerAngles = new Vector3(0f, 180f, anchor.upAngle);
                if (tm)
                {
                    var p = copy.transform.Position;
                    // The terrain height replaces the anchor's own, which a rock keeps only when
                    // there is no TerrainManager.
                    copy.transform.Position = new Vector3(p.X, TerrainManager.GetTerrainHeight(p.X), p.Z);
                }
            }
            else
            {
                copy.transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                copy.transform.LocalScale = new Vector3(Rng.Range(0.9f, 1.2f));
            }
            copy.transform.SetParent(transform, true);
            into.Add(copy);
        }
    }
}
