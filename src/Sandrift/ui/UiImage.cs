using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>A flat screen-space picture with a tint; the splash fades its title and mask images through it.</summary>
public class UiImage : Behaviour
{
    /// <summary>Texture path under assets/, or empty for a plain colour.</summary>
    public string texture = "";
    public Color color = Color.White;

    /// <summary>The tint's opacity.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }
}
