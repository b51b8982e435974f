using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Terrain;

/// <summary>
/// Lays item zones end to end along the course: a ring of three, filled from the biome the rider is
/// in, with a transition zone inside biome changes and a tutorial step's own zone while one runs.
/// </summary>
public class ItemZoneManager : Singleton<ItemZoneManager>
{
    /// <summary>The zone used while the run crosses between two biomes.</summary>
    [Serializable]
    public class TransitionZone
    {
        /// <summary>The pair of biomes (in either order) the zone joins.</summary>
        public BiomeData[] biomes = Array.Empty<BiomeData>();
        public ItemZone? itemZone;
    }

    public const int RingSize = 3;

    public bool zoneSwitchingEnabled = true;
    public ItemZone? baseItemZone;
    /// <summary>Run time: the ring of laid-out zones.</summary>
    [NonSerialized] public ItemZone?[] activeItemZones = new ItemZone?[RingSize];
    /// <summary>Run time: ring slot of the newest zone.</summary>
    public int lastUsedZoneIndex;
    /// <summary>Run time: the zone at the rider's x, refreshed every physics step.</summary>
    [NonSerialized] public ItemZone? playerZone;
    [NonSerialized] public ItemZone? playerZonePrevious;
    /// <summary>Run time: end x of the newest zone.</summary>
    public float nextInsertPoint;
    public TransitionZone[] transitionZones = Array.Empty<TransitionZone>();
    public Color zoneDebugColor = new(1f, 0.5f, 0f, 1f);

    protected override void Start()
    {
        activeItemZones = new ItemZone?[RingSize];
        var biomes = BiomeManager.Instance;
        if (biomes)
        {
            var list = biomes!.biomes;
            for (int i = 0; i < list.Length; i++)
            {
                var data = list[i] ? list[i].biomeData : null;
                if (data == null) continue;
                if (data.itemZoneBase != null) data.itemZoneBase.SetUpZone();
                for (int z = 0; z < data.itemZones.Length; z++)
                    if (data.itemZones[z] != null) data.itemZones[z].SetUpZone();
            }
        }
        for (int i = 0; i < transitionZones.Length; i++)
            if (transitionZones[i]?.itemZone != null) transitionZones[i].itemZone!.SetUpZone();

        var current = biomes ? biomes!.currentBiome : null;
        var first = current && current!.biomeData != null ? current.biomeData.itemZoneBase : null;
        lastUsedZoneIndex = 0;
        nextInsertPoint = 0f;
        if (first == null)
        {
            Log.Warning("[ItemZoneManager] The start biome has no base item zone; the course starts without one");
            return;
        }
        first.start = 0f;
        first.end = first.zoneLength.random;
        activeItemZones[0] = first;
        nextInsertPoint = first.end;
    }

    protected override void FixedUpdate()
    {
        playerZone = GetZoneForPoint(Player.currentPosition.X);
    }

    /// <summary>The zone that governs items at x; none when no laid-out zone covers it.</summary>
    public ItemZone? GetZoneForPoint(float point)
    {
        if (TutorialManager.tutorialActiveInsert)
        {
            var lesson = TutorialManager.activeTutorial;
            var step = lesson != null ? lesson.currentStep : null;
            if (step != null && step.itemZoneOverride != null) return step.itemZoneOverride;
        }
        var biomes = BiomeManager.Instance;
        if (biomes && biomes!.IsPointInTransition(point))
        {
            // The biome's zones stop at the crossing: the next one starts where it ends. Laid from the last
            // insert point before it, one zone a point would trail behind for a whole crossing's width,
            // leaving the first points past it without items.
            if (point > nextInsertPoint) nextInsertPoint = point;
            return GetTransitionZone();
        }
        if (point >= nextInsertPoint) InsertNextZone();
        for (int i = 0; i < activeItemZones.Length; i++)
        {
            var z = activeItemZones[i];
            if (z != null && z.start <= point && point < z.end) return z;
        }
        return null;
    }

    /// <summary>Lays the next zone of the rider's biome after the newest one.</summary>
    public void InsertNextZone()
    {
        lastUsedZoneIndex = (lastUsedZoneIndex + 1) % RingSize;
        var biomes = BiomeManager.Instance;
        var current = biomes ? biomes!.currentBiome : null;
        var data = current ? current!.biomeData : null;
        var zone = data != null ? data.GetNextZone() : null;
        activeItemZones[lastUsedZoneIndex] = zone;
        if (zone == null) return;
        zone.start = nextInsertPoint;
        zone.end = zone.start + zone.zoneLength.random;
        nextInsertPoint = zone.end;
    }

    /// <summary>The zone joining the biome manager's previous and newest biomes; none when no pair matches.</summary>
    public ItemZone? GetTransitionZone()
    {
        var biomes = BiomeManager.Instance;
        if (!biomes) return null;
        var prev = biomes!.previousBiome;
        var next = biomes.nextBiome;
        for (int i = 0; i < transitionZones.Length; i++)
        {
            var t = transitionZones[i];
            if (t == null || t.biomes == null) continue;
            if (Array.IndexOf(t.biomes, prev) >= 0 && Array.IndexOf(t.biomes, next) >= 0) return t.itemZone;
        }
        return null;
    }
}
