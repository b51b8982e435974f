using Sandrift.Engine;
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

        Assert.Same(slot, blur.MakeRequest(owner));
        Assert.NotSame(slot, other);
        Assert.Equal(0.7f, blur.scale);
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
            slots[i].scale = 1f;
        }

        Assert.Null(blur.MakeRequest(new object()));
        Assert.True(log.Contains("Too many blur scale requests, increase array size", LogLevel.Warning));

        slots[3].scale = 0f;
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
        EngineObject.Destroy(owners[6]);

        Assert.NotNull(blur.MakeRequest("new owner"));
    }

    [Fact]
    public void TheCameraCarriesTheBlurPassesWhileARequestWantsBlurAndTheBlurSwitchesItselfOffAtZero()
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Sandrift.Engine.Rendering.Camera>();
        var blur = go.AddComponent<Blur>();
        blur.blurScalingProfile = Profile();
        var slot = blur.MakeRequest("menu")!;
        slot.scale = 1f;
        host.Step();
        Assert.Equal(2, cam.postEffects.Count);
        Assert.True(blur.isBlurring);
        Assert.Equal(2, blur.blurIterations); // a full blur is wider than 8: the second step
        Assert.Equal(blur.brightness / 2f, cam.postEffects[1].GetVector("_Brightness").X, 5);

        slot.scale = 0f;
        host.Step();
        Assert.Empty(cam.postEffects);
        Assert.False(blur.enabled);
    }

    static BlurScalingProfile Profile() => new()
    {
        steps = new[]
        {
            new BlurScalingProfile.BlurStep { minValue = 0f, downsample = 1, blurIterations = 1, blurSizeSubtract = 0f },
            new BlurScalingProfile.BlurStep { minValue = 8f, downsample = 2, blurIterations = 2, blurSizeSubtract = 2f },
        },
    };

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
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Sandrift.Engine.Rendering.Camera>();
        cam.cullingMask = 0x7FF;
        var blur = go.AddComponent<Blur>();
        var slot = blur.MakeRequest("pause")!;
        slot.scale = 1f;
        host.Step(); // blurred afresh, and kept
        Assert.NotNull(cam.grabTexture);
        Assert.False(blur.isShowingKeptImage);

        Time.TimeScale = 0f;
        host.Step();
        host.Step();
        Assert.Equal(0, cam.cullingMask);
        Assert.True(blur.isShowingKeptImage);

        slot.scale = 0.9f; // a transition re-renders at 200 a second
        host.Step();
        Assert.Equal(0x7FF, cam.cullingMask);

        slot.scale = 0f;
        Time.TimeScale = 1f;
        host.Step();
        Assert.False(blur.enabled);
        Assert.Null(cam.grabTexture);
        Assert.Equal(0x7FF, cam.cullingMask);
    }
}
