using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class PulseTests : StartupFixture
{
    static Pulse Ring()
    {
        // The ring's quad lives on a sheet, as in the game.
        var manager = new GameObject("SpriteManager");
        manager.SetActive(false);
        var sheet = new GameObject("Sheet");
        sheet.transform.SetParent(manager.transform, false);
        manager.AddComponent<SpriteManager>().sheets = new SpriteController?[] { sheet.AddComponent<SpriteController>() };
        manager.SetActive(true);
        Sandrift.Engine.Engine.Frame(0.02f);
        var go = new GameObject("Ring");
        go.AddComponent<SpriteInstance>();
        return go.AddComponent<Pulse>();
    }

    [Fact]
    public void ChangeAndPlayGrowsTheRingFadesItAndHidesItAfterOnePass()
    {
        var pulse = Ring();
        pulse.ChangeAndPlay(5f, 0f, 0f, 0.3f, 0.3f);
        Assert.Equal(new Vector3(5, 5, 5), pulse.transform.LocalScale);

        host.RunSeconds(0.15f);
        var mid = pulse.transform.LocalScale.X;
        Assert.InRange(mid, 1.5f, 3.5f);
        Assert.InRange(pulse.sprite!.colorTint.a, 0.05f, 0.25f);

        host.RunSeconds(0.3f);
        Assert.False(pulse.gameObject.ActiveSelf);
        Assert.Equal(0f, pulse.sprite.colorTint.a);
    }

    [Fact]
    public void ALoopingPulseKeepsPlayingUntilStopped()
    {
        var pulse = Ring();
        pulse.loop = true;
        pulse.speed = 0.2f;
        pulse.Play();
        host.RunSeconds(1f);
        Assert.True(pulse.gameObject.ActiveSelf);

        pulse.Stop();
        host.RunSeconds(0.5f);
        Assert.False(pulse.gameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
    }
}
