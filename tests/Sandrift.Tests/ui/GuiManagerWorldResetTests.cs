/*
 * Checks that GUIManager.screensSpawned, a static flag raised by a manager in one world, does not
 * keep a manager made after ResetWorld from staying alive and becoming GUIManager.Instance.
 */
using Sandrift.Engine;
using Sandrift.Tests.Startup;
using Sandrift.UI;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.UI;

public class GuiManagerWorldResetTests : StartupFixture
{
    [Fact]
    public void AManagerInAClearedWorldLivesAlthoughAnEarlierWorldSpawnedItsScreens()
    {
        host.Step();
        new GameObject("GUIManager").AddComponent<GUIManager>();
        Assert.True(GUIManager.screensSpawned);

        Loop.ResetWorld();
        host.Step();
        var gui = new GameObject("GUIManager").AddComponent<GUIManager>();
        host.Step();

        Assert.True(gui);
        Assert.Same(gui, GUIManager.Instance);
    }
}
