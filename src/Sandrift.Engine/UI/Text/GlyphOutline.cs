/*
 * Turns a font's glyph into lists of points by letting the native library walk the outline and
 * call back for each segment. Read sets the target list and starts the walk; MoveTo opens a
 * contour, and the line and curve callbacks append to it through Add, which also moves the pen.
 * Target and pen are static and shared by the callbacks, so two reads must not overlap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sandrift.Engine.UI;

/// <summary>
/// Reads a glyph's outline from the shaping library's font (its draw callbacks, which the managed
/// binding does not wrap) as closed polylines in font units, curves flattened.
/// </summary>
internal static unsafe class GlyphOutline
{
    const string Library = "libHarfBuzzSharp";

    [DllImport(Library)] static extern IntPtr hb_draw_funcs_create();
    [DllImport(Library)] static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
    /// <summary>
    /// The function pointer types here must match the callbacks below in calling convention,
    /// parameter order and count, since nothing checks them across the native boundary.
    /// </summary>
    [DllImport(Library)] static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Library)] static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Library)] static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);

    static IntPtr funcs;
    // One thread draws: the callbacks write into this list of contours.
    static List<List<Vector2>>? target;
    static Vector2 pen;

    static IntPtr Funcs
    {
        get
        {
            // Built on first use and then reused. The field is assigned only after the whole
            // setup, so an exception on the way leaves no half-filled table behind.
            if (funcs != IntPtr.Zero) return funcs;
            var f = hb_draw_funcs_create();
            hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_close_path_func(f, &Close, IntPtr.Zero, IntPtr.Zero);
            // Has to follow the setters, because the library ignores changes to an immutable
            // table.
            hb_draw_funcs_make_immutable(f);
            return funcs = f;
        }
    }

    /// <summary>The glyph's contours, in font units, y up.</summary>
    public static void Read(HarfBuzzSharp.Font font, uint glyph, List<List<Vector2>> contours)
    {
        // The caller's list is emptied and refilled, so a glyph without an outline, such as a
        // space, leaves it empty.
        contours.Clear();
        target = contours;
        try { hb_font_draw_glyph(font.Handle, glyph, Funcs, IntPtr.Zero); }
        finally { target = null; }
    }

    /// <summary>
    /// Native code calls this directly: managed code cannot, and no exception may escape into the
    /// library.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void MoveTo(IntPtr f, IntPtr d, IntPtr st, float x, float y, IntPtr u)
    {
        target?.Add(new List<Vector2> { new(x, y) });
        pen = new Vector2(x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LineTo(IntPtr f, IntPtr d, IntPtr st, float x, float y, IntPtr u) => Add(new Vector2(x, y));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void QuadTo(IntPtr f, IntPtr d, IntPtr st, float cx, float cy, float x, float y, IntPtr u)
    {
        // Copied because Add moves the pen with each point, while the whole curve needs its fixed
        // start.
        var p0 = pen;
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        const int n = 8;
        // Starts at 1 since the start point is already in the contour; the last step has t = 1 and
        // lands exactly on the end. From (0,0) through control (50,100) to (100,0), step 4 has t =
        // 0.5 and gives (50,50).
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, s = 1f - t;
            Add(s * s * p0 + 2f * s * t * c + t * t * p1);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void CubicTo(IntPtr f, IntPtr d, IntPtr st, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr u)
    {
        var p0 = pen;
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        const int n = 10;
        // Same scheme with ten pieces; at step 5 the four points weigh 0.125, 0.375, 0.375 and
        // 0.125.
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, s = 1f - t;
            Add(s * s * s * p0 + 3f * s * s * t * c1 + 3f * s * t * t * c2 + t * t * t * p1);
        }
    }

    /// <summary>
    /// Adds no point: the edge from last point back to first is implied, and GlyphRasterizer.Fill
    /// draws it by wrapping its index.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Close(IntPtr f, IntPtr d, IntPtr st, IntPtr u) { }

    static void Add(Vector2 p)
    {
        // Without an open contour the point is dropped, yet the pen still moves.
        if (target is { Count: > 0 }) target[^1].Add(p);
        pen = p;
    }
}
