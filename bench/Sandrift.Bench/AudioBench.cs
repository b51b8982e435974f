/*
 * Measures the audio engine in three stages that share the static AudioSystem: loading the bank,
 * whole frames with a busy mix, and the mixer rendering alone. The second load leaves the bank in
 * place, and everything after it plays from that bank. If the dump variable names a folder, Dump
 * writes the patches there before the frame timing, and Tour records a scripted session after the
 * last measurement, because it resets the world and swaps the audio sink. Time is stepped by a
 * HeadlessHost at 60 frames a second, not by the wall clock.
 */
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
        // Starts with no bank loaded, so the first load does the full work and its memory is not
        // hidden by samples already held.
        AudioSystem.UnloadAll();
        // Passing true collects garbage first, here and after the load, so the difference is what
        // the bank keeps and not the scratch memory of loading it.
        long before = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        AudioSystem.LoadBank("Vantrel_Global");
        sw.Stop();
        long after = GC.GetTotalMemory(true);
        // Copied out now because the stopwatch is restarted for the warm load.
        double first = sw.Elapsed.TotalSeconds;
        // Again with the code warm, as the time the synthesis itself takes.
        AudioSystem.UnloadAll();
        sw.Restart();
        AudioSystem.LoadBank("Vantrel_Global");
        sw.Stop();
        Console.WriteLine(FormattableString.Invariant(
            $"audio: bank load {first:F2} s cold, {sw.Elapsed.TotalSeconds:F2} s warm, {(after - before) / 1048576.0:F1} MB held ({AudioSystem.LoadedSampleBytes / 1048576.0:F1} MB of samples) on {Environment.ProcessorCount} cores"));

        string? dump = Environment.GetEnvironmentVariable("SANDRIFT_AUDIO_DUMP");
        // Needs the bank loaded, and creates the folder that Tour writes into later.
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
        // Tops the mix up to 32 voices before each frame, replacing the one-shots that have ended.
        // The posted counter lives outside the function, so the five shots keep rotating between
        // calls: post 4 is the button, post 5 the jump again.
        void Fill()
        {
            while (AudioSystem.Mixer.ActiveVoices < 32) AudioSystem.PostEvent(shots[posted++ % shots.Length], rider);
        }
        // Two simulated seconds unmeasured, so that start-up work stays out of the figures.
        for (int i = 0; i < 120; i++) { Fill(); host.Run(1); }
        const int frames = 600;
        // Holds the starting count first and the difference after the loop. Only this thread's
        // allocations are counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        var mix = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Fill(); host.Run(1); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The posted figure also includes the events of the 120 warm-up frames.
        Console.WriteLine(FormattableString.Invariant(
            $"audio: {AudioSystem.Mixer.ActiveVoices} voices, frame with mixing {sw.Elapsed.TotalMilliseconds / frames:F3} ms, {bytes / (double)frames:F1} bytes allocated/frame ({posted} events posted)"));

        // The mixer alone at 32 voices: one 60 fps frame is 800 stereo frames.
        AudioSystem.Mixer.Reset();
        // Two floats for each stereo frame, so an 800-frame render uses 1600 of them.
        var buffer = new float[AudioMixer.MaxBlock * 2];
        var bed = AudioSystem.GetClip("board_sand")!;
        for (int i = 0; i < 32; i++)
        {
            // Each voice gets its own values: the fourth argument runs from 0.9 to 1.21 and the
            // fifth from -1 to 0.9375.
            int h = AudioSystem.Mixer.Start(bed, AudioMixer.Sfx, 0.05f, 0.9f + i * 0.01f, i / 16f - 1f, true, 0.01f);
            // Even indices only, which makes 16 of the 32 voices the low-passed half named in the
            // printed line.
            if (i % 2 == 0) AudioSystem.Mixer.Set(h, 0.05f, 1f, 0f, 3000f);
        }
        for (int i = 0; i < 100; i++) AudioSystem.Mixer.Render(buffer, 800);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < 2000; i++) AudioSystem.Mixer.Render(buffer, 800);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(FormattableString.Invariant(
            $"audio: mixer alone, {AudioSystem.Mixer.ActiveVoices} voices (half low-passed), {sw.Elapsed.TotalMilliseconds / 2000:F3} ms per 800-frame block, {bytes / 2000.0:F1} bytes/block"));
        AudioSystem.Mixer.Reset();
        if (!string.IsNullOrEmpty(dump)) Tour(Path.Combine(dump, "tour.wav"));
        Loop.ResetWorld();
    }

    // A scripted minute of play through the real bank, for listening: title with wind and music,
    // a run on sand speeding up, rock, jumps and landings, a rising trick chain, a pause, a crash.
    static void Tour(string path)
    {
        Loop.ResetWorld();
        var capture = new CaptureSink();
        // Set before the first frame runs, so the capture holds the tour from its start.
        AudioSystem.Sink = capture;
        var host = new HeadlessHost(1f / 60f);
        var rider = new GameObject("Rider");
        var score = new GameObject("ScoreManager");
        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        void Wait(float s) => host.RunSeconds(s);
        // A null target falls back to the rider, so passing null and leaving the argument out do
        // the same.
        void Post(string e, GameObject? on = null) => AudioSystem.PostEvent(e, on ?? rider);
        Post("game_startup", null);
        Wait(2f);
        Post("game_ambience_start", null);
        AudioSystem.SetState("game_state", "Home_Screen");
        Post("game_homescreen_enter", null);
        Wait(5f);
        Post("ui_button_generic", null); Wait(0.4f); Post("ui_button_generic", null); Wait(0.6f);
        AudioSystem.SetState("game_state", "OnRun_Standard");
        Post("game_run_begin", null);
        AudioSystem.SetSwitch("gameplay_player_surface", "Sand", rider);
        AudioSystem.SetSwitch("player_airborne", "False", rider);
        Post("gameplay_player_movement"); Post("gameplay_player_movement_air");
        // Speed climbs from 0 to 40 in 41 steps of 0.1 s, about four seconds.
        for (int i = 0; i <= 40; i++) { AudioSystem.SetParameter("gameplay_player_raw_speed", i, rider); Wait(0.1f); }
        for (int j = 0; j < 3; j++)
        {
            Post("gameplay_player_jump");
            AudioSystem.SetSwitch("player_airborne", "True", rider);
            AudioSystem.SetSwitch("gameplay_player_surface", "Air", rider);
            for (int k = 0; k < 3; k++)
            {
                // Counts tricks across the jumps: 0, 1, 2, then 3, 4, 5, then 6, 7 and back to 0
                // for the ninth. It is set on the score object, where the trick events are posted,
                // and before the post so the sound starts with it.
                AudioSystem.SetParameter("TrickChainPitch", (j * 3 + k) % 8, score);
                Post(k == 0 ? "gameplay_feedback_trick_single" : "gameplay_feedback_trick_chain", score);
                Wait(0.35f);
            }
            // Surface and airborne go back before the landing is posted, so that event is handled
            // with the rider on sand.
            AudioSystem.SetSwitch("gameplay_player_surface", "Sand", rider);
            AudioSystem.SetSwitch("player_airborne", "False", rider);
            Post("gameplay_player_land");
            Post(j < 2 ? "gameplay_feedback_trick_land_small" : "gameplay_feedback_trick_land_large", score);
            Wait(1.5f);
        }
        AudioSystem.SetSwitch("gameplay_player_surface", "Rock", rider);
        Wait(2.5f);
        AudioSystem.SetSwitch("gameplay_player_surface", "Sand", rider);
        Post("gameplay_coin_collect"); Wait(0.15f); Post("gameplay_coin_collect"); Wait(0.15f); Post("gameplay_coin_collect");
        Wait(1.5f);
        // Both biomes at one half for two seconds, then canyons alone, so the crossfade can be
        // heard.
        AudioSystem.SetParameter("Biome_Dunes", 0.5f, null); AudioSystem.SetParameter("Biome_Canyons", 0.5f, null);
        Wait(2f);
        AudioSystem.SetParameter("Biome_Dunes", 0f, null); AudioSystem.SetParameter("Biome_Canyons", 1f, null);
        Wait(3f);
        AudioSystem.SetState("game_state", "Paused"); Post("game_pause", null);
        Wait(2.5f);
        AudioSystem.SetState("game_state", "OnRun_Standard"); Post("game_resume", null);
        Wait(1.5f);
        // Stays at 1 for the rest of the tour, so the lightning and the crash are heard over rain.
        AudioSystem.SetParameter("Weather_Rain", 1f, null);
        Wait(2f);
        AudioSystem.SetSwitch("LightningType", "Rain", rider);
        Post("amb_weather_lightning_strike");
        Wait(2f);
        Post("gameplay_player_crash");
        AudioSystem.SetState("game_state", "Crashed"); Post("gameplay_gameover", null);
        Wait(3f);
        AudioSystem.SetState("game_state", "Score_Screen"); Post("EndTally", null);
        Wait(4f);
        // Written only after the last wait, which lets the final sounds be captured; the waits add
        // up to about 44 s.
        capture.WriteWav(path);
        // Peak as decibels below full scale: 1.0 gives 0 dBFS and 0.5 about -6.0.
        Console.WriteLine(FormattableString.Invariant($"audio: wrote {capture.Frames / (float)AudioMixer.SampleRate:F1} s tour to {path}, peak {20 * MathF.Log10(capture.Peak(0, capture.Frames)):F1} dBFS"));
        // Detaches the capture, so later audio no longer goes into it.
        AudioSystem.Sink = new SilentSink();
    }

    /// <summary>
    /// Writes each loaded patch as a one-channel file at its own sample rate, named after the
    /// patch. A bank must be loaded first, since the names and clips are read from AudioSystem.
    /// </summary>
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
