using System.Numerics;

namespace Sandrift.UI;

/// <summary>
/// The popup's box size and layout as pure functions of plain values, so the arithmetic (the
/// truncations, the whole-number divisions, the arrow's turns and shrinking) is checked without a scene.
/// All positions are local to the popup's root, which sits at the anchor.
/// </summary>
public static class PopupLayout
{
    /// <summary>What the box size depends on.</summary>
    public struct SizeInput
    {
        public PopupNotification.AnchorEdge anchorEdge;
        /// <summary>The settings' width, already clamped by <see cref="ClampWidth"/>.</summary>
        public int width;
        public Vector2 padding;
        public bool showImage;
        public Vector2 pictureSize;
        /// <summary>The laid-out text's drawn height.</summary>
        public float textHeight;
        public bool hasDismissText;
        public float dismissTextHeight;
        public bool select;
    }

    /// <summary>What the layout depends on.</summary>
    public struct PlaceInput
    {
        /// <summary>The anchor point in UI units from the screen centre.</summary>
        public Vector3 anchor;
        public PopupNotification.AnchorEdge anchorEdge;
        public float distanceFromObject;
        public Vector2 halfScreenArea;
        public Vector2 allowedArea;
        public int arrowSize;
        public bool animating;
        public bool pixelPerfect;
        public Vector2 boxSize;
        public Vector2 padding;
        public float textWidth;
        public float textHeight;
        public bool hasDismissText;
        public float dismissTextHeight;
        public bool select;
        public bool showImage;
        public float pictureWidth;
    }

    /// <summary>Where everything goes.</summary>
    public struct Placement
    {
        /// <summary>The root's position (the anchor, clamped into the screen).</summary>
        public Vector3 root;
        public Vector3 box;
        public Vector3 arrow;
        /// <summary>The arrow's turn about the view axis, degrees.</summary>
        public float arrowAngle;
        /// <summary>The arrow's scale on all axes, 0..1.</summary>
        public float arrowScale;
        /// <summary>The text's top-left corner.</summary>
        public Vector3 text;
        public Vector3 dismissText;
        public Vector3 buttons;
        public Vector3 picture;
    }

    /// <summary>The width kept in the settings: never more than the allowed area is wide.</summary>
    public static int ClampWidth(int width, float allowedHalfWidth) => Math.Min(width, 2 * (int)allowedHalfWidth);

    /// <summary>The label's wrap width.</summary>
    public static int TextWidth(int width, Vector2 padding) => width - 2 * (int)padding.X;

    /// <summary>Box width and height, each made even so the box centres on whole units.</summary>
    public static Vector2 BoxSize(in SizeInput s)
    {
        int px = (int)s.padding.X, py = (int)s.padding.Y;
        int w = s.width;
        if (s.showImage) w += (int)s.pictureSize.X + px;
        int h = (int)s.textHeight + 2 * py;
        if (s.hasDismissText) h += (int)s.dismissTextHeight + py / 2;
        else if (s.select) h += py / 2 + 50;
        if (s.showImage && s.pictureSize.Y + 2 * py >= h) h = (int)s.pictureSize.Y + 2 * py;
        if (w % 2 != 0) w++;
        if (h % 2 != 0) h++;
        return new Vector2(w, h);
    }

    /// <summary>Direction from anchor to box, the across direction, and the arrow's normal, flipped and side turns.</summary>
    public static void EdgeFrame(PopupNotification.AnchorEdge edge, out Vector2 dir, out Vector2 perp, out float normal, out float flipped, out float sideMinus, out float sidePlus)
    {
        switch (edge)
        {
            case PopupNotification.AnchorEdge.right:
                dir = new Vector2(-1f, 0f); perp = Vector2.UnitY; normal = 0f; flipped = 180f; sideMinus = -90f; sidePlus = 90f;
                break;
            case PopupNotification.AnchorEdge.top:
                dir = new Vector2(0f, -1f); perp = Vector2.UnitX; normal = 90f; flipped = -90f; sideMinus = 180f; sidePlus = 0f;
                break;
            case PopupNotification.AnchorEdge.bottom:
                dir = Vector2.UnitY; perp = Vector2.UnitX; normal = -90f; flipped = 90f; sideMinus = 180f; sidePlus = 0f;
                break;
            default:
                dir = Vector2.UnitX; perp = Vector2.UnitY; normal = 180f; flipped = 0f; sideMinus = -90f; sidePlus = 90f;
                break;
        }
    }

    /// <summary>The box's bottom-left and top-right corners relative to its position, for the pivot its edge gives it.</summary>
    public static void BoxCorners(PopupNotification.AnchorEdge edge, Vector2 size, out Vector2 c0, out Vector2 c2)
    {
        float w = size.X, h = size.Y;
        switch (edge)
        {
            case PopupNotification.AnchorEdge.right: c0 = new Vector2(-w, -h * 0.5f); c2 = new Vector2(0f, h * 0.5f); break;
            case PopupNotification.AnchorEdge.top: c0 = new Vector2(-w * 0.5f, -h); c2 = new Vector2(w * 0.5f, 0f); break;
            case PopupNotification.AnchorEdge.bottom: c0 = new Vector2(-w * 0.5f, 0f); c2 = new Vector2(w * 0.5f, h); break;
            default: c0 = new Vector2(0f, -h * 0.5f); c2 = new Vector2(w, h * 0.5f); break;
        }
    }

