using Sandrift.Core;

namespace Sandrift.Platforms;

/// <summary>Haptic feedback of the device: a short vibration of a named kind.</summary>
public interface IHaptics
{
    /// <summary>Whether the device can produce any feedback at all.</summary>
    bool IsAvailable { get; }

    /// <summary>Wakes the feedback engine ahead of use, where the device needs it.</summary>
    void Prepare();

    /// <summary>Produces one feedback of the kind.</summary>
    void Play(HapticPlugin.Type type);
}
