/*
 * Builds a small world with a stats manager, a rider, a camera and a tutorial manager, then times
 * one frame's worth of tutorial work through BenchReport.PerOp. Two frames run before the
 * tutorials are assigned and started, and the game state is switched to Gameplay in between. The
 * timed step writes a jump count, updates the manager, reads its static queries and runs the fluid
 * check, so the work reaches the tutorials through both the manager and the direct call.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// One frame of a running inserted tutorial: its current step's hints checked, the step judged
/// (end in view, goals not met, fail type None), the recovery test, the queries the other managers
/// ask each frame, and a fluid tutorial's physics-step check. Meant to allocate nothing.
/// </summary>
public static class TutorialBench
{
    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        Engine.Engine.ResetWorld();
        var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.currentPlayerState = Player.PlayerState.boarding;
        var camera = new GameObject("Camera").AddComponent<CameraScript>();
        // The bounds are centred on the origin, which is also the step's end position below, so
        // the end counts as in view.
        camera.cameraBoundsItems = new Bounds(Vector3.Zero, new Vector3(60f, 36f, 0f));
        var manager = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        new HeadlessHost(1f / 60f).Run(2);
        GameStateManager.currentGameState = GameState.Gameplay;

        // A target of int.MaxValue stays out of reach of the 0 to 7 jumps written by the loop, so
        // the goal is never met and the step keeps being judged.
        var goal = new Goal { name = "jumps", type = Goal.Type.ValueReached, targetValue = int.MaxValue, stat = new StatValue(StatValue.Type.Jumps, StatValue.Scope.CurrentRun) };
        var hints = new[]
        {
            new PopupTrigger { name = "far", triggerType = PopupTrigger.TriggerType.DistanceReached, triggerDistance = int.MaxValue },
            new PopupTrigger { name = "goal", triggerType = PopupTrigger.TriggerType.GoalComplete, useZoneGoal = true },
        };
        var step = new TutorialStep { failType = TutorialStep.FailType.None, goals = new Goal?[] { goal }, popupTriggers = hints };
        var insert = new Tutorial { type = Tutorial.Type.Basic, changeLighting = false };
        insert.steps.Add(step);
        var fluid = new Tutorial { type = Tutorial.Type.Wingsuit, flow = Tutorial.Flow.Fluid, changeLighting = false };
        fluid.steps.Add(new TutorialStep { popupTriggers = hints });
        manager.tutorials = new[] { insert, fluid };
        insert.StartTutorial();
        fluid.StartTutorial();
        step.endPosition = Vector3.Zero; // in view: judged every frame

        BenchReport.PerOp("tutorial", "a tutorial frame: update, judgement, queries, fluid check", 200_000, i =>
        {
            // The count cycles from 0 to 7 (i = 9 writes 1), so the statistic changes from one
            // operation to the next.
            stats.currentRun.timesJumped = i & 7;
            manager.TutorialUpdate();
            _ = TutorialManager.tutorialActiveInsert;
            _ = TutorialManager.activeTutorial;
            _ = TutorialManager.skipContinueWait;
            foreach (var t in manager.tutorials) if (t.active && t.flow == Tutorial.Flow.Fluid) t.CheckTriggers();
        });
        // The state is static and would otherwise still read Gameplay for whatever runs next.
        GameStateManager.currentGameState = GameState.None;
    }
}
