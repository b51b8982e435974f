namespace Sandrift.Platforms;

/// <summary>Asks the device whether another application can be launched.</summary>
public interface IPackageQuery
{
    /// <summary>True when the package has a launch entry on this device.</summary>
    bool HasLaunchIntent(string packageId);
}

/// <summary>A desktop has no other packages: nothing is installed unless a test says so.</summary>
public sealed class LocalPackageQuery : IPackageQuery
{
    public readonly HashSet<string> installed = new(StringComparer.Ordinal);
    /// <summary>Set to make every query fail, as a broken platform call would.</summary>
    public Exception? failure;

    public bool HasLaunchIntent(string packageId)
    {
        if (failure != null) throw failure;
        return installed.Contains(packageId);
    }
}
