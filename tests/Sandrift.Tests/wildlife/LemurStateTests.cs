/*
 * Tests the creature's state machine with one creature, one rider and one camera in a world that
 * advances only when a test steps it. The constructor builds the scene; each test then sets
 * positions, angles, speed or state by hand, steps the host, and reads the resulting state, popup
 * and counters. A recording movement component stands in for the real reactions to state changes.
 * Terrain and coin lists are static, so they are emptied after each test. A second, separate class
 * checks how a cached pose is restored.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.Tests.UI;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

/// <summary>One creature in a run with the shipped popups; the camera's view runs from x 0 to 40.</summary>
public sealed class LemurStateTests : PopupFixture
{
    /// <summary>
    /// Neither override calls its base, so a state change is only noted and a jump only counted.
    /// Tests can therefore tell what the state manager asked for from what movement would do with
    /// it.
    /// </summary>
    sealed class RecordingMovement : LemurMovement
    {
        public readonly List<(LemurState to, LemurState from)> told = new();
        public int jumpsToTerrain;
        public override void ChangeState(LemurState newState, LemurState oldState) => told.Add((newState, oldState));
        public override void JumpToTerrain() => jumpsToTerrain++;
    }

    readonly GameObject root;
    readonly LemurStateManager lemur;
    readonly RecordingMovement movement;
    readonly LemurManager manager;
    readonly StatsManager stats;
    readonly Player player;
    readonly CameraScript camera;

    /// <summary>
    /// The creature is built last because it looks up the rider, camera and manager when it is
    /// enabled.
    /// </summary>
    public LemurStateTests()
    {
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        manager = new GameObject("LemurManager").AddComponent<LemurManager>();
        // A minimum of 1500 with a range of 0 makes the spacing exactly 1500, which the escape
        // test adds to the rider's position.
        manager.lemurSpacing = new MinRangeFloat(false, 1500f, 0f);
        var rider = new GameObject("Rider");
        player = rider.AddComponent<Player>();
        player.enabled = false;
        camera = new GameObject("Camera").AddComponent<CameraScript>();
        // Held still so the view stays where each test puts it.
        camera.enabled = false;
        // Centre 20 and width 40 give a view from 20 - 20 = 0 to 20 + 20 = 40, so a creature at a
        // negative x is behind it.
        camera.cameraBounds = new Bounds(new Vector3(20f, 0f, 0f), new Vector3(40f, 24f, 0f));
        RiderAt(0f);

        root = new GameObject("Lemur");
        var body = new GameObject("Creature");
        body.transform.SetParent(root.transform);
        movement = body.AddComponent<RecordingMovement>();
        movement.thisSize = new Vector2(1f, 1f);
        lemur = body.AddComponent<LemurStateManager>();
        lemur.lemurMovement = movement;
        lemur.lemurAnimation = body.AddComponent<LemurAnimation>();
        lemur.distancePopupSettings = new Sandrift.UI.PopupNotification.Settings
        {
            anchorType = Sandrift.UI.PopupNotification.AnchorType.AnchorToObject,
            followObject = body.transform,
            fadeWithDistance = false,
            screenPaddingOffset = new Vector2(0f, 170f),
        };
        CreatureAt(10f);
        // Every manager has started (the statistics open the run's record) before a test begins.
        host.Step();
    }

    public override void Dispose()
    {
        // These statics outlive the fixture. A window left here would reach later tests, one of
        // which depends on there being none.
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        CollectableManager.magnetisedCollectables.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Sets the transform and the static position together, so they agree while the disabled rider
    /// component does no updating.
    /// </summary>
    void RiderAt(float x)
    {
        player.transform.Position = new Vector3(x, 0f, 0f);
        Player.currentPosition = player.transform.Position;
    }

    void CreatureAt(float x) => lemur.transform.Position = new Vector3(x, 0f, 0f);

    /// <summary>
    /// Gives null when there is no popup or label, so a comparison fails as an assertion rather
    /// than throwing.
    /// </summary>
    string? PopupText => lemur.distancePopup?.messageLabel?.text;

    /// <summary>
    /// Calls the trigger handler directly, so no colliders are needed, then runs one frame. The
    /// creature is Alarmed afterwards.
    /// </summary>
    void Wake()
    {
        lemur.OnTriggerEnterEvent(player.gameObject);
        host.Step();
    }

    [Fact]
    public void The_trigger_wakes_a_sleeping_creature_once_with_the_bang_popup_and_the_counters()
    {
        Wake();

        Assert.Equal(LemurState.Alarmed, lemur.currentState);
        Assert.Equal((LemurState.Alarmed, LemurState.Sleeping), movement.told[^1]);
        Assert.NotNull(lemur.distancePopup);
        Assert.False(lemur.distancePopup!.disableIfHidden);
        Assert.Equal("!", PopupText);
        // The constructor set this offset to 170, so a value of at most 5 proves that waking
        // rewrote it.
        Assert.InRange(lemur.distancePopupSettings!.screenPaddingOffset.Y, 0.01f, 5f);
        Assert.Equal(1, stats.currentRun.lemursWoken);
        Assert.Equal(1, stats.statsProfile.lemursWoken);
        Assert.True(manager.lemurChasing);

        // A second touch in these states must change neither the state nor the count, which stays
        // at 1.
        foreach (var state in new[] { LemurState.Alarmed, LemurState.Chasing, LemurState.Stopped })
        {
            lemur.currentState = state;
            lemur.OnTriggerEnterEvent(player.gameObject);
            Assert.Equal(state, lemur.currentState);
        }
        Assert.Equal(1, stats.currentRun.lemursWoken);
    }

    /// <summary>
    /// With the creature at -10, a lead of 50 puts the rider at 40 and is not yet an escape; 50.01
    /// is. The parent root is switched off in the same step that sets Stopping.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void A_sleeping_creature_left_more_than_its_lose_distance_behind_is_escaped_and_retired_that_frame(float lead, bool escaped)
    {
        lemur.difficulty.loseDistance = 50f;
        CreatureAt(-10f);
        RiderAt(-10f + lead);

        host.Step();

        Assert.Equal(escaped ? LemurState.Stopping : LemurState.Sleeping, lemur.currentState);
        Assert.Equal(!escaped, root.ActiveSelf);
        // No terrain window here: the next creature is spaced from the view instead.
        Assert.Equal(escaped ? Player.currentPosition.X + 1500f : 0f, manager.nextLemurInsert, 3);
    }

    [Theory]
    [InlineData(true, 100f, true)]
    [InlineData(false, 29.9f, true)]
    [InlineData(false, 30f, false)]
    public void A_chase_ends_in_an_escape_when_the_rider_is_in_a_chasm_or_one_lies_within_30_metres(bool riderInChasm, float chasmStartAhead, bool escaped)
    {
        var window = new KeypointGenerator(Vector2.Zero);
        // A keypoint's x is its far end and its width reaches back from there. With 29.9 ahead, x
        // is 59.9 and the chasm starts at 39.9, which is 29.9 from the creature at 10, not from
        // the rider at 0. The first row puts the chasm 100 ahead, so only the rider's own flag can
        // end that chase.
        window.list[0] = new Keypoint { x = 10f + chasmStartAhead + 20f, width = 20f, isChasm = true };
        window.lastGeneratedIndex = 0;
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = true;
        player.inChasm = riderInChasm;
        lemur.currentState = LemurState.Chasing;

        host.Step();

        Assert.Equal(escaped ? LemurState.Stopping : LemurState.Chasing, lemur.currentState);
    }

    /// <summary>
    /// Exactly 90 keeps an attached creature attached and brings a hanging one back, while 90.1
    /// makes it hang. The 270 row shows that the hanging range also has an upper end. Past 160 a
    /// jump is requested, but the recorder only counts it and the state still reads Hanging.
    /// </summary>
    [Theory]
    [InlineData(LemurState.Attached, 90f, LemurState.Attached, 0)]
    [InlineData(LemurState.Attached, 90.1f, LemurState.Hanging, 0)]
    [InlineData(LemurState.Attached, 270f, LemurState.Attached, 0)]
    [InlineData(LemurState.Hanging, 160f, LemurState.Hanging, 0)]
    [InlineData(LemurState.Hanging, 160.1f, LemurState.Hanging, 1)]
    [InlineData(LemurState.Hanging, 90f, LemurState.Attached, 0)]
    public void Board_angles_move_a_creature_on_the_riders_back_by_strict_bounds(LemurState from, float angle, LemurState to, int jumps)
    {
        lemur.currentState = from;
        player.playerAngle = angle;

        host.Step();

        Assert.Equal(to, lemur.currentState);
        Assert.Equal(jumps, movement.jumpsToTerrain);
    }

    /// <summary>
    /// Waking first gives the creature a popup to lose. It is gone in both rows, so entering
    /// Stopping closes it, whether or not the creature has slowed to 4.
    /// </summary>
    [Theory]
    [InlineData(4f, LemurState.Stopped)]
    [InlineData(4.1f, LemurState.Stopping)]
    public void A_stopping_creature_stops_at_its_stop_speed_and_closes_its_popup(float speed, LemurState to)
    {
        Wake();
        lemur.currentState = LemurState.Stopping;
        movement.currentSpeed = speed;

        host.Step();

        Assert.Equal(to, lemur.currentState);
        Assert.Null(lemur.distancePopup);
    }

    [Fact]
    public void Behind_the_view_the_popup_shows_whole_metres_refreshed_at_most_every_half_second()
    {
        Wake();
        // The creature is at -111.8 and the rider at -99.1, a gap of 12.7 that shows as 12.
        CreatureAt(88.2f - 200f);
        RiderAt(100.9f - 200f);
        host.Step();
        Assert.Equal(LemurState.Chasing, lemur.currentState);
        Assert.Equal("12m", PopupText);

        // The gap is now 14.3, yet 13 is expected below. That fits each position being cut toward
        // zero before subtracting: 10 - (-3) = 13, and earlier -99 - (-111) = 12.
        CreatureAt(-3.6f);
        RiderAt(10.7f);
        host.Step();
        Assert.Equal("12m", PopupText);
        // The step limit makes a text that never refreshes fail at the next assertion instead of
        // looping forever.
        for (int i = 0; i < 30 && PopupText == "12m"; i++) host.Step();
        Assert.Equal("13m", PopupText);
        Assert.True(lemur.distancePopup!.alpha > 0.5f);
        // Compares references, so the label must show the very string instance that DistanceText
        // hands out for 13.
        Assert.Same(PopupText, LemurStateManager.DistanceText(13));
    }

    [Fact]
    public void With_Kivo_coins_strictly_within_a_metre_of_the_creature_fly_to_the_rider()
    {
        var characters = new GameObject("Characters").AddComponent<CharacterManager>();
        host.Step();
        characters._currentCharacter = Character.Type.Kivo;
        CollectableManager.magnetisedCollectables.Clear();
        // Places a coin at an offset from the creature, which stands at 10. The hidden coin is
        // well inside the metre, so being inactive is all that can exclude it.
        Collectable Coin(string name, float dx, bool active = true)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<Collectable>();
            go.transform.Position = new Vector3(10f + dx, 0f, 0f);
            go.SetActive(active);
            // Held still: only the pull is under test, not the flight that follows it.
            c.enabled = false;
            CollectableManager.magnetisedCollectables.Add(new CollectableItem(go, go.transform, c));
            return c;
        }
        var near = Coin("Near", 0.99f);
        var edge = Coin("Edge", 1f);
        var hidden = Coin("Hidden", 0.5f, active: false);

        host.Step();

        Assert.True(near.magnetised);
        Assert.False(edge.magnetised);
        Assert.False(hidden.magnetised);
    }

    [Fact]
    public void Enabling_again_after_a_reload_finds_the_new_rider_and_camera_and_takes_the_managers_rung()
    {
        // Immediate destruction takes the old camera and rider out of the world before the
        // creature searches again.
        EngineObject.DestroyImmediate(camera.gameObject);
        EngineObject.DestroyImmediate(player.gameObject);
        var newCamera = new GameObject("Camera2").AddComponent<CameraScript>();
        var newRider = new GameObject("Rider2").AddComponent<Player>();
        var rung = new LemurDifficulty { name = "rung" };
        manager.currentDifficulty = rung;
        lemur.currentState = LemurState.Stopped;

        // Toggling the parent re-enables the creature below it. No frame is stepped before the
        // assertions, so the lookups and the reset from Stopped to Sleeping must happen during
        // enabling itself.
        root.SetActive(false);
        root.SetActive(true);

        Assert.Same(newCamera, lemur.camScript);
        Assert.Same(newRider.transform, lemur.playerTrans);
        Assert.Same(rung, lemur.difficulty);
        Assert.Same(lemur, manager.activeLemur);
        Assert.Equal(LemurState.Sleeping, lemur.currentState);
    }
}

public sealed class CaptureBaseTests : Sandrift.Tests.Startup.StartupFixture
{
    /// <summary>
    /// Replaces both handlers with counters, which makes their re-run by Restore visible.
    /// </summary>
    sealed class Counting : VideoCaptureCachable
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void A_cleared_cache_restores_to_the_origin_and_identity_and_a_kept_pose_only_reruns_the_handlers()
    {
        var go = new GameObject("Thing");
        var c = go.AddComponent<Counting>();
        go.transform.Position = new Vector3(3f, 4f, 5f);
        go.transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 1f);
        c.Cache();
        Assert.True(c.isCached);

        c.ClearCache();
        // Restoring after a clear is not a no-op: it writes the zero position and identity
        // rotation over the pose set above.
        c.Restore();
        Assert.False(c.isCached);
        Assert.Equal(Vector3.Zero, go.transform.Position);
        Assert.Equal(Quaternion.Identity, go.transform.Rotation);

        go.transform.Position = new Vector3(7f, 0f, 0f);
        // The cache is still clear, so a restore that applied the pose would move the object to
        // zero. Staying at 7 proves this switch skips the pose while the handlers still run.
        c.applyTransformProperties = false;
        int enables = c.enables, disables = c.disables;
        c.Restore();
        Assert.Equal(new Vector3(7f, 0f, 0f), go.transform.Position);
        Assert.Equal(enables + 1, c.enables);
        Assert.Equal(disables + 1, c.disables);
    }
}
