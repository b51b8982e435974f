using Sandrift.Core;

namespace Sandrift.UI;

/// <summary>The wingsuit tips switch: on resets the wingsuit tutorial so its tips play again, off ends it without a forced reset.</summary>
public class GuiWingsuitTipsToggle : GuiToggleListener
{
    // The switch shows whether the wingsuit tips will play, without acting on it.
    protected override void OnEnable()
    {
        var manager = TutorialManager.Instance;
        if (!toggle || !manager) return;
        var tutorials = manager!.tutorials;
        for (int i = 0; i < tutorials.Length; i++)
            if (tutorials[i] != null && tutorials[i].type == Tutorial.Type.Wingsuit) toggle!.Set(!tutorials[i].complete, false);
    }

    protected override void OnValueChange(bool on) => SetTips(on);

    /// <summary>Applies the switch's value to the wingsuit tutorial.</summary>
    public static void SetTips(bool on)
    {
        var manager = TutorialManager.Instance;
        if (!manager) return;
        var tutorials = manager!.tutorials;
        for (int i = 0; i < tutorials.Length; i++)
        {
            var t = tutorials[i];
            if (t == null || t.type != Tutorial.Type.Wingsuit) continue;
            if (on)
            {
                // A finished tutorial is never primed again, so the tips would stay silent after a reset alone.
                t.ResetTutorial();
                t.complete = false;
            }
            else t.TutorialEnd(false);
        }
    }
}
