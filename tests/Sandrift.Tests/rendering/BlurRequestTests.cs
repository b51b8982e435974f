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
    public void TheCameraCarriesTheBlurPassesOnlyWhileARequestWantsBlur()
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Sandrift.Engine.Rendering.Camera>();
        var blur = go.AddComponent<Blur>();
        host.Step();
        Assert.Empty(cam.postEffects);

        var slot = blur.MakeRequest("menu")!;
        slot.scale = 1f;
        host.Step();
        Assert.Equal(2, cam.postEffects.Count);
        Assert.True(blur.isBlurring);

        slot.scale = 0f;
        host.Step();
        Assert.Empty(cam.postEffects);
    }
}
