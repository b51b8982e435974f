using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Biomes;

/// <summary>
/// A biome manager with dunes, canyons and temples (5000-wide main tiles, a transition tile for
/// every pair), a main camera far to the left so that nothing is inserted until a test moves it,
/// and a statistics manager holding the profile.
/// </summary>
public abstract class BiomeFixture : StartupFixture
{
    public const float TileWidth = 5000f;
    protected readonly Camera camera;
    protected readonly StatsManager stats;
    protected BiomeManager manager = null!;
    protected Biome[] biomes = null!;

    protected BiomeFixture()
    {
        Prefs.OpenInMemory();
        GameStateManager.ResetStatics();
        BiomeWeight.biomeManager = null;
        Sandrift.Rider.Player.currentPosition = Vector3.Zero; // the item-zone ring samples the rider every physics step
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.aspect = 16f / 9f;
        cam.transform.Position = new Vector3(-1e6f, 0f, -55f);
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
    }

    public override void Dispose()
    {
        GameStateManager.ResetStatics();
        TutorialManager.tutorialPrimedInsert = false;
        BiomeWeight.biomeManager = null;
        base.Dispose();
    }

    protected StatProfile Profile => stats.statsProfile;

    /// <summary>Builds the manager (optionally changed before it wakes) and runs its start.</summary>
    protected void Build(Action<Biome[]>? configure = null)
    {
        var root = new GameObject("BiomeManager");
        root.SetActive(false);
        manager = root.AddComponent<BiomeManager>();
        var names = new[] { "Dunes", "Canyons", "TempleCity" };
        biomes = new Biome[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject(names[i]);
            go.transform.SetParent(root.transform, false);
            var b = biomes[i] = go.AddComponent<Biome>();
            b.type = (BiomeType)i;
            b.biomeData = new BiomeData { name = names[i], localisedNameArticle = "Biome." + names[i] + ".NameArticle" };
            b.start = -TileWidth / 2;
            b.end = TileWidth / 2;
            b.mainTile = TileUnder(go, "MainTile", true);
        }
        for (int i = 0; i < 3; i++)
        {
            var list = new List<BiomeTransitionTile>();
            for (int j = 0; j < 3; j++)
                if (j != i) list.Add(new BiomeTransitionTile { fromBiome = biomes[j], tile = TileUnder(biomes[i].gameObject, "From" + names[j], false) });
            biomes[i].transitionTiles = list.ToArray();
        }
        manager.biomes = biomes;
        configure?.Invoke(biomes);
        root.SetActive(true);
        Loop.Frame(0.02f);
    }

    static BiomeTile TileUnder(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var t = go.AddComponent<BiomeTile>();
        t.width = TileWidth;
        go.SetActive(active);
        return t;
    }

    /// <summary>Moves the camera to x and runs one frame.</summary>
    protected void CameraTo(float x)
    {
        camera.transform.Position = new Vector3(x, 0f, -55f);
        Loop.Frame(0.02f);
    }

    /// <summary>Moves the camera to where the next insertion happens and runs one frame; returns the inserted index.</summary>
    protected int InsertNext()
    {
        CameraTo(manager.nextInsertPoint);
        return manager.nextBiomeIndex;
    }

    protected static GoalManager GoalsWith(params GoalLevel[] levels)
    {
        var goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = levels;
        return goals;
    }

    /// <summary>A goal level with one incomplete goal naming the given biomes.</summary>
    protected static GoalLevel LevelRequiring(string order, params BiomeData[] required)
    {
        var level = new GoalLevel { biomeOrder = order, goals = new Goal?[] { new Goal { requiredBiomes = required } } };
        level.GenerateBiomeSelection();
        return level;
    }
}
