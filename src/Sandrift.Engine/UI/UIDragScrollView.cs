using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>Put on a widget with a hit box inside a scroll view: pressing and dragging it scrolls the view.</summary>
public class UIDragScrollView : ScriptBehaviour
{
    public UIScrollView? scrollView;

    /// <summary>The view this area drags: the one named, else the nearest above it.</summary>
    public UIScrollView? View => scrollView ??= gameObject.GetComponentInParent<UIScrollView>();

    public void OnPress(bool pressed) => View?.Press(pressed);
    public void OnDrag(Vector2 delta) => View?.Drag(delta);
    public void OnScroll(float delta) => View?.Scroll(delta);
}
