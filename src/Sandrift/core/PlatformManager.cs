namespace Sandrift.Core;

/// <summary>
/// Which build this is. The answers are fixed when the game is built: this build is the Android
/// one for the Google store flavour, and designer masks are filtered against it.
/// </summary>
public static class PlatformManager
{
    /// <summary>The running build target.</summary>
    public static Platform currentPlatform => Platform.ANDROID;

    /// <summary>True when <paramref name="platformMask"/> has the running platform's bit.</summary>
    public static bool IncludesCurrentPlatform(Platform platformMask) => (platformMask & currentPlatform) != 0;

    public static bool IsGoogle() => true;
    public static bool IsAmazon() => false;
    public static bool IsHuawei() => false;
}
