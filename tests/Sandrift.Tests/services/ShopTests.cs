using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Tests.Progress;

namespace Sandrift.Tests.Services;

public class ShopTests : ProgressFixture
{
    readonly ShopManager shop;
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-shop-").FullName;

    public ShopTests()
    {
        PlatformServices.Analytics = new LocalAnalyticsLog(Path.Combine(dir, "analytics.log"));
        shop = new GameObject("Shop").AddComponent<ShopManager>();
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.Analytics = null!;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static ShopProduct Wingsuit() => new()
    {
        id = "wingsuitLevel", type = ShopProduct.Type.LevelUp, statVariableName = "wingsuitLevel",
        statVariableIsNew = "wingsuitLevel_IsNew", price = 300,
        setPlayerPreference = true, playerPreferenceToSet = "Spawn.WingsuitRings", playerPreferenceFloatValue = 2.5f,
    };

    [Fact]
    public void AnUpgradeRaisesTheLevelTakesTheCoinsAndWritesItsSetting()
    {
        stats.statsProfile.coins = 1000;
        stats.statsProfile.wingsuitLevel = 2;
        var product = Wingsuit();

        Assert.True(shop.CanAffordPurchase(product));
        shop.FulfillPurchase(product);

        Assert.Equal(3, stats.statsProfile.wingsuitLevel);
        Assert.Equal(5, product.max);
        Assert.Equal(700, stats.statsProfile.coins);
        Assert.Equal(2.5f, Prefs.GetFloat("Spawn.WingsuitRings"));
        Assert.Equal(1, stats.currentRun.shopPurchases);
        Assert.Contains("\"ShopPurchase\"", File.ReadAllText(Path.Combine(dir, "analytics.log")));
    }

    [Fact]
    public void ConsumablesAddTheirQuantityAndShortFundsOpenTheOffer()
    {
        var offers = new List<ShopManager.PromptContext>();
        ShopManager.lowFundsOffer = (c, _) => offers.Add(c);
        try
        {
            var helmets = new ShopProduct { type = ShopProduct.Type.Consumable, statVariableName = "helmets", quantityToAdd = 2, price = 50 };
            Assert.False(shop.CanAffordPurchase(helmets));
            Assert.Equal(new[] { ShopManager.PromptContext.LowFundsProduct }, offers);

            shop.FulfillPurchase(helmets);
            shop.FulfillPurchase(helmets);
            Assert.Equal(4, stats.statsProfile.helmets);
        }
        finally
        {
            ShopManager.lowFundsOffer = null;
        }
    }

    [Theory]
    [InlineData(Platform.IOS, true)]
    [InlineData(Platform.ANDROID, false)]
    [InlineData(Platform.ANDROID | Platform.TVOS, false)]
    public void AProductExcludedFromThisPlatformIsHiddenAndUnavailable(Platform excluded, bool available)
    {
        var product = Wingsuit();
        product.excludeFromPlatforms = excluded;
        var list = new[] { product };
        Assert.Equal(available, product.IsAvailable(list));
        Assert.Equal(!available, product.IsHidden(list));
    }

    [Fact]
    public void NewMarksAreCountedAndClearedWhenSeen()
    {
        var sandboard = new ShopProduct { statVariableName = "sandboard", statVariableIsNew = "sandboard_IsNew" };
        var locked = new ShopProduct { statVariableName = "compass", statVariableIsNew = "compass_IsNew", requiresProduct = true, requiredProductInt = 0 };
        shop.products = new[] { sandboard, locked };

        Assert.Equal(1, shop.GetNewProductCount());
        shop.MarkProductsAsSeen();
        Assert.Equal(0, stats.statsProfile.sandboard_IsNew);
        Assert.Equal(1, stats.statsProfile.compass_IsNew);

        var ghost = new ShopProduct { statVariableName = "noSuchField" };
        Assert.Equal(1, ghost.value);
        Assert.False(ghost.hasVariable);
    }
}
