/*
 * Turns the argument array into a CommandLine object whose fields start at the defaults. Parse
 * walks the arguments once, with small Try helpers converting the values, and gives up at the
 * first bad one by returning null and a reason. Checks that involve two options wait until the
 * walk is over, so options may come in any order. Parse only records what was asked; acting on it,
 * including showing the help, is left to the caller.
 */
using System.Globalization;

namespace Sandrift.Desktop;

/// <summary>The game's command-line options. A bad option makes <see cref="Parse"/> fail with a reason.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text that Parse does not read: a new option or a changed default has to be updated
    /// here as well as in the switch and the field initialisers.
    /// </summary>
    public const string Usage =
        "usage: Sandrift [options]\n" +
        "  --frames N          run N frames, then quit\n" +
        "  --end-after STATE:N quit N frames after the game first enters STATE (GameOver, ...); --frames still caps the run\n" +
        "  --screenshot PATH   save the last frame as a PNG before quitting\n" +
        "  --size WxH          window size in pixels (default 1280x720)\n" +
        "  --seed N            seed the game's random source\n" +
        "  --prefs PATH        preference file to use\n" +
        "  --headless          run without a window, recording the draw lists\n" +
        "  --debug-overlay     start with the developer overlay shown (F3 toggles it)\n" +
        "  --scene NAME        scene to open: splash (default), main, demo, demo-blur, ui, popups, widgets, check, or empty\n" +
        "  --msaa on|off       4x multisampling (default: on unless the GL renderer is a software one)\n" +
        "  --vsync on|off      wait for the display's refresh (default on)\n" +
        "  --fps N             cap the frame rate at N (0: uncapped) instead of the game's own cap\n" +
        "  --autoride          start a run and push off by itself, then leave the rider alone\n" +
        "  --fixed-step        advance the game 1/60 s a frame whatever the real frame time, so a seeded run replays\n" +
        "  --measure           log each game state's CPU time, frame time and bytes allocated a frame at the end\n" +
        "  --screenshot-on chasm  take the screenshot when the camera frames a chasm the rider fell into, then quit\n" +
        "  --shortcut TYPE     launch as through a home-screen shortcut: normal_start_shortcut or zen_start_shortcut\n" +
        "  --demo              the kiosk demo: a fixed advanced profile that is never saved, faster weather\n" +
        "  --course NAME       ride the scripted course of assets/templates/world/NAME.json (its own seed replaces --seed)\n" +
        "  --help              show this text";

    /// <summary>Frames to run; 0 runs until the window closes.</summary>
    public int frames;
    /// <summary>The state whose first entry starts the count of <see cref="endAfterFrames"/>, or null.</summary>
    public Sandrift.Core.GameState? endAfterState;
    /// <summary>Frames run after <see cref="endAfterState"/> is first entered, then the game quits.</summary>
    public int endAfterFrames;
    /// <summary>
    /// Null when no screenshot was asked for; Parse refuses it together with headless.
    /// </summary>
    public string? screenshot;
    /// <summary>
    /// Used when --size is absent; a given size has both sides from 64 to 16384.
    /// </summary>
    public int width = 1280, height = 720;
    /// <summary>
    /// Null means no seed was given, which keeps an explicit seed of 0 distinct.
    /// </summary>
    public int? seed;
    public string? prefs;
    public bool headless;
    /// <summary>
    /// Parse accepts any name that is not blank and does not compare it with the list in Usage.
    /// </summary>
    public string scene = "splash";
    public bool help;
    public bool debugOverlay;
    /// <summary>Multisampling forced on or off; null chooses from the renderer.</summary>
    public bool? msaa;
    public bool vsync = true;
    /// <summary>Frame-rate cap forced from the command line; null keeps the game's.</summary>
    public int? fps;
    public bool autoride, measure, fixedStep;
    /// <summary>The moment to take the screenshot at instead of the last frame: "chasm" or null.</summary>
    public string? screenshotOn;
    /// <summary>The shortcut type the game is launched with, as the platform would report it; empty for none.</summary>
    public string shortcut = "";
    public bool demo;
    /// <summary>The scripted course template to ride instead of the random course, or null.</summary>
    public string? course;

    /// <summary>Reads the options; null with <paramref name="error"/> set when one is unknown or malformed.</summary>
    public static CommandLine? Parse(string[] args, out string error)
    {
        // Filled in place as options are read. A failure returns null, so a half-filled object
        // never reaches the caller. When an option is repeated, the last value wins.
        var c = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own index past it, so the value is not
            // read again as an option. It is taken whatever it looks like, which lets "--seed -5"
            // work. Null means the arguments ran out.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--frames":
                    // A missing value arrives as null and fails in TryInt, so it gets the same
                    // message as a malformed one. The other options that take a value work alike.
                    if (!TryInt(Value(), out c.frames) || c.frames < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    break;
                case "--end-after":
                    // The state goes through a local because the field is nullable and cannot be
                    // passed as this out parameter; seed, msaa and fps do the same.
                    if (!TryStateFrames(Value(), out var endState, out c.endAfterFrames)) { error = "--end-after needs STATE:N, a game state and a whole number of at least 1, as GameOver:600"; return null; }
                    c.endAfterState = endState;
                    break;
                case "--screenshot":
                    c.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.screenshot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--size":
                    if (!TrySize(Value(), out c.width, out c.height)) { error = "--size needs WIDTHxHEIGHT, each from 64 to 16384, as 1280x720"; return null; }
                    break;
                case "--seed":
                    if (!TryInt(Value(), out int seed)) { error = "--seed needs a whole number"; return null; }
                    c.seed = seed;
                    break;
                case "--prefs":
                    c.prefs = Value();
                    if (string.IsNullOrWhiteSpace(c.prefs)) { error = "--prefs needs a file path"; return null; }
                    break;
                case "--debug-overlay":
                    c.debugOverlay = true;
                    break;
                case "--headless":
                    c.headless = true;
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    c.scene = scene;
                    break;
                case "--msaa":
                    if (!TrySwitch(Value(), out bool msaa)) { error = "--msaa needs on or off"; return null; }
                    c.msaa = msaa;
                    break;
                case "--vsync":
                    if (!TrySwitch(Value(), out c.vsync)) { error = "--vsync needs on or off"; return null; }
                    break;
                case "--fps":
                    // Zero is valid and means uncapped, while a field left null means the option
                    // was not given.
                    if (!TryInt(Value(), out int fps) || fps < 0) { error = "--fps needs a whole number of at least 0"; return null; }
                    c.fps = fps;
                    break;
                case "--autoride":
                    c.autoride = true;
                    break;
                case "--fixed-step":
                    c.fixedStep = true;
                    break;
                case "--measure":
                    c.measure = true;
                    break;
                case "--screenshot-on":
                    c.screenshotOn = Value();
                    // Also catches a missing value, since null is not "chasm".
                    if (c.screenshotOn != "chasm") { error = "--screenshot-on needs chasm"; return null; }
                    break;
                case "--shortcut":
                    // Passed on as data: the game only compares it with its own shortcut types.
                    c.shortcut = Value() ?? "";
                    // A missing value has become an empty string by now, so this one test covers
                    // both cases and the field is never null.
                    if (c.shortcut.Length == 0) { error = "--shortcut needs a shortcut type"; return null; }
                    break;
                case "--demo":
                    c.demo = true;
                    break;
                case "--course":
                    c.course = Value();
                    // A bare template name: the option must not reach outside the course folder.
                    if (string.IsNullOrEmpty(c.course) || !IsPlainName(c.course)) { error = "--course needs a template name of letters, digits, - and _"; return null; }
                    break;
                case "--help":
                case "-h":
                    // Reading goes on after this, so a bad option later in the line still makes
                    // Parse fail.
                    c.help = true;
                    break;
                // Reached by anything that matches no case exactly, including a stray value or a
                // different casing such as "--Seed".
                default:
                    error = $"unknown option {a}";
                    return null;
            }
        }
        // Tested after the loop because --screenshot may come after --screenshot-on.
        if (c.screenshotOn != null && c.screenshot == null) { error = "--screenshot-on needs --screenshot PATH"; return null; }
        // The scene defaults to splash, so --course passes without a --scene option.
        if (c.course != null && c.scene != "splash" && c.scene != "main") { error = "--course needs the game's scenes (splash or main)"; return null; }
        if (c.headless && c.screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        return c;
    }

    /// <summary>
    /// Allows only ASCII letters, digits, '-' and '_', which rules out dots and path separators. An
    /// empty string passes, so callers check for that first.
    /// </summary>
    static bool IsPlainName(string s)
    {
        foreach (char ch in s)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-' && ch != '_') return false;
        return true;
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces but no digit grouping, whatever the system's
    /// language. Null, empty and out-of-range text, such as 3000000000, give false.
    /// </summary>
    static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Splits at the first colon: "GameOver:600" gives the state GameOver and 600 frames. The out
    /// values mean something only when the result is true.
    /// </summary>
    static bool TryStateFrames(string? s, out Sandrift.Core.GameState state, out int frames)
    {
        state = default;
        frames = 0;
        // Null text gives -1, as does text without a colon. The test below also refuses a colon at
        // position 0, so the name has at least one character when name[0] is read.
        int colon = s?.IndexOf(':') ?? -1;
        if (s == null || colon <= 0) return false;
        // The plain-name check also refuses commas, which Enum.TryParse would read as a list of
        // values to combine. Case matters, so "gameover" is not accepted.
        var name = s[..colon];
        // Names only: a number would pass Enum.TryParse as any value at all.
        if (!IsPlainName(name) || char.IsAsciiDigit(name[0]) || !Enum.TryParse(name, false, out state) || !Enum.IsDefined(state)) return false;
        // A second colon stays in this remainder and makes the number fail.
        return TryInt(s[(colon + 1)..], out frames) && frames >= 1;
    }

    /// <summary>
    /// Only the exact lower-case words count. Other text leaves the switch false as well, so the
    /// return value is what separates "off" from a mistake.
    /// </summary>
    static bool TrySwitch(string? s, out bool on)
    {
        on = s == "on";
        return s == "on" || s == "off";
    }

    /// <summary>
    /// Splits at the first lower-case x: "1280x720" gives 1280 and 720, while "800X600" and
    /// "800x600x2" fail.
    /// </summary>
    static bool TrySize(string? s, out int w, out int h)
    {
        // Set up front because the early returns, and a width that fails to parse, would otherwise
        // leave an out value unassigned.
        w = h = 0;
        if (s == null) return false;
        int x = s.IndexOf('x');
        if (x <= 0) return false;
        // Both limits are inclusive, so 64x64 and 16384x16384 are accepted.
        return TryInt(s[..x], out w) && TryInt(s[(x + 1)..], out h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }
}
