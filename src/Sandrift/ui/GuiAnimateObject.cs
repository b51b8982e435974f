using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Plays the UI animations of its object.</summary>
public class GuiAnimateObject : ScriptBehaviour
{
    /// <summary>The object's animations in order (their transitions drive a 0..1 value).</summary>
    public GuiScreenTransition[] animations = Array.Empty<GuiScreenTransition>();

    /// <summary>Plays the first animation forwards, or backwards when <paramref name="reverse"/>; nothing without animations.</summary>
    public void PlayFirstAnimation(bool reverse)
    {
        if (animations.Length == 0 || !animations[0]) return;
        if (reverse) animations[0].Hide();
        else animations[0].Show();
    }
}
