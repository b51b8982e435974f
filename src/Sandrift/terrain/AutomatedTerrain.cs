using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>
/// Makes the landscape repeatable: plays a designer list of sequences and zones in order, one entry
/// each time the camera nears the end of the terrain, and replaces the terrain's random choices by
/// values drawn once from the seeded global source (so every later draw follows from the seed too).
/// </summary>
public class AutomatedTerrain : Singleton<AutomatedTerrain>
{
    public bool loop = true;
    public int seed = 100;
    public int randomArrayQuantity = 50;
    public List<Sequence> customSequences = new();
    /// <summary>Stored values in [0, 1] for the gaps between sequences.</summary>
    public float[] sequences = Array.Empty<float>();
    /// <summary>Stored pairs in [0, 1]² for the hill sizes.</summary>
    public Vector2[] hillSizes = Array.Empty<Vector2>();
    public int currentSequence, currentZone, currentHill;
    public int startPosition;
    public int currentPosition;
    /// <summary>The player routine waits while set; a run start from the title clears it.</summary>
    public bool pause = true;
    public TerrainManager? terrainManager;

    /// <summary>The component is enabled; the keypoint window tests it.</summary>
    public static bool isActive;

    // Set once the stored values are drawn: whoever asks first (this component's wake-up, or a terrain
    // manager that wakes before it) draws them, so the script replays the same whatever the wake order.
    bool valuesDrawn;

    protected override void Awake()
    {
        base.Awake();
        DrawStoredValues();
    }

    /// <summary>Seeds the shared source and draws the stored values, once per creation.</summary>
    void DrawStoredValues()
    {
        if (valuesDrawn) return;
        valuesDrawn = true;
        Rng.InitState(seed);
        int n = Math.Max(1, randomArrayQuantity);
        sequences = new float[n];
        for (int i = 0; i < n; i++) sequences[i] = Rng.Value;
        hillSizes = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float x = Rng.Value;
            float y = Rng.Value;
            hillSizes[i] = new Vector2(x, y);
        }
    }

    protected override void OnEnable()
    {
        isActive = true;
        TerrainManager.OnNextSequence += Next;
    }

    protected override void OnDisable()
    {
        isActive = false;
        TerrainManager.OnNextSequence -= Next;
    }

    protected override void Start()
    {
        terrainManager = TerrainManager.Instance;
        StartCoroutine(Player());
    }

    /// <summary>The signal to play the next entry.</summary>
    public void Next()
    {
        pause = false;
        currentPosition++;
    }

    IEnumerator Player()
    {
        if (customSequences.Count == 0)
        {
            Log.Warning("[AutomatedTerrain] No sequence to thread");
            yield break;
        }
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            while (pause) yield return endOfFrame;
            for (int i = startPosition; i < customSequences.Count; i++)
            {
                while (pause) yield return endOfFrame;
                var entry = customSequences[i];
                var tm = terrainManager ? terrainManager : TerrainManager.Instance;
                if (tm && entry != null)
                {
                    if (entry.sequence is CustomSequence sequence) tm!.InsertCustomSequence(sequence);
                    else if (entry.sequence is TerrainZone zone) tm!.InsertTerrainZone(zone, entry.distance);
                }
                pause = true;
                currentPosition = i;
            }
            if (!loop) yield break;
            currentPosition = 0;
        }
    }

    /// <summary>The next stored gap between sequences, as a value of the terrain manager's spacing.</summary>
    public float GetSequenceSpacing()
    {
        DrawStoredValues();
        currentSequence++;
        if (currentSequence >= sequences.Length) currentSequence = 0;
        var tm = terrainManager ? terrainManager : TerrainManager.Instance;
        var spacing = tm ? tm!.sequenceSpacing : default;
        return spacing.min + spacing.range * sequences[currentSequence];
    }

    /// <summary>The next zone index, cycling through the terrain manager's zones.</summary>
    public int GetTerrainZone()
    {
        var tm = terrainManager ? terrainManager : TerrainManager.Instance;
        int count = tm ? tm!.terrainZones.Length : 0;
        currentZone++;
        if (currentZone >= count) currentZone = 0;
        return currentZone;
    }

    /// <summary>The next stored hill-size pair.</summary>
    public Vector2 GetHillSize()
    {
        DrawStoredValues();
        currentHill++;
        if (currentHill >= hillSizes.Length) currentHill = 0;
        return hillSizes.Length > 0 ? hillSizes[currentHill] : Vector2.Zero;
    }

    /// <summary>The first hill type named so, over the zones in order; none (with a message) otherwise.</summary>
    public HillType? GetHillType(string name)
    {
        var tm = terrainManager ? terrainManager : TerrainManager.Instance;
        if (tm)
        {
            foreach (var zone in tm!.terrainZones)
            {
                if (zone == null) continue;
                foreach (var hill in zone.hillTypes)
                    if (hill != null && hill.name == name) return hill;
            }
        }
        Log.Info("[AutomatedTerrain] DIDN'T FIND HILL FOR " + name);
        return null;
    }

    /// <summary>Authoring: appends an empty entry.</summary>
    public void Add(int reference) => customSequences.Add(new Sequence());

    /// <summary>Authoring: appends an entry for the sequence.</summary>
    public void Add(CustomSequence sequence) => customSequences.Add(new Sequence { sequence = sequence });

    /// <summary>Authoring: removes entry min(i, count − 1) of a non-empty list.</summary>
    public void RemoveAt(int i)
    {
        if (customSequences.Count == 0) return;
        customSequences.RemoveAt(Math.Min(Math.Max(i, 0), customSequences.Count - 1));
    }
}
