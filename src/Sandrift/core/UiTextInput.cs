using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Marks a UI widget as a text input, until the UI toolkit has its own; raises its submit when the text is sent.</summary>
public class UiTextInput : ScriptBehaviour
{
    /// <summary>Heard when the input's text is submitted.</summary>
    public event System.Action? submitted;

    /// <summary>Sends the text: every submit listener hears it.</summary>
    public void Submit() => submitted?.Invoke();
}
