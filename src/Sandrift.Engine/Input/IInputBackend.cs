namespace Sandrift.Engine.Input;

/// <summary>
/// A source of raw input, polled once at the start of every frame: the desktop host reads its
/// window library's keyboard, mouse and gamepads; tests use <see cref="ScriptedInput"/>.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the current state into <paramref name="frame"/>, which holds the last poll's state on entry.</summary>
    void Poll(InputFrame frame);
}
