using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>The zen swipe hint's hit box: passes its press and release to the title screen.</summary>
public class GuiTitleSwipeHint : ScriptBehaviour
{
    /// <summary>The toolkit's press notification.</summary>
    public void OnPress(bool pressed)
    {
        var title = GuiTitleScreen.Instance;
        if (!title) return;
        if (pressed) title!.OnSwipePress();
        else title!.OnSwipeRelease();
    }
}
