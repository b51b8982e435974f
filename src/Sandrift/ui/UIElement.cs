using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// The parts of one widget that a screen animates. For now it holds a label and its animations
/// (the run HUD's goal message); the rest of the group comes with the lists.
/// </summary>
[Serializable]
public class UIElement
{
    /// <summary>The widget's text.</summary>
    public UILabel? label;
    /// <summary>The widget's animations.</summary>
    public GuiAnimateObject? animation;
}
