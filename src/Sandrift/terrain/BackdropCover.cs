using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Marks a piece of the nearest backdrop band whose body is opaque from its foot up to
/// <see cref="coverTop"/> across its whole width. While the pieces in place span the main camera's
/// view at their depth and reach below it, everything farther away (the sky, the glows, the far
/// bands' feet) is hidden under the line of their lowest top, and the camera is told so before it
/// culls: the renderer then skips those rows instead of testing each pixel against the depth buffer.
/// </summary>
public class BackdropCover : ScriptBehaviour
{
    /// <summary>Local height up to which the piece is opaque everywhere across it.</summary>
    public float coverTop;
    /// <summary>Local height of the piece's foot.</summary>
    public float foot;
    /// <summary>The piece's local width, centred on its position.</summary>
    public float width;

    /// <summary>Pixels kept above the covered line, for filtering and rounding at its edge.</summary>
    public const float MarginPixels = 2f;
    /// <summary>Only what lies this far behind the pieces counts as behind them (not the band's own outline).</summary>
    public const float DepthMargin = 1f;

    [NonSerialized] static readonly PreCullPieces<BackdropCover> pieces = new(Occlude, 256);
    static List<BackdropCover> active => pieces.active;

    protected override void OnEnable() => pieces.Enable(this);

    protected override void OnDisable() => pieces.Disable(this);

    /// <summary>Sets or clears the main camera's occluder from the pieces in place.</summary>
    public static void Occlude(Camera cam)
    {
        if (!cam.gameObject.CompareTag("MainCamera")) return;
        cam.ClearOccluder();
        // A piece gone with its world (a reset, a scene unloaded without its disable hooks) hides nothing.
        for (int i = active.Count - 1; i >= 0; i--)
            if (!active[i] || !active[i].IsActiveAndEnabled) active.RemoveAt(i);
        if (active.Count == 0) return;
        float z = float.PositiveInfinity;
        for (int i = 0; i < active.Count; i++) z = MathF.Min(z, active[i].transform.Position.Z);
        float distance = z - cam.transform.Position.Z;
        if (distance <= cam.nearClipPlane || distance >= cam.farClipPlane) return;

        // The view's extent across at the pieces' depth (all four corners, for a tilted camera).
        var r = cam.pixelRect;
        float xl = float.PositiveInfinity, xr = float.NegativeInfinity;
        for (int k = 0; k < 4; k++)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(r.X + (k & 1) * r.Z, r.Y + (k >> 1) * r.W, distance));
            xl = MathF.Min(xl, p.X);
            xr = MathF.Max(xr, p.X);
        }

        // The pieces must cover that extent without a gap (a transition piece is not opaque).
        float reach = xl;
        for (bool grew = true; grew && reach < xr;)
        {
            grew = false;
            for (int i = 0; i < active.Count; i++)
            {
                if (!active[i].Span(z, out float a, out float b)) continue;
                if (a <= reach + 0.01f && b > reach) { reach = b; grew = true; }
            }
        }
        if (reach < xr) return;

        float top = float.PositiveInfinity, low = float.NegativeInfinity;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.Span(z, out float a, out float b) || b <= xl || a >= xr) continue;
            top = MathF.Min(top, c.transform.TransformPoint(new Vector3(0f, c.coverTop, 0f)).Y);
            low = MathF.Max(low, c.transform.TransformPoint(new Vector3(0f, c.foot, 0f)).Y);
        }
        if (top <= low) return;
        // A foot that shows inside the view leaves room under it: nothing is known then.
        if (RowAtEdges(cam, xl, xr, low, z, max: true) > r.Y) return;
        float row = RowAtEdges(cam, xl, xr, top, z, max: false) - r.Y - MarginPixels;
        if (row <= 0f) return;
        cam.SetOccluder(z + DepthMargin, MathF.Min(row, r.W));
    }

    /// <summary>The piece's extent across, in world x, when it stands at depth z.</summary>
    bool Span(float z, out float a, out float b)
    {
        a = b = 0f;
        if (MathF.Abs(transform.Position.Z - z) > DepthMargin) return false;
        float l = transform.TransformPoint(new Vector3(-width * 0.5f, 0f, 0f)).X;
        float rr = transform.TransformPoint(new Vector3(width * 0.5f, 0f, 0f)).X;
        a = MathF.Min(l, rr);
        b = MathF.Max(l, rr);
        return b > a;
    }

    /// <summary>
    /// The screen row of the level line at height y and depth z at the viewport's left and right
    /// edges (a tilted camera slants it): the lower of the two, or the higher with <paramref name="max"/>.
    /// </summary>
    static float RowAtEdges(Camera cam, float xl, float xr, float y, float z, bool max)
    {
        var s1 = cam.WorldToScreenPoint(new Vector3(xl, y, z));
        var s2 = cam.WorldToScreenPoint(new Vector3(xr, y, z));
        var r = cam.pixelRect;
        float dx = s2.X - s1.X;
        float slope = MathF.Abs(dx) > 1e-4f ? (s2.Y - s1.Y) / dx : 0f;
        float left = s1.Y + slope * (r.X - s1.X), right = s1.Y + slope * (r.X + r.Z - s1.X);
        return max ? MathF.Max(left, right) : MathF.Min(left, right);
    }

    /// <summary>
    /// The lowest of a band mesh's column tops: vertices come column by column, a column being the run
    /// of vertices with the same x. The band is opaque everywhere under that height.
    /// </summary>
    public static float LowestTop(Mesh mesh)
    {
        var p = mesh.Positions;
        float lowest = float.PositiveInfinity, columnTop = float.NegativeInfinity;
        for (int i = 0; i < p.Length; i++)
        {
            if (i > 0 && p[i].X != p[i - 1].X)
            {
                lowest = MathF.Min(lowest, columnTop);
                columnTop = float.NegativeInfinity;
            }
            columnTop = MathF.Max(columnTop, p[i].Y);
        }
        return p.Length == 0 ? 0f : MathF.Min(lowest, columnTop);
    }
}
