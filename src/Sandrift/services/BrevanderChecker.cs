using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Services;

/// <summary>Whether the sibling game is installed; a failing platform call reads as not installed.</summary>
public static class BrevanderChecker
{
    public static bool IsBrevanderInstalled() => IsAndroidPackageInstalled(StoreLinkSettings.Current.brevanderPackage);

    public static bool IsAndroidPackageInstalled(string bundleId)
    {
        if (string.IsNullOrWhiteSpace(bundleId)) return false;
        try
        {
            return PlatformServices.Packages.HasLaunchIntent(bundleId);
        }
        catch (Exception e)
        {
            Log.Error("[BrevanderChecker] Cannot ask whether " + bundleId + " is installed: " + e);
            return false;
        }
    }
}
