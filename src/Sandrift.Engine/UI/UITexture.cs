using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>A widget showing a run-time texture (a capture, a render texture) over its rectangle.</summary>
public class UITexture : UIWidget
{
    public Texture2D? mainTexture;
    /// <summary>The part of the texture shown: u0, v0, u1, v1.</summary>
    public Vector4 uvRect = new(0f, 0f, 1f, 1f);

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mainTexture is not null) SetDimensions(mainTexture.Width, mainTexture.Height);
    }

    internal protected override void OnFill(UIDrawContext ctx)
    {
        if (mainTexture is null || !mainTexture) return;
        ctx.Quad(mainTexture, WorldRect, color, uvRect);
    }
}
