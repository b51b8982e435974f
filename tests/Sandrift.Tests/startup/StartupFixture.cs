using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Services.Gorvan;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Startup;

/// <summary>An empty world, quiet logging, a fresh process flag and a recording audio engine for every test.</summary>
public abstract class StartupFixture : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 50f);
    protected readonly LogCapture log;
    protected readonly RecordingAudioEngine audio = new();

    protected StartupFixture()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // The window size is process-wide: a test that resizes it (to 1000×1500, say) must not lay out the next one's screens.
        Screen.Width = 1280;
        Screen.Height = 720;
        GameManager.managersSpawned = false;
        Sandrift.Rendering.LightingManager.ResetStatics();
        PlatformServices.Audio = audio;
        // Consent settled as "not applicable" from the store, so no test asks the network.
        Prefs.OpenInMemory();
        Gdpr.ResetState();
        Prefs.SetInt(Gdpr.isApplicableKey, 0);
        Gdpr.Initialize();
        GorvanTrackingManager.ResetState();
        Sandrift.Services.AnalyticsManager.ResetState();
        log = Log.Capture();
    }

    /// <summary>Brings up the tracking manager and steps until its service runs with the settled consent.</summary>
    protected GorvanTrackingManager StartTracking()
    {
        var tracking = GorvanTrackingManager.Instance;
        for (int i = 0; i < 10 && !tracking.logToTracking; i++) host.Step();
        if (!tracking.logToTracking) throw new InvalidOperationException("the tracking service did not start");
        return tracking;
    }

    public virtual void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
        Gdpr.ResetState();
        GorvanTrackingManager.ResetState();
        Sandrift.Services.AnalyticsManager.ResetState();
        GameManager.managersSpawned = false;
        Sandrift.Rendering.LightingManager.ResetStatics();
    }

    /// <summary>A template holding one component of type <typeparamref name="T"/>.</summary>
    protected static GameObject Template<T>(string name) where T : Component, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>Brings a root manager with the given spawn list into the world (it wakes inside the call).</summary>
    protected static GameManager SpawnRoot(params ManagerPrefab[] entries)
    {
        var root = GameObject.CreateTemplate("GameManager");
        var gm = root.AddComponent<GameManager>();
        gm.managerPrefabs = entries;
        Loop.Materialize(root);
        return gm;
    }

    protected static ManagerPrefab Entry(GameObject prefab, Platform platforms = Platform.ALL) =>
        new() { prefab = prefab, platforms = platforms };
}
