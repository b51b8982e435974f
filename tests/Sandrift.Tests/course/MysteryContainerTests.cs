/*
 * Tests mystery crates from reward choice to burst: weighted draws, looks and colours, touches,
 * spawn options, recycling and floating in water. CrateFixture supplies the terrain, the reward
 * pools and Build, which assembles a crate while it is inactive. A crate picks its look, scheme
 * and resting place on enable, so tests change its fields between switching it off and on. A touch
 * or a direct Collect bursts it, and Live then counts the pooled pieces. Water pools are kept in a
 * static list that Dispose has to empty.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Terrain;
using static Sandrift.Tests.Framing.ChasmWindow;
using Reward = Sandrift.Course.MysteryContainerReward;

namespace Sandrift.Tests.Course;

/// <summary>Crates as their template makes them, next to a rider, over a keypoint window at height −10 (0 reads as no terrain), with a pool manager for the rewards.</summary>
public class CrateFixture : CollectableFixture
{
    public readonly PoolManager pools;
    public readonly GameObject coin;
    public readonly GameObject gift;
    public const float Ground = -10f;

    public CrateFixture()
    {
        pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        coin = RewardTemplate("Coin");
        gift = RewardTemplate("Gift");
        Lay(Level(100f, 100f, Ground), Level(200f, 100f, Ground), Level(300f, 100f, Ground));
        // Build permits the Gameplay state alone, so without this line a touch would not burst a
        // crate.
        GameStateManager.currentGameState = GameState.Gameplay;
    }

    static GameObject RewardTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = LayerMask.NameToLayer("Item");
        // Rewards carry a trigger collider on the Item layer and a Collectable, the same layer the
        // crates use.
        t.AddComponent<CircleCollider2D>().isTrigger = true;
        t.AddComponent<Collectable>();
        return t;
    }

    /// <summary>
    /// The upper count is exclusive when the two differ: the tests rely on (5, 6) giving exactly 5
    /// pieces, (3, 4) giving 3 and (2, 3) giving 2.
    /// </summary>
    public static Reward R(Reward.Type type, float weight, GameObject? what = null, int min = 1, int max = 1) =>
        new() { type = type, probability = weight, reward = what, count = new MinMaxInt(min, max) };

    /// <summary>A crate with two looks, each with its smash and one sprite, a flare, a kinematic trigger body, and the given rewards.</summary>
    public MysteryContainer Crate(Vector3 at, params Reward[] rewards) => Build(new GameObject("Crate"), true, at, rewards);

    /// <summary>The same crate as a template for the pools, with landing particles.</summary>
    public MysteryContainer CrateTemplate(params Reward[] rewards)
    {
        // A template is not switched off and on by Build, unlike a live crate, since its pooled
        // copies are what gets enabled.
        var c = Build(GameObject.CreateTemplate("Crate"), false, Vector3.Zero, rewards);
        var dust = new GameObject("Landing Dust");
        dust.transform.SetParent(c.transform, false);
        c.landingParticles = dust.AddComponent<Sandrift.Engine.Rendering.ParticleSystem>();
        c.landingParticles.main.playOnAwake = false;
        return c;
    }

    MysteryContainer Build(GameObject go, bool live, Vector3 at, Reward[] rewards)
    {
        go.layer = LayerMask.NameToLayer("Item");
        // A live crate is off while components and fields are added. Enabling it earlier would run
        // its set-up without looks, schemes or rewards.
        if (live) go.SetActive(false);
        go.transform.Position = at;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1f, 1f);
        var looks = new GameObject[2];
        var sprites = new SpriteInstance[2];
        for (int i = 0; i < 2; i++)
        {
            looks[i] = new GameObject("Look" + i);
            looks[i].transform.SetParent(go.transform, false);
            var sprite = new GameObject("Sprite");
            sprite.transform.SetParent(looks[i].transform, false);
            sprites[i] = sprite.AddComponent<SpriteInstance>();
            // The sprite is the look's first child and is listed to go off on smashing, so a test
            // can tell a smashed look by that child being inactive.
            looks[i].AddComponent<Smash>().disableObjectsOnSmash = new[] { sprite };
        }
        var flare = new GameObject("Flare");
        flare.transform.SetParent(go.transform, false);
        var plant = go.AddComponent<PlantOnTerrain>();
        // The snap script does not plant by itself on enable. Whether it stays enabled is what the
        // option and water tests read.
        plant.plantOnEnable = false;
        var c = go.AddComponent<MysteryContainer>();
        c.containerPrefabs = looks;
        c.meshRenderers = sprites;
        // The schemes hold one lower-left UV per sprite. Their first U values, 0.1 and 0.5, tell a
        // test which scheme was applied.
        c.schemes = new[]
        {
            new MysteryContainerScheme { lowerLeftUV = new[] { new Vector2(0.1f, 0f), new Vector2(0.2f, 0f) } },
            new MysteryContainerScheme { lowerLeftUV = new[] { new Vector2(0.5f, 0f), new Vector2(0.6f, 0f) } },
        };
        c.rewards = rewards;
        c.permittedGameStates = new[] { GameState.Gameplay };
        c.flareTransform = flare.transform;
        c.plantScript = plant;
        // A burst raises the first statistic, and an airborne burst raises the second as well, so
        // the two are counted separately.
        c.incrementStat = new StatValue { type = StatValue.Type.MysteryContainersSmashed, scope = StatValue.Scope.CurrentRun };
        c.incrementStatAirborne = new StatValue { type = StatValue.Type.MysteryContainersSmashedWhileAirborne, scope = StatValue.Scope.CurrentRun };
        go.AddComponent<SpawnModifier>().eventParent = go;
        if (live) go.SetActive(true);
        return c;
    }

    /// <summary>A pool of water from x 40 to 60 with its surface at <paramref name="surface"/>, as the water sources register theirs.</summary>
    public Transform Pool(float surface)
    {
        var pool = new GameObject("Pool").transform;
        // The transform's position is the pool's left end at surface height, and its X scale is
        // the width: 40 + 20 = 60.
        pool.Position = new Vector3(40f, surface, 0f);
        pool.LocalScale = new Vector3(20f, 3f, 1f);
        WaterSource.waterPoolsAll.Add(pool);
        return pool;
    }

    public int Live(GameObject template)
    {
        var pool = pools.GetExistingPool(template);
        // A template has no pool until something asks for one, so a missing pool means that no
        // piece was thrown.
        if (pool == null) return 0;
        int n = 0;
        // Pooled instances remain in the list when inactive, so only active ones count as pieces
        // in play.
        foreach (var g in pool.instances) if (g.ActiveSelf) n++;
        return n;
    }

    public override void Dispose()
    {
        // The list is static, so a pool left in it would make crates of later tests float.
        WaterSource.waterPoolsAll.Clear();
        Clear();
        base.Dispose();
    }
}

public class MysteryContainerTests : CrateFixture
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3f, 0)]
    [InlineData(4f, 1)]
    [InlineData(4.5f, 2)]
    [InlineData(5f, 2)]
    [InlineData(6f, 0)]   // past the total: the first entry
    public void A_draw_takes_the_first_entry_whose_cumulative_weight_reaches_it(float r, int entry)
    {
        // The rare entry comes first in the table to show the regrouping. In the order normal 3,
        // normal 1, rare 1, the cumulative weights are 3, 4 and 5. A draw of exactly 3 still takes
        // entry 0, 4 takes entry 1, and 4.5 takes entry 2.
        var table = new[] { R(Reward.Type.Rare, 1f), R(Reward.Type.Normal, 3f), R(Reward.Type.Normal, 1f) };
        var crate = Crate(Vector3.Zero, table);
        Assert.Equal((4f, 5f), (crate.normalProbability, crate.totalProbability));
        // Normal rewards first, then the rare ones, each in table order.
        var split = new[] { table[1], table[2], table[0] };
        Assert.Equal(split, crate.allRewards);
        Assert.Same(split[entry], crate.PickReward(r));
    }

    [Fact]
    public void Draws_by_class_stay_inside_their_class_and_a_rare_draw_without_rares_yields_the_last_normal()
    {
        var table = new[] { R(Reward.Type.Normal, 3f), R(Reward.Type.Normal, 1f), R(Reward.Type.Rare, 1f) };
        var crate = Crate(Vector3.Zero, table);
        var seen = new Dictionary<(MysteryContainer.RewardType, Reward), int>();
        for (int seed = 0; seed < 400; seed++)
        {
            // Reseeding for each round gives the same 400 rounds on every run, so the bands below
            // cannot fail by chance.
            Rng.InitState(seed);
            foreach (var type in new[] { MysteryContainer.RewardType.Normal, MysteryContainer.RewardType.Rare, MysteryContainer.RewardType.Any })
            {
                var key = (type, crate.GetReward(type)!);
                seen[key] = seen.GetValueOrDefault(key) + 1;
            }
        }
        int Count(MysteryContainer.RewardType t, int i) => seen.GetValueOrDefault((t, table[i]));
        Assert.Equal(0, Count(MysteryContainer.RewardType.Normal, 2));
        // Weights 3 and 1 should give a ratio near 3, and the band allows for sampling noise.
        Assert.InRange(Count(MysteryContainer.RewardType.Normal, 0) / (float)Count(MysteryContainer.RewardType.Normal, 1), 2.2f, 4f);
        Assert.Equal(400, Count(MysteryContainer.RewardType.Rare, 2));
        // The total weight is 5, so 400 draws should give about 240, 80 and 80. The bound of 40
        // checks that all three can be drawn, not their exact shares.
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(Count(MysteryContainer.RewardType.Any, i) > 40));

        var noRare = Crate(Vector3.Zero, R(Reward.Type.Normal, 3f), R(Reward.Type.Normal, 1f));
        // With no rare weight the draw falls back on a normal entry, so a caller asking for a rare
        // reward gets something other than null.
        Assert.Same(noRare.rewards[1], noRare.GetReward(MysteryContainer.RewardType.Rare));
    }

    [Theory]
    [InlineData(false, 0, 0.1f)]
    [InlineData(true, 1, 0.5f)]
    public void A_falling_crate_takes_look_0_and_scheme_1_and_others_scheme_0(bool falling, int scheme, float firstU)
    {
        var crate = Crate(Vector3.Zero, R(Reward.Type.Normal, 1f, coin));
        // The falling flag has to be set while the crate is off, because the look and scheme are
        // chosen when it is enabled.
        crate.gameObject.SetActive(false);
        crate.isFalling = falling;
        crate.gameObject.SetActive(true);
        Assert.Equal(scheme, crate.colorScheme);
        Assert.Equal(firstU, crate.meshRenderers[0].lowerLeftUV.X);
        // The look index is checked for a falling crate alone. Otherwise either look is accepted,
        // provided it is the single active one.
        if (falling) Assert.Equal(0, crate.activeContainerIndex);
        Assert.Equal(1, crate.containerPrefabs.Count(l => l.ActiveSelf));
        Assert.True(crate.containerPrefabs[crate.activeContainerIndex].ActiveSelf);
    }

    /// <summary>
    /// Moves the crate onto the rider for two frames, then 30 above for two more so that the
    /// contact ends. Without the second move, a repeated touch would not begin a new contact.
    /// </summary>
    void Touch(MysteryContainer crate)
    {
        crate.transform.Position = player.transform.Position;
        Frames(2);
        crate.transform.Position = player.transform.Position + new Vector3(0f, 30f, 0f);
        Frames(2);
    }

    [Fact]
    public void A_touch_outside_the_permitted_states_leaves_it_armed_and_a_later_touch_bursts_it_once()
    {
        var crate = Crate(new Vector3(0f, 40f, 0f), R(Reward.Type.Normal, 1f, coin, 5, 6));
        GameStateManager.currentGameState = GameState.Pause;
        Touch(crate);
        Assert.False(crate.triggered);
        Assert.Equal(0, Live(coin));

        GameStateManager.currentGameState = GameState.Gameplay;
        Touch(crate);
        // The second touch meets a crate that has already burst. The counts below would show 10
        // pieces, two smashes and two sounds if it burst again.
        Touch(crate);
        Assert.True(crate.triggered);
        Assert.Equal(5, Live(coin));
        Assert.Equal(1, stats.currentRun.mysteryContainersSmashed);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_mystery_container"));
        Assert.True(crate.gameObject.ActiveSelf);   // the crate stays until the pool retires it
        Assert.False(crate.containerPrefabs[crate.activeContainerIndex].transform.GetChild(0).gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(2f, 1)]
    public void A_burst_more_than_half_a_metre_above_the_ground_counts_as_airborne(float height, int airborne)
    {
        // The crate's height is given above Ground, so the cases lie on either side of the 0.5
        // limit. Collect is called directly, which leaves the rider and the touch out of it.
        var crate = Crate(new Vector3(50f, Ground + height, 0f), R(Reward.Type.Normal, 1f, coin));
        crate.Collect();
        Assert.Equal(1, stats.currentRun.mysteryContainersSmashed);
        Assert.Equal(airborne, stats.currentRun.mysteryContainersSmashedWhileAirborne);
        Assert.Equal(airborne, log.Entries.Count(e => e.Message.StartsWith("[MysteryContainer] Crate was airborne: ")));
    }

    [Fact]
    public void A_reward_fixed_by_a_spawn_option_throws_one_piece_once_and_the_recycled_crate_draws_by_weight_again()
    {
        var crate = Crate(new Vector3(50f, 0f, 0f), R(Reward.Type.Normal, 1f, coin, 3, 4));
        var option = new SpawnModifierOption(1, "Set Reward Type In Container", "SetReward", new[] { SpawnModifier.Type.Prefab }, new[] { "Container Reward" });
        // The option's constructor has already made one parameter slot for its single Prefab type,
        // and the test fills in the template.
        option.parameterDatas![0].prefabValue = gift;
        crate.gameObject.SetActive(false);
        // The option is applied while the crate is off, as a spawner would do before enabling, so
        // the enable must keep it.
        crate.GetComponent<SpawnModifierParent>()!.Set(option);
        crate.gameObject.SetActive(true);
        crate.Collect();
        // The fixed reward replaces both the draw and its count: one gift, although the table's
        // entry would throw 3 coins.
        Assert.Equal((1, 0), (Live(gift), Live(coin)));

        crate.gameObject.SetActive(false);
        Assert.False(crate.preAllocatedReward);
        crate.gameObject.SetActive(true);
        crate.Collect();
        // The gift from the first burst is still active, so its count stays at 1. The 3 coins show
        // that the second burst used the table.
        Assert.Equal((1, 3), (Live(gift), Live(coin)));
    }

    [Fact]
    public void Switching_off_the_terrain_snap_by_option_lasts_until_the_crate_is_recycled()
    {
        var crate = Crate(new Vector3(50f, 0f, 0f), R(Reward.Type.Normal, 1f, coin));
        var option = new SpawnModifierOption(2, "Disable Plant On Terrain", "DisablePlantOnTerrain", new[] { SpawnModifier.Type.Void }, null);
        // The option arrives before the enable, and the snap must still be off afterwards.
        // Switching the crate off ends the option, so the next enable starts with the snap on.
        crate.gameObject.SetActive(false);
        crate.GetComponent<SpawnModifierParent>()!.Set(option);
        crate.gameObject.SetActive(true);
        Assert.False(crate.plantScript!.enabled);
        crate.gameObject.SetActive(false);
        Assert.True(crate.plantScript.enabled);
        crate.gameObject.SetActive(true);
        Assert.True(crate.plantScript.enabled);
    }

    [Fact]
    public void A_crate_without_rewards_says_so_once_and_bursts_empty()
    {
        var first = Crate(new Vector3(50f, 0f, 0f));
        var second = Crate(new Vector3(60f, 0f, 0f));
        first.Collect();
        second.Collect();
        // Both crates have the same name and neither has rewards, yet the message appears once for
        // the two. The smash is still counted for each.
        Assert.Equal(1, log.Count("[MysteryContainer] Crate has no rewards; it bursts empty"));
        Assert.Equal(2, stats.currentRun.mysteryContainersSmashed);
    }

    [Fact]
    public void An_option_naming_an_unknown_template_is_reported_with_its_file_and_the_crate_keeps_its_table()
    {
        // A random folder name keeps runs on the same machine from sharing files.
        var dir = Path.Combine(Path.GetTempPath(), "sandrift-option-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "items"));
        File.WriteAllText(Path.Combine(dir, "items", "Bad.json"), """
            { "$type": "Sandrift.Course.ItemPatternPreset", "patterns": [ { "type": "Single",
              "sequenceEventOption": { "index": 1, "method": "SetReward", "parameterTypes": ["Prefab"],
                "parameterDatas": [ { "prefabValue": { "$asset": "templates/items/Nope" } } ] } } ] }
            """);
        // The asset root is static, so it is saved here and restored in the finally block even
        // when loading throws. Otherwise later tests would look for assets in a deleted folder.
        var before = Sandrift.Engine.Assets.AssetDatabase.Root;
        SpawnModifierOption option;
        try
        {
            Sandrift.Engine.Assets.AssetDatabase.Root = dir;
            var preset = Sandrift.Engine.Assets.AssetDatabase.Load<ItemPatternPreset>("items/Bad")!;
            option = preset.patterns[0].sequenceEventOption!;
        }
        finally
        {
            Sandrift.Engine.Assets.AssetDatabase.Root = before;
            Directory.Delete(dir, true);
        }
        // An unknown template does not stop the load: the preset is returned with a null
        // prefabValue, and the error names both the file and the missing asset.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("items/Bad.json") && e.Message.Contains("Nope"));
        Assert.Null(option.parameterDatas![0].prefabValue);

        var crate = Crate(new Vector3(50f, Ground, 0f), R(Reward.Type.Normal, 1f, coin, 2, 3));
        // Setting an option without a template must leave preAllocatedReward false. If it were
        // true, the burst would try to throw a null reward instead of the table's 2 coins.
        crate.GetComponent<SpawnModifierParent>()!.Set(option);
        Assert.False(crate.preAllocatedReward);
        Assert.Equal(1, log.Count("[MysteryContainer] Crate: the fixed reward names no template; the crate keeps its table"));
        crate.Collect();
        Assert.Equal(2, Live(coin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_in_a_pool_takes_look_0_and_floats_1_below_the_surface_at_depth_0_1_unless_it_is_falling(bool falling)
    {
        Pool(Ground + 2f);
        // The crate is built at x 80, outside the pool's 40 to 60, so its first enable happens on
        // dry ground and the second one is under test.
        var crate = Crate(new Vector3(80f, Ground, 0f), R(Reward.Type.Normal, 1f, coin));
        crate.gameObject.SetActive(false);
        crate.transform.Position = new Vector3(50f, Ground + 8f, 0f);
        crate.isFalling = falling;
        // Look 1 is set on purpose, so finding look 0 after the enable shows that the water chose
        // it and not chance.
        crate.activeContainerIndex = 1;
        crate.gameObject.SetActive(true);
        Assert.Equal(0, crate.activeContainerIndex);
        Assert.False(crate.plantScript!.enabled);
        // The surface is at −10 + 2 = −8, so a floating crate goes to y −9 with z 0.1. A falling
        // crate keeps its height of −2 and is not marked as floating, though its terrain snap is
        // off as well.
        var expected = falling ? new Vector3(50f, Ground + 8f, 0f) : new Vector3(50f, Ground + 1f, 0.1f);
        Assert.True(Mathx.Approximately(expected, crate.transform.Position), crate.transform.Position.ToString());
        Assert.Equal(!falling, crate.floating);
        Assert.True(crate.GetComponent<Rigidbody2D>()!.isKinematic);   // the water pushes nothing up: held still

        // Out of the pool again, a recycled crate snaps to the ground as before.
        crate.gameObject.SetActive(false);
        // Back at x 80 the enable has to undo both water effects, the disabled snap and the
        // floating flag.
        crate.transform.Position = new Vector3(80f, Ground, 0f);
        crate.gameObject.SetActive(true);
        Assert.True(crate.plantScript.enabled);
        Assert.False(crate.floating);
    }
}
