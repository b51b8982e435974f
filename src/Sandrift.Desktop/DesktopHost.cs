using System.Runtime.InteropServices;
using Raylib_cs;
using Sandrift.Desktop.Backend;
using Sandrift.Desktop.Demo;
using Sandrift.Desktop.Measure;
using Sandrift.Engine.Input;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;

namespace Sandrift.Desktop;

/// <summary>Opens the window (or runs headless), builds the first scene and drives the engine's frame loop.</summary>
public static class DesktopHost
{
    /// <summary>Frames a headless run takes when none are asked for, so it always ends.</summary>
    const int DefaultHeadlessFrames = 300;

    /// <summary>Managers the command line adds to the main scene's spawn list.</summary>
    const string DemoManagerTemplate = "templates/managers/DemoManager";
    const string DebugTextTemplate = "templates/managers/DebugText";

    public static int Run(CommandLine options)
    {
        // A chosen preference file is a profile: its data folder is settled before the log opens there.
        UserPaths.ChoosePrefsFile(options.prefs);
        LogFile.OpenDefault();
        Application.PersistentDataPath = UserPaths.DataDir;
        if (options.seed.HasValue) Rng.InitState(options.seed.Value);
        if (options.prefs != null) Prefs.Open(options.prefs);
        DebugDraw.Show = options.debugOverlay;
        // The game's sound goes through the engine's mixer; the sink (silent until a device opens) decides where it ends up.
        Sandrift.Platforms.PlatformServices.Audio = new Sandrift.Platforms.EngineAudio();
        Sandrift.Engine.Audio.AudioSystem.Sink = new Sandrift.Engine.Audio.SilentSink();
        // No home screen here: the registered shortcuts are kept as a file, the launch one comes from the command line.
        Sandrift.Platforms.PlatformServices.QuickActions = new Sandrift.Platforms.LocalQuickActions(options.shortcut);
        if (options.demo) Sandrift.Core.GameManager.buildManagers.Add(DemoManagerTemplate);
        if (options.debugOverlay) Sandrift.Core.GameManager.buildManagers.Add(DebugTextTemplate);
        Screen.Width = options.width;
        Screen.Height = options.height;
        int code = options.headless ? RunHeadless(options) : RunWindow(options);
        Shutdown();
        return code;
    }

    /// <summary>Lets every script hear the quit (the profile is written into the store there), then saves the store and closes the log.</summary>
    static void Shutdown()
    {
        Application.Quit();
        Prefs.Close();
        Log.CloseFile();
        UserPaths.ChoosePrefsFile(null);
    }

