using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>The cloud-save switch: passes its value to the profile storage (which keeps everything local here).</summary>
public class GuiCloudToggle : ScriptBehaviour
{
    UIToggle? toggle;

    protected override void Awake()
    {
        toggle = gameObject.GetComponent<UIToggle>();
        if (toggle) toggle!.onChange.AddListener(OnValueChange);
    }

    protected override void OnDestroy()
    {
        if (toggle) toggle!.onChange.RemoveListener(OnValueChange);
    }

    void OnValueChange()
    {
        var save = SaveManager.Instance;
        if (save) save!.EnableCloud(toggle ? toggle!.value : false);
        HapticPlugin.Play(HapticPlugin.Type.Selection);
    }
}
