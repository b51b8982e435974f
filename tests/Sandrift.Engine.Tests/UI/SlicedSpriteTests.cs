using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

/// <summary>Sliced sprites keep their shape whichever texture set the menu sheet comes from.</summary>
public class SlicedSpriteTests : UIFixture
{
    /// <summary>The pixel rows (bottom, top) a 300×16 sliced slider fill covers with each of its three slice rows.</summary>
    float[] SliceRows(string set, int screenWidth, int screenHeight)
    {
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        var atlas = new UIAtlas { name = "Menu" };
        atlas.replacement = new UIAtlas("Menu" + set, Resources.Load<SpriteAtlas>($"AssetPackages/{set}/Atlases/Menu/MenuAtlas{set}"));
        var panel = Panel("P" + set, 0);
        var fill = Widget<UISprite>("fill", panel.transform, Vector2.Zero, 300, 16, hit: false);
        fill.atlas = atlas;
        fill.spriteName = "slider_fill";
        fill.type = UISpriteType.Sliced;
        ScreenDraw.pending.Clear();
        UIDraw.DrawAll(root);
        // One column of the nine: the quads whose left edge is the sprite's own.
        float left = ScreenDraw.pending.Min(q => q.rect.X);
        var rows = ScreenDraw.pending.Where(q => MathF.Abs(q.rect.X - left) < 1e-3f).OrderBy(q => q.rect.Y)
            .SelectMany(q => new[] { q.rect.Y, q.rect.Y + q.rect.W }).ToArray();
        ScreenDraw.pending.Clear();
        panel.gameObject.SetActive(false);
        return rows;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    public void A_sliced_sprite_has_the_same_slices_from_the_HD_and_the_UD_sheet(int w, int h)
    {
        var hd = SliceRows("HD", w, h);
        var ud = SliceRows("UD", w, h);
        Assert.Equal(hd.Length, ud.Length);
        for (int i = 0; i < hd.Length; i++) Assert.Equal(hd[i], ud[i], 2);
        // The slider fill's colour is its middle row: 8 of its 16 units, at the screen's own scale.
        Assert.Equal(6, hd.Length);
        Assert.Equal(8f * h / 720f, ud[3] - ud[2], 2);
    }
}
