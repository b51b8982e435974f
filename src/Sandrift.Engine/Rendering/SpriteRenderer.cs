/*
 * Turns a sprite into one world-space quad per Collect call: the sprite supplies local corners and
 * UVs, the object's matrix places the corners, and a draw item records which indices of the list's
 * geometry to draw.
 */
using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>Draws a sprite as a textured quad in the object's plane, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX, flipY;

    protected override string DefaultShader => "Sandrift/Sprite";

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds { center = transform.Position };
            sprite.GetLocalQuad(out var min, out var max);
            // A 100x50 pixel sprite at 100 pixels per unit, pivot centred, gives extents (0.5,
            // 0.25, 0).
            var local = new Bounds { center = new Vector3((min + max) * 0.5f, 0f), extents = new Vector3((max - min) * 0.5f, 0f) };
            return TransformBounds(local, transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(DrawList list)
    {
        if (sprite is null) return;
        var m = transform.LocalToWorldMatrix;
        sprite.GetLocalQuad(out var min, out var max);
        sprite.GetUVRect(out var uvMin, out var uvMax);
        // Swapping UVs instead of corners mirrors the picture within an unchanged quad, so bounds
        // ignores the flips, even with an off-centre pivot.
        if (flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var g = list.geometry;
        // Must be read before AddQuad, which appends this quad's indices.
        int start = g.indexCount;
        g.AddQuad(bl, tl, tr, br, color, uvMin, uvMax);
        ref var item = ref AddItem(list, DrawMaterial, (bl + tr) * 0.5f);
        // Without a texture, the item keeps whatever AddItem gave it.
        if (sprite.texture is not null) item.texture = sprite.texture;
        item.indexStart = start;
        item.indexCount = 6;
    }
}
