namespace Sandrift.Platforms;

/// <summary>Haptic feedback by kind ("selection", "success", "warning", "impactLight" ...).</summary>
public interface IHaptics
{
    void Play(string kind);
}
