using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Services;

/// <summary>A small drop-down for the feedback form: a list of entries, the chosen index and its label.</summary>
public class FeedbackDropdown : ScriptBehaviour
{
    public string[] options = Array.Empty<string>();
    public int value;
    public UILabel? label;
    public CallbackList onChange = new();

    /// <summary>Chooses the entry at <paramref name="index"/> (clamped) and tells the listeners.</summary>
    public void Select(int index)
    {
        value = options.Length == 0 ? 0 : Math.Clamp(index, 0, options.Length - 1);
        RefreshShownValue();
        onChange.Invoke();
    }

    /// <summary>Steps to the next entry, round to the first (bound to the drop-down's button).</summary>
    public void Next() => Select(options.Length == 0 ? 0 : (value + 1) % options.Length);

    public void RefreshShownValue()
    {
        if (label) label!.text = (uint)value < (uint)options.Length ? options[value] : "";
    }
}
