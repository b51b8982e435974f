/*
 * Checks the blur effect from its request slots to the list of blits it records. Owners ask for a
 * slot and write a scale to it, the largest scale in use drives the blur, and a profile turns the
 * resulting size into downsampling, iterations and tap size. The rendering tests step the host and
 * then inspect the blits, the kept image and the camera's culling mask. Time scale matters too,
 * since a full blur freezes its picture while time stands still.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class BlurRequestTests : StartupFixture
{
    [Fact]
    public void AnOwnerGetsItsOwnSlotBackAndTheScaleIsTheLargestInUse()
    {
        var blur = new GameObject("Camera").AddComponent<Blur>();
        var owner = new object();

        var slot = blur.MakeRequest(owner)!;
        slot.scale = 0.4f;
        var other = blur.MakeRequest("screen")!;
        other.scale = 0.7f;

        // Asking again with the same owner returns its existing slot instead of using up another.
        Assert.Same(slot, blur.MakeRequest(owner));
        Assert.NotSame(slot, other);
        Assert.Equal(0.7f, blur.scale);
        // A scale of 0 takes the slot out of use, so the maximum drops from 0.7 to the remaining
        // 0.4.
        other.scale = 0f;
        Assert.Equal(0.4f, blur.scale);
    }

    [Fact]
    public void AnEleventhOwnerGetsNoneWithTheWarningUntilASlotIsFreed()
    {
        var blur = new GameObject("Camera").AddComponent<Blur>();
        var slots = new Blur.BlurRequest[10];
        for (int i = 0; i < 10; i++)
        {
            slots[i] = blur.MakeRequest(new object())!;
            // A slot counts as taken only while its scale is above zero, so each one is set to 1
            // to fill all ten.
            slots[i].scale = 1f;
        }

        Assert.Null(blur.MakeRequest(new object()));
        Assert.True(log.Contains("Too many blur scale requests, increase array size", LogLevel.Warning));

        slots[3].scale = 0f;
        // The freed slot itself is handed to the next owner.
        Assert.Same(slots[3], blur.MakeRequest("late"));
    }

    [Fact]
    public void ASlotOfADestroyedOwnerIsFree()
    {
        var blur = new GameObject("Camera").AddComponent<Blur>();
        var owners = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            owners[i] = new GameObject("Owner" + i);
            blur.MakeRequest(owners[i])!.scale = 1f;
        }
        // The slot still has scale 1, so only the destruction of its owner can make room for the
        // new request.
        EngineObject.Destroy(owners[6]);

        Assert.NotNull(blur.MakeRequest("new owner"));
    }

    /// <summary>
    /// Follows one full blur through its blits. Downsample 2 halves the picture twice, from 1280 by
    /// 720 to 320 by 180, and each of the two iterations runs passes 3 and 4. The tap offset is the
    /// blur size divided by that factor of 4 plus the iteration index, so the second iteration uses
    /// 11 / 4 + 1 = 3.75.
    /// </summary>
    [Fact]
    public void AFullBlurHalvesDownThenRunsBothDirectionsPerIterationAndSwitchesItselfOffAtZero()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var (cam, blur) = BlurCamera();
        // Keeps the blur size at 13, so the figures below do not depend on the screen width.
        blur.compensateForScreenWidth = false;
        var slot = blur.MakeRequest("menu")!;
        slot.scale = 1f;
        host.Step();

        // Size 13: the second step (quarter size, two iterations, 13 - 2 = 11 left to the passes).
        var list = RenderPipeline.GetList(0);
        Assert.Equal((2, 2, 11f), (blur.downsample, blur.blurIterations, blur.blurSize));
        var passes = new List<(int pass, int width, int height)>();
        for (int i = 0; i < list.BlitCount; i++)
        {
            var b = list.GetBlit(i);
            // A blit to the screen has no destination texture and is noted as 0 by 0.
            passes.Add((b.pass, b.destination?.Width ?? 0, b.destination?.Height ?? 0));
        }
        Assert.Equal(new[] { (0, 320, 180), (3, 320, 180), (4, 320, 180), (3, 320, 180), (4, 320, 180), (0, 0, 0) }, passes);
        Assert.Same(list.imageSource, list.GetBlit(0).source);
        Assert.Null(list.GetBlit(5).shader); // the result is copied to the screen as it is
        // Each iteration widens the taps by one texel; the brightening goes in once an iteration.
        Assert.Equal(new Vector4(11f / 4f + 1f, -11f / 4f - 1f, 0f, 0f), list.GetBlit(3).properties.vectors["_Parameter"]);
        // The brightening is split over the two iterations and sits in the second direction only;
        // the first direction carries zero.
        Assert.Equal(blur.brightness / 2f, list.GetBlit(4).properties.vectors["_Brightness"].X, 5);
        Assert.Equal(0f, list.GetBlit(3).properties.vectors["_Brightness"].X);
        Assert.Same(blur.keptImage, list.GetBlit(5).source);

        blur.blurType = Blur.BlurType.StandardGauss;
        // Moves the refresh timer on, so the next step renders with the new blur type instead of
        // reusing the kept picture.
        blur.timer = 1f;
        host.Step();
        Assert.Equal(1, RenderPipeline.GetList(0).GetBlit(1).pass);

        // Releasing the only slot still costs one frame, in which the scene is copied through as
        // it is. The component then disables itself, and the frame after has no image effect at
        // all.
        slot.scale = 0f;
        host.Step();
        list = RenderPipeline.GetList(0);
        Assert.Equal(1, list.BlitCount);
        Assert.Same(list.imageSource, list.GetBlit(0).source); // the scene passes unchanged this once
        Assert.False(blur.enabled);
        host.Step();
        Assert.Null(RenderPipeline.GetList(0).imageSource);
        Assert.NotNull(cam);
    }

    /// <summary>
    /// The default mask of -1 has each bit set and so draws all layers. The freeze tests pass
    /// another mask, to see it come back unchanged.
    /// </summary>
    static (Sandrift.Engine.Rendering.Camera, Blur) BlurCamera(int cullingMask = -1)
    {
        var go = new GameObject("Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Sandrift.Engine.Rendering.Camera>();
        cam.cullingMask = cullingMask;
        var blur = go.AddComponent<Blur>();
        blur.blurScalingProfile = Profile();
        return (cam, blur);
    }

    /// <summary>
    /// Two steps, from size 0 and from size 8; a size of 13 takes the second and leaves 13 - 2 =
    /// 11.
    /// </summary>
    static BlurScalingProfile Profile() => new()
    {
        steps = new[]
        {
            new BlurScalingProfile.BlurStep { minValue = 0f, downsample = 1, blurIterations = 1, blurSizeSubtract = 0f },
            new BlurScalingProfile.BlurStep { minValue = 8f, downsample = 2, blurIterations = 2, blurSizeSubtract = 2f },
        },
    };

    /// <summary>
    /// The lower bound of a step is inclusive: 7.9 stays on the first step, while 8 moves to the
    /// second and loses 2, giving 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1, 0f)]
    [InlineData(7.9f, 1, 1, 7.9f)]
    [InlineData(8f, 2, 2, 6f)]
    [InlineData(13f, 2, 2, 11f)]
    public void TheProfileTakesTheLastStepTheSizeReaches(float size, int downsample, int iterations, float blurSize)
    {
        Profile().GetValues(size, out int d, out int it, out float b);
        Assert.Equal((downsample, iterations), (d, it));
        Assert.Equal(blurSize, b, 4);
    }

    [Fact]
    public void ASizeBelowEveryStepGivesZeros()
    {
        var p = new BlurScalingProfile { steps = new[] { new BlurScalingProfile.BlurStep { minValue = 2f, downsample = 1, blurIterations = 1 } } };
        p.GetValues(1f, out int d, out int it, out float b);
        Assert.Equal((0, 0, 0f), (d, it, b));
    }

    /// <summary>
    /// The rows fit a rise from 0 at half scale to 0.07 at full scale, divided by the iterations:
    /// 0.75 is halfway and gives 0.035, and so does full scale over two iterations.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 0f)]
    [InlineData(0.75f, 1, 0.035f)]
    [InlineData(1f, 1, 0.07f)]
    [InlineData(1f, 2, 0.035f)]
    public void TheBlurBrightensOnlyAboveHalfScaleDividedOverItsIterations(float scale, int iterations, float expected)
    {
        var blur = new GameObject("Camera").AddComponent<Blur>();
        Assert.Equal(expected, blur.BrightnessFor(scale, iterations).X, 5);
    }

    /// <summary>
    /// A partial scale counts as a transition and refreshes 200 times a second, a full blur 20
    /// times, and a full blur with time stopped not at all. A scale of 0 with time stopped keeps
    /// the rate of 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 200)]
    [InlineData(1f, 1f, 20)]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 0f, 20)]
    public void TheRefreshRateFollowsTheTransitionAndThePause(float scale, float timeScale, int rate)
    {
        var blur = new GameObject("Camera").AddComponent<Blur>();
        host.Step(); // playing
        Assert.Equal(rate, blur.RefreshRate(scale, timeScale));
    }

    [Fact]
    public void APausedFullBlurFreezesThePictureAndStopsDrawingTheSceneUntilTheScaleMoves()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var (cam, blur) = BlurCamera(0x7FF);
        var slot = blur.MakeRequest("pause")!;
        slot.scale = 1f;
        host.Step(); // blurred afresh, and kept
        var kept = blur.keptImage;
        Assert.NotNull(kept);

        Time.TimeScale = 0f;
        // Two steps are run so that the list inspected belongs to a frame that is already frozen.
        host.Step();
        host.Step();
        var list = RenderPipeline.GetList(0);
        // A zero mask stops the camera from drawing, and the kept image is copied to the screen in
        // place of the scene.
        Assert.Equal(0, cam.cullingMask);
        Assert.Equal(1, list.BlitCount);
        Assert.Same(kept, list.GetBlit(0).source);
        Assert.False(list.SceneIsRead); // nothing draws the scene while frozen

        slot.scale = 0.9f; // a transition re-renders at 200 a second
        host.Step();
        // The scene must be drawn again before it can be blurred afresh, so the camera's own mask
        // has to be back.
        Assert.Equal(0x7FF, cam.cullingMask);

        slot.scale = 0f;
        Time.TimeScale = 1f;
        host.Step();
        Assert.False(blur.enabled);
        Assert.Null(blur.keptImage);
        Assert.Equal(0x7FF, cam.cullingMask);
    }

    /// <summary>
    /// With time already stopped there is no kept picture yet, so the first frame must draw and
    /// blur the scene. Only the second may freeze and clear the mask.
    /// </summary>
    [Fact]
    public void AFullBlurStartedWithTimeStoppedBlursTheSceneOnceBeforeItFreezes()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var (cam, blur) = BlurCamera(0x7FF);
        host.Step();
        Time.TimeScale = 0f;
        blur.MakeRequest("dialog")!.scale = 1f;
        blur.enabled = true;
        host.Step();

        var list = RenderPipeline.GetList(0);
        Assert.Equal(0x7FF, cam.cullingMask);
        Assert.True(list.SceneIsRead);
        Assert.Equal(0, list.GetBlit(0).pass);
        host.Step();
        Assert.Equal(0, cam.cullingMask);
        // The time scale is static, so it is put back to running for whatever comes next.
        Time.TimeScale = 1f;
    }
}
