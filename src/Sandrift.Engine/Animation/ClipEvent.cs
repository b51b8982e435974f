namespace Sandrift.Engine.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="time"/>: the method named
/// <see cref="function"/> on every component of the animated object that has one, given
/// <see cref="floatParameter"/> when the method takes an argument.
/// </summary>
public sealed class ClipEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public string function = "";
    public float floatParameter;

    object? boxed;

    // Boxed once, so that firing an event allocates nothing.
    internal object BoxedFloat => boxed ??= floatParameter;
}
