using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;

namespace Sandrift.Desktop.Measure;

/// <summary>
/// Plays the start of a run with no one at the keys, for window tests and the windowed benchmark:
/// once the title has shown for five seconds it taps the screen to start a run (again every five
/// seconds while the title stays: a first tap may only close a hint), taps once more when the run
/// begins to push off, and then leaves the rider alone. Everything else comes from the real
/// input underneath, so a person can still take over.
/// </summary>
internal sealed class AutoRide : IInputBackend
{
    /// <summary>Frames the title shows before the tap that starts the run.</summary>
    const int TitleWait = 300;
    /// <summary>Frames into the run before the push-off tap (the intro holds input for a moment).</summary>
    const int PushOffWait = 150;
    const int TapLength = 6;

    readonly IInputBackend? inner;
    int framesInState;
    GameState lastState = GameState.None;
    int tapFrames;
    bool started, pushedOff;

    public AutoRide(IInputBackend? inner) => this.inner = inner;

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        var state = GameStateManager.currentGameState;
        if (state != lastState)
        {
            lastState = state;
            framesInState = 0;
        }
        framesInState++;
        if (state == GameState.TitleScreen && framesInState % TitleWait == 0) Tap(ref started);
        else if (started && !pushedOff && state == GameState.Gameplay && framesInState >= PushOffWait) Tap(ref pushedOff);
        if (tapFrames <= 0) return;
        tapFrames--;
        // Held for a few frames, then released: a tap in the middle of the window.
        frame.mousePosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        frame.mousePresent = true;
        frame.mouseButtons[0] = tapFrames > 0;
    }

    void Tap(ref bool done)
    {
        done = true;
        tapFrames = TapLength + 1;
    }
}
