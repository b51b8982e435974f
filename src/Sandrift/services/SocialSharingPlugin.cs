using System.Numerics;

namespace Sandrift.Services;

/// <summary>
/// The native sharing wrapper of the platforms that have one. Here sharing goes through the share
/// sheet service instead, so these do nothing; the replay manager's alerts land here too.
/// </summary>
public static class SocialSharingPlugin
{
    public static void ShareSheet(string initialText, string? url, string screenshotPath, Vector2 buttonPos) { }

    public static void SaveToCameraRoll(string screenshotPath) { }

    public static void ShowAlertMessage(string title, string message) { }
}
