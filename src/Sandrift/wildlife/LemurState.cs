namespace Sandrift.Wildlife;

/// <summary>The chasing creature's states; each name is also the animator trigger that shows it.</summary>
public enum LemurState
{
    Sleeping = 0,
    Alarmed = 1,
    Chasing = 2,
    Jumping = 3,
    Attached = 4,
    Hanging = 5,
    Dropping = 6,
    Stopping = 7,
    Stopped = 8,
}
