using Sandrift.Core;

namespace Sandrift.Desktop.Measure;

/// <summary>
/// Ends a run a set number of frames after the game first enters a state (--end-after), so a
/// measured run lasts as long as its states need wherever a seeded ride happens to end.
/// </summary>
internal sealed class EndAfterState
{
    readonly GameState? state;
    readonly int after;
    int enteredAt = -1;

    public EndAfterState(CommandLine options)
    {
        state = options.endAfterState;
        after = options.endAfterFrames;
    }

    /// <summary>Call after each frame with the frames run so far: true once the frames after the state's first entry have run.</summary>
    public bool Reached(int frame)
    {
        if (state == null) return false;
        if (enteredAt < 0 && GameStateManager.currentGameState == state) enteredAt = frame;
        return enteredAt >= 0 && frame - enteredAt >= after;
    }
}
