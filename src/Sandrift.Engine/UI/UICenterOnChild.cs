using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Put on the object holding a scroll view's items: when a drag ends (or on <see cref="Recenter"/>)
/// the view springs so that the item nearest the view's centre sits at it.
/// </summary>
public class UICenterOnChild : ScriptBehaviour
{
    public float springStrength = 8f;
    /// <summary>Heard with the centred item when a centring starts.</summary>
    public Action<GameObject>? onCenter;
    /// <summary>Heard when the spring has arrived.</summary>
    public Action? onFinished;
    [NonSerialized] public GameObject? centeredObject;
    UIScrollView? view;

    protected override void Start()
    {
        view = gameObject.GetComponentInParent<UIScrollView>();
        if (view is not null) view.onDragFinished += Recenter;
        Recenter();
    }

    protected override void OnDestroy()
    {
        if (view is not null) view.onDragFinished -= Recenter;
    }

    /// <summary>Centres on the active child nearest the view's centre.</summary>
    public void Recenter()
    {
        view ??= gameObject.GetComponentInParent<UIScrollView>();
        var panel = view?.panel;
        if (panel is null) return;
        var c = panel.ClipRect;
        var centre = new Vector3((c.X + c.Z) * 0.5f, (c.Y + c.W) * 0.5f, 0f);
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.ActiveInHierarchy) continue;
            var p = child.Position;
            float d = Distance(p, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null) CenterOn(best);
    }

    float Distance(Vector3 p, Vector3 centre)
    {
        float dx = view!.canMoveHorizontally ? p.X - centre.X : 0f, dy = view.canMoveVertically ? p.Y - centre.Y : 0f;
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// Centres on the next active item along the view's movement from the one centred last (or from
    /// the view's centre): 1 steps right or down, -1 left or up. At either end it stays.
    /// </summary>
    public void CenterOnNext(int direction)
    {
        view ??= gameObject.GetComponentInParent<UIScrollView>();
        var panel = view?.panel;
        if (panel is null || view is null || direction == 0) return;
        Vector3 from;
        if (centeredObject && centeredObject!.ActiveInHierarchy) from = centeredObject.transform.Position;
        else
        {
            var c = panel.ClipRect;
            from = new Vector3((c.X + c.Z) * 0.5f, (c.Y + c.W) * 0.5f, 0f);
        }
        bool across = view.canMoveHorizontally;
        float Along(Vector3 p) => across ? p.X : -p.Y;
        float start = Along(from);
        Transform? best = null;
        float bestGap = float.MaxValue;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.ActiveInHierarchy) continue;
            float gap = (Along(child.Position) - start) * direction;
            if (gap > 0.5f && gap < bestGap)
            {
                bestGap = gap;
                best = child;
            }
        }
        if (best is not null) CenterOn(best);
    }

    /// <summary>Springs the view so that <paramref name="target"/> sits at the view's centre.</summary>
    public void CenterOn(Transform target)
    {
        view ??= gameObject.GetComponentInParent<UIScrollView>();
        var panel = view?.panel;
        if (panel is null || view is null) return;
        var c = panel.ClipRect;
        var p = target.Position;
        var offset = new Vector3(view.canMoveHorizontally ? p.X - (c.X + c.Z) * 0.5f : 0f, view.canMoveVertically ? p.Y - (c.Y + c.W) * 0.5f : 0f, 0f);
        view.currentMomentum = Vector3.Zero;
        centeredObject = target.gameObject;
        var parentScale = panel.transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(offset.X / (parentScale.X == 0 ? 1 : parentScale.X), offset.Y / (parentScale.Y == 0 ? 1 : parentScale.Y), 0f);
        var sp = UISpringPanel.Begin(panel.gameObject, panel.transform.LocalPosition - local, springStrength);
        sp.onFinished = onFinished;
        onCenter?.Invoke(target.gameObject);
    }
}
