namespace Sandrift.Platforms;

/// <summary>Haptics of the Android build: they do nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    public void Play(string kind) { }
}
