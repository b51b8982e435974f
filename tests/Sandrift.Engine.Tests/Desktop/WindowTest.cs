using System.Diagnostics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Desktop;

/// <summary>Runs the real game under a virtual display and looks at the screenshot it leaves.</summary>
public class WindowTest
{
    [SkippableFact]
    public void TheDemoDrawsAFullWindowOfSeveralColours()
    {
        var (rgba, w, h, _) = RunGame(300, "--scene", "demo");
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<uint>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(rgba, i));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
    }

    /// <summary>
    /// The check scene (72 pixels a unit, the origin at the centre): red left of the origin, blue
    /// right and higher, and a half-black shadow of two overlapping quads over white that darkens
    /// its overlap once, like the rest of it.
    /// </summary>
    [SkippableFact]
    public void TheCheckSceneKeepsItsSidesAndAShadowDarkensItsOwnOverlapOnce()
    {
        var (rgba, w, h, _) = RunGame(30, "--scene", "check");
        Assert.Equal((1280, 720), (w, h));
        (int r, int g, int b) At(float x, float y)
        {
            int px = (int)(640 + x * 72), row = (int)(360 - y * 72);
            int i = (row * w + px) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        Assert.True(At(-2.5f, 0f).r > 200 && At(-2.5f, 0f).b < 50, $"red quad {At(-2.5f, 0f)}");
        Assert.True(At(2.5f, 2f).b > 200 && At(2.5f, 2f).r < 50, $"blue quad {At(2.5f, 2f)}");
        Assert.True(At(-7.8f, 3f).g > 240, $"white beside the shadow {At(-7.8f, 3f)}");
        foreach (var x in new[] { -7.2f, -6.4f, -5.8f })
        {
            var c = At(x, 3f);
            Assert.True(Math.Abs(c.g - 128) <= 6, $"shadow at x {x}: {c}, expected half of white (an overlap darkened twice is a quarter)");
        }
    }

    [SkippableFact]
    public void TheGameBootsThroughTheSplashToTheTitleOverTheDunes()
    {
        // A first start: fresh preferences, no consent service, no network.
        var prefs = Path.Combine(Path.GetTempPath(), $"sandrift-window-prefs-{Guid.NewGuid():N}.json");
        string stdout;
        byte[] rgba;
        int w, h;
        // On the fixed step the frames are game time (20 s: splash, the 12 s intro, the title), so a slow
        // machine reaches the title in as many frames as a fast one.
        try { (rgba, w, h, stdout) = RunGame(1200, "--fixed-step", "--fps", "0", "--vsync", "off", "--prefs", prefs); }
        finally { if (File.Exists(prefs)) File.Delete(prefs); }
        Assert.Contains("Intro -> TitleScreen", stdout);
        // A first start asks for data consent (the question stands over the middle of the frame).
        Assert.Contains("[ShowGdprPrompt] Prompting for consent", stdout);
        // An error line must mean that something is wrong; a first offline start has nothing wrong.
        Assert.DoesNotContain(stdout.Split('\n'), line => line.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal((1280, 720), (w, h));
        // Rows are stored top first. The sky across the top is light and warm; the ground in the
        // bottom tenth is sand and the darker foreground strip: warm, red over blue, and darker than the sky.
        var sky = Average(rgba, w, 0, 20);
        var ground = Average(rgba, w, h - 70, h);
        Assert.True(sky.r > 0.6f && sky.r > sky.b, $"sky {sky}");
        Assert.True(ground.r > ground.b + 0.1f && ground.r + ground.g + ground.b < sky.r + sky.g + sky.b - 0.3f, $"ground {ground} under sky {sky}");
        var colours = new HashSet<uint>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(rgba, i));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
    }

    /// <summary>
    /// A run ridden without input on a course of its own (assets/templates/world/ChasmCourse.json: right
    /// after the starting hills, a chasm far too wide to clear unaided) falls into that chasm, whatever
    /// the random course would have drawn; once the camera has settled on it, the bottom of the frame
    /// shows no sky colour: the backdrops reach under the widest view, and the pit between the walls is
    /// drawn dark.
    /// </summary>
    [SkippableFact]
    public void A_ride_into_a_chasm_shows_no_sky_along_the_bottom_of_the_frame()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"sandrift-window-prefs-{Guid.NewGuid():N}.json");
        // Consent answered before: the ride is about drawing, and an open question would hold the title.
        File.WriteAllText(prefs, """{ "format": 1, "ints": { "Gdpr.IsGdprApplicable": 1, "Gdpr.IsGdprConsentGiven": 0 }, "floats": {}, "strings": {} }""");
        try
        {
            var (rgba, w, h, stdout) = RunGame(5000, "--autoride", "--course", "ChasmCourse", "--fixed-step", "--fps", "0", "--vsync", "off",
                "--prefs", prefs, "--screenshot-on", "chasm");
            Assert.Contains("Saved", stdout);
            // Sky: the main camera's clear colour (assets/templates/world/MainCamera.json), where
            // nothing is drawn, and the sky layers' colours, read from the frame's top rows
            // (quantised to 16 steps a channel). A strip or a hole of sky is a long run of those;
            // the sand's light stripes may come near them here and there, never for 64 pixels.
            const int skyR = 0xF2, skyG = 0xC9, skyB = 0xA0;
            static int Q(byte r, byte g, byte b) => (r >> 4) << 8 | (g >> 4) << 4 | b >> 4;
            var skyColours = new HashSet<int>();
            for (int y = 0; y < 120; y++)
                for (int x = 0; x < w; x += 2)
                {
                    int i = (y * w + x) * 4;
                    skyColours.Add(Q(rgba[i], rgba[i + 1], rgba[i + 2]));
                }
            int longestClear = 0, longestSky = 0;
            for (int y = h - 24; y < h; y++)
            {
                int clear = 0, sky = 0;
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    bool isClear = Math.Abs(rgba[i] - skyR) <= 4 && Math.Abs(rgba[i + 1] - skyG) <= 4 && Math.Abs(rgba[i + 2] - skyB) <= 4;
                    clear = isClear ? clear + 1 : 0;
                    sky = skyColours.Contains(Q(rgba[i], rgba[i + 1], rgba[i + 2])) ? sky + 1 : 0;
                    longestClear = Math.Max(longestClear, clear);
                    longestSky = Math.Max(longestSky, sky);
                }
            }
            Assert.True(longestClear < 24, $"a run of {longestClear} pixels of the clear colour in the lowest rows: nothing drawn there");
            Assert.True(longestSky < 64, $"a run of {longestSky} sky-coloured pixels in the lowest rows");
        }
        finally
        {
            if (File.Exists(prefs)) File.Delete(prefs);
        }
    }

    static (float r, float g, float b) Average(byte[] rgba, int width, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < width; x += 7)
            {
                int i = (y * width + x) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
                n++;
            }
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>
    /// Without a display the window system fails inside raylib, which went on to crash the process
    /// (exit 139). The game must say why in one line and exit with a plain failure instead.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":987", "The display :987 named by DISPLAY cannot be opened")]
    public void Without_a_display_the_game_explains_and_exits_instead_of_crashing(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one");
        var dll = DesktopDll();
        Skip.If(dll == null, "the Sandrift.Desktop build was not found next to the sources");
        var prefs = Path.Combine(Path.GetTempPath(), $"sandrift-nodisplay-prefs-{Guid.NewGuid():N}.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll!, "--frames", "10", "--prefs", prefs }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game hung without a display");
            }
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            var errors = (stdout.Result + "\n" + stderr.Result).Split('\n').Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
            Assert.Single(errors);
            Assert.Contains(reason, errors[0]);
        }
        finally
        {
            if (File.Exists(prefs)) File.Delete(prefs);
        }
    }

    /// <summary>Runs the game for up to <paramref name="frames"/> frames under a virtual display and decodes the screenshot.</summary>
    static (byte[] rgba, int w, int h, string stdout) RunGame(int frames, params string[] extra)
    {
        // Each run gets a display of its own: on a display shared with anything else (the CI's, a
        // developer's, another run's) a second window takes the focus, and a game that loses the
        // focus goes to the background and pauses its run, as it should for a player.
        string? xvfb = FindOnPath("Xvfb");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(xvfb == null && !display, "needs a display: neither Xvfb nor DISPLAY is available");
        var dll = DesktopDll();
        Skip.If(dll == null, "the Sandrift.Desktop build was not found next to the sources");

        var shot = Path.Combine(Path.GetTempPath(), $"sandrift-window-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment.Remove("SANDRIFT_CONSENT_URL");
        psi.ArgumentList.Add(dll!);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--msaa", "off", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720", "--screenshot", shot })
            psi.ArgumentList.Add(a);
        using var server = xvfb != null ? PrivateDisplay.Start(xvfb) : null;
        if (server != null)
        {
            psi.Environment["DISPLAY"] = server.Name;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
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
            var rgba = PngCodec.Decode(File.ReadAllBytes(shot), out int w, out int h, out var error);
            Assert.True(rgba != null, error);
            return (rgba!, w, h, stdout.Result);
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    /// <summary>
    /// A virtual X server for one run. The server picks the first free display number itself and
    /// writes it out once it accepts clients: a number chosen here and started after would race any
    /// other server starting at the same moment ("xvfb-run -a" does), and the loser's game would open
    /// its window on someone else's display.
    /// </summary>
    sealed class PrivateDisplay : IDisposable
    {
        readonly Process server;
        public string Name { get; }

        PrivateDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public static PrivateDisplay Start(string xvfb)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            var errors = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            int number = 0;
            if (!line.Wait(30_000) || !int.TryParse(line.Result, out number))
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
                Assert.Fail($"Xvfb gave no display number\n{(errors.Wait(5_000) ? errors.Result : "")}");
            }
            return new PrivateDisplay(server, ":" + number);
        }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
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
