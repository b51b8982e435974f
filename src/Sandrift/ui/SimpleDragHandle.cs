using System.Numerics;
using System.Runtime.CompilerServices;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>A handle whose drags are passed on: each frame the pressing touch moves, "OnDrag" with its movement goes to every object of <see cref="notify"/>.</summary>
public class SimpleDragHandle : ScriptBehaviour
{
    public GameObject[] notify = Array.Empty<GameObject>();
    public bool dragEnabled;
    [NonSerialized] public UITouch? dragTouch;
    [NonSerialized] public bool firstDragDeltaIgnored;

    // One box for the movement, refilled each frame: a drag sends it every frame without allocating.
    readonly object boxedDelta = Vector2.Zero;

    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        dragEnabled = true;
        dragTouch = UICamera.currentTouch;
        firstDragDeltaIgnored = false;
    }

    protected override void Update()
    {
        if (!dragEnabled) return;
        if (dragTouch == null || !dragTouch.isDown)
        {
            dragEnabled = false;
            firstDragDeltaIgnored = false;
            return;
        }
        // The press frame's movement is the jump to the finger, not a drag.
        if (!firstDragDeltaIgnored)
        {
            firstDragDeltaIgnored = true;
            return;
        }
        Unsafe.Unbox<Vector2>(boxedDelta) = dragTouch.delta;
        for (int i = 0; i < notify.Length; i++)
            if (notify[i]) notify[i].SendMessage("OnDrag", boxedDelta, false);
    }
}
