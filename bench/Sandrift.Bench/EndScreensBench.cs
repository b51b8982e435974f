using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// The designer's level-up and end-of-run screens under a GUI manager, headless, with the game-state
/// machine and a goal manager over two small levels: whole frames while the level-up screen waits for
/// its next button (its goals ticked, the level moved on) and while the end-of-run screen stands, each
/// against the same frame with the screen hidden. A waiting screen must allocate nothing.
/// </summary>
public static class EndScreensBench
{
    const int Frames = 600;

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        Engine.Engine.ResetWorld();
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Module.ModuleHandle);
        var host = new HeadlessHost(1f / 60f);
        host.Step();
        new GameObject("TimeManager").AddComponent<TimeManager>();
        var states = new GameObject("GameStateManager").AddComponent<GameStateManager>();
        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        new GameObject("StatsManager").AddComponent<StatsManager>();
        var goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = new[] { Level("a"), Level("b") };
        var root = GameObject.CreateTemplate("GUIManager");
        var uiRoot = GameObject.CreateTemplate("UI Root");
        uiRoot.transform.SetParent(root.transform, false);
        var gui = root.AddComponent<GUIManager>();
        gui.uiRoot = uiRoot.AddComponent<UIRoot>();
        gui.uiCamScript = uiRoot.AddComponent<UICamera>();
        gui.screenPrefabs = new[] { ScreenTemplate("LevelUpScreen"), ScreenTemplate("EndOfRunScreen"), ScreenTemplate("DialogScreen") };
        Engine.Engine.Materialize(root);
        new GameObject("DialogBox").AddComponent<DialogBox>();
        host.Run(2);

        foreach (var g in goals.goalLevels[0].goals) g!.complete = true;
        GameStateManager.currentGameState = GameState.GameOver;
        states.ChangeGameState(GameState.LevelUp);
        // The ticks, the level change and the next button take about four seconds.
        host.Run(360);
        var levelUp = GuiLevelUp.Instance;
        if (levelUp == null || !levelUp.gameObject.ActiveInHierarchy || !levelUp.nextButton.button!.isEnabled)
        {
            Console.WriteLine($"end-screens: the level-up screen is not waiting for its next button (state {GameStateManager.currentGameState}); nothing measured");
            return;
        }
        Report("level-up waiting for next", host, levelUp.gameObject);
        // Shown again, the screen starts its tick-off over and brings the button back.
        host.Run(200);
        levelUp.NextButtonPressed();
        host.Run(120);
        var end = GuiEndOfRun.Instance;
        if (end == null || !end.gameObject.ActiveInHierarchy)
        {
            Console.WriteLine($"end-screens: no end-of-run screen (state {GameStateManager.currentGameState}); nothing measured");
            return;
        }
        Report("end of run", host, end.gameObject);
        Engine.Engine.ResetWorld();
    }

    static GoalLevel Level(string name) => new()
    {
        name = name,
        goals = new Goal?[]
        {
            new() { name = name + "1", type = Goal.Type.ValueReached, targetValue = 5 },
            new() { name = name + "2", type = Goal.Type.ValueReached, targetValue = 5 },
            new() { name = name + "3", type = Goal.Type.ValueReached, targetValue = 5 },
        },
    };

    static GuiScreenPrefab ScreenTemplate(string name) => new() { prefab = AssetDatabase.Load<GameObject>("templates/ui/screens/" + name)! };

    static void Report(string what, HeadlessHost host, GameObject screen)
    {
        var shown = Measure(host);
        screen.SetActive(false);
        var hidden = Measure(host);
        screen.SetActive(true);
        Console.WriteLine($"end-screens: {what} {shown.ms:F3} ms, {shown.bytes:F1} bytes/frame; screen hidden {hidden.ms:F3} ms, {hidden.bytes:F1} bytes/frame");
    }

    static (double ms, double bytes) Measure(HeadlessHost host) => BenchReport.PerFrame(host, Frames, warmup: 60);
}
