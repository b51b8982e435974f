using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Runs each of its callback lists, in order, on the press and on the release alike.</summary>
public class OnPressButton : ScriptBehaviour
{
    public CallbackList[] onPress = Array.Empty<CallbackList>();

    public void OnPress(bool isPressed)
    {
        for (int i = 0; i < onPress.Length; i++) onPress[i]?.Invoke();
    }
}
