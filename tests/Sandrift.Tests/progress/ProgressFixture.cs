/*
 * Resets the static score listeners, boarding callback and game state, then puts a StatsManager
 * and a ScoreManager in the scene for the test classes that derive from it. Those statics outlive
 * a test, so Dispose clears them again before the base class tears down. Zen mode is off until a
 * test calls SetZenMode.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Progress;

/// <summary>Live statistics and score managers on an empty world, an in-memory store and no zen mode.</summary>
public abstract class ProgressFixture : StartupFixture
{
    protected readonly StatsManager stats;
    protected readonly ScoreManager score;

    protected ProgressFixture()
    {
        ScoreManager.ClearListeners();
        ScoreManager.riderIsBoarding = null;
        GameStateManager.ResetStatics();
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
    }

    public override void Dispose()
    {
        ScoreManager.ClearListeners();
        ScoreManager.riderIsBoarding = null;
        GameStateManager.ResetStatics();
        base.Dispose();
    }

    protected static void SetZenMode(bool on)
    {
        // Reuses the live manager if there is one, so repeated calls switch the same object.
        var states = GameStateManager.Instance ?? new GameObject("GameStateManager").AddComponent<GameStateManager>();
        states.zenModeActive = on;
    }

    protected static ScoreEvent Trick(int points, ScoreEvent.Type type = ScoreEvent.Type.Trick) =>
        new() { name = "trick" + points, scoreValue = points, type = type, pulse = false };
}
