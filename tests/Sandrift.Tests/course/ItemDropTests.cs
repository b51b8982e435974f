/*
 * Runs crate drops over laid terrain, with a camera whose item bounds the tests move by hand. A
 * drop begins at the pickup's timer, at PrepareItemsToDrop or directly as a DropItem coroutine. It
 * waits for terrain, then for the camera's right bound to reach its x, then casts for the ground
 * and takes a crate and a parachute from their pools. Tests therefore lay terrain and place the
 * bound first, step frames next, and read the outcome from the pools through Crates and
 * LiveParachutes. The bound, the terrain and the random generator are the state that decides when
 * and what is dropped.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Rider;
using static Sandrift.Tests.Framing.ChasmWindow;
using EngineCamera = Sandrift.Engine.Rendering.Camera;
using Reward = Sandrift.Course.MysteryContainerReward;

namespace Sandrift.Tests.Course;

/// <summary>A crate drop with a crate and parachute template, a still camera whose item bounds end at x = 40, and its ring.</summary>
public class ItemDropTests : CrateFixture
{
    readonly ItemDrop drop;
    readonly CameraScript cam;
    readonly MysteryContainer crateTemplate;
    readonly Pulse ring;

    public ItemDropTests()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.transform.Position = new Vector3(0f, 0f, -80f);
        camObject.AddComponent<EngineCamera>().aspect = 16f / 9f;
        cam = camObject.AddComponent<CameraScript>();
        cam.enabled = false;   // the tests move its bounds by hand
        // With the bound at 40 a drop at x = 30 spawns at once, while one at 50 or 80 has to wait.
        SetCameraRight(40f);

        var ringObject = new GameObject("ItemDropPulse");
        ringObject.AddComponent<SpriteInstance>();
        ring = ringObject.AddComponent<Pulse>();
        ring.loop = true;

        // One reward of each type, so that a crate can be allotted either a Normal or a Rare one.
        crateTemplate = CrateTemplate(R(Reward.Type.Normal, 1f, coin, 3, 4), R(Reward.Type.Rare, 1f, gift));
        var parachute = GameObject.CreateTemplate("Parachute");
        var swing = new GameObject("Swing");
        swing.transform.SetParent(parachute.transform, false);
        parachute.AddComponent<ItemDropParachute>().thisTrans = swing.transform;

        drop = new GameObject("Crate Drop").AddComponent<ItemDrop>();
        drop.effectName = "CrateDrop";
        drop.colorRequestPriority = 2;
        drop.playerBaseColor = new Color(0.94f, 0.83f, 0.6f, 1f);
        drop.itemToDrop = crateTemplate.gameObject;
        drop.parachutePrefab = parachute;
        drop.parachuteOffset = new Vector3(0f, 1.1f, 0f);
        Frames(1);
    }

    /// <summary>
    /// Bounds takes a centre and a full size, so the right edge is (right - 30) + 60 / 2 = right.
    /// For 40 the box runs from -20 to 40.
    /// </summary>
    void SetCameraRight(float right) => cam.cameraBoundsItems = new Bounds(new Vector3(right - 30f, 0f, 0f), new Vector3(60f, 20f, 0f));

    /// <summary>
    /// A pool keeps its inactive instances, so only active ones count as crates on the course.
    /// Before the first spawn there is no pool, which reads as an empty list. The order is the
    /// pool's own, and tests rely on it to tell the first crate from the second.
    /// </summary>
    List<MysteryContainer> Crates()
    {
        var pool = pools.GetExistingPool(crateTemplate.gameObject);
        var list = new List<MysteryContainer>();
        if (pool != null) foreach (var g in pool.instances) if (g.ActiveSelf) list.Add(g.GetComponent<MysteryContainer>()!);
        return list;
    }

    int LiveParachutes() => Live(drop.parachutePrefab!);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The threshold
    /// lets through a difference of about 1.6 degrees.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    public void Each_upgrade_level_adds_a_crate_to_the_two_of_level_0(int level, int crates)
    {
        // The level has to be set before preparing, because the number of drops is settled there:
        // 2 + 3 = 5 at level 3.
        stats.statsProfile.crateDropLevel = level;
        drop.PrepareItemsToDrop();
        SetCameraRight(200f);   // the camera catches up with the row
        Frames(2);
        Assert.Equal(crates, Crates().Count);
        Assert.Equal(crates, LiveParachutes());
        Assert.All(Crates(), c => Assert.True(c.isFalling && c.colorScheme == 1 && c.activeContainerIndex == 0));
        Assert.Contains(Crates()[0].gameObject, pools.visibleItems);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 2, 1)]
    public void Rare_rewards_go_to_the_first_crates_spawned_while_the_drawn_count_lasts(int min, int max, int rare)
    {
        // The upper bound is left out of the draw, so 0 to 1 gives 0 and 1 to 2 gives 1, which
        // makes a random count certain.
        drop.rareItems = new MinMaxInt(min, max);
        drop.PrepareItemsToDrop();
        SetCameraRight(200f);   // the camera catches up with the row
        Frames(2);
        var crates = Crates();
        Assert.Equal(2, crates.Count);
        // Crates with a Normal reward are allotted theirs beforehand too, so neither picks one
        // later.
        Assert.All(crates, c => Assert.True(c.preAllocatedReward));
        Assert.Equal(rare == 1 ? Reward.Type.Rare : Reward.Type.Normal, crates[0].reward!.type);
        Assert.Equal(Reward.Type.Normal, crates[1].reward!.type);
    }

    [Fact]
    public void A_cast_over_a_chasm_moves_past_it_at_once_and_waits_for_the_camera_to_catch_up()
    {
        Lay(Level(45f, 45f, Ground), Chasm(45f, 60f, Ground), Level(200f, 140f, Ground), Level(300f, 100f, Ground));
        var routine = drop.StartCoroutine(drop.DropItem(new Vector3(40f, 60f, 0f)));
        Frames(10);
        Assert.Empty(Crates());   // 40 + 45 + 30 = 115 lies right of the camera's bounds

        // 120 is past the crate's x of 115, so the wait ends; its x was fixed earlier and must not
        // shift with the camera.
        SetCameraRight(120f);
        Frames(2);
        var crate = Assert.Single(Crates());
        Assert.Equal(115f, crate.transform.Position.X, 3);
        // Two frames are too few for the fall, so the crate is still more than 9 above the ground.
        Assert.True(crate.transform.Position.Y > Ground + 9f);
        Assert.Equal(0, log.Count("Item Drop"));
    }

    [Fact]
    public void A_crate_falls_onto_the_slope_plays_its_landing_dust_and_its_parachute_sinks_away()
    {
        drop.StartCoroutine(drop.DropItem(new Vector3(30f, 60f, 0f)));
        Frames(1);
        var crate = Assert.Single(Crates());
        Assert.False(crate.landingParticles!.isPlaying);
        // The frame limit turns a crate that never lands into a failed assert instead of an
        // endless loop.
        Assert.True(FramesUntil(() => !crate.isFalling, 200));
        Assert.True(Mathx.Approximately(new Vector3(30f, Ground, 0f), crate.transform.Position), crate.transform.Position.ToString());
        Assert.True(Same(Quaternion.Identity, crate.transform.Rotation));
        Assert.True(crate.landingParticles.isPlaying);
        // The parachute outlives the landing and goes back to its pool later, while the crate must
        // stay.
        Assert.Equal(1, LiveParachutes());
        Assert.True(FramesUntil(() => LiveParachutes() == 0, 200));
        Assert.True(crate.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_crate_smashed_in_the_air_ends_its_fall_there_and_its_parachute_still_sinks()
    {
        drop.StartCoroutine(drop.DropItem(new Vector3(30f, 60f, 0f)));
        Frames(20);
        var crate = Assert.Single(Crates());
        // The smash is staged by hand, as the collecting call plus the flag, with no rider
        // involved.
        crate.Collect();
        crate.triggered = true;
        // Read after the smash, so any later movement would come from a fall still running.
        var at = crate.transform.Position;
        Frames(5);
        Assert.Equal(at, crate.transform.Position);
        Assert.False(crate.isFalling);
        Assert.True(FramesUntil(() => LiveParachutes() == 0, 400));
    }

    [Fact]
    public void Without_terrain_the_drop_waits_twenty_seconds_then_gives_up_and_terrain_gone_after_the_camera_wait_is_the_other_error()
    {
        Clear();
        drop.StartCoroutine(drop.DropItem(new Vector3(30f, 60f, 0f)));
        // 19.5 seconds stay short of the limit and one more passes it, so the message has to
        // appear between the two checks.
        Frames((int)(19.5f / Dt));
        Assert.Equal(0, log.Count("Item Drop timed out waiting for terrain data."));
        Frames((int)(1f / Dt));
        Assert.Equal(1, log.Count("Item Drop timed out waiting for terrain data."));
        Assert.Empty(Crates());

        Lay(Level(100f, 100f, Ground), Level(200f, 100f, Ground));
        // At x = 80 the drop finds its terrain but lies beyond the bound of 40, so it is held in
        // the camera wait.
        drop.StartCoroutine(drop.DropItem(new Vector3(80f, 60f, 0f)));
        Frames(2);
        // The terrain goes while the drop is waiting and only then does the camera catch up, so
        // the ray is cast over nothing.
        Clear();
        SetCameraRight(100f);
        Frames(2);
        Assert.Equal(1, log.Count("Terrain ray for crate drop did not hit terrain."));
        Assert.Empty(Crates());
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0.5f)]
    public void The_crate_turns_from_its_tilt_to_the_landing_facing_over_the_last_three_metres(float d, float share)
    {
        var tilt = Quat.AngleAxis(10f, Vector3.UnitZ);
        var facing = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        var landed = Quat.AngleAxis(-45f, Vector3.UnitZ);
        Assert.True(Same(Quaternion.Identity, drop.FallRotation(Quaternion.Identity, Vector3.UnitX, 0f)));
        // The share of the turn is 1 - d / 3: none at 3 metres, half at 1.5 and the whole at 0.
        var expected = Quat.Slerp(tilt, landed, share);
        Assert.True(Same(expected, drop.FallRotation(tilt, facing, d)));
    }

    [Fact]
    public void The_pickup_rings_glows_and_sounds_drops_a_second_later_clears_the_glow_after_three_and_is_never_active()
    {
        var request = drop.colorRequest!;
        drop.StartTimer();
        Assert.True(ring.gameObject.ActiveSelf);
        Assert.Equal((drop.playerBaseColor, 1f), (request.color, request.scale));
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_item_drop"));
        Assert.False(drop.isActive);
        // 0.9 seconds fall short of the one-second delay, and 0.2 more pass it at 1.1.
        Frames((int)(0.9f / Dt));
        Assert.Empty(Crates());
        Frames((int)(0.2f / Dt));
        Assert.Single(Crates());   // the second waits for the camera
        SetCameraRight(200f);
        Frames(1);
        Assert.Equal(2, Crates().Count);
        // With the 1.1 seconds already run this makes a little over three, when the glow is
        // cleared.
        Frames((int)(2f / Dt));
        Assert.Equal((Color.Black, 0f), (request.color, request.scale));
        Assert.Equal(0f, drop.timerScale);
    }

    [Fact]
    public void Switching_the_effect_off_stops_every_drop_under_way()
    {
        // Without terrain the routines stay in their first wait, so both are still listed when the
        // effect is switched off.
        Clear();
        drop.PrepareItemsToDrop();
        Assert.Equal(2, drop.dropRoutines.Count);
        drop.gameObject.SetActive(false);
        Assert.Empty(drop.dropRoutines);
        // Terrain returns and the object is switched on again, so a routine that had survived
        // would now drop its crate.
        Lay(Level(100f, 100f, Ground), Level(200f, 100f, Ground));
        drop.gameObject.SetActive(true);
        Frames(5);
        Assert.Empty(Crates());
    }

    [Fact]
    public void A_shuffle_keeps_every_value_and_replays_with_the_seed()
    {
        var values = new List<float> { 1f, 2f, 3f, 4f, 5f, 6f };
        Rng.InitState(9);
        var first = new List<float>(values);
        ItemDrop.ShuffleList(first);
        // The same seed is set again, so the second shuffle draws the same numbers as the first.
        Rng.InitState(9);
        var second = new List<float>(values);
        ItemDrop.ShuffleList(second);
        Assert.Equal(first, second);
        // Sorting has to give back the starting list, which shows that no value was lost or
        // doubled.
        Assert.Equal(values, first.OrderBy(v => v));
        var one = new List<float> { 7f };
        ItemDrop.ShuffleList(one);
        Assert.Equal(new[] { 7f }, one);
    }

    [Fact]
    public void A_crate_over_a_pool_lands_on_the_surface_at_depth_0_1_facing_right_floats_before_touching_it_and_raises_no_dust()
    {
        Pool(Ground + 2f);
        SetCameraRight(60f);
        drop.StartCoroutine(drop.DropItem(new Vector3(50f, 60f, 0f)));
        Frames(1);
        var crate = Assert.Single(Crates());
        bool floatedAbove = false;
        // The condition runs after each step and also records a state that is gone by the landing:
        // floating while still more than 0.01 above the surface.
        Assert.True(FramesUntil(() =>
        {
            if (crate.floating && crate.transform.Position.Y > Ground + 2f + 0.01f) floatedAbove = true;
            return !crate.isFalling;
        }, 200));
        Assert.True(floatedAbove);
        Assert.True(Mathx.Approximately(new Vector3(50f, Ground + 2f, 0.1f), crate.transform.Position), crate.transform.Position.ToString());
        Assert.True(Same(Quaternion.Identity, crate.transform.Rotation));
        Assert.False(crate.landingParticles!.isPlaying);
    }

    [Fact]
    public void The_pickup_plays_the_huds_radio_pulse_forwards()
    {
        var hud = new GameObject("Gameplay HUD").AddComponent<Sandrift.UI.GuiGameplay>();
        var radio = new GameObject("Radio Pulse").AddComponent<Sandrift.UI.GuiAnimateObject>();
        var forwards = new Sandrift.UI.GuiAnimation { name = "Pulse", animationDuration = 0.5f };
        int plays = 0;
        // The listener counts plays, so a pulse started twice would fail as surely as one not
        // started.
        forwards.eventDelegates.AddListener(() => plays++);
        radio.guiAnimations = new[] { forwards };
        hud.radioPulseAnimation = radio;
        drop.StartTimer();
        Assert.Equal(1, plays);
        Frames(5);
        Assert.True(forwards.currentAnimationValue > 0f);
    }
}
