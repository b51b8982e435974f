/*
 * Checks the splash screen's sequence: settings stored at once, shader warm-up a frame later, then
 * a mask fade, the load of the main scene and the splash fading out over it. The constructor
 * writes a tiny build list and main scene into a temporary directory and makes it the asset root,
 * so a real scene load can run. CreateSplash assembles the object by hand, and the tests move time
 * forward with host.Step or RunSeconds.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.Rendering;
using Sandrift.UI;

namespace Sandrift.Tests.Startup;

public class SplashScreenTests : StartupFixture
{
    readonly string root = Directory.CreateTempSubdirectory("sandrift-splash-").FullName;

    public SplashScreenTests()
    {
        // The counter is static and would otherwise carry over from an earlier test. The keyword
        // below is switched on so that a test can see the splash switch it off.
        SplashScreen.warmedUpVariants = 0;
        Shader.EnableKeyword("FANCY_ON");
        // The main scene is second in the list, which gives it the build index 1 that the load
        // test expects.
        Write("scenes/build.json", """{ "scenes": ["scenes/splash", "scenes/main"] }""");
        Write("scenes/main.json", """{ "roots": [ { "name": "Main Marker" } ] }""");
        AssetDatabase.Root = root;
    }

    public override void Dispose()
    {
        base.Dispose();
        AssetDatabase.Root = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    void Write(string relativePath, string text)
    {
        var full = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    static SplashScreen CreateSplash(out UiImage title, out UiImage mask)
    {
        var go = new GameObject("Splash");
        title = new GameObject("Title").AddComponent<UiImage>();
        mask = new GameObject("Mask").AddComponent<UiImage>();
        title.transform.SetParent(go.transform, false);
        mask.transform.SetParent(go.transform, false);
        // AddComponent already runs the splash's immediate setup, before the fields below are
        // filled. Only work done in later frames sees them, such as the warm-up over the two
        // variant names.
        var splash = go.AddComponent<SplashScreen>();
        splash.titleImages = new[] { title };
        splash.maskImages = new[] { mask };
        splash.noiselessVariantCollection = new[] { "Terrain/Noiseless", "Sprite/Noiseless" };
        return splash;
    }

    [Fact]
    public void NoiseIsStoredAtOnceAndTheWarmUpWaitsOneFrame()
    {
        CreateSplash(out _, out _);

        Assert.Equal(1, Prefs.GetInt("Noise"));
        // A store that is not dirty has been written out, so the noise setting is saved and not
        // just set in memory.
        Assert.False(Prefs.Store.IsDirty);
        Assert.False(Shader.IsKeywordEnabled("FANCY_ON"));
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
        Assert.Equal(0, SplashScreen.warmedUpVariants);

        host.Step();
        Assert.Equal(2, SplashScreen.warmedUpVariants);
    }

    /// <summary>
    /// Starts with no stored consent and runs for half a second, to show that the splash neither
    /// initialises the consent check nor creates its runner object.
    /// </summary>
    [Fact]
    public void TheSplashLeavesTheConsentCheckToStartUp()
    {
        Prefs.DeleteAll();
        Sandrift.Services.Gorvan.Gdpr.ResetState();
        CreateSplash(out _, out _);
        host.RunSeconds(0.5f);
        Assert.False(Sandrift.Services.Gorvan.Gdpr.IsInitialized);
        Assert.Null(GameObject.Find(Sandrift.Services.Gorvan.Gdpr.RunnerName));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Samples three moments: at 0.26 s the mask is nearly gone and the load is requested but not
    /// done; at 0.38 s the main scene is active with the splash still above it; at 0.98 s the
    /// splash is inactive but not destroyed.
    /// </summary>
    [Fact]
    public void TheMainSceneLoadsAfterTheMaskFadeAndTheSplashFadesOutOverIt()
    {
        var splash = CreateSplash(out var title, out var mask);

        host.RunSeconds(0.26f);
        Assert.True(splash.loadScene);
        Assert.Null(GameObject.Find("Main Marker"));
        Assert.InRange(mask.alpha, 0f, 0.3f);

        host.RunSeconds(0.12f);
        Assert.NotNull(GameObject.Find("Main Marker"));
        Assert.True(splash.gameObject.ActiveSelf);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);

        host.RunSeconds(0.6f);
        Assert.False(splash.gameObject.ActiveSelf);
        Assert.False(splash.IsDestroyed);
        Assert.Equal(0f, title.alpha);
        // The mask ends fully opaque again although it had faded before the load, while the title
        // stays at 0.
        Assert.Equal(1f, mask.alpha);
    }
}
