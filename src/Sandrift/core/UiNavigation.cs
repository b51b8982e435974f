using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// What controller input asks of the UI toolkit: the widget it hovers and selects, and the
/// notifications it sends them. The toolkit installs <see cref="handler"/> to receive them.
/// </summary>
public static class UiNavigation
{
    /// <summary>The notifications controller input sends a widget.</summary>
    public enum Notification { Hover, Press, Click, NavigateUp, NavigateDown, NavigateLeft, NavigateRight, Pan, Select }

    /// <summary>The toolkit's current controller target.</summary>
    public static GameObject? target;
    /// <summary>The object the toolkit starts controller navigation from.</summary>
    public static GameObject? navigationRoot;
    /// <summary>The widget under the controller's focus.</summary>
    public static GameObject? hovered;
    /// <summary>The UI's selected object (a text input being edited).</summary>
    public static GameObject? selected;
    /// <summary>A text input has keyboard focus.</summary>
    public static bool inputHasFocus;

    /// <summary>Receives every notification: the widget, what happened, the press state and a pan amount.</summary>
    public static Action<GameObject, Notification, bool, Vector2>? handler;

    /// <summary>Sends a notification to a widget; nothing without a widget or a toolkit.</summary>
    public static void Send(GameObject? widget, Notification notification, bool state, Vector2 amount)
    {
        if (widget == null) return;
        handler?.Invoke(widget, notification, state, amount);
    }

    /// <summary>Forgets the focus and the toolkit (a fresh world).</summary>
    public static void Reset()
    {
        target = null; navigationRoot = null; hovered = null; selected = null; inputHasFocus = false; handler = null;
    }
}
