using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// The intro's skip hint: its panel fades in while a tap would skip the intro (a player who has
/// ridden before, after the first seconds) and out once the skip starts or the intro ends.
/// </summary>
public class GuiIntroSkipHint : ScriptBehaviour
{
    public UIPanel? panel;
    /// <summary>Real seconds of a fade in or out.</summary>
    public float fadeSeconds = 0.5f;

    protected override void OnEnable()
    {
        if (panel) panel!.alpha = 0f;
    }

    protected override void Update()
    {
        if (!panel) return;
        float target = TapSkips() ? 1f : 0f;
        float a = panel!.alpha;
        if (a == target) return;
        float step = fadeSeconds > 0f ? UITime.DeltaTime / fadeSeconds : 1f;
        panel.alpha = a < target ? Math.Min(target, a + step) : Math.Max(target, a - step);
    }

    /// <summary>A tap now skips the intro: the state machine allows it and the input takes it.</summary>
    public static bool TapSkips()
    {
        var states = GameStateManager.Instance;
        if (!states || !states!.CanSkipIntro()) return false;
        var stats = StatsManager.Instance;
        return Application.IsEditor || (stats && stats!.statsProfile.metersTravelled > InputManager.IntroSkipMinMeters);
    }
}
