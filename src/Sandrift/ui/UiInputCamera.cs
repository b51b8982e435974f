using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>The UI's input camera: routes touches to widgets while enabled.</summary>
public class UiInputCamera : Behaviour
{
    /// <summary>More than one finger may press widgets at once.</summary>
    public bool allowMultiTouch;
}
