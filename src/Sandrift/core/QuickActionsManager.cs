using Sandrift.Engine;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// Registers the two home-screen shortcuts (a normal run and a zen run) and, when the application is
/// launched or brought back through one, skips the title and starts that kind of run.
/// </summary>
public class QuickActionsManager : Singleton<QuickActionsManager>
{
    public const string NORMAL_START_SHORTCUT = "normal_start_shortcut";
    public const string ZEN_START_SHORTCUT = "zen_start_shortcut";

    /// <summary>Seconds of game time after launch before a return from the background counts.</summary>
    public const float ReturnEarliest = 1f;

    const string Tag = "[QuickActionsManager]";

    /// <summary>Debug switches: act as if the application came back through a normal or a zen shortcut (consumed in the next frame).</summary>
    public bool testNormalResume, testZenResume;

    /// <summary>The shortcuts have been registered.</summary>
    public bool init;

    protected override void Awake()
    {
        base.Awake();
        QuickActionsPlugin.ReadLaunchShortcut();
        HandleLaunch();
    }

    protected override void Update()
    {
        if (!init) RegisterShortcuts();
        if (testNormalResume || testZenResume)
        {
            GameStateManager.Instance?.ReturnFromBackground();
            ReturnFromBackground();
            testNormalResume = testZenResume = false;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ReturnFromBackground();
    }

    /// <summary>Registers the normal-run and zen-run shortcuts, once.</summary>
    public void RegisterShortcuts()
    {
        init = true;
        var list = new DynamicShortcutList(
            new DynamicShortcut { type = NORMAL_START_SHORTCUT, title = LocalisationManager.Localise("quickaction_startnormal"), icon = -1, subtitle = "", image = "NormalStartIcon" },
            new DynamicShortcut { type = ZEN_START_SHORTCUT, title = LocalisationManager.Localise("quickaction_startzen"), icon = -1, subtitle = "", image = "ZenStartIcon" });
        QuickActionsPlugin.SetDynamicShortcuts(list);
    }

    /// <summary>A launch through a shortcut starts its kind of run without the title; any other type starts nothing. The shortcut is cleared either way.</summary>
    public void HandleLaunch()
    {
        var shortcut = QuickActionsPlugin.shortcut;
        if (shortcut == null) return;
        Log.Info($"{Tag} Launched with a shortcut:\n{shortcut}", this);
        bool normal = shortcut.type == NORMAL_START_SHORTCUT;
        bool zen = shortcut.type == ZEN_START_SHORTCUT;
        QuickActionsPlugin.ClearShortcut();
        if (!normal && !zen) return;
        var states = GameStateManager.Instance;
        if (!states)
        {
            Log.Warning($"{Tag} No game-state manager: the shortcut's run cannot start", this);
            return;
        }
        states!.useStartupWait = true;
        states.StartCoroutine(states.SkipToGameplay(false, zen, 1f));
    }

    /// <summary>
    /// The application came back from the background: from the first second of game time on, a
    /// shortcut (or a debug switch) restarts into its kind of run; otherwise the shortcut is cleared.
    /// </summary>
    public void ReturnFromBackground()
    {
        if (Time.GameTime < ReturnEarliest) return;
        var shortcut = QuickActionsPlugin.shortcut;
        bool? zen;
        if (testNormalResume) zen = false;
        else if (shortcut == null) zen = testZenResume ? true : null;
        else if (shortcut.type == NORMAL_START_SHORTCUT) zen = false;
        else if (testZenResume || shortcut.type == ZEN_START_SHORTCUT) zen = true;
        else zen = null;
        QuickActionsPlugin.ClearShortcut();
        if (zen == null) return;
        var hud = GuiGameplay.Instance;
        if (hud) hud!.blockCountdown = true;
        var states = GameStateManager.Instance;
        if (!states)
        {
            Log.Warning($"{Tag} No game-state manager: the shortcut's run cannot start", this);
            return;
        }
        states!.StartCoroutine(states.SkipToGameplay(true, zen.Value, 1f));
    }
}
