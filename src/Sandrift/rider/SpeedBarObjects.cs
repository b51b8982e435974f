using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Rider;

/// <summary>The widgets of the speed and boost read-out on the debug panel.</summary>
[Serializable]
public class SpeedBarObjects
{
    public GameObject? panel;
    public UISlider? slider;
    public UISlider? trueSlider;
    public UISlider? boostNeedle;
    public UILabel? boostLabel;
    public GameObject? currentSpeedObj;
    public UILabel? currentSpeedLabel;
    public UILabel? speedMin;
    public UILabel? speedMax;
}
