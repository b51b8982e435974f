using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>The wingsuit tips switch: on resets the wingsuit tutorial so its tips play again, off ends it without a forced reset.</summary>
public class GuiWingsuitTipsToggle : ScriptBehaviour
{
    UIToggle? toggle;

    protected override void Awake()
    {
        toggle = gameObject.GetComponent<UIToggle>();
        if (toggle) toggle!.onChange.AddListener(OnValueChange);
    }

    // The switch shows whether the wingsuit tips will play, without acting on it.
    protected override void OnEnable()
    {
        var manager = TutorialManager.Instance;
        if (!toggle || !manager) return;
        var tutorials = manager!.tutorials;
        for (int i = 0; i < tutorials.Length; i++)
            if (tutorials[i] != null && tutorials[i].type == Tutorial.Type.Wingsuit) toggle!.Set(!tutorials[i].complete, false);
    }

    protected override void OnDestroy()
    {
        if (toggle) toggle!.onChange.RemoveListener(OnValueChange);
    }

    void OnValueChange() => SetTips(toggle ? toggle!.value : false);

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
            if (on) t.ResetTutorial();
            else t.TutorialEnd(false);
        }
    }
}
