using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Flow;

/// <summary>An empty world with quiet logging and the time manager's statics as at launch.</summary>
public abstract class FlowFixture : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 50f);
    protected readonly LogCapture log;
    protected readonly RecordingAudioEngine audio = new();

    protected FlowFixture()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        ResetStatics();
        PlatformServices.Audio = audio;
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
        ResetStatics();
    }

    protected static void ResetStatics()
    {
        RealTime.Reset();
        GameStateManager.ResetStatics();
        // Other tests borrow the screen and HUD hooks; put the state machine's back.
        GameStateManager.InstallHooks();
        Sandrift.UI.GUIManager.screensSpawned = false;
        TutorialManager.tutorialActiveInsert = false;
        TutorialManager.tutorialPrimedInsert = false;
        TutorialManager.tutorialPrimedAny = false;
        // The tutorial assets are shared for the whole process: a test leaves none primed or running.
        foreach (var name in TutorialAssets)
        {
            var t = Sandrift.Engine.Assets.AssetDatabase.Load<Tutorial>(name);
            if (t == null) continue;
            t.ResetTutorial();
            t.previousBiome = -1;
        }
    }

    static readonly string[] TutorialAssets = { "tutorials/Basic", "tutorials/Sandboard", "tutorials/Wingsuit" };

    /// <summary>A stored profile whose basic tutorial is done, so the main scene's first run is an ordinary one.</summary>
    protected static void BasicTutorialDone()
    {
        Sandrift.Engine.Storage.Prefs.OpenInMemory();
        Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile", 1);
        Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile.tutorialComplete", 1);
    }

    /// <summary>
    /// Runs frames until the game reaches the title (the main scene's intro plays its timeline
    /// first), at most <paramref name="maxSeconds"/>; true when it got there.
    /// </summary>
    protected bool RunUntilTitle(float maxSeconds = 16f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / host.FrameTime);
        for (int i = 0; i < frames && GameStateManager.currentGameState != GameState.TitleScreen; i++) host.Run(1);
        return GameStateManager.currentGameState == GameState.TitleScreen;
    }

    /// <summary>A live object carrying a new <typeparamref name="T"/>.</summary>
    protected static T Spawn<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
