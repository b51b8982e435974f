using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// Points the sprites of a screen at the switchable UI atlases: a sprite whose name begins "hud_"
/// draws from the Hud atlas, one beginning "biome_" from the Biomes atlas, every other from the Menu
/// atlas. Sprites that already name an atlas keep it.
/// </summary>
public static class ScreenAtlases
{
    public const string HudPrefix = "hud_";
    public const string BiomePrefix = "biome_";

    /// <summary>Gives every sprite under <paramref name="root"/> (inactive ones too) without an atlas its reference atlas.</summary>
    public static void Bind(GameObject root)
    {
        var hud = AtlasSwitcher.Reference("Hud");
        var menu = AtlasSwitcher.Reference("Menu");
        var biomes = AtlasSwitcher.Reference("Biomes");
        foreach (var sprite in root.GetComponentsInChildren<UISprite>(true))
        {
            if (sprite.atlas is not null) continue;
            sprite.atlas = For(sprite.spriteName, hud, menu, biomes);
        }
    }

    /// <summary>The reference atlas a sprite of this name draws from.</summary>
    public static UIAtlas For(string spriteName, UIAtlas hud, UIAtlas menu, UIAtlas biomes) =>
        spriteName.StartsWith(HudPrefix, StringComparison.Ordinal) ? hud
        : spriteName.StartsWith(BiomePrefix, StringComparison.Ordinal) ? biomes
        : menu;
}