    /// <summary>
    /// Lays the popup out: the box goes beyond the arrow on the anchor edge's side, slides to stay
    /// inside the allowed area, and the arrow keeps pointing at the anchor, flipping to the far side
    /// when the anchor lies beyond the area, turning sideways when it lies beside the box, and
    /// shrinking as it runs out of box to sit on.
    /// </summary>
    public static Placement Place(in PlaceInput s)
    {
        EdgeFrame(s.anchorEdge, out var dir, out var perp, out float normal, out float flipped, out float sideMinus, out float sidePlus);
        bool horizontal = s.anchorEdge is PopupNotification.AnchorEdge.left or PopupNotification.AnchorEdge.right;
        float len = s.animating || !s.pixelPerfect ? s.arrowSize + 1 : s.arrowSize;
        float hp = horizontal ? s.boxSize.Y * 0.5f : s.boxSize.X * 0.5f;
        float hd = horizontal ? s.boxSize.X * 0.5f : s.boxSize.Y * 0.5f;

        var pos = new Vector2(s.anchor.X, s.anchor.Y) + dir * (int)s.distanceFromObject;
        var A = new Vector2(Math.Clamp(MathF.Truncate(pos.X), -s.halfScreenArea.X, s.halfScreenArea.X),
                            Math.Clamp(MathF.Truncate(pos.Y), -s.halfScreenArea.Y, s.halfScreenArea.Y));
        var D = new Vector2(MathF.Truncate(dir.X * s.arrowSize), MathF.Truncate(dir.Y * s.arrowSize));

        BoxCorners(s.anchorEdge, s.boxSize, out var l0, out var l2);
        var c0 = l0 + A + D;
        var c2 = l2 + A + D;
        float Lx = Overshoot(c0.X, c2.X, s.allowedArea.X);
        float Ly = Overshoot(c0.Y, c2.Y, s.allowedArea.Y);
        D -= new Vector2(Lx, Ly);

        var a = dir * len - (horizontal ? new Vector2(Lx, 0f) : new Vector2(0f, Ly));
        float L = horizontal ? Ly : Lx;
        float P = horizontal ? s.allowedArea.X : s.allowedArea.Y;
        float S = P - (horizontal ? s.boxSize.X : s.boxSize.Y);
        float Q = MathF.Abs(horizontal ? D.Y : D.X);
        float o = horizontal ? pos.X : pos.Y;
        float Z = s.anchorEdge is PopupNotification.AnchorEdge.left or PopupNotification.AnchorEdge.bottom ? o : -o;

        float angle, y;
        if (MathF.Abs(L) <= MathF.Truncate(hp))
        {
            angle = normal;
            float W = MathF.Truncate(hp - 1.5f * len);
            y = Q > W ? Math.Clamp(1f - (Q - W) / len, 0f, 1f) : 1f;
            if (Z > P)
            {
                angle = flipped;
                a += dir * 2f * hd;
                y = (Z - P) * 0.007f * y;
            }
            else if (Z > S - len)
            {
                y = (1f - 0.03f * (Z - (S - len))) * y;
            }
        }
        else
        {
            if (L < 0f) { a = D - perp * hp; angle = sideMinus; }
            else { a = D + perp * hp; angle = sidePlus; }
            a += dir * hd;
            y = (MathF.Abs(L) - hp) * 0.02f;
        }

        var topLeft = new Vector2(l0.X, l2.Y) + D; // the box's top-left corner where the box ends up
        var text = topLeft + new Vector2(s.padding.X, -s.padding.Y);
        var result = new Placement
        {
            root = new Vector3(A, 0f),
            box = new Vector3(D, 0f),
            arrow = new Vector3(a, 0f),
            arrowAngle = angle,
            arrowScale = Math.Clamp(y, 0f, 1f),
        };
        // Below the text, centred on it: the dismiss line, or the buttons in its place.
        var under = text + new Vector2((int)s.textWidth / 2, -s.textHeight);
        result.dismissText = new Vector3(under - new Vector2(0f, 0.5f * s.padding.Y + (int)s.dismissTextHeight), 0f);
        result.buttons = new Vector3(under - new Vector2(0f, 0.5f * s.padding.Y + 25f), 0f);
        if (s.showImage)
        {
            result.picture = new Vector3(text, 0f);
            text += new Vector2(s.padding.X + s.pictureWidth, 0f);
            result.dismissText = new Vector3(text - new Vector2(0f, 0.5f * s.padding.Y + s.textHeight), 0f);
        }
        result.text = new Vector3(text, 0f);
        return result;
    }

    static float Overshoot(float min, float max, float allowed)
    {
        if (min < -allowed) return min + allowed;
        if (max > allowed) return max - allowed;
        return 0f;
    }
}
