using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.UI;

/// <summary>A shared pair of day and night colours for inverted widgets (data asset).</summary>
public class GuiInvertWidgetColourPreset : DataAsset
{
    public Color colorDay = Color.Black;
    public Color colorNight = Color.White;
}
