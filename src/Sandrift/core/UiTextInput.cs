using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Marks a UI widget as a text input, until the UI toolkit has its own.</summary>
public class UiTextInput : ScriptBehaviour
{
}
