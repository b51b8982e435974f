/*
 * Measures drawing in two ways. DrawList renders a synthetic scene in this process through a
 * backend with recording off, which leaves the cost of the pipeline's own work. DesktopFrameRate
 * starts the built desktop program in child processes under a virtual display and reads the frame
 * rate from their printed output, so it depends on tools and a build being present and is skipped
 * without them. RunWindowed and DesktopDll are internal, so other benchmarks can launch the game
 * the same way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Bench;

/// <summary>
/// Drawing costs: building and sorting the draw list for 5,000 sprites and 200 meshes (time and
/// bytes allocated per frame, steady state), and the desktop frame rate of the demo scene against
/// an empty frame at 1280x720 under a virtual display.
/// </summary>
public static class RenderBench
{
    public static void Run()
    {
        DrawList();
        DesktopFrameRate();
    }

    static void DrawList()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        var backend = new RecordingBackend { Record = false };
        RenderPipeline.Backend = backend;
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0, 0, -60);

        var texture = new Texture2D(8, 8);
        var sprite = Sprite.Create(texture, new Vector4(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);
        var spriteMaterial = new Material("Sandrift/Sprite");
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("Sprite");
            // Integer division makes a grid of 100 columns by 50 rows, with depth and sorting
            // order cycling at different periods so the sort has real work. Sprite 250, for
            // example, lands at (0, -23, 5) with order 1.
            go.transform.Position = new Vector3(i % 100 - 50, i / 100 - 25, i % 7);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sharedMaterial = spriteMaterial;
            r.sortingOrder = i % 3;
        }
        var meshMaterial = new Material("Sandrift/VertexColor");
        var mesh = new Mesh();
        var v = new Vector3[64];
        var t = new int[62 * 3];
        for (int i = 0; i < 64; i++) v[i] = new Vector3(i / 2, i % 2, 0);
        // The 64 vertices form 32 columns of two, and each run of three neighbours is a triangle:
        // 62 triangles, 186 indices. The winding alternates from one to the next, as in a strip.
        for (int i = 0; i < 62; i++) { t[i * 3] = i; t[i * 3 + 1] = i + 1; t[i * 3 + 2] = i + 2; }
        mesh.SetVertices(v, v.Length);
        mesh.SetTriangles(t, t.Length);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Mesh");
            // Twenty columns by ten rows at depths 10 to 20, farther from the camera at z = -60
            // than the sprites, which lie at 0 to 6.
            go.transform.Position = new Vector3(i % 20 * 4 - 40, i / 20 * 3 - 15, 10 + i % 11);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = meshMaterial;
        }

        // A hundred unmeasured frames let buffers grow and code get compiled, so the loop below
        // sees the steady state.
        for (int i = 0; i < 100; i++) RenderPipeline.RenderFrame();
        const int Frames = 300;
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) RenderPipeline.RenderFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();
        Console.WriteLine(FormattableString.Invariant(
            $"render: draw list of {RenderPipeline.GetList(0).Count} draws (5000 sprites, 200 meshes): {sw.Elapsed.TotalMilliseconds / Frames:F3} ms/frame, {bytes / (double)Frames:F1} bytes/frame"));
        // The backend is static state, so it is cleared along with the world before the next
        // benchmark runs.
        RenderPipeline.Backend = null;
        Engine.Engine.ResetWorld();
    }

    static void DesktopFrameRate()
    {
        var dll = DesktopDll();
        var xvfb = File.Exists("/usr/bin/xvfb-run") ? "/usr/bin/xvfb-run" : null;
        if (dll == null || xvfb == null)
        {
            Console.WriteLine("render: desktop frame rate skipped (needs xvfb-run and a build of src/Sandrift.Desktop: dotnet build -c Release)");
            return;
        }
        // Two option sets with two scenes each make four child runs of 600 frames. The empty scene
        // gives the ceiling that the demo is compared with.
        foreach (var (label, extra) in new[] { ("defaults (multisampling chosen from the renderer, vsync)", Array.Empty<string>()), ("MSAA and vsync off", new[] { "--msaa", "off", "--vsync", "off" }) })
        {
            double demo = Fps(xvfb, dll, "demo", extra), empty = Fps(xvfb, dll, "empty", extra);
            // Catches the -1 that Fps returns when it finds no number, and keeps a zero out of the
            // division below.
            if (demo <= 0 || empty <= 0)
            {
                Console.WriteLine($"render: desktop frame rate could not be read ({label})");
                continue;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"render: desktop 1280x720 under Xvfb, {label}: demo {demo:F1} fps, empty frame {empty:F1} fps, demo/empty {demo / empty:F2}"));
        }
    }

    static double Fps(string xvfb, string dll, string scene, string[] extra)
    {
        string output = RunWindowed(xvfb, dll, new[] { "--frames", "600", "--scene", scene }, extra);
        // The host's closing line: "[DesktopHost] 600 frames in 4.20 s: 142.9 fps".
        int at = output.LastIndexOf(" fps", StringComparison.Ordinal);
        if (at < 0) return -1;
        // Searches back from just before " fps" to the previous space, so the slice from start to
        // at is "142.9" in the line above. Parsing is culture-invariant because the number uses a
        // decimal point.
        int start = output.LastIndexOf(' ', at - 1) + 1;
        return double.TryParse(output.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var fps) ? fps : -1;
    }

    /// <summary>Runs the game at 1280x720 under a virtual display with the given options and returns what it printed.</summary>
    internal static string RunWindowed(string xvfb, string dll, string[] args, string[] extra)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // With xvfb-run, -a picks a free display number and -s passes the next argument to the X
        // server. That argument contains spaces, so it must stay a single list entry.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--size", "1280x720" }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: a child blocked on a full error pipe would
        // never close its output.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }

    /// <summary>
    /// Climbs from the running program's folder to the one holding the solution file, then looks
    /// for the desktop build, preferring Release to Debug. Returns null when either is missing,
    /// which callers must handle.
    /// </summary>
    internal static string? DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sandrift.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        foreach (var c in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(dir.FullName, "src", "Sandrift.Desktop", "bin", c, "net10.0", "Sandrift.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }
}
