namespace Sandrift.Platforms;

/// <summary>
/// The services the game reaches outside itself. Each starts as a local implementation that works
/// on a desktop with no network; a host or a test may put another in its place before use.
/// </summary>
public static class PlatformServices
{
    /// <summary>The audio middleware.</summary>
    public static IAudioEngine Audio { get; set; } = new RecordingAudioEngine();

    static IGameService? gameService;

    /// <summary>The platform's game service (opened on first use, so tests can replace it before any file is touched).</summary>
    public static IGameService GameService
    {
        get => gameService ??= new LocalGameService();
        set => gameService = value;
    }
}
