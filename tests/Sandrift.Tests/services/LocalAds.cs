using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Services.Gorvan;

namespace Sandrift.Tests.Services;

/// <summary>
/// The local mediation service steered through a settings file of its own, with the news library
/// recorded and no launch intent; disposing puts the earlier services back and forgets the
/// process's ad and news start-up.
/// </summary>
public sealed class LocalAds : IDisposable
{
    public readonly LocalAdMediation mediation;
    public readonly LocalNewsLibrary news = new();
    readonly IAdMediation previousMediation = PlatformServices.AdMediation;
    readonly INewsLibrary previousNews = PlatformServices.News;
    bool gaveConsent;
    readonly string dir = Path.Combine(Path.GetTempPath(), "sandrift-ads-" + Guid.NewGuid().ToString("N"));

    public LocalAds()
    {
        Directory.CreateDirectory(dir);
        mediation = new LocalAdMediation { path = Path.Combine(dir, LocalAdMediation.FileName) };
        PlatformServices.AdMediation = mediation;
        PlatformServices.News = news;
        PlatformServices.LaunchIntent = null;
        GorvanAdManager.ResetState();
        GorvanNewsClient.ResetState();
    }

    /// <summary>How the next loads and shows are answered.</summary>
    public LocalAdOutcome Outcome { set => LocalAdMediation.WriteOutcome(mediation.path, value); }

    /// <summary>Gives consent (the player agreed) unless the consent state is already known; forgotten again on dispose.</summary>
    public void Consent()
    {
        if (Gdpr.IsInitialized) return;
        gaveConsent = true;
        Prefs.SetInt(Gdpr.isApplicableKey, 1);
        Prefs.SetInt(Gdpr.consentKey, 1);
        Gdpr.Initialize();
    }

    /// <summary>Gives consent and makes the ad manager; run frames until <see cref="Ready"/>.</summary>
    public GorvanAdManager Manager()
    {
        Consent();
        return new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
    }

    /// <summary>The service has started and a video is loaded.</summary>
    public bool Ready => mediation.started && mediation.loaded;

    public void Dispose()
    {
        PlatformServices.AdMediation = previousMediation;
        PlatformServices.News = previousNews;
        PlatformServices.LaunchIntent = null;
        GorvanAdManager.ResetState();
        GorvanNewsClient.ResetState();
        if (gaveConsent) Gdpr.ResetState();
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
