using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Base of the settings switches: hears the toggle on its own object and passes on each new value.</summary>
public abstract class GuiToggleListener : ScriptBehaviour
{
    protected UIToggle? toggle;

    protected override void Awake()
    {
        toggle = gameObject.GetComponent<UIToggle>();
        if (toggle) toggle!.onChange.AddListener(OnToggleChange);
    }

    protected override void OnDestroy()
    {
        if (toggle) toggle!.onChange.RemoveListener(OnToggleChange);
    }

    void OnToggleChange() => OnValueChange(toggle ? toggle!.value : false);

    /// <summary>The player switched it to <paramref name="on"/>.</summary>
    protected abstract void OnValueChange(bool on);
}
