using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Plays a toolkit tween from its start while hovered and stops it otherwise.</summary>
public class GuiTweenOnHover : ScriptBehaviour
{
    public UITweener? targetTween;

    public void OnHover(bool isOver)
    {
        if (!targetTween) return;
        targetTween!.ResetToBeginning();
        targetTween.enabled = isOver;
    }

    protected override void OnDisable()
    {
        if (targetTween) targetTween!.enabled = false;
    }
}
