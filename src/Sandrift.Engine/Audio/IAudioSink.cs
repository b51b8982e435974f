namespace Sandrift.Engine.Audio;

/// <summary>Where the mixer's blocks go: a device, nowhere, or a buffer kept for tests.</summary>
public interface IAudioSink
{
    /// <summary>Called once a frame: asks the mixer for as many frames as the output needs now.</summary>
    void Pump(AudioMixer mixer, float deltaSeconds);
}
