using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>A label drawn on screen every frame while enabled: at a pixel position, or following its object through the main camera.</summary>
public sealed class TextRenderer : Behaviour
{
    internal static readonly List<TextRenderer> active = new(256);

    public string text = "";
    public string font = ScreenText.DefaultFont;
    /// <summary>Pixel height of the text.</summary>
    public float size = 32f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Left;
    /// <summary>Wrap width in pixels; 0 for no wrapping.</summary>
    public float wrapWidth;
    /// <summary>Top anchor of the text in screen pixels (bottom left origin), used unless following the object.</summary>
    public Vector2 screenPosition;
    /// <summary>Places the text where the main camera sees the object instead of at <see cref="screenPosition"/>.</summary>
    public bool followObject;
    public int depth;

    internal override void OnEngineEnable() { if (!active.Contains(this)) active.Add(this); }
    internal override void OnEngineDisable() => active.Remove(this);
    internal override void OnEngineDestroy() => active.Remove(this);

    internal void Emit(List<TextCommand> into, IFontMetrics metrics)
    {
        var anchor = screenPosition;
        if (followObject)
        {
            var cam = Camera.main;
            if (cam is null) return;
            var s = cam.WorldToScreenPoint(transform.Position);
            if (s.Z <= 0f) return;
            anchor = new Vector2(s.X, s.Y);
        }
        TextLayout.Layout(into, metrics, text, font, size, anchor, alignment, wrapWidth, color, depth);
    }

    internal static void ResetStatics() => active.Clear();
}
