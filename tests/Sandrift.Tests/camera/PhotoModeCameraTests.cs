using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.UI;
using EngineCamera = Sandrift.Engine.Rendering.Camera;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Framing;

/// <summary>
/// The photo-mode camera on a 16:9 gameplay camera at (100, 5, −80) with a 20° view, frozen in
/// <c>PhotoMode</c>, driven by scripted fingers at 60 frames a second.
/// </summary>
public class PhotoModeCameraTests : IDisposable
{
    const float Dt = 1f / 60f;
    static readonly Vector3 Start = new(100f, 5f, -80f);

    readonly LogCapture log;
    readonly HeadlessHost host = new(Dt);
    readonly ScriptedInput input = new();
    readonly EngineCamera engineCamera;
    readonly CameraScript script;
    readonly PhotoModeCamera photo;

    public PhotoModeCameraTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        Utilities.ResetTwoTouches();
        PlatformServices.Audio = new RecordingAudioEngine();
        log = Log.Capture();
        Screen.Width = 1280;
        Screen.Height = 720;
        input.Install();
        GameStateManager.currentGameState = GameState.PhotoMode;
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.Position = Start;
        engineCamera = go.AddComponent<EngineCamera>();
        engineCamera.aspect = 16f / 9f;
        script = go.AddComponent<CameraScript>();
        photo = go.AddComponent<PhotoModeCamera>();
        photo.enabled = false;
        engineCamera.fieldOfView = 20f;
    }

    public void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
        Utilities.ResetTwoTouches();
        InputSystem.backend = null;
        GameStateManager.currentGameState = GameState.None;
    }

    // The view's world height at the start: 20° at depth 80.
    static readonly float H = 160f * MathF.Tan(10f * Mathx.Deg2Rad);
    static readonly float W = H * 16f / 9f;

    Vector3 Offset => engineCamera.transform.Position - Start;

    void Begin()
    {
        photo.enabled = true;
        host.Step();
        Assert.True(photo.init);
        Assert.False(script.enabled);
    }

    void Frames(int n) => host.Run(n);

    /// <summary>Puts fingers down where given, one frame.</summary>
    void Down(params (int id, Vector2 at)[] fingers)
    {
        foreach (var (id, at) in fingers) input.TouchDown(input.Frame, id, at);
        host.Step();
    }

    /// <summary>Moves each finger by its step every frame for <paramref name="frames"/> frames.</summary>
    void Move(int frames, params (int id, Vector2 from, Vector2 step)[] fingers)
    {
        for (int i = 1; i <= frames; i++)
        {
            foreach (var (id, from, step) in fingers) input.TouchMove(input.Frame, id, from + step * i);
            host.Step();
        }
    }

    void Up(params int[] ids)
    {
        foreach (var id in ids) input.TouchUp(input.Frame, id);
        host.Step();
    }

    [Theory]
    // A two-finger pan let go inside the pinch cool-down needs 0.2 screen heights a second; a drag long after one 0.1.
    [InlineData(true, 0.15f, false)]
    [InlineData(true, 0.25f, true)]
    [InlineData(false, 0.15f, true)]
    public void A_release_glides_only_above_the_threshold_of_its_moment(bool afterPinch, float speed, bool glides)
    {
        Begin();
        // Fingers move down the screen: the view rises, away from its lowest allowed place.
        var step = new Vector2(0f, -speed * 720f * Dt);
        var a = new Vector2(500f, 300f);
        var b = new Vector2(800f, 300f);
        if (afterPinch)
        {
            Down((1, a), (2, b));
            Move(10, (1, a, step), (2, b, step));
            Up(1, 2);
        }
        else
        {
            Down((1, a));
            Move(10, (1, a, step));
            Up(1);
        }

        // The release frame's fixed step has already taken its tenth off.
        if (glides) Assert.Equal(speed * 0.9f, photo.panVel.Y, 3);
        else Assert.Equal(Vector2.Zero, photo.panVel);
        float before = Offset.Y;
        Frames(5);
        Assert.Equal(glides, Offset.Y > before + 1e-4f);
    }

    [Fact]
    public void Samples_are_weighted_towards_the_newest_and_the_queue_keeps_five()
    {
        for (int i = 1; i <= 6; i++) photo.PushPanVel(new Vector2(i, 0f));
        // 2..6 weighted 1..5: (2 + 6 + 12 + 20 + 30) / 15.
        Assert.Equal(70f / 15f, photo.panVel.X, 4);
        Assert.Equal(5, photo.panVelQueue.Count);
    }

    [Fact]
    public void A_pinch_past_the_widest_view_stops_there_and_eases_back_into_the_band_in_fixed_steps()
    {
        Begin();
        var a = new Vector2(440f, 360f);
        var b = new Vector2(840f, 360f);
        Down((1, a), (2, b));
        // The fingers close from 400 to 40 pixels apart: a view ten times wider was asked for.
        Move(12, (1, a, new Vector2(15f, 0f)), (2, b, new Vector2(-15f, 0f)));
        float widest = photo.maxFOV;
        Assert.True(widest > 20f);
        // The solver stops the scale at the widest view; the soft band shows its last stretch halved.
        float band = widest * photo.zoomSpringMarginMax;
        Assert.Equal(band + (widest - band) / 2f, engineCamera.fieldOfView, 3);

        Up(1, 2);
        // The release frame took one step; a frame of 1/30 s takes two more: 0.9 of the gap each.
        float gap = engineCamera.fieldOfView - band;
        host.FrameTime = 2f * Dt;
        host.Step();
        Assert.Equal(gap * 0.81f, engineCamera.fieldOfView - band, 3);
        Frames(120);
        Assert.Equal(band, engineCamera.fieldOfView, 2);
    }

    [Fact]
    public void A_drag_past_a_limit_shows_at_most_half_a_margin_beyond_the_band_and_springs_back()
    {
        Begin();
        // x limits without terrain: hw + (−33.5) to 37 − hw; the inner band a tenth of H inside.
        float hi = 37f - W / 2f, margin = H * photo.panSpringHMargin;
        var at = new Vector2(1200f, 360f);
        Down((1, at));
        Move(40, (1, at, new Vector2(-50f, 0f)));
        Assert.Equal(hi, photo.camOffset.X, 3);
        Assert.Equal(hi - margin + margin / 2f, Offset.X, 3);

        // Held still until the samples read no motion, then let go: back to the band's edge.
        Move(6, (1, at + new Vector2(-2000f, 0f), Vector2.Zero));
        Up(1);
        Frames(180);
        Assert.Equal(hi - margin, Offset.X, 2);
        Assert.Equal(Vector2.Zero, photo.panVel);
    }

    [Fact]
    public void A_glide_into_a_limit_stops_there()
    {
        Begin();
        float hi = 37f - W / 2f;
        var at = new Vector2(900f, 360f);
        Down((1, at));
        // A quick flick of 150 pixels over three frames: the glide would carry it far past the limit.
        Move(3, (1, at, new Vector2(-50f, 0f)));
        Up(1);
        Assert.True(photo.panVel.X > 1f);
        Frames(60);
        Assert.Equal(0f, photo.panVel.X);
        Assert.True(photo.camOffset.X <= hi + 1e-4f);
    }

    [Fact]
    public void Terrain_shorter_than_the_view_collapses_the_range_to_its_mean_and_keeps_the_start()
    {
        var holder = new GameObject("Terrain");
        holder.SetActive(false);
        var terrain = holder.AddComponent<MeshGenerator>();
        var filter = holder.AddComponent<MeshFilter>();
        // 20 wide around the camera: far shorter than the 50 the view shows.
        filter.mesh.SetVertices(new[] { new Vector3(Start.X - 10f, -5f, 0f), new Vector3(Start.X + 10f, 5f, 0f) }, 2);
        terrain.meshFilters = new[] { filter };
        MeshGenerator.Instance = terrain;
        Begin();

        float minX = -10f + photo.terrainPadding, maxX = W / 2f + H * photo.panSpringHMargin;
        Assert.Equal(minX, photo.minX, 3);
        Assert.Equal(maxX, photo.maxX, 3);
        float mean = ((W / 2f + minX) + (maxX - W / 2f)) / 2f;

        var at = new Vector2(640f, 360f);
        Down((1, at));
        Move(30, (1, at, new Vector2(-40f, 0f)));
        Assert.Equal(mean, photo.camOffset.X, 3);
        Move(60, (1, at + new Vector2(-1200f, 0f), new Vector2(40f, 0f)));
        Assert.Equal(0f, photo.camOffset.X, 3);
        Assert.Equal(0f, Offset.X, 3);
        // The widest view may not fall below the narrowest band: the zoom stays near the gameplay's.
        Assert.True(engineCamera.fieldOfView >= photo.minFOV * photo.zoomSpringMarginMin - 1e-3f);
    }

    [Fact]
    public void A_pinch_whirs_higher_as_the_view_narrows_and_falls_silent_three_frames_after_it_stops()
    {
        var whir = new GameObject("Zoom Whir").AddComponent<Sandrift.Engine.Audio.AudioSource>();
        whir.clip = new Sandrift.Engine.Audio.AudioClip("whir", new float[4800], loop: true);
        whir.loop = true;
        photo.zoomSound = whir;
        Begin();
        var a = new Vector2(600f, 360f);
        var b = new Vector2(680f, 360f);
        Down((1, a), (2, b));
        // Spreading fingers narrow the view: the pitch climbs towards the zoom-in pitch, a frame's worth at a time.
        Move(3, (1, a, new Vector2(-2f, 0f)), (2, b, new Vector2(2f, 0f)));
        Assert.True(whir.isPlaying);
        Assert.Equal(3, photo.blendFrame);
        Assert.Equal(photo.zoomInPitch, whir.pitch, 4);
        // Closing them widens it: the pitch moves down by at most one frame / 0.2 s each frame.
        float before = whir.pitch;
        Move(1, (1, a + new Vector2(-6f, 0f), new Vector2(1f, 0f)), (2, b + new Vector2(6f, 0f), new Vector2(-1f, 0f)));
        Assert.Equal(before - Dt / 0.2f, whir.pitch, 4);
        // Held still: three more frames of whir, then silence.
        var held1 = a + new Vector2(-5f, 0f);
        var held2 = b + new Vector2(5f, 0f);
        Move(2, (1, held1, Vector2.Zero), (2, held2, Vector2.Zero));
        Assert.Equal(1, photo.blendFrame);
        Assert.True(whir.isPlaying);
        Move(1, (1, held1, Vector2.Zero), (2, held2, Vector2.Zero));
        Assert.False(whir.isPlaying);
        Up(1, 2);
        Assert.False(whir.isPlaying);
    }

    [Fact]
    public void Disabling_mid_glide_takes_the_camera_home_over_the_default_transition_time()
    {
        var gui = new GameObject("GUIManager").AddComponent<GUIManager>();
        Begin();
        var at = new Vector2(640f, 400f);
        Down((1, at));
        Move(4, (1, at, new Vector2(0f, -12f)));
        Up(1);
        Frames(3);
        Assert.True(photo.panVel.Y > 0f);
        var left = engineCamera.transform.Position;
        float leftFov = engineCamera.fieldOfView;

        photo.enabled = false;
        int half = (int)MathF.Round(gui.defaultTransitionSpeed / 2f / Dt);
        Frames(half);
        // Half way through a quadratic ease in and out is half way home.
        Assert.Equal(((left + Start) / 2f).Y, engineCamera.transform.Position.Y, 2);
        Assert.False(script.enabled);
        int frames = half;
        while (!script.enabled && frames < 4 * half)
        {
            host.Step();
            frames++;
        }
        Assert.InRange(frames, 2 * half - 1, 2 * half + 1);
        Assert.Equal(Start, engineCamera.transform.Position);
        Assert.Equal(leftFov, engineCamera.fieldOfView, 3);
    }
}
