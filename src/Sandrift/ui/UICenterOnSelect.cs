using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// With a controller, a widget that gets or loses the focus while partly outside its scroll
/// view's visible area springs the view so that it shows.
/// </summary>
public class UICenterOnSelect : ScriptBehaviour
{
    /// <summary>Strength of the toolkit spring that moves the view.</summary>
    public const float SpringStrength = 6f;

    [NonSerialized] public UIPanel? panel;
    [NonSerialized] public UIWidget? thisWidget;
    [NonSerialized] public UIScrollView? thisScroll;

    protected override void Start()
    {
        thisWidget = gameObject.GetComponent<UIWidget>();
        thisScroll = gameObject.GetComponentInParent<UIScrollView>(true);
        panel = thisScroll ? thisScroll!.panel : null;
    }

    /// <summary>The focus arrived or left: bring the widget into view.</summary>
    public void OnHover(bool isOver)
    {
        if (UICamera.currentScheme != UIControlScheme.Controller) return;
        if (!thisScroll || !panel || !thisWidget) return;
        var offset = OffsetToShow(thisWidget!.WorldRect, panel!.ClipRect, panel.clipSoftness * RootScale,
            thisScroll!.canMoveHorizontally, thisScroll.canMoveVertically);
        if (offset.Length() <= 0.05f) return;
        offset /= RootScale;
        UISpringPanel.Begin(panel.gameObject, panel.transform.LocalPosition - offset, SpringStrength);
    }

    static float RootScale
    {
        get
        {
            var root = UIRoot.Instance;
            float s = root ? root!.transform.LossyScale.X : 1f;
            return s == 0f ? 1f : s;
        }
    }

    /// <summary>
    /// How far a widget (min x, min y, max x, max y) reaches past a panel's area shrunk by its softness:
    /// right, then top, then left and bottom (negative), on the axes the view can move.
    /// </summary>
    public static Vector3 OffsetToShow(Vector4 widget, Vector4 clip, Vector2 softness, bool horizontal, bool vertical)
    {
        float left = clip.X + softness.X, bottom = clip.Y + softness.Y, right = clip.Z - softness.X, top = clip.W - softness.Y;
        var offset = Vector3.Zero;
        if (horizontal && widget.Z > right) offset.X += widget.Z - right;
        if (vertical && widget.W > top) offset.Y += widget.W - top;
        if (horizontal && widget.X < left) offset.X += widget.X - left;
        if (vertical && widget.Y < bottom) offset.Y += widget.Y - bottom;
        return offset;
    }
}
