using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>A settings tick box on a toggle: stored under <see cref="prefKey"/> as 1 or 0, the default written when missing.</summary>
public class GuiSettingsCheckbox : ScriptBehaviour
{
    public string prefKey = "";
    public bool defaultValue = true;

    UIToggle? toggle;
    bool settingUp;

    protected override void Awake()
    {
        toggle = GetComponent<UIToggle>();
        if (string.IsNullOrEmpty(prefKey))
        {
            Log.Warning($"[GuiSettingsCheckbox] {gameObject.name} has no prefKey; nothing is stored");
            return;
        }
        if (!Prefs.HasKey(prefKey)) Prefs.SetInt(prefKey, defaultValue ? 1 : 0);
        if (!toggle) return;
        // The start state is no change of the player's: nothing stored, no haptic.
        settingUp = true;
        toggle!.Set(Prefs.GetInt(prefKey, 0) == 1, false);
        settingUp = false;
    }

    /// <summary>The toggle's change: stores the new state and plays a selection haptic.</summary>
    public void OnToggleChange()
    {
        if (settingUp || string.IsNullOrEmpty(prefKey)) return;
        var t = UIToggle.current;
        if (!t) t = toggle;
        if (!t) return;
        Prefs.SetInt(prefKey, t!.value ? 1 : 0);
        HapticPlugin.Play(HapticPlugin.Type.Selection);
    }
}
