using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// Points the sprites of a screen at the switchable UI atlases: a sprite whose name begins "hud_"
/// draws from the Hud atlas, every other from the Menu atlas. Sprites that already name an atlas keep it.
/// </summary>
public static class ScreenAtlases
{
    public const string HudPrefix = "hud_";

    /// <summary>Gives every sprite under <paramref name="root"/> (inactive ones too) without an atlas its reference atlas.</summary>
    public static void Bind(GameObject root)
    {
        var hud = AtlasSwitcher.Reference("Hud");
        var menu = AtlasSwitcher.Reference("Menu");
        foreach (var sprite in root.GetComponentsInChildren<UISprite>(true))
        {
            if (sprite.atlas is not null) continue;
            sprite.atlas = sprite.spriteName.StartsWith(HudPrefix, StringComparison.Ordinal) ? hud : menu;
        }
    }
}
