using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Desktop.Demo;

/// <summary>A row of the UI demo's list: up and down move the hover to the neighbour row (scrolling it into view); a click logs the row.</summary>
public class UIDemoRow : ScriptBehaviour
{
    public int index;

    public void OnNavigate(int key)
    {
        int step = key == UICamera.KeyUp ? -1 : key == UICamera.KeyDown ? 1 : 0;
        if (step == 0) return;
        var parent = transform.Parent;
        if (parent is null) return;
        int next = Math.Clamp(index + step, 0, parent.ChildCount - 1);
        var target = parent.GetChild(next).gameObject;
        UICamera.hoveredObject = target;
        UICamera.controllerTarget = target;
        // Bring the row inside the list's clip region.
        var view = gameObject.GetComponentInParent<UIScrollView>();
        var panel = view?.panel;
        var w = target.GetComponent<UIWidget>();
        if (view is null || panel is null || w is null) return;
        var clip = panel.ClipRect;
        var r = w.WorldRect;
        float margin = panel.clipSoftness.Y;
        float dy = r.W > clip.W - margin ? clip.W - margin - r.W : r.Y < clip.Y + margin ? clip.Y + margin - r.Y : 0f;
        if (dy != 0f) UISpringPanel.Begin(panel.gameObject, panel.transform.LocalPosition + new Vector3(0f, dy, 0f), 12f);
    }

    public void OnClick() => Log.Info($"[UIDemoRow] clicked row {index + 1}");
}
