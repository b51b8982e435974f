using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.UI;

/// <summary>
/// A flat screen-space picture with a tint. Until the UI toolkit draws atlases it shows its
/// <see cref="text"/> centred on the screen; a <see cref="mask"/> in front of it hides it by its own alpha.
/// </summary>
public class UiImage : ScriptBehaviour
{
    /// <summary>Texture path under assets/, or empty for a plain colour.</summary>
    public string texture = "";
    /// <summary>Text drawn in place of the texture (empty: nothing is drawn).</summary>
    public string text = "";
    /// <summary>Text height as a fraction of the screen height.</summary>
    public float textSize = 0.12f;
    public Color color = Color.White;
    /// <summary>An image lying over this one; its alpha covers this one.</summary>
    public UiImage? mask;

    /// <summary>The tint's opacity.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The opacity the image shows with, once the mask over it is taken into account.</summary>
    public float visibleAlpha => alpha * (mask ? 1f - mask!.alpha : 1f);

    protected override void LateUpdate()
    {
        float a = visibleAlpha;
        if (text.Length == 0 || a <= 0f) return;
        float size = textSize * Screen.Height;
        var anchor = new Vector2(Screen.Width / 2f, Screen.Height / 2f + size / 2f);
        ScreenText.Draw(text, anchor, size, color.WithAlpha(a), TextAlignment.Center);
    }
}
