using Sandrift.Core;
using Sandrift.Platforms;

namespace Sandrift.Tests;

/// <summary>A haptic device that writes down what it is asked for; installed while it lives, the previous device put back on dispose.</summary>
sealed class RecordingHaptics : IHaptics, IDisposable
{
    public readonly List<HapticPlugin.Type> played = new();
    readonly IHaptics before = PlatformServices.Haptics;

    public RecordingHaptics() => PlatformServices.Haptics = this;

    public bool IsAvailable => true;
    public void Prepare() { }
    public void Play(HapticPlugin.Type type) => played.Add(type);

    public void Dispose() => PlatformServices.Haptics = before;
}
