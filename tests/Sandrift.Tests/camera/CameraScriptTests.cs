/*
 * Tests the gameplay camera: field of view conversion, chasm framing with slow motion, following
 * the rider, blending between modes, view bounds, shakes and pause framing. Some tests call
 * UpdateTracking with a chosen time step to check one update exactly, while others run whole
 * engine frames. The terrain for the chasm cases comes from the statically imported ChasmWindow
 * helpers. World, player events, time scale and game state are global, so the constructor and
 * Dispose both reset what the tests touch.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rider;
using static Sandrift.Tests.Framing.ChasmWindow;
using EngineCamera = Sandrift.Engine.Rendering.Camera;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Framing;

/// <summary>A 16:9 gameplay camera at z −80 with the default tuning, a rider at the origin, in <c>Gameplay</c>.</summary>
public class CameraScriptTests : IDisposable
{
    readonly LogCapture log;
    readonly RecordingAudioEngine audio = new();
    readonly EngineCamera engineCamera;
    readonly CameraScript cam;
    readonly Player rider;

    /// <summary>
    /// The world and the player's events are cleared before anything is created. The rider, the
    /// MainCamera tag, the position and the aspect are all in place before CameraScript is added
    /// last.
    /// </summary>
    public CameraScriptTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        Player.ClearEvents();
        PlatformServices.Audio = audio;
        log = Log.Capture();
        GameStateManager.currentGameState = GameState.Gameplay;
        rider = new GameObject("Rider").AddComponent<Player>();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.Position = new Vector3(0f, 0f, -80f);
        engineCamera = go.AddComponent<EngineCamera>();
        engineCamera.aspect = 16f / 9f;
        cam = go.AddComponent<CameraScript>();
    }

    /// <summary>
    /// Some tests leave the time scale at 0 or the state in Gameplay, and both would carry over
    /// into the next test if they were not put back here.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Clear();
        Loop.ResetWorld();
        Player.ClearEvents();
        Time.TimeScale = 1f;
        GameStateManager.currentGameState = GameState.None;
    }

    [Theory]
    [InlineData(20f, 16f / 9f, 20f)]
    [InlineData(27f, 16f / 9f, 27f)]
    [InlineData(20f, 4f / 3f, 26.46f)]
    [InlineData(27f, 4f / 3f, 35.50f)]
    [InlineData(20f, 21f / 9f, 15.30f)]
    public void Fields_of_view_keep_the_horizontal_angle_of_a_16_9_screen(float authored, float aspect, float expected)
    {
        // The half angle's tangent scales by 16:9 over the actual aspect. For 20 degrees at 4:3,
        // tan 10° = 0.1763 times 1.333 gives 0.2351, or 13.23°, doubled to 26.46. The inverse must
        // return the authored angle.
        Assert.Equal(expected, CameraScript.CalculateFOV(authored, aspect), 2);
        Assert.Equal(authored, CameraScript.CalculateInverseFOV(CameraScript.CalculateFOV(authored, aspect), aspect), 3);
    }

    [Theory]
    [InlineData(49f, 0f)]
    [InlineData(55f, 0.5f)]
    [InlineData(60f, 1f)]
    [InlineData(120f, 1f)]
    [InlineData(140f, 1f)]
    [InlineData(145f, 0.5f)]
    [InlineData(150f, 0f)]
    [InlineData(160f, 0f)]
    public void Chasm_framing_rises_over_ten_before_the_chasm_and_falls_over_ten_after_it(float riderX, float expected)
    {
        // For a chasm from 100 to 140 the value climbs between 50 and 60, so it is full 40 units
        // ahead of the edge. It stays at 1 until 140 and is back to 0 at 150.
        Assert.Equal(expected, cam.ChasmApproach(riderX, 100f, 140f), 4);
    }

    /// <summary>
    /// The slowed results fit 1 − 0.7 × f. Half the width or a speed scale of 0 halves f, giving
    /// 0.65, and a wider chasm at higher speed stays at 0.3. Wingsuit, resetting and a chasm
    /// without slow motion give 1.
    /// </summary>
    [Theory]
    [InlineData(35f, 0.5f, Player.PlayerState.boarding, true, 0.3f)]
    [InlineData(17.5f, 0.5f, Player.PlayerState.jumping, true, 0.65f)]
    [InlineData(35f, 0f, Player.PlayerState.jumping, true, 0.65f)]
    [InlineData(70f, 1f, Player.PlayerState.jumping, true, 0.3f)]
    [InlineData(35f, 0.5f, Player.PlayerState.wingsuit, true, 1f)]
    [InlineData(35f, 0.5f, Player.PlayerState.resetting, true, 1f)]
    [InlineData(35f, 0.5f, Player.PlayerState.jumping, false, 1f)]
    public void Slow_motion_grows_with_chasm_width_and_speed(float width, float speedScale, Player.PlayerState state, bool slowmo, float expected)
    {
        Lay(Level(100f, 100f), Chasm(100f, 100f + width, 0f, slowmo), Level(300f, 200f - width));
        // At 110 the rider is over the chasm, so the approach is 1 in each case, even where the
        // time scale is left at 1.
        Assert.Equal(expected, cam.ChasmFraming(110f, speedScale, state, out float approach), 4);
        Assert.Equal(1f, approach);
    }

    [Fact]
    public void Slow_motion_eases_in_over_a_chasm_in_a_run_only_and_leaves_a_paused_request_alone()
    {
        var timeManager = new GameObject("TimeManager").AddComponent<TimeManager>();
        Loop.Frame(0.02f);
        Lay(Level(100f, 100f), Chasm(100f, 135f), Level(300f, 165f));
        rider.transform.Position = new Vector3(110f, 0f, 0f);
        rider.speedScale = 0.5f;
        cam.TrackPlayer(true, 0f, 0f, false);

        // Each loop covers 50 × 0.05 = 2.5 seconds, long enough for the easing to settle. On the
        // title screen the request stays at 1, although the rider is over the chasm.
        GameStateManager.currentGameState = GameState.TitleScreen;
        for (int i = 0; i < 50; i++) cam.UpdateTracking(0.05f);
        Assert.Equal(1f, cam.timeRequest!.scale, 3);

        GameStateManager.currentGameState = GameState.Gameplay;
        for (int i = 0; i < 50; i++) cam.UpdateTracking(0.05f);
        Assert.Equal(0.3f, cam.timeRequest.scale, 2);

        Time.TimeScale = 0f;
        // 0.7 is neither the resting value nor the 0.3 aimed for, so any easing during the pause
        // would move it.
        cam.timeRequest.scale = 0.7f;
        cam.UpdateTracking(0.05f);
        Assert.Equal(0.7f, cam.timeRequest.scale);
        Assert.Same(cam.timeRequest, timeManager.MakeRequest(cam.gameObject));
    }

    [Fact]
    public void Slowing_down_and_speeding_up_post_their_sound_events_once_each()
    {
        // The second frame at each time scale shows that the event is tied to the change and not
        // to the slowed state itself.
        Time.TimeScale = 0.5f;
        Loop.Frame(0.02f);
        Loop.Frame(0.02f);
        Time.TimeScale = 1f;
        Loop.Frame(0.02f);
        Loop.Frame(0.02f);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_slowdown_start"));
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_slowdown_stop"));
    }

    [Fact]
    public void The_camera_comes_back_up_ten_times_faster_than_it_drops()
    {
        cam.TrackPlayer(true, 0f, 0f, false);
        cam.offset.Y = 10f;
        rider.heightFromTerrain = 0f;
        // Over the same 0.01 second step the offset shrinks by 0.5 towards zero but grows by only
        // 0.05 away from it, which is the factor of ten.
        cam.UpdateTracking(0.01f);
        Assert.Equal(9.5f, cam.offset.Y, 4);

        cam.offset.Y = 0f;
        rider.heightFromTerrain = 20f;
        cam.UpdateTracking(0.01f);
        Assert.Equal(0.05f, cam.offset.Y, 4);
    }

    [Fact]
    public void Following_the_rider_keeps_it_a_fifth_in_from_the_left_edge()
    {
        rider.transform.Position = new Vector3(30f, 5f, 0f);
        cam.TrackPlayer(true, 0f, 0f, false);
        for (int i = 0; i < 3; i++) Loop.Frame(0.02f);
        float viewportX = engineCamera.WorldToViewportPoint(rider.transform.Position).X;
        Assert.Equal(0.2f, viewportX, 2);
    }

    [Fact]
    public void Asking_for_the_mode_in_force_changes_nothing_and_a_switch_blends_over_its_time()
    {
        float fov = cam.trackingFOV;
        // The camera starts out not tracking, so this request matches the current mode, and its
        // time of 3 and view of 50 must be dropped. A finished blend reads as a trackingScale of
        // 1.
        cam.TrackPlayer(false, 3f, 50f, false);
        Assert.Equal(fov, cam.trackingFOV);
        Assert.Equal(1f, cam.trackingScale);

        cam.TrackPlayer(true, 1f, 0f, false);
        Assert.Equal(0f, cam.trackingScale);
        // 25 frames are 0.5 seconds into a blend of 1 second. The wide range leaves the easing
        // curve open, and 60 more frames pass the end, where the scale must be exactly 1.
        for (int i = 0; i < 25; i++) Loop.Frame(0.02f);
        Assert.InRange(cam.trackingScale, 0.05f, 0.95f);
        for (int i = 0; i < 60; i++) Loop.Frame(0.02f);
        Assert.Equal(1f, cam.trackingScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_field_of_view_of_zero_or_below_is_ignored(float value)
    {
        float before = engineCamera.fieldOfView;
        cam.fieldOfView = value;
        Assert.Equal(before, engineCamera.fieldOfView);
        Assert.Equal(before, cam.fieldOfView);
    }

    [Fact]
    public void Bounds_cover_the_view_at_the_rider_plane_and_the_item_plane()
    {
        Loop.Frame(0.02f);
        // At 80 units and 20 degrees the half height is 80 × tan 10° = 14.11, and times 16:9 the
        // half width is 25.08. At the items' plane, 120 units away, the full width is 2 × 120 ×
        // tan 10° × 16/9 = 75.23.
        Assert.Equal(25.08f, cam.cameraBounds.extents.X, 2);
        Assert.Equal(14.11f, cam.cameraBounds.extents.Y, 2);
        // Widened by the items' plane 40 behind the rider and their widest footprint.
        Assert.Equal(75.23f, cam.visibleTerrainWidth, 2);
        Assert.True(CameraScript.IsVisible(1_000_000f, false, true, 0f), "behind-only counts everything right of the left edge");
        Assert.False(CameraScript.IsVisible(1_000_000f, false, false, 0f));
        Assert.True(CameraScript.IsVisible(new Vector3(20f, -14f, 0f), false, 0f));
        Assert.Equal(5f, CameraScript.DistanceOutsideOfView(30.08f, false), 2);
    }

    [Fact]
    public void A_shake_turns_the_camera_and_settles_back_level()
    {
        cam.Shake(0.6f, 0.4f);
        Loop.Frame(0.05f);
        Loop.Frame(0.05f);
        Assert.NotEqual(Quaternion.Identity, cam.transform.Rotation);
        for (int i = 0; i < 20; i++) Loop.Frame(0.05f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Identity, cam.transform.Rotation));
        Assert.True(dot > 0.99999f, "a finished shake leaves the camera level");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_cut_off_part_way_leaves_the_camera_as_the_shake_found_it(bool byTracking)
    {
        cam.Shake(0.6f, 0.4f);
        Loop.Frame(0.05f);
        Loop.Frame(0.05f);
        Assert.NotEqual(Quaternion.Identity, cam.transform.Rotation);
        // The mode has to be the opposite of the current one, because asking for the mode in force
        // does nothing and would not end the shake.
        if (byTracking) cam.TrackPlayer(!cam.trackingPlayer, 3f, 0f, false); // a crash into a chasm wall, then the chasm framing
        else cam.ClearShake();
        // Only 0.25 seconds have passed by the end, less than either shake argument, so the level
        // camera comes from the cut and not from the shake running out.
        for (int i = 0; i < 3; i++) Loop.Frame(0.05f);
        Assert.Equal(Quaternion.Identity, cam.transform.Rotation);
        Assert.Equal(new[] { 0, 0, 0 }, cam.shakeTweens);
    }

    [Fact]
    public void A_window_of_a_new_shape_converts_the_fields_of_view_again_and_a_flip_mirrors_the_image()
    {
        cam.gameObject.AddComponent<UpdateTitleFov>();
        // The aspect changes after the camera was set up, and one frame must convert the authored
        // 20 and 27 degrees again.
        engineCamera.aspect = 4f / 3f;
        Loop.Frame(0.02f);
        Assert.Equal(26.46f, cam._titleScreenFOV, 2);
        Assert.Equal(35.50f, cam.maxFOV, 2);

        Assert.False(engineCamera.ProjectionFlipsFaces);
        cam.gameObject.AddComponent<FlipCamera>();
        Loop.Frame(0.02f);
        // Mirroring the projection reverses the winding of triangles on screen, which is what this
        // flag reports.
        Assert.True(engineCamera.ProjectionFlipsFaces);
    }

    [Theory]
    [InlineData(false, 0f, 50f)]
    [InlineData(true, -50f, 0f)]
    public void Full_pause_framing_lifts_the_camera_and_the_listener_by_the_pause_offset_and_widens_the_view(bool custom, float dx, float dy)
    {
        // The first update gives the resting position that the offsets are measured from. The
        // default offset moves up by 50 and the custom one moves 50 along negative x. The listener
        // takes the same shift but keeps its own depth.
        cam.UpdateTracking(0.02f);
        var rest = cam.transform.Position;
        cam.useCustomOffset = custom;
        cam.pauseScale = 1f;
        cam.UpdateTracking(0.02f);
        Assert.Equal(rest + new Vector3(dx, dy, 0f), cam.transform.Position);
        Assert.Equal(new Vector3(rest.X + dx, rest.Y + dy, cam.listenerDepth), cam.audioListener!.Position);
        Assert.Equal(cam.pauseFOV, cam.fieldOfView, 3);
    }
}
