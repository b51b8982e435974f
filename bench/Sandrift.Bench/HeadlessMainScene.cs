using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;

namespace Sandrift.Bench;

/// <summary>
/// The real main scene loaded headless for the benchmarks that play it: a fresh world, scripted
/// input, no drawing, and preferences of a returning player, kept in memory (the player's own file
/// is neither read nor written, so the figures do not depend on it).
/// </summary>
public static class HeadlessMainScene
{
    /// <summary>
    /// Writes a returning player into <paramref name="store"/>: the tutorials done (the basic one
    /// would hold a rider who never taps in mid-air at its first step, and a ride would measure a
    /// frozen frame) and the data-consent question answered, declined (asked over the title, it
    /// keeps the title from starting a run until it is answered).
    /// </summary>
    public static void ReturningPlayer(PreferenceStore store)
    {
        store.SetInt("Save.StatProfile", 1);
        foreach (var key in new[] { "tutorialComplete", "sandboardTutorialComplete", "wingsuitTutorialComplete" }) store.SetInt("Save.StatProfile." + key, 1);
        store.SetInt(Sandrift.Services.Gorvan.Gdpr.consentKey, 0);
    }

    /// <summary>Resets the world (seeding the random source with <paramref name="seed"/> when given), loads "main" and returns the host.</summary>
    public static HeadlessHost Open(out ScriptedInput input, int? seed = null)
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        ReturningPlayer(Prefs.OpenInMemory());
        if (seed.HasValue) Rng.InitState(seed.Value);
        Screen.Width = 1280;
        Screen.Height = 720;
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        input = new ScriptedInput().Install();
        // The scene names the game's component types; their assembly must be loaded before it is read.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Module.ModuleHandle);
        SceneManager.LoadScene("main");
        var host = new HeadlessHost(1f / 60f);
        // The intro flies in first and refuses a run until it hands over to the title.
        for (int i = 0; i < IntroFrames && GameStateManager.currentGameState != GameState.TitleScreen; i++) host.Run(1);
        if (GameStateManager.currentGameState != GameState.TitleScreen)
            Console.WriteLine($"bench: the main scene did not reach the title in {IntroFrames} frames (state {GameStateManager.currentGameState})");
        return host;
    }

    /// <summary>
    /// From the title: two seconds on, then a run started and the rider pushed off three seconds
    /// later (the intro holds input for a moment). None, with a line naming <paramref name="bench"/>,
    /// when the scene has no game state manager.
    /// </summary>
    public static GameStateManager? StartRun(HeadlessHost host, ScriptedInput input, string bench)
    {
        host.Run(120);
        var states = GameStateManager.Instance;
        if (states == null)
        {
            Console.WriteLine($"{bench}: the main scene has no game state manager; nothing measured");
            return null;
        }
        states.ChangeGameState(GameState.Gameplay);
        host.Run(180);
        input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
        return states;
    }

    /// <summary>Twenty seconds of game time: the splash, the intro and a margin.</summary>
    const int IntroFrames = 1200;

    public static void Close()
    {
        InputSystem.backend = null;
        RenderPipeline.Backend = null;
        Engine.Engine.ResetWorld();
    }
}