    static void OpenScene(string name)
    {
        if (name == "demo")
        {
            DemoScene.Build();
            return;
        }
        if (name == "check")
        {
            CheckScene.Build();
            return;
        }
        if (name == "demo-blur")
        {
            DemoScene.Build();
            Camera.main!.gameObject.AddComponent<Demo.DemoBlur>();
            return;
        }
        if (name == "ui")
        {
            UIDemoScene.Build();
            return;
        }
        if (name == "popups")
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Sandrift.Core.GameManager).Module.ModuleHandle);
            Sandrift.Services.Gorvan.Gdpr.Initialize();
            PopupGallery.Build("main");
            return;
        }
        if (name == "empty")
        {
            DemoScene.BuildEmpty();
            return;
        }
        // The game's own scenes come from assets/scenes and name the game's component types, so the
        // game's assembly must be loaded before the scene is read. The load takes effect at the end of the first frame.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Sandrift.Core.GameManager).Module.ModuleHandle);
        // Once per process, before the first scene: every data-collecting service waits on it.
        Sandrift.Services.Gorvan.Gdpr.Initialize();
        // The widget gallery is a scene file outside the build list.
        Sandrift.Engine.Assets.SceneManager.LoadScene(name == "widgets" ? "scenes/widgets" : name);
    }

    /// <summary>The scripted course asked for, if any; false when it was asked for and cannot be ridden.</summary>
    static bool OpenCourse(CommandLine options, out ScriptedCourse? course)
    {
        course = options.course != null ? ScriptedCourse.Open(options.course) : null;
        return options.course == null || course != null;
    }

    static int RunHeadless(CommandLine options)
    {
        var backend = new RecordingBackend { Record = false };
        RenderPipeline.Backend = backend;
        if (options.autoride) Sandrift.Engine.Input.InputSystem.backend = new AutoRide(null);
        OpenScene(options.scene);
        if (!OpenCourse(options, out var course)) return 1;
        using var _ = course;
        int frames = options.frames > 0 ? options.frames : DefaultHeadlessFrames;
        var costs = options.measure ? new StateCosts() : null;
        var end = new EndAfterState(options);
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            costs?.BeginFrame();
            Engine.Engine.Frame(1f / 60f);
            costs?.EndFrame();
            if (end.Reached(i + 1)) break;
        }
        costs?.Report();
        Sandrift.Engine.Input.InputSystem.backend = null;
        Log.Info($"[DesktopHost] Ran {backend.Frames} frames headless");
        return 0;
    }

    static int RunWindow(CommandLine options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(options)) return 1;
        Raylib.SetExitKey(KeyboardKey.Null);
        // Without a sound device raylib fails softly; the game goes on silent.
        Raylib.InitAudioDevice();
        bool audio = Raylib.IsAudioDeviceReady();
        RaylibAudioSink? sink = audio ? RaylibAudioSink.Open() : null;
        if (sink != null) Sandrift.Engine.Audio.AudioSystem.Sink = sink;
        else Log.Info("[DesktopHost] No audio device; sound is off");

        var backend = new RaylibBackend(RenderAssets.Root);
        RenderPipeline.Backend = backend;
        IInputBackend input = new RaylibInput();
        Sandrift.Engine.Input.InputSystem.backend = options.autoride ? new AutoRide(input) : input;
        UpdateScreenSize();
        OpenScene(options.scene);
        bool courseOpen = OpenCourse(options, out var course);
        using var _ = course;

        int frame = 0;
        int exitCode = courseOpen ? 0 : 1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Allocation is measured over the second half of the run, once loading and warm-up are over.
        long allocStart = 0;
        int allocFrom = options.frames > 0 ? options.frames / 2 : int.MaxValue;
        var costs = options.measure ? new StateCosts() : null;
        var chasmShot = options.screenshotOn == "chasm" ? new ChasmWatch() : null;
        var end = new EndAfterState(options);
        bool shotTaken = false;
        while (courseOpen && !Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            costs?.BeginFrame();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) DebugDraw.Show = !DebugDraw.Show;
            UpdateScreenSize();
            UpdateBackground();
            ApplyDisplaySettings(options);
            float dt = frame == 0 || options.fixedStep ? 1f / 60f : Raylib.GetFrameTime();
            if (frame == allocFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Engine.Engine.Frame(dt);
            // Before the screenshot, which is the measurement's own cost.
            costs?.EndFrame();
            frame++;
            bool last = (options.frames > 0 && frame >= options.frames) || end.Reached(frame);
            bool shoot = chasmShot != null ? chasmShot.Ready() : last;
            if (shoot && options.screenshot != null)
            {
                if (backend.SaveScreenshot(options.screenshot)) Log.Info($"[DesktopHost] Saved {options.screenshot}");
                else exitCode = 1;
                shotTaken = true;
            }
            Raylib.EndDrawing();
            if (last || (shoot && chasmShot != null)) break;
        }
        if (courseOpen && chasmShot != null && !shotTaken)
        {
            Log.Error($"[DesktopHost] No chasm was framed in {frame} frames; no screenshot taken");
            exitCode = 1;
        }
        costs?.Report();

        double seconds = clock.Elapsed.TotalSeconds;
        string alloc = frame > allocFrom
            ? FormattableString.Invariant($", {(GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(frame - allocFrom):F0} bytes allocated a frame in the second half")
            : "";
        Log.Info(FormattableString.Invariant($"[DesktopHost] {frame} frames in {seconds:F2} s: {frame / Math.Max(seconds, 1e-9):F1} fps{alloc}; {backend.MeshUploads} mesh uploads, {backend.MeshUpdates} rewritten in place"));
        RenderPipeline.Backend = null;
        Sandrift.Engine.Input.InputSystem.backend = null;
        backend.Dispose();
        Sandrift.Engine.Audio.AudioSystem.Sink = new Sandrift.Engine.Audio.SilentSink();
        sink?.Dispose();
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// Opens the window. Multisampling must be asked for before the window exists, but what the
    /// renderer can afford is known only after: unless it was forced, the window opens without it,
    /// and is opened again with it when the renderer turns out not to be a software rasteriser.
    /// </summary>
    static bool OpenWindow(CommandLine options)
    {
        bool? forced = options.msaa ?? DisplaySettings.multisampling;
        if (!TryOpen(options, forced ?? false)) return false;
        string? renderer = Gl.RendererName();
        bool msaa = DisplaySettings.ChooseMultisampling(renderer, forced);
        if (forced == null && msaa)
        {
            Raylib.CloseWindow();
            if (!TryOpen(options, true)) return false;
        }
        string why = forced != null ? "as asked" : msaa ? "the renderer affords it" : "a software rasteriser pays for every sample";
        Log.Info($"[DesktopHost] GL renderer {renderer ?? "unknown"}: multisampling {(msaa ? "on" : "off")} ({why})");
        return true;
    }

    static bool TryOpen(CommandLine options, bool msaa)
    {
        // raylib carries on after its window system fails to start and crashes the process on the
        // first GL call, so a machine without a display must be caught before asking for a window.
        if (!HasDisplay(out var probe)) return false;
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, "Sandrift");
        probe.Dispose();
        if (Raylib.IsWindowReady()) return true;
        Log.Error("[DesktopHost] The window could not be opened (no display?); try --headless");
        return false;
    }

    /// <summary>A probing connection to the X server, closed once the window has its own.</summary>
    readonly unsafe struct DisplayProbe : IDisposable
    {
        readonly IntPtr display;
        readonly delegate* unmanaged<IntPtr, int> close;
        public DisplayProbe(IntPtr display, delegate* unmanaged<IntPtr, int> close) { this.display = display; this.close = close; }
        public void Dispose() { if (display != IntPtr.Zero) close(display); }
    }

    /// <summary>
    /// Whether a window can be opened at all. On X11 the display named by DISPLAY is opened first,
    /// because a set but dead DISPLAY fails inside raylib just as an unset one does. The probe stays
    /// connected until the window is open: an X server started without -noreset resets when its last
    /// client leaves, and the window's own connection would race that reset.
    /// </summary>
    static unsafe bool HasDisplay(out DisplayProbe probe)
    {
        probe = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            Log.Error("[DesktopHost] No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run under a desktop session or Xvfb, or try --headless");
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            Log.Error("[DesktopHost] The X11 library (libX11.so.6) is missing, so no window can be opened; install it, or try --headless");
            return false;
        }
        // The library stays loaded: the window system loads it again a moment later.
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        IntPtr display = open(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            Log.Error($"[DesktopHost] The display {x11} named by DISPLAY cannot be opened; start its X server (or Xvfb {x11}), or try --headless");
            return false;
        }
        probe = new DisplayProbe(display, close);
        return true;
    }

    static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
        Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    static int appliedFrameRate = int.MinValue;
    static bool? appliedVSync;

    /// <summary>Applies the frame-rate cap and vsync the game asked for, when they change.</summary>
    static void ApplyDisplaySettings(CommandLine options)
    {
        int fps = options.fps ?? Application.TargetFrameRate;
        if (fps != appliedFrameRate)
        {
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            appliedFrameRate = fps;
        }
        bool vsync = DisplaySettings.vSync ?? options.vsync;
        if (vsync != appliedVSync)
        {
            if (appliedVSync.HasValue)
            {
                if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = vsync;
        }
    }

    static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }

    static bool everFocused;

    /// <summary>
    /// A minimised window, or one that lost the focus it had, sends the game to the background (a run
    /// pauses). A window that never had focus (a display without a window manager) does not count.
    /// </summary>
    static void UpdateBackground()
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        bool background = Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (background == Application.IsPaused) return;
        Application.SetPaused(background);
        // A backgrounded game may never come back (the player closes it from the task bar), so
        // what the pause hooks just wrote into the store goes to disk now.
        if (background) Prefs.Save();
    }
}
