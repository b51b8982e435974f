using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a quad: pixel rectangle, pivot and pixels per world unit.</summary>
public sealed class Sprite : EngineObject
{
    /// <summary>The texture, or null for a plain coloured quad.</summary>
    public Texture2D? texture;
    /// <summary>x, y (from the bottom left of the texture), width, height in pixels.</summary>
    public Vector4 rect;
    /// <summary>The pivot in pixels from the rectangle's bottom left corner.</summary>
    public Vector2 pivot;
    public float pixelsPerUnit = 100f;

    /// <summary>A sprite over a texture rectangle; <paramref name="normalizedPivot"/> (0..1) from its bottom left.</summary>
    public static Sprite Create(Texture2D? texture, Vector4 rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0f)
        {
            Log.Error($"[Sprite] pixels per unit {pixelsPerUnit} must be positive; 100 used");
            pixelsPerUnit = 100f;
        }
        return new Sprite
        {
            texture = texture,
            rect = rect,
            pivot = new Vector2(normalizedPivot.X * rect.Z, normalizedPivot.Y * rect.W),
            pixelsPerUnit = pixelsPerUnit,
            name = texture?.name ?? "Sprite",
        };
    }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(rect.Z / pixelsPerUnit, rect.W / pixelsPerUnit);

    /// <summary>Local-space corners (bottom left, top right) with the pivot at the origin.</summary>
    public void GetLocalQuad(out Vector2 min, out Vector2 max)
    {
        min = -pivot / pixelsPerUnit;
        max = min + Size;
    }

    /// <summary>UVs of the rectangle's corners (bottom left, top right); v = 0 is the texture's bottom.</summary>
    public void GetUVRect(out Vector2 uvMin, out Vector2 uvMax)
    {
        if (texture is null) { uvMin = Vector2.Zero; uvMax = Vector2.One; return; }
        uvMin = new Vector2(rect.X / texture.Width, rect.Y / texture.Height);
        uvMax = new Vector2((rect.X + rect.Z) / texture.Width, (rect.Y + rect.W) / texture.Height);
    }
}
