using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Core;

/// <summary>
/// The bridge to the home-screen quick actions of the platform (<see cref="PlatformServices.QuickActions"/>):
/// registers the game's shortcuts and holds the shortcut the application was launched or brought back with.
/// </summary>
public static class QuickActionsPlugin
{
    /// <summary>The shortcut of the launch or return, or none.</summary>
    public static QuickAction? shortcut;

    static bool launchRead;

    /// <summary>Forgets the shortcut.</summary>
    public static void ClearShortcut() => shortcut = null;

    /// <summary>Takes the platform's launch shortcut once per process (none when it reports none).</summary>
    public static void ReadLaunchShortcut()
    {
        if (launchRead) return;
        launchRead = true;
        string type = PlatformServices.QuickActions.LaunchAction;
        if (!string.IsNullOrEmpty(type)) shortcut = new QuickAction(type, false);
    }

    /// <summary>Registers the shortcuts with the platform and returns the list it now holds (empty where it keeps none).</summary>
    public static DynamicShortcutList SetDynamicShortcuts(DynamicShortcutList shortcuts)
    {
        string held = PlatformServices.QuickActions.Register(shortcuts.ToJson());
        var list = DynamicShortcutList.FromJson(held);
        Log.Info($"[QuickActionsPlugin] {list.shortcuts.Count} shortcuts registered");
        return list;
    }

    // A cleared world (tests) is a new launch.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        shortcut = null;
        launchRead = false;
    };
#pragma warning restore CA2255
}
