using System.Diagnostics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Desktop;

/// <summary>Runs the real game under a virtual display and looks at the screenshot it leaves.</summary>
public class WindowTest
{
    [SkippableFact]
    public void TheDemoDrawsAFullWindowOfSeveralColours()
    {
        var rgba = RunAndCapture("demo", 300, out int w, out int h);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<uint>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(rgba, i));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
    }

    /// <summary>
    /// The check scene at 72 pixels a unit, origin at the centre: red left of it, blue right and
    /// higher, a sprite below green at its bottom and yellow at its top. Rows count from the top of the file.
    /// </summary>
    [SkippableTheory]
    [InlineData(460, 360, 255, 0, 0)]     // red quad around (-2.5, 0): +x is to the right, so it is on the left
    [InlineData(820, 216, 0, 0, 255)]     // blue quad around (2.5, 2): right and up
    [InlineData(820, 360, 0, 0, 0)]       // nothing mirrored onto the right at the red quad's height
    [InlineData(640, 612, 0, 255, 0)]     // sprite's lower half: the texture's bottom row (v = 0)
    [InlineData(640, 540, 255, 236, 4)]   // sprite's upper half: its top row
    public void TheBackendKeepsPlusXRightAndTexturesTheRightWayUp(int x, int row, int r, int g, int b)
    {
        var rgba = Capture("check");
        int o = (row * 1280 + x) * 4;
        var got = (rgba[o], rgba[o + 1], rgba[o + 2]);
        Assert.True(Math.Abs(got.Item1 - r) <= 8 && Math.Abs(got.Item2 - g) <= 8 && Math.Abs(got.Item3 - b) <= 8,
            $"pixel ({x}, {row}) is {got}, expected ({r}, {g}, {b})");
    }

    static readonly Dictionary<string, byte[]> captured = new();

    static byte[] Capture(string scene)
    {
        if (!captured.TryGetValue(scene, out var rgba))
        {
            rgba = RunAndCapture(scene, 5, out int w, out int h);
            Assert.Equal((1280, 720), (w, h));
            captured[scene] = rgba;
        }
        return rgba;
    }

    static byte[] RunAndCapture(string scene, int frames, out int w, out int h)
    {
        string? xvfb = FindOnPath("xvfb-run");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(xvfb == null && !display, "needs a display: neither DISPLAY nor xvfb-run is available");
        var dll = DesktopDll();
        Skip.If(dll == null, "the Sandrift.Desktop build was not found next to the sources");

        var shot = Path.Combine(Path.GetTempPath(), $"sandrift-window-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] game = { "dotnet", dll!, "--scene", scene, "--msaa", "off", "--frames", frames.ToString(), "--size", "1280x720", "--screenshot", shot };
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) psi.ArgumentList.Add(a);
            foreach (var a in game) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = game[0];
            for (int i = 1; i < game.Length; i++) psi.ArgumentList.Add(game[i]);
        }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not finish {frames} frames within three minutes");
            }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + stdout.Result);
            var rgba = PngCodec.Decode(File.ReadAllBytes(shot), out w, out h, out var error);
            Assert.True(rgba != null, error);
            return rgba!;
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The game's own build output (same configuration as the tests when there is one).</summary>
    static string? DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sandrift.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        string config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        foreach (var c in new[] { config, config == "Release" ? "Debug" : "Release" })
        {
            var dll = Path.Combine(dir.FullName, "src", "Sandrift.Desktop", "bin", c, "net10.0", "Sandrift.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }
}
