using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Flow;

/// <summary>A time manager and a game-state manager, started, with a table that permits every change unless a test narrows it.</summary>
public abstract class GameStateFixture : FlowFixture
{
    protected readonly TimeManager timeManager;
    protected readonly GameStateManager manager;

    protected GameStateFixture()
    {
        timeManager = Spawn<TimeManager>("Time Manager");
        manager = Spawn<GameStateManager>("GameStateManager");
        manager.permittedStatePaths = OpenTable();
        host.Step();
    }

    /// <summary>One empty entry a state: every change permitted.</summary>
    internal static GameStateManager.StatePath[] OpenTable()
    {
        var table = new GameStateManager.StatePath[Enum.GetValues<GameState>().Length];
        for (int i = 0; i < table.Length; i++) table[i] = new GameStateManager.StatePath { state = (GameState)i };
        return table;
    }

    /// <summary>Narrows the table: only <paramref name="to"/> may follow <paramref name="from"/>.</summary>
    protected void Permit(GameState from, params GameState[] to) => manager.permittedStatePaths[(int)from].permittedStates = new List<GameState>(to);

    /// <summary>Puts the machine in a state without running its actions.</summary>
    protected static void SetState(GameState state, GameState previous = GameState.None)
    {
        GameStateManager.currentGameState = state;
        GameStateManager.previousGameState = previous;
    }

    protected static GameState Current => GameStateManager.currentGameState;
    protected static GameState Previous => GameStateManager.previousGameState;
}
