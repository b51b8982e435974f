using Sandrift.Engine.Assets;
using Sandrift.Progress;

namespace Sandrift.Core;

/// <summary>
/// The kiosk demo's data (assets/settings/demo.json): the well-advanced profile it installs. Every
/// profile field the file leaves out keeps the record's default.
/// </summary>
public sealed class DemoSettings : DataAsset
{
    /// <summary>Asset path of the demo's data.</summary>
    public const string AssetPath = "settings/demo";

    /// <summary>The profile a demo plays with (never saved).</summary>
    public StatProfile profile = new();
}
