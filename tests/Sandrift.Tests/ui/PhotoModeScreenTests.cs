/*
 * Drives the photo-mode screen through a stepped engine host and checks what it does to the
 * camera, the blur, the anti-aliasing level and the game state. The constructor builds one camera
 * object that each test shares with the screen; Show then enters photo mode and opens the screen,
 * so a test calls it before touching any control. Most tests call the screen's methods directly,
 * while the last one sends scripted mouse frames through Tap. Checks made straight after a call
 * cover immediate effects, and those after RunSeconds cover captures, fades and slides.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.Flow;
using Sandrift.UI;
using EngineCamera = Sandrift.Engine.Rendering.Camera;

namespace Sandrift.Tests.UI;

/// <summary>The designer's photo-mode screen over a gameplay camera carrying the photo-mode camera and the blur.</summary>
public class PhotoModeScreenTests : GameStateFixture
{
    /// <summary>
    /// Field initializers run before the constructor body and any test, so these two hold the
    /// process-wide values as they stood before a test replaced them. Dispose writes them back.
    /// </summary>
    readonly IDeviceInfo device = PlatformServices.DeviceInfo;
    readonly int antiAliasing = GraphicsManager.currentGraphicsSettings.antiAliasing;
    readonly PhotoModeCamera photoCamera;
    readonly CameraScript cameraScript;
    readonly SocialManager social;

    public PhotoModeScreenTests()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.Position = new Vector3(0f, 0f, -80f);
        go.AddComponent<EngineCamera>().aspect = 16f / 9f;
        go.AddComponent<Blur>();
        cameraScript = go.AddComponent<CameraScript>();
        photoCamera = go.AddComponent<PhotoModeCamera>();
        // Starts disabled, so finding it enabled after Show proves that opening the screen
        // switched it on.
        photoCamera.enabled = false;
        social = Spawn<SocialManager>("SocialManager");
        host.Step();
    }

    /// <summary>
    /// Both settings are static and outlive the test instance; left changed, they would leak into
    /// later tests.
    /// </summary>
    public override void Dispose()
    {
        PlatformServices.DeviceInfo = device;
        GraphicsManager.currentGraphicsSettings.antiAliasing = antiAliasing;
        base.Dispose();
    }

    /// <summary>
    /// Opens the screen and returns its component once 0.2 s of frames have run. The zen flag is
    /// set before the screen is shown, because the choice between home and menu button is checked
    /// against it. Pass withInput when presses must travel through the input backend, which has to
    /// be installed first.
    /// </summary>
    GuiPhotoMode Show(bool zen = false, bool withInput = false)
    {
        manager.zenModeActive = zen;
        var gui = withInput ? GuiSpawn.GuiWithInput("PhotoModeScreen") : GuiSpawn.Gui("templates/ui/screens/PhotoModeScreen");
        SetState(GameState.PhotoMode, GameState.Pause);
        var screen = gui.screenPrefabs[0].instance!.GetComponent<GuiScreen>()!;
        gui.ShowScreen(screen, true, 0f, 0f);
        host.RunSeconds(0.2f);
        return screen.GetComponent<GuiPhotoMode>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Showing_hands_the_camera_over_and_leaving_gives_it_back(bool zen)
    {
        var photo = Show(zen);
        Assert.True(photoCamera.enabled && photoCamera.panningEnabled);
        Assert.False(cameraScript.enabled);
        Assert.Equal(zen, photo.homeButton!.ActiveSelf);
        Assert.Equal(!zen, photo.menuButton!.ActiveSelf);
        Assert.True(photo.camButtonPanel!.gameObject.ActiveSelf);
        Assert.False(photo.shareAnimation!.gameObject.ActiveSelf);
        // The true argument includes inactive objects, so the sprites of the still hidden share
        // panel are checked too.
        Assert.All(photo.GetComponentsInChildren<Sandrift.Engine.UI.UISprite>(true), s => Assert.NotNull(s.atlas));

        SetState(GameState.Pause, GameState.PhotoMode);
        host.Step();
        // The photo camera must be off after a single step, while the gameplay camera script is
        // only required to be back a second later.
        Assert.False(photoCamera.enabled);
        host.RunSeconds(1f);
        Assert.True(cameraScript.enabled);
    }

    [Fact]
    public void A_picture_flashes_onto_the_share_panel_and_a_second_shutter_counts_only_once_the_panel_is_in()
    {
        var photo = Show();
        photo.TakePicture();
        Assert.False(photoCamera.panningEnabled);
        Assert.False(photo.camButtonPanel!.gameObject.ActiveSelf);
        host.RunSeconds(0.3f);
        var first = social.cachedScreenshot;
        Assert.NotNull(first);
        Assert.Same(first, photo.photoSprite!.mainTexture);
        Assert.Equal(1, audio.Count("PostEvent", "ui_take_photo"));
        // Sliding in: the panel shows, the scene is blurring, the shutter is ignored.
        Assert.True(photo.shareAnimation!.gameObject.ActiveSelf);
        Assert.InRange(photo.blur!.scale, 0.01f, 0.99f);
        // This press comes 0.3 s after the first, with the blur still between 0 and 1. The same
        // texture 0.2 s later shows that no new capture replaced it.
        photo.TakePicture();
        host.RunSeconds(0.2f);
        Assert.Same(first, social.cachedScreenshot);

        host.RunSeconds(1f);
        Assert.Equal(1f, photo.blur.scale);
        photo.TakePicture();
        host.RunSeconds(0.3f);
        Assert.NotSame(first, social.cachedScreenshot);
        Assert.Same(social.cachedScreenshot, photo.photoSprite.mainTexture);
        // Three presses but two sounds: the ignored one made none.
        Assert.Equal(2, audio.Count("PostEvent", "ui_take_photo"));
    }

    [Fact]
    public void Dismissing_the_panel_brings_the_controls_back_and_the_camera_pans_again()
    {
        var photo = Show();
        photo.TakePicture();
        host.RunSeconds(1.5f);
        photo.DismissSocialPanel();
        // Panning returns within the dismiss call itself, before another frame runs; the blur,
        // panel and button alpha get a second to settle.
        Assert.True(photoCamera.panningEnabled);
        host.RunSeconds(1f);
        Assert.Equal(0f, photo.blur!.scale);
        Assert.False(photo.shareAnimation!.gameObject.ActiveSelf);
        Assert.True(photo.camButtonPanel!.gameObject.ActiveSelf);
        Assert.Equal(1f, photo.camButtonPanel.alpha);
    }

    [Theory]
    // Below level 28 the capture asks for 4x anti-aliasing and puts the level back; from 28 it is kept.
    [InlineData(0, 4)]
    [InlineData(28, 2)]
    public void The_capture_raises_anti_aliasing_only_below_level_28(int sdk, int during)
    {
        PlatformServices.DeviceInfo = new LocalDeviceInfo { SdkLevel = sdk };
        // Starting at 2 keeps the cases apart: level 0 goes 2, 4, 2, and level 28 stays at 2
        // throughout.
        GraphicsManager.currentGraphicsSettings.antiAliasing = 2;
        var photo = Show();
        photo.TakePicture();
        // One step lands inside the capture; a longer run would see only the restored level.
        host.Step();
        Assert.Equal(during, GraphicsManager.currentGraphicsSettings.antiAliasing);
        host.RunSeconds(0.3f);
        Assert.Equal(2, GraphicsManager.currentGraphicsSettings.antiAliasing);
    }

    [Fact]
    public void The_slide_button_fades_to_the_end_its_knob_rests_at_and_runs_that_end_s_action()
    {
        var photo = Show();
        var slide = photo.GetComponentInChildren<GuiPhotoSlideButton>()!;
        var knob = slide.slidingToggle!;
        Assert.True(knob.IsOn());
        Assert.Equal(1f, slide.topEnabled!.color.a);
        Assert.Equal(0f, slide.bottomEnabled!.color.a);

        // Up: a tap takes a picture.
        slide.ButtonClicked();
        Assert.False(photo.camButtonPanel!.gameObject.ActiveSelf);
        host.RunSeconds(1.5f);
        photo.DismissSocialPanel();
        host.RunSeconds(1f);

        // Down: the ride's end lights over the fade time, and a tap resumes the run.
        knob.transform.LocalPosition = knob.origin;
        host.RunSeconds(slide.spriteFadeTime / 2f);
        Assert.InRange(slide.progress, 0.01f, 0.99f);
        // With the half before it, this makes one and a half fade times, so progress must have
        // stopped at exactly 0 and not run below it.
        host.RunSeconds(slide.spriteFadeTime);
        Assert.Equal(0f, slide.progress);
        Assert.Equal(1f, slide.bottomEnabled.color.a);
        Assert.Equal(0f, slide.topEnabled.color.a);
        Assert.Equal(1f, slide.topDisabled!.color.a);
        slide.ButtonClicked();
        Assert.Equal(GameState.Gameplay, Current);
    }

    /// <summary>A press and release in the middle of the widget, given through the input backend.</summary>
    void Tap(ScriptedInput input, Sandrift.Engine.UI.UIWidget target)
    {
        var r = target.WorldRect;
        // X, Y and Z, W are opposite corners, so their averages give the centre: X 10 and Z 30
        // give 20.
        var px = Sandrift.Engine.UI.UIRoot.Instance!.UIToScreen(new Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
        int f = input.Frame;
        // The move, press and release fall on frames f, f+1 and f+3, and the five steps below
        // carry the host past the release.
        input.MouseMove(f, new Vector2(px.X, px.Y)).MouseDown(f + 1).MouseUp(f + 3);
        for (int i = 0; i < 5; i++) host.Step();
    }

    [Theory]
    // What a player presses: the knob itself, the camera beside the track, the play sign beside it.
    [InlineData("Knob", true)]
    [InlineData("Camera Lit", true)]
    [InlineData("Ride Lit", false)]
    public void A_real_press_on_the_slide_s_parts_runs_their_action(string part, bool picture)
    {
        var input = new ScriptedInput().Install();
        try
        {
            var photo = Show(withInput: true);
            var slide = photo.GetComponentInChildren<GuiPhotoSlideButton>()!;
            Tap(input, slide.transform.Find(part)!.GetComponent<Sandrift.Engine.UI.UIWidget>()!);
            host.RunSeconds(0.5f);
            if (picture)
            {
                Assert.NotNull(social.cachedScreenshot);
                Assert.True(photo.shareAnimation!.gameObject.ActiveSelf);
                Assert.Equal(GameState.PhotoMode, Current);
            }
            else
            {
                // No screenshot shows that the press reached the ride action alone and did not
                // also trigger the shutter.
                Assert.Null(social.cachedScreenshot);
                Assert.Equal(GameState.Gameplay, Current);
            }
        }
        finally
        {
            // The backend is static, so it is cleared even when an assertion throws; otherwise
            // later tests would read this script's input.
            InputSystem.backend = null;
            Sandrift.Engine.UI.UICamera.ResetAll();
        }
    }
}
