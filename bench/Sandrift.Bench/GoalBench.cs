/*
 * Times the goal system in two workloads run on one goal manager inside a small world built in
 * code. Run first makes the managers and the rider and steps two frames, then switches the game
 * state to Gameplay and builds two goal levels. It resets every goal, installs the first level and
 * times UpdateGoals, then swaps in the second level and times the trick and landing calls. The two
 * trick events are shared between the trick groups and the timed calls, so the goals are offered
 * the very objects they were built with.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Bench;

/// <summary>
/// Goal evaluation: one "UpdateGoals" tick over a level of a conditioned streak, a conditioned
/// total and a custom goal; and one trick with its landing offered to a level of three trick
/// goals (unordered, ordered and any chain). Both are meant to allocate nothing.
/// </summary>
public static class GoalBench
{
    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        Engine.Engine.ResetWorld();
        var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        var player = new GameObject("Rider").AddComponent<Player>();
        // 45 falls inside the 35 to 1000 speed range that the streak goal sets as a condition
        // below.
        player.currentMagnitude = 45f;
        var goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        new HeadlessHost(1f / 60f).Run(2);
        GameStateManager.currentGameState = GameState.Gameplay;

        // Targets out of reach: the goals keep evaluating instead of completing.
        var values = new GoalLevel
        {
            goals = new Goal?[]
            {
                new() { name = "streak", type = Goal.Type.ValueReached, timeFrame = Goal.TimeFrame.Streak, targetValue = int.MaxValue,
                    stat = new StatValue(StatValue.Type.Distance, StatValue.Scope.CurrentRun),
                    conditions = new[] { new Condition { type = Condition.Type.Speed, speed = new MinMaxFloat(35f, 1000f) }, new Condition { type = Condition.Type.CrashCount, crashCount = new MinMaxInt(0, 1000) } } },
                new() { name = "total", type = Goal.Type.ValueReached, timeFrame = Goal.TimeFrame.AllTime, targetValue = int.MaxValue,
                    stat = new StatValue(StatValue.Type.Coins, StatValue.Scope.CurrentRun),
                    conditions = new[] { new Condition { type = Condition.Type.RunTime, runTime = new MinMaxFloat(-1f, 1e9f) } } },
                new() { name = "custom", type = Goal.Type.Custom, customGoal = new GoalBackflipOverChasm { targetValue = int.MaxValue } },
            },
        };
        var a = new ScoreEvent { name = "A" };
        var b = new ScoreEvent { name = "B" };
        var ordered = new TrickGroup();
        // Filled entry by entry because the order matters here: a holds index 0 and b index 1,
        // both marked consecutive. The timed calls further down perform a and then b, in that same
        // order.
        ordered.trickStack.Add(new TrickStack { trick = a, index = 0, consecutive = true });
        ordered.trickStack.Add(new TrickStack { trick = b, index = 1, consecutive = true });
        var unordered = new TrickGroup();
        unordered.Add(a);
        var tricks = new GoalLevel
        {
            goals = new Goal?[]
            {
                new() { name = "unordered", type = Goal.Type.TrickPerformed, trickGroup = unordered, targetValue = int.MaxValue },
                new() { name = "ordered", type = Goal.Type.TrickPerformed, trickGroup = ordered, targetValue = int.MaxValue },
                new() { name = "chain", type = Goal.Type.TrickPerformed, targetValue = int.MaxValue, minChainMultiplier = 1 },
            },
        };
        // Both levels are reset before either is installed, so this work stays out of the timings.
        // The null-forgiving mark holds because both arrays are filled in completely above.
        foreach (var level in new[] { values, tricks })
            foreach (var g in level.goals) g!.ResetGoal(false);

        goals.goalLevels = new[] { values };
        goals.currentLevel = 0;
        BenchReport.PerOp("goals", "UpdateGoals tick over three evaluated goals", 200_000, i =>
        {
            // Both figures follow i, so the goals read new values from call to call instead of an
            // unchanging one.
            stats.currentRun.metersTravelled = i;
            stats.currentRun.coinsCollected = i;
            goals.UpdateGoals();
        });

        // currentLevel stays 0 across the swap, which is a valid index because each array holds
        // exactly one level.
        goals.goalLevels = new[] { tricks };
        BenchReport.PerOp("goals", "a trick and its landing over three trick goals", 200_000, i =>
        {
            goals.TrickPerformed(a);
            goals.TrickPerformed(b);
            goals.TrickLanded(true, 2, 200);
        });
        // The game state is static and is not part of the objects built here, so it is put back by
        // hand. The silent world is disposed after this, when Run returns.
        GameStateManager.currentGameState = GameState.None;
    }
}
