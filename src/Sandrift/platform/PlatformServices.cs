namespace Sandrift.Platforms;

/// <summary>
/// The services the game reaches outside itself. Each starts as a local implementation that works
/// on a desktop with no network (files in the player's data folder, logs, stand-ins); a host or a
/// test may put another in its place before use. Those that write files are made on first use.
/// </summary>
public static class PlatformServices
{
    static IGameService? gameService;
    static ICloudSave? cloudSave;
    static IAnalyticsService? analytics;
    static IRemoteSettings? remoteSettings;
    static IShareSheet? share;
    static IAdMediation? adMediation;
    static INewsLibrary? news;

    /// <summary>The audio middleware.</summary>
    public static IAudioEngine Audio { get; set; } = new RecordingAudioEngine();

    /// <summary>The platform's game service: sign-in, achievements, leaderboards.</summary>
    public static IGameService GameService { get => gameService ??= new LocalGameService(); set => gameService = value; }

    /// <summary>The saved-games service of the cloud copy.</summary>
    public static ICloudSave CloudSave { get => cloudSave ??= new LocalCloudSave(); set => cloudSave = value; }

    /// <summary>The ad-mediation service with its rewarded-video unit.</summary>
    public static IAdMediation AdMediation { get => adMediation ??= new LocalAdMediation(); set => adMediation = value; }

    /// <summary>The publisher's news and cross-promotion library.</summary>
    public static INewsLibrary News { get => news ??= new LocalNewsLibrary(); set => news = value; }

    /// <summary>What launched or last resumed the game; none on a desktop (set by tests).</summary>
    public static LaunchIntent? LaunchIntent { get; set; }

    /// <summary>The event-analytics service.</summary>
    public static IAnalyticsService Analytics { get => analytics ??= new LocalAnalyticsLog(); set => analytics = value; }

    /// <summary>The install-attribution service.</summary>
    public static IAttributionService Attribution { get; set; } = new LocalAttribution();

    /// <summary>Remote settings.</summary>
    public static IRemoteSettings RemoteSettings { get => remoteSettings ??= new LocalRemoteSettings(); set => remoteSettings = value; }

    /// <summary>GET and form POST.</summary>
    public static IWebRequests Web { get; set; } = new HttpWebRequests();

    /// <summary>The share sheet.</summary>
    public static IShareSheet Share { get => share ??= new LocalShareSheet(); set => share = value; }

    /// <summary>Screen recording and broadcast (none on the Android build).</summary>
    public static IScreenRecorder ScreenRecorder { get; set; } = new NoScreenRecorder();

    /// <summary>Haptic feedback (none on the Android build, nor on this desktop).</summary>
    public static IHaptics Haptics { get; set; } = new NoHaptics();

    /// <summary>Home-screen quick actions (registering keeps nothing on the Android build; the desktop host installs its own).</summary>
    public static IQuickActions QuickActions { get; set; } = new NoQuickActions();

    /// <summary>Whether other applications are installed (the sibling game's crossover).</summary>
    public static IPackageQuery Packages { get; set; } = new LocalPackageQuery();

    /// <summary>The device's platform level and details.</summary>
    public static IDeviceInfo DeviceInfo { get; set; } = new LocalDeviceInfo();
}
