using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// Passes the toolkit's notifications it receives on to everything below it (a button whose
/// pictures and labels react as one). Each direct child broadcasts downward; never this object,
/// which would hear its own forwards again.
/// </summary>
public class BroadcastUIEvents : ScriptBehaviour
{
    static readonly object boxedTrue = true, boxedFalse = false;

    public void OnClick() => Forward("OnClick", null);
    public void OnMouseOver() => Forward("OnMouseOver", null);
    public void OnMouseOut() => Forward("OnMouseOut", null);
    public void OnHover(bool isOver) => Forward("OnHover", isOver ? boxedTrue : boxedFalse);
    public void OnPress(bool isPressed) => Forward("OnPress", isPressed ? boxedTrue : boxedFalse);
    public void OnSelect(bool selected) => Forward("OnSelect", selected ? boxedTrue : boxedFalse);
    public void OnRelease() => Forward("OnRelease", null);
    public void OnDoubleClick() => Forward("OnDoubleClick", null);

    void Forward(string message, object? argument)
    {
        var t = transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.ActiveInHierarchy) child.BroadcastMessage(message, argument, false);
        }
    }
}
