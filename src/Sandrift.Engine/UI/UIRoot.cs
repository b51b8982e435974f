using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// The top of the UI tree. UI space has its origin at the screen's centre, y up, and a fixed
/// height of <see cref="manualHeight"/> units whatever the window's pixel height, so layouts hold
/// at 1280×720 and 1920×1080 alike. Widgets are positioned in UI units relative to the root's object.
/// Draws every panel under it once a frame, after the game's own late updates.
/// </summary>
[ExecutionOrder(20000)]
public class UIRoot : ScriptBehaviour
{
    /// <summary>Every enabled root; the first is the one screen points convert through.</summary>
    public static readonly List<UIRoot> list = new();

    /// <summary>UI units from the screen's bottom to its top.</summary>
    public int manualHeight = 720;

    public static UIRoot? Instance => list.Count > 0 ? list[0] : null;

    /// <summary>UI units per screen pixel.</summary>
    public float PixelSizeAdjustment => manualHeight / (float)Math.Max(1, Screen.Height);

    /// <summary>The screen's size in UI units.</summary>
    public Vector2 UISize => new(Screen.Width * PixelSizeAdjustment, manualHeight);

    /// <summary>The screen as a UI-space rectangle: min x, min y, max x, max y.</summary>
    public Vector4 ScreenRect
    {
        get
        {
            var c = transform.Position;
            var half = UISize * 0.5f;
            return new Vector4(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
        }
    }

    /// <summary>A UI-space point as screen pixels from the bottom left.</summary>
    public Vector2 UIToScreen(Vector3 ui)
    {
        var c = transform.Position;
        float k = 1f / PixelSizeAdjustment;
        return new Vector2((ui.X - c.X) * k + Screen.Width * 0.5f, (ui.Y - c.Y) * k + Screen.Height * 0.5f);
    }

    /// <summary>Screen pixels from the bottom left as a UI-space point.</summary>
    public Vector3 ScreenToUI(Vector2 px)
    {
        var c = transform.Position;
        float k = PixelSizeAdjustment;
        return new Vector3((px.X - Screen.Width * 0.5f) * k + c.X, (px.Y - Screen.Height * 0.5f) * k + c.Y, c.Z);
    }

    /// <summary>A world point seen by <paramref name="camera"/> as a UI-space point (a widget over a world object).</summary>
    public Vector3 WorldToUI(Rendering.Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ScreenToUI(new Vector2(s.X, s.Y));
    }

    /// <summary>A UI-space point as a world point at <paramref name="depth"/> in front of <paramref name="camera"/>.</summary>
    public Vector3 UIToWorld(Rendering.Camera camera, Vector3 ui, float depth)
    {
        var px = UIToScreen(ui);
        return camera.ScreenToWorldPoint(new Vector3(px.X, px.Y, depth));
    }

    protected override void OnEnable() => list.Add(this);
    protected override void OnDisable() => list.Remove(this);

    protected override void LateUpdate()
    {
        if (list.Count > 0 && list[0] == this) UIDraw.DrawAll(this);
    }
}
