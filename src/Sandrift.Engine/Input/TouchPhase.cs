namespace Sandrift.Engine.Input;

/// <summary>Where a finger is in its life: down this frame, moving, holding still, lifted this frame, or lost.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
