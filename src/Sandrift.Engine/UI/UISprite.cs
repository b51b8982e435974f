using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// A sprite of an atlas by name: drawn whole (simple), nine-sliced by the atlas entry's border, or
/// filled horizontally, vertically or radially (clockwise from the top) by <see cref="fillAmount"/>.
/// A simple sprite turns with its object's rotation about the view axis; sliced and filled ones draw
/// axis-aligned. A name the atlas lacks draws nothing and is logged once.
/// </summary>
public class UISprite : UIWidget
{
    public UIAtlas? atlas;
    public string spriteName = "";
    public UISpriteType type = UISpriteType.Simple;
    public UIFillDirection fillDirection = UIFillDirection.Horizontal;
    public float fillAmount = 1f;
    /// <summary>Fill from the other end (right to left, top to bottom, anticlockwise).</summary>
    public bool invert;

    static readonly HashSet<string> reported = new();
    AtlasSprite? cached;
    string cachedName = "";
    SpriteAtlas? cachedSheet;
    int cachedVersion = -1;

    /// <summary>The atlas entry drawn now, or none.</summary>
    public AtlasSprite? Entry
    {
        get
        {
            if (atlas is null) return null;
            var sheet = atlas.Resolve();
            if (cachedVersion == UIAtlas.Version && ReferenceEquals(sheet, cachedSheet) && ReferenceEquals(cachedName, spriteName)) return cached;
            cachedVersion = UIAtlas.Version;
            cachedSheet = sheet;
            cachedName = spriteName;
            cached = sheet?.GetEntry(spriteName);
            if (cached is null && sheet is not null && spriteName.Length > 0 && reported.Add(sheet.name + "/" + spriteName))
                Log.Warning($"[UISprite] {name}: atlas {sheet.name} has no sprite \"{spriteName}\"; drawn as nothing");
            return cached;
        }
    }

    /// <summary>Takes the sprite's own pixel size.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var e = Entry;
        if (e is null || type == UISpriteType.Sliced) return;
        SetDimensions((int)MathF.Round(e.rect.Z / Math.Max(1, e.columns)), (int)MathF.Round(e.rect.W / Math.Max(1, e.rows)));
    }

    internal protected override void OnFill(UIDrawContext ctx)
    {
        var e = Entry;
        if (e is null) return;
        var rect = WorldRect;
        var c = color;
        switch (type)
        {
            case UISpriteType.Simple:
                // A simple sprite turns with its object about the view axis (clock hands, dials).
                // Under a mirroring scale the turn shows the other way round, as a mirror image would.
                var turn = transform.Rotation;
                if (turn.Z != 0f && turn != Quaternion.Identity)
                {
                    var s = transform.LossyScale;
                    float degrees = Quat.ToEuler(turn).Z;
                    ctx.Sprite(e.Sprite, rect, c, s.X * s.Y < 0f ? -degrees : degrees, transform.Position);
                }
                else ctx.Sprite(e.Sprite, rect, c);
                break;
            case UISpriteType.Sliced:
                if (e.IsSliced) ctx.Sliced(e.Sprite, e.border, rect, c);
                else ctx.Sprite(e.Sprite, rect, c);
                break;
            default:
                Fill(ctx, e.Sprite, rect, c);
                break;
        }
    }

    void Fill(UIDrawContext ctx, Sprite sprite, Vector4 rect, Color c)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        sprite.GetUVRect(out var uv0, out var uv1);
        if (fillDirection != UIFillDirection.Radial360 || amount >= 1f)
        {
            float x0 = rect.X, x1 = rect.Z, y0 = rect.Y, y1 = rect.W;
            float u0 = uv0.X, u1 = uv1.X, v0 = uv0.Y, v1 = uv1.Y;
            if (fillDirection == UIFillDirection.Horizontal)
            {
                if (!invert) { x1 = x0 + (x1 - x0) * amount; u1 = u0 + (u1 - u0) * amount; }
                else { x0 = x1 - (x1 - x0) * amount; u0 = u1 - (u1 - u0) * amount; }
            }
            else if (fillDirection == UIFillDirection.Vertical)
            {
                if (!invert) { y1 = y0 + (y1 - y0) * amount; v1 = v0 + (v1 - v0) * amount; }
                else { y0 = y1 - (y1 - y0) * amount; v0 = v1 - (v1 - v0) * amount; }
            }
            ctx.Quad(sprite.texture, new Vector4(x0, y0, x1, y1), c, new Vector4(u0, v0, u1, v1));
            return;
        }
        // Radial: the drawing layer draws rectangles only, so the swept wedge is cut into
        // horizontal strips, each showing the one or two spans of the row inside the sweep.
        float h = rect.W - rect.Y;
        int strips = Math.Clamp((int)MathF.Ceiling(h / ctx.UnitsPerPixel / 2f), 4, 48);
        float cx = (rect.X + rect.Z) * 0.5f, cy = (rect.Y + rect.W) * 0.5f;
        float sweep = amount * MathF.Tau;
        for (int s = 0; s < strips; s++)
        {
            float ya = rect.Y + h * s / strips, yb = rect.Y + h * (s + 1) / strips;
            float y = (ya + yb) * 0.5f;
            // Sample the row at column resolution and emit runs of columns inside the sweep.
            const int columns = 48;
            int runStart = -1;
            for (int k = 0; k <= columns; k++)
            {
                bool inside = false;
                if (k < columns)
                {
                    float x = rect.X + (rect.Z - rect.X) * (k + 0.5f) / columns;
                    float angle = MathF.Atan2(x - cx, y - cy); // clockwise from the top
                    if (invert) angle = -angle;
                    if (angle < 0f) angle += MathF.Tau;
                    inside = angle <= sweep;
                }
                if (inside && runStart < 0) runStart = k;
                else if (!inside && runStart >= 0)
                {
                    float xa = rect.X + (rect.Z - rect.X) * runStart / columns, xb = rect.X + (rect.Z - rect.X) * k / columns;
                    float ua = uv0.X + (uv1.X - uv0.X) * runStart / columns, ub = uv0.X + (uv1.X - uv0.X) * k / columns;
                    float va = uv0.Y + (uv1.Y - uv0.Y) * s / strips, vb = uv0.Y + (uv1.Y - uv0.Y) * (s + 1) / strips;
                    ctx.Quad(sprite.texture, new Vector4(xa, ya, xb, yb), c, new Vector4(ua, va, ub, vb));
                    runStart = -1;
                }
            }
        }
    }
}
