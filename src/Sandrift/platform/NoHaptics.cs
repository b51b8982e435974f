using Sandrift.Core;

namespace Sandrift.Platforms;

/// <summary>
/// Haptics where the device has none: the Android build, and this desktop, whose window library
/// offers no controller rumble on its desktop backend (it only reports that vibration is not
/// available). Every call does nothing.
/// </summary>
public sealed class NoHaptics : IHaptics
{
    public bool IsAvailable => false;
    public void Prepare() { }
    public void Play(HapticPlugin.Type type) { }
}
