using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// For players without a touch screen: a long page scrolls itself through its content once, over
/// <see cref="secondsToScroll"/> of real time, each time it is opened.
/// </summary>
public class AutoScrollForNonTouchInput : ScriptBehaviour
{
    /// <summary>Share of the way scrolled (0..1) over the share of the time (0..1).</summary>
    public Curve scrollCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
    public float secondsToScroll = 10f;
    public UIScrollView? scrollView;
    public float enabledTime, totalAmountToScrollY, alreadyScrolledAmountY;
    public Vector3 moveAmountVector;

    protected override void Awake()
    {
        var page = gameObject.GetComponent<MenuPage>();
        if (page && page!.vertScrollView) scrollView = page.vertScrollView;
    }

    static bool NonTouch
    {
        get
        {
            var input = InputManager.Instance;
            return input && input!.currentInputType != InputManager.InputType.Touch;
        }
    }

    protected override void OnEnable()
    {
        if (!NonTouch || !scrollView) return;
        enabledTime = Time.UnscaledTime;
        scrollView!.ResetPosition();
        alreadyScrolledAmountY = 0f;
        var panel = scrollView.panel;
        var b = scrollView.bounds;
        float visible = panel ? panel!.ViewSize.Y : 0f;
        totalAmountToScrollY = (b.W - b.Y) - 0.75f * visible;
    }

    protected override void Update()
    {
        if (!NonTouch || !scrollView || secondsToScroll <= 0f) return;
        float elapsed = Time.UnscaledTime - enabledTime;
        if (elapsed > secondsToScroll) return;
        float a = scrollCurve.Evaluate(elapsed / secondsToScroll);
        moveAmountVector = new Vector3(0f, a * totalAmountToScrollY - alreadyScrolledAmountY, 0f);
        scrollView!.MoveRelative(moveAmountVector);
        alreadyScrolledAmountY = a * totalAmountToScrollY;
    }
}
