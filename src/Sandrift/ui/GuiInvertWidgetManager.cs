using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Keeps its invert groups in step with the lighting clock, once a frame after the updates.</summary>
public class GuiInvertWidgetManager : ScriptBehaviour
{
    public GuiInvertWidgetGroup[] groups = Array.Empty<GuiInvertWidgetGroup>();
    /// <summary>Whether this process has already emptied the groups' lists.</summary>
    public static bool widgetListsCleared;

    // A cleared world (tests) is a new process.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => widgetListsCleared = false;
#pragma warning restore CA2255

    protected override void Awake()
    {
        if (widgetListsCleared) return;
        widgetListsCleared = true;
        // The lists live in shared data and would keep the widgets of an earlier scene. Those are
        // destroyed by now; widgets of this scene that woke before the manager stay registered.
        for (int i = 0; i < groups.Length; i++)
            if (groups[i] != null) groups[i].widgets.RemoveAll(w => !w);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < groups.Length; i++)
            if (groups[i] != null) groups[i].UpdateGroup(gameObject);
    }
}
