using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A switch of several labelled positions over a slider: the slider picks a position, the chosen
/// label turns black over the thumb, and the position index is stored under <see cref="prefKey"/>.
/// </summary>
public class GuiSliderSwitch : ScriptBehaviour
{
    public int currentSelection;
    /// <summary>One label a position, left to right.</summary>
    public UILabel[] labels = Array.Empty<UILabel>();
    /// <summary>Track width and height, frame margin and how far the thumb stands out, in UI units.</summary>
    public int width = 300, height = 40, margin = 10, thumbPadding = 4;
    public UISlider? slider;
    public UIWidget? thumb, track, container;
    /// <summary>Kept for the designers' wiring; the switch itself plays no sound.</summary>
    public string toggleSound = "";
    /// <summary>The stored setting; empty keeps the choice for this session only.</summary>
    public string prefKey = "";
    [NonSerialized] public bool init;

    static readonly Color Chosen = Color.Black, Other = Color.White;

    protected override void OnEnable()
    {
        currentSelection = !string.IsNullOrEmpty(prefKey) && Prefs.TryGetInt(prefKey, out int stored) ? stored : 0;
        LayoutLabels();
        if (slider) slider!.Set(SliderValue, false);
        init = true;
    }

    /// <summary>The slider's change notification: picks the position under the slider's value and stores it.</summary>
    public void ChangeValue(float newValue)
    {
        if (!init) return;
        currentSelection = (int)((labels.Length - 1) * newValue);
        LayoutLabels();
        if (!string.IsNullOrEmpty(prefKey)) Prefs.SetInt(prefKey, currentSelection);
        HapticPlugin.Play(HapticPlugin.Type.Selection);
    }

    /// <summary>The slider's change wired without an argument: reads the slider.</summary>
    public void OnSliderChange()
    {
        var s = UISlider.current;
        if (!s) s = slider;
        if (s) ChangeValue(s!.value);
    }

    /// <summary>Steps to the next position, wrapping round, and tells the slider and its children.</summary>
    public void NextValue()
    {
        // Without labels there is no position to step to (and no modulo by zero).
        if (labels.Length == 0) return;
        currentSelection = (currentSelection + 1) % labels.Length;
        if (!slider) return;
        slider!.value = SliderValue;
        slider.gameObject.BroadcastMessage("OnValueChange", slider.value, false);
    }

    /// <summary>Sizes the track, slider, thumb and frame to <see cref="width"/> and <see cref="height"/> (the layout tool).</summary>
    public void Rebuild()
    {
        int s = Segment;
        if (track) track!.SetDimensions(width, height);
        if (slider)
        {
            var back = slider!.gameObject.GetComponent<UIWidget>();
            if (back) back!.SetDimensions(width - s, height);
            if (slider.foregroundWidget) slider.foregroundWidget!.SetDimensions(width - s, height);
        }
        if (thumb) thumb!.SetDimensions(s + 2 * thumbPadding, height + 2 * thumbPadding);
        if (slider) slider!.Set(SliderValue, false);
        LayoutLabels();
        if (container) container!.SetDimensions(width + 2 * margin, height + 2 * margin);
    }

    /// <summary>Places each label at the middle of its segment, black when chosen, white otherwise.</summary>
    public void LayoutLabels()
    {
        int n = labels.Length;
        if (n == 0) return;
        int s = Segment;
        for (int i = 0; i < n; i++)
        {
            var label = labels[i];
            if (!label) continue;
            label.transform.LocalPosition = new System.Numerics.Vector3(s / 2 + i * s - width / 2, 0f, 0f);
            label.SetDimensions(s - 20, height);
            label.color = i == currentSelection ? Chosen : Other;
        }
    }

    /// <summary>Width of one position's segment (whole units).</summary>
    int Segment => labels.Length > 0 ? width / labels.Length : width;

    // A switch of one position (or none) sits at the start: no division by zero.
    float SliderValue => labels.Length > 1 ? (float)currentSelection / (labels.Length - 1) : 0f;
}
