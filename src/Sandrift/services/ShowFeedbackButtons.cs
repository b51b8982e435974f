using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Services;

/// <summary>
/// Shows the feedback buttons it lists exactly while the debug switch for them is on, each time it
/// is enabled: a feedback button hides itself when it wakes, and a screen shows with every object
/// under it switched on, so the choice is made again on every showing. A button wakes after this
/// enable has run (its first showing), so the choice is made once more on the next frame.
/// </summary>
public class ShowFeedbackButtons : ScriptBehaviour
{
    public GameObject?[] buttons = Array.Empty<GameObject?>();
    bool recheck;

    protected override void OnEnable()
    {
        Apply();
        recheck = true;
    }

    protected override void Update()
    {
        if (!recheck) return;
        recheck = false;
        Apply();
    }

    void Apply()
    {
        bool show = DebugManager.ShowFeedbackButton;
        foreach (var b in buttons)
            if (b && b!.ActiveSelf != show) b.SetActive(show);
    }
}
