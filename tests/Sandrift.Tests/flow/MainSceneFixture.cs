using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;

namespace Sandrift.Tests.Flow;

/// <summary>The real main scene, played through scripted input as a player plays it (rides, lessons, framing).</summary>
public abstract class MainSceneFixture : FlowFixture
{
    protected readonly ScriptedInput input;

    protected MainSceneFixture()
    {
        input = new ScriptedInput().Install();
    }

    public override void Dispose()
    {
        InputSystem.backend = null;
        base.Dispose();
    }

    /// <summary>
    /// Loads the main scene and plays its intro to the title. A returning player's profile has the
    /// first lesson done, so the run is an ordinary one; a new player's holds the lessons to come.
    /// </summary>
    protected void OpenAtTitle(bool newPlayer = false)
    {
        if (newPlayer) Prefs.OpenInMemory();
        else BasicTutorialDone();
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
    }
}
