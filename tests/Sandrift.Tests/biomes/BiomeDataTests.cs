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
}
