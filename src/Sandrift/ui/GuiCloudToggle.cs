using Sandrift.Core;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>The cloud-save switch: passes its value to the profile storage (which keeps everything local here).</summary>
public class GuiCloudToggle : GuiToggleListener
{
    protected override void OnValueChange(bool on)
    {
        var save = SaveManager.Instance;
        if (save) save!.EnableCloud(on);
        HapticPlugin.Play(HapticPlugin.Type.Selection);
    }
}
