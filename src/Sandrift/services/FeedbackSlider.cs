using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Services;

/// <summary>A feedback slider whose whole-numbered position picks a label ("Minor" … "Blocker").</summary>
public class FeedbackSlider : ScriptBehaviour
{
    public UISlider? slider;
    public int currentIndex;
    public string[] values = Array.Empty<string>();
    public UILabel? displayText;

    /// <summary>
    /// The slider's position as a whole number (what the report sends): the toolkit's slider runs 0..1,
    /// so a stepped one gives its step, an unstepped one the value cut to a whole number.
    /// </summary>
    public float Value
    {
        get
        {
            if (!slider) return currentIndex;
            int steps = slider!.numberOfSteps;
            return steps > 1 ? MathF.Round(slider.value * (steps - 1)) : MathF.Floor(slider.value);
        }
    }

    public void Set()
    {
        currentIndex = (int)Value;
        Show();
    }

    public void Reset()
    {
        currentIndex = 0;
        if (slider) slider!.value = 0f;
        Show();
    }

    public string GetValue() => (uint)currentIndex < (uint)values.Length ? values[currentIndex] : "";

    void Show()
    {
        if (displayText) displayText!.text = GetValue();
    }
}
