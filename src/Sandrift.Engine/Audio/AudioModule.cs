using System.Runtime.CompilerServices;
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Audio;

/// <summary>Runs the audio system once a frame after the late updates, and lets templates name WAV files as clips.</summary>
internal static class AudioModule
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Engine.PostLateUpdate += Run;
        Engine.WorldReset += AudioSystem.Reset;
        AssetDatabase.RegisterLoader<AudioClip>(path => WavFile.Read(path, path), ".wav");
    }

    // Audio runs on real time: a paused or slowed game still fades and mixes at the device's pace.
    static void Run() => AudioSystem.Frame(Time.UnscaledDeltaTime);
}
