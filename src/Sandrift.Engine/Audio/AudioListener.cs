namespace Sandrift.Engine.Audio;

/// <summary>The ears of the scene: object voices pan by their x against this object's. A low-pass filter on it muffles every engine source.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = new();

    /// <summary>The first enabled listener, or none.</summary>
    public static AudioListener? Active => enabledListeners.Count > 0 ? enabledListeners[0] : null;

    internal override void OnEngineEnable() => enabledListeners.Add(this);
    internal override void OnEngineDisable() => enabledListeners.Remove(this);

    internal static void ClearAll() => enabledListeners.Clear();
}
