using System.Globalization;

namespace Sandrift.Bench;

/// <summary>
/// The real window under a virtual display at 1280x720 and the 60 fps cap: an empty raylib frame,
/// then the game from its splash through the title, a seeded ride with no input (seed 10) and the
/// game-over state. The preferences are a returning player's (<see cref="HeadlessMainScene.ReturningPlayer"/>):
/// the first start's tutorial and consent question would hold the ride before it starts. For each state it
/// prints the process's CPU time a frame (the software rasteriser's threads included), its ratio to
/// the empty frame in the same run, and the bytes allocated a frame in steady state, as the game's
/// own --measure reports them.
/// The seeded ride replays frame for frame (--fixed-step), but where it ends moves with every change
/// to the course or to anything drawing from the shared random source: a fixed frame count that fit
/// one build cut the next one's game over off. So the run ends a set time after the game over
/// begins, with a cap far above any no-input ride seen.
/// </summary>
public static class WindowBench
{
    /// <summary>Frames of the game-over state run before the game quits (the first 60 settle, unmeasured).</summary>
    const int GameOverFrames = 1160;
    /// <summary>The cap on the whole run, splash to game over: a ride still going then is a fault in itself.</summary>
    const int GameFrames = 15000;

    public static void Run()
    {
        var dll = RenderBench.DesktopDll();
        var xvfb = File.Exists("/usr/bin/xvfb-run") ? "/usr/bin/xvfb-run" : null;
        if (dll == null || xvfb == null)
        {
            Console.WriteLine("window: skipped (needs xvfb-run and a build of src/Sandrift.Desktop: dotnet build -c Release)");
            return;
        }
        // On a machine busy with other windowed runs a run now and then comes back without figures
        // (three of six empty runs here, cause not pinned down): it is made again, up to three times.
        Figures e = default;
        double emptyCpu = double.NaN;
        for (int attempt = 0; attempt < 3 && double.IsNaN(emptyCpu); attempt++)
        {
            var empty = Measure(xvfb, dll, "--scene", "empty", "--fps", "60", "--frames", "900");
            if (empty.TryGetValue("None", out e)) emptyCpu = e.cpu;
        }
        Console.WriteLine(FormattableString.Invariant($"window: empty frame at the 60 fps cap: {emptyCpu:F2} CPU-ms/frame, {e.ms:F2} ms/frame, {e.bytes:F1} bytes allocated/frame"));
        var prefs = Path.Combine(Path.GetTempPath(), $"sandrift-bench-prefs-{Guid.NewGuid():N}.json");
        try
        {
            var store = Sandrift.Engine.Storage.PreferenceStore.Open(prefs);
            HeadlessMainScene.ReturningPlayer(store);
            store.Save();
            var game = new Dictionary<string, Figures>();
            for (int attempt = 0; attempt < 3 && game.Count == 0; attempt++)
                game = Measure(xvfb, dll, "--autoride", "--seed", "10", "--fixed-step", "--prefs", prefs, "--frames", GameFrames.ToString(CultureInfo.InvariantCulture),
                    "--end-after", "GameOver:" + GameOverFrames.ToString(CultureInfo.InvariantCulture));
            foreach (var (state, label) in new[] { ("TitleScreen", "title"), ("Gameplay", "riding"), ("GameOver", "game over (the blur behind the screen)") })
            {
                if (!game.TryGetValue(state, out var f))
                {
                    Console.WriteLine($"window: {label}: the run never reached it in {GameFrames} frames (a ride without input that neither crashes nor falls for that long has come to rest: play-long shows where)");
                    continue;
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"window: {label}: {f.frames} frames, {f.cpu:F2} CPU-ms/frame ({f.cpu / emptyCpu:F2}x the empty frame), {f.ms:F2} ms/frame, {f.bytes:F1} bytes allocated/frame on the main thread ({f.allocating} frames allocated, the largest {f.worst} bytes), {f.processBytes:F1} in the whole process"));
            }
        }
        finally
        {
            if (File.Exists(prefs)) File.Delete(prefs);
        }
    }

    readonly record struct Figures(int frames, double cpu, double ms, double bytes, int allocating, long worst, double processBytes);

    /// <summary>Runs the game with --measure and reads its closing "[StateCosts]" lines, by state.</summary>
    static Dictionary<string, Figures> Measure(string xvfb, string dll, params string[] args)
    {
        string output = RenderBench.RunWindowed(xvfb, dll, new[] { "--measure" }, args);
        var result = new Dictionary<string, Figures>();
        // With SANDRIFT_ALLOC_PROBE=1 the game follows each state's line with where it allocated: shown as it stands.
        bool echo = false, probing = Environment.GetEnvironmentVariable("SANDRIFT_ALLOC_PROBE") == "1";
        foreach (var line in output.Split('\n'))
        {
            if (probing)
            {
                if (line.Contains("allocation probe:", StringComparison.Ordinal)) { echo = true; Console.WriteLine(line.TrimEnd()); continue; }
                if (echo && line.StartsWith("  ", StringComparison.Ordinal)) { Console.WriteLine(line.TrimEnd()); continue; }
                echo = false;
            }
            // "[StateCosts] Gameplay: 2571 frames, 48.01 CPU-ms/frame, 17.18 ms/frame (58.2 fps), 40.6 bytes allocated/frame
            //  on the main thread (56 frames allocated, the largest 34272 bytes), 49.4 in the whole process"
            int at = line.IndexOf("[StateCosts] ", StringComparison.Ordinal);
            if (at < 0) continue;
            var text = line[(at + 13)..];
            int colon = text.IndexOf(':');
            var n = Numbers(text[(colon + 1)..]);
            if (colon < 0 || n.Count < 8) continue;
            result[text[..colon]] = new Figures((int)n[0], n[1], n[2], n[4], (int)n[5], (long)n[6], n[7]);
        }
        return result;
    }

    static List<double> Numbers(string s)
    {
        var list = new List<double>();
        int i = 0;
        while (i < s.Length)
        {
            if (!char.IsDigit(s[i])) { i++; continue; }
            int start = i;
            while (i < s.Length && (char.IsDigit(s[i]) || s[i] == '.')) i++;
            if (double.TryParse(s.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        }
        return list;
    }
}
