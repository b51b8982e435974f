using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Biomes;

/// <summary>The designer's biomes as shipped: they load cleanly, build their backdrops and carry a run across a transition.</summary>
public class BiomeDataTests : BiomeFixture
{
    [Fact]
    public void The_shipped_biomes_build_their_backdrops_and_cross_into_the_next_biome()
    {
        // A player past the temples' unlock: every biome is permitted.
        new GameObject("GoalManager").AddComponent<Sandrift.Progress.GoalManager>().currentLevel = 5;
        var template = AssetDatabase.Load<GameObject>("templates/world/BiomeManager");
        Assert.NotNull(template);
        var root = EngineObject.Instantiate(template!);
        manager = root.GetComponent<BiomeManager>()!;
        var zones = root.GetComponent<ItemZoneManager>()!;
        Loop.Frame(0.02f);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

        var shipped = manager.biomes;
        Assert.Equal(new[] { BiomeType.Dunes, BiomeType.Canyons, BiomeType.TempleCity }, shipped.Select(b => b.type));
        foreach (var b in shipped)
        {
            Assert.Equal(2, b.transitionTiles.Length);
            Assert.NotNull(b.biomeData!.transitionSequence);
            Assert.NotNull(b.biomeData.itemZoneBase);
            Assert.NotEmpty(b.biomeData.itemZones);
            Assert.NotSame(b.mainTiles[0], b.mainTiles[1]);
            Assert.Equal(20, b.mainTiles[1]!.subTiles.Length); // the copy keeps its own bands
            Assert.All(b.mainTile!.subTiles, s => Assert.InRange(s.transform.Position.Z, 300f, manager.furthestBackgroundDepth));
        }
        Assert.Same(shipped[0].biomeData!.itemZoneBase, zones.activeItemZones[0]);

        for (float x = 0f; x <= 8000f; x += 250f) CameraTo(x);
        Assert.Equal(1, manager.playerInBiomeIndex);
        Assert.True(shipped[1].biomeData!.weight > 0.5f);
        var bridge = shipped[1].GetTransitionTile(shipped[0])!;
        Assert.True(bridge.gameObject.ActiveInHierarchy);
        Assert.Contains(bridge.subTiles, s => s.gameObject.ActiveSelf);
        Assert.Contains(bridge.subTiles, s => !s.gameObject.ActiveSelf); // only the pieces on screen are drawn
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Across_each_shipped_biome_crossing_every_point_has_a_biome_and_the_blend_adds_up_to_one()
    {
        // The terrain picks its sequences from the biome at the end of the course laid so far: a
        // stretch of no biome inserts none there, and a blend short of one dims every shared tint.
        new GameObject("GoalManager").AddComponent<Sandrift.Progress.GoalManager>().currentLevel = 5;
        var root = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/world/BiomeManager")!);
        manager = root.GetComponent<BiomeManager>()!;
        Loop.Frame(0.02f);
        var shipped = manager.biomes;
        foreach (var (from, to) in new[] { (0, 1), (1, 2), (2, 0), (0, 2), (2, 1), (1, 0) })
        {
            var prev = shipped[from];
            var next = shipped[to];
            prev.biomeActive = true;
            next.biomeActive = false;
            (prev.start, prev.end) = (-2500f, 2500f);
            manager.nextBiomeIndex = manager.previousBiomeIndex = from;
            manager.InsertBiome(to, from, null);
            for (float x = prev.end - 100f; x <= next.start + 100f; x += 25f)
            {
                Assert.True(manager.GetBiomeForPoint(x) != null, $"no biome at x {x} from {prev.name} to {next.name}");
                var weights = manager.GetBiomeWeightsForPoint(x);
                Assert.Equal(1f, weights[from].weight + weights[to].weight, 3);
            }
            next.biomeActive = false;
        }
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
