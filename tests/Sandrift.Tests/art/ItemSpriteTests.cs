using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Tests.Art;

/// <summary>
/// Item templates hold their sprite as raw sheet coordinates; a repack of the Items sheet moves the
/// pictures under them. Each of these must still show its own picture.
/// </summary>
public sealed class ItemSpriteTests
{
    [Theory]
    [InlineData("PowerUpBoost", "pickup_boost")]
    [InlineData("PowerUpMagnet", "pickup_magnet")]
    [InlineData("PowerUpDoubler", "pickup_doubler")]
    [InlineData("PowerUpShield", "pickup_shield")]
    [InlineData("SignChasm", "sign_chasm")]
    [InlineData("SignChasmBalloon", "sign_chasm_balloon")]
    [InlineData("SignChasmWall", "sign_chasm_wall")]
    [InlineData("SignRocks", "sign_rocks")]
    [InlineData("Coin", "coin")]
    [InlineData("SuperCoin", "super_coin")]
    [InlineData("RockSmall", "rock_small")]
    [InlineData("Boulder", "boulder")]
    public void An_item_shows_its_own_picture_of_the_items_sheet(string template, string sprite)
    {
        var item = AssetDatabase.Load<GameObject>("templates/items/" + template)!;
        AssertShows(item.GetComponentInChildren<SpriteInstance>(true), sprite);
    }

    /// <summary>The rider's own effects draw from the Items sheet too (the ring through its additive sheet).</summary>
    [Theory]
    [InlineData("Sonic Boom", "sonic_boom")]
    [InlineData("Ring Pulse", "pulse_ring")]
    public void A_rider_effect_shows_its_own_picture_of_the_items_sheet(string child, string sprite)
    {
        var rider = AssetDatabase.Load<GameObject>("templates/rider/Rider")!;
        SpriteInstance? shown = null;
        foreach (var s in rider.GetComponentsInChildren<SpriteInstance>(true))
            if (s.gameObject.name == child) shown = s;
        AssertShows(shown, sprite);
    }

    static void AssertShows(SpriteInstance? shown, string sprite)
    {
        var entry = Resources.Load<SpriteAtlas>("AssetPackages/HD/Textures/ItemsHD")!.GetEntry(sprite);
        Assert.NotNull(entry);
        Assert.NotNull(shown);
        Assert.Equal(entry!.lowerLeftUV.X, shown!.lowerLeftUV.X, 4);
        Assert.Equal(entry.lowerLeftUV.Y, shown.lowerLeftUV.Y, 4);
        Assert.Equal(entry.uvDimensions.X, shown.UvDimensions.X, 4);
        Assert.Equal(entry.uvDimensions.Y, shown.UvDimensions.Y, 4);
    }
}
