using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>The character carousel: cards shrink toward the edges of its scroll view.</summary>
public class ScaleByScroll : ScriptBehaviour
{
    public UIScrollView? scrollView;
    /// <summary>Shrink (0..1) by distance from the centre as a share of half the visible width.</summary>
    public Curve downscaleCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
    /// <summary>Scale of a card at the edge.</summary>
    public float downscale = 0.8f;
    public Vector3[] originalScales = Array.Empty<Vector3>();
    public Transform[] widgets = Array.Empty<Transform>();

    protected override void Start()
    {
        var cards = gameObject.GetComponentsInChildren<CharacterSelectModule>(true);
        widgets = new Transform[cards.Length];
        originalScales = new Vector3[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            widgets[i] = cards[i].transform;
            originalScales[i] = widgets[i].LocalScale;
        }
    }

    protected override void Update() => Step();

    /// <summary>Scales every card by where it stands in the view now.</summary>
    public void Step()
    {
        if (!scrollView) return;
        var panel = scrollView!.panel;
        float half = panel ? 0.5f * panel!.baseClipRegion.Z : 0f;
        if (half <= 0f) return; // a view without width: nothing to measure against
        float viewX = scrollView.transform.LocalPosition.X;
        var small = new Vector3(downscale, downscale, 1f);
        for (int i = 0; i < widgets.Length; i++)
        {
            var card = widgets[i];
            if (!card) continue;
            float x = card.LocalPosition.X + viewX;
            float t = Math.Clamp(downscaleCurve.Evaluate(MathF.Abs(x / half)), 0f, 1f);
            card.LocalScale = Vector3.Lerp(originalScales[i], small, t);
        }
    }
}
