using Sandrift.Engine;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>Shows the platform's preview of the last recording.</summary>
public class GuiReplayKitPreviewButton : ScriptBehaviour
{
    public void OnClick() => ReplayManager.PresentPreviewView();
}
