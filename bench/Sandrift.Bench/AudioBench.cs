using System.Diagnostics;
using Sandrift.Engine;
using Sandrift.Engine.Audio;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// The global bank's load (synthesis time and sample memory) and the mixer's cost per frame at 32
/// voices. With SANDRIFT_AUDIO_DUMP=folder it also writes every patch there as a WAV, for listening.
/// </summary>
public static class AudioBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        AudioSystem.UnloadAll();
        long before = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        AudioSystem.LoadBank("Vantrel_Global");
        sw.Stop();
        long after = GC.GetTotalMemory(true);
        Console.WriteLine(FormattableString.Invariant(
            $"audio: bank load {sw.Elapsed.TotalSeconds:F2} s, {(after - before) / 1048576.0:F1} MB held ({AudioSystem.LoadedSampleBytes / 1048576.0:F1} MB of samples)"));

        string? dump = Environment.GetEnvironmentVariable("SANDRIFT_AUDIO_DUMP");
        if (!string.IsNullOrEmpty(dump)) Dump(dump);

        // 32 voices: the music layers, beds and board loops plus a stream of one-shots, as in a busy run.
        var rider = new GameObject("Rider");
        var listener = new GameObject("Listener");
        listener.AddComponent<AudioListener>();
        AudioSystem.SetSwitch("gameplay_player_surface", "Sand", rider);
        AudioSystem.SetSwitch("player_airborne", "False", rider);
        AudioSystem.SetParameter("gameplay_player_raw_speed", 30f, rider);
        AudioSystem.PostEvent("game_ambience_start", null);
        AudioSystem.SetState("game_state", "OnRun_Standard");
        AudioSystem.PostEvent("gameplay_player_movement", rider);
        string[] shots = { "gameplay_player_jump", "gameplay_player_land", "gameplay_coin_collect", "gameplay_feedback_trick_single", "ui_button_generic" };
        var host = new HeadlessHost(1f / 60f);
        int posted = 0;
        void Fill()
        {
            while (AudioSystem.Mixer.ActiveVoices < 32) AudioSystem.PostEvent(shots[posted++ % shots.Length], rider);
        }
        for (int i = 0; i < 120; i++) { Fill(); host.Run(1); }
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        var mix = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Fill(); host.Run(1); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(FormattableString.Invariant(
            $"audio: {AudioSystem.Mixer.ActiveVoices} voices, frame with mixing {sw.Elapsed.TotalMilliseconds / frames:F3} ms, {bytes / (double)frames:F1} bytes allocated/frame ({posted} events posted)"));

        // The mixer alone: one 60 fps frame of 800 stereo frames.
        var buffer = new float[AudioMixer.MaxBlock * 2];
        for (int i = 0; i < 100; i++) AudioSystem.Mixer.Render(buffer, 800);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < 2000; i++) AudioSystem.Mixer.Render(buffer, 800);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(FormattableString.Invariant(
            $"audio: mixer alone, {AudioSystem.Mixer.ActiveVoices} voices, {sw.Elapsed.TotalMilliseconds / 2000:F3} ms per 800-frame block, {bytes / 2000.0:F1} bytes/block"));
        Loop.ResetWorld();
    }

    static void Dump(string folder)
    {
        Directory.CreateDirectory(folder);
        int n = 0;
        foreach (var name in AudioSystem.PatchNames)
        {
            var clip = AudioSystem.GetClip(name)!;
            WavFile.Write(Path.Combine(folder, name + ".wav"), clip.samples, 1, clip.frequency);
            n++;
        }
        Console.WriteLine($"audio: wrote {n} patches to {folder}");
    }
}
