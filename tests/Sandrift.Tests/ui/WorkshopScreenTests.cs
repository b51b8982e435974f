/*
 * Opens the workshop screen on chosen products and checks the look each product's module takes
 * from the player's profile and level. The constructor wires an inactive screen with a hand-built
 * module template; a test then sets the profile, and Open assigns the products and activates the
 * screen, which builds the modules. Later profile changes show only after UpdateProductModules or
 * reopening the screen. The last two tests load the shipped templates instead, to measure the
 * product pictures against the card. Localisation and culture are static, so Dispose resets them.
 */
using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Tests.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The workshop screen's modules: looks, level bars, badges and the buy button.</summary>
public class WorkshopScreenTests : ProgressFixture
{
    readonly ShopManager shop;
    readonly GoalManager goals;
    readonly GuiShop screen;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. The English table and the
    /// en-US culture are needed for the exact texts expected below, such as "Upgrade" and "1,000".
    /// </summary>
    public WorkshopScreenTests()
    {
        Localization.Clear();
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        LocalisationManager.currentCulture = CultureInfo.GetCultureInfo("en-US");
        shop = new GameObject("Shop").AddComponent<ShopManager>();
        goals = new GameObject("Goals").AddComponent<GoalManager>();
        new GameObject("Dialog").AddComponent<DialogBox>();
        var root = new GameObject("WorkshopScreen");
        // The screen must stay inactive until Open, because activation builds the modules from the
        // products and the template set by then.
        root.SetActive(false);
        screen = root.AddComponent<GuiShop>();
        screen.productGrid = new GameObject("Grid").transform;
        screen.productGrid.SetParent(root.transform, false);
        screen.productModulePrefab = ModuleTemplate();
        screen.coinsLabel = new GameObject("Coins").AddComponent<UILabel>();
    }

    public override void Dispose()
    {
        LocalisationManager.currentCulture = CultureInfo.InvariantCulture;
        Localization.Clear();
        base.Dispose();
    }

    static GameObject ModuleTemplate()
    {
        var t = GameObject.CreateTemplate("Module");
        var m = t.AddComponent<GuiShopModule>();
        // Makes an inactive-template child and hangs it under the module, so a copy of the module
        // brings its own parts along.
        GameObject Child(string name)
        {
            var c = GameObject.CreateTemplate(name);
            c.transform.SetParent(t.transform, false);
            return c;
        }
        m.title = Child("Title").AddComponent<UILabel>();
        m.description = Child("Description").AddComponent<UILabel>();
        m.price = new[] { Child("Price").AddComponent<UILabel>() };
        m.action = new[] { Child("Action").AddComponent<UILabel>() };
        m.ownLabel = Child("Own").AddComponent<UILabel>();
        var button = Child("Button");
        button.AddComponent<UISprite>();
        button.AddComponent<UIBoxCollider>();
        m.button = button.AddComponent<UIButton>();
        m.disabledButton = Child("Disabled");
        m.newBadge = Child("New");
        m.coinSprites = new[] { Child("Coin") };
        m.labelAvailable = Child("Available");
        m.labelLowFunds = Child("LowFunds");
        m.labelComplete = Child("Complete");
        m.levelSegmentParent = Child("Bar").transform;
        m.spriteParent = Child("Preview").transform;
        // The segment is not a child of the module: the module makes its bar from copies of this
        // prefab.
        var segment = GameObject.CreateTemplate("Segment");
        segment.AddComponent<UISprite>();
        m.levelSegmentPrefab = segment;
        return t;
    }

    /// <summary>
    /// Four price levels mean four steps. The profile's level is the index of the next price: level
    /// 2 costs priceLevels[2] = 300, and level 4 is past the end, so the upgrade is complete.
    /// </summary>
    static ShopProduct Upgrade() => new()
    {
        id = "crateDropUpgrade", name = "product_crateDropUpgrade_name", description = "product_crateDropUpgrade_desc",
        type = ShopProduct.Type.LevelUp, statVariableName = "crateDropLevel", statVariableIsNew = "crateDropLevel_IsNew",
        priceLevels = new[] { 100, 200, 300, 400 },
    };

    /// <summary>
    /// Products go in before the activation that turns them into modules. At least one product is
    /// required, since the first module is returned; it may be a hidden one.
    /// </summary>
    GuiShopModule Open(params ShopProduct[] products)
    {
        shop.products = products;
        screen.gameObject.SetActive(true);
        return screen.productModules[0];
    }

    [Fact]
    public void AnUpgradeShowsItsLitSegmentsThePriceOfTheNextStepAndAtTheTopTheCompletedLook()
    {
        // Profile values are set before Open so the first build already sees them.
        stats.statsProfile.coins = 1000;
        stats.statsProfile.crateDropLevel = 2;
        var m = Open(Upgrade());

        Assert.Equal("0 crateDropUpgrade", m.gameObject.name);
        Assert.Equal(4, m.levelSegments.Length);
        for (int i = 0; i < 4; i++)
        {
            var seg = m.levelSegments[i]!;
            var w = seg.GetComponent<UISprite>()!;
            Assert.Equal("Segment " + i, seg.name);
            // Segments are 46 wide and placed 52 apart, which leaves a gap of 6: they start at 0,
            // 52, 104 and 156.
            Assert.Equal(new Vector3(i * 52, 0, 0), seg.transform.LocalPosition);
            Assert.Equal((46, 10), (w.width, w.height));
            Assert.Equal(i < 2 ? m.barActive : m.barInactive, w.color);
        }
        Assert.Equal("     300", m.price[0].text);
        Assert.Equal("1,000", screen.coinsLabel!.text);   // the balance the prices are weighed against
        Assert.Equal("Upgrade", m.action[0].text);
        Assert.True(m.button!.isEnabled);
        // The hover colour tells the looks apart: an affordable product uses the active colour a
        // fifth of the way to black, one beyond the player's coins uses the inactive colour.
        Assert.Equal(Color.Lerp(m.activeColor, Color.Black, 0.2f), m.button.hover);
        Assert.Equal(-10f, m.description!.transform.LocalPosition.Y);
        Assert.Equal(55f, m.title!.transform.LocalPosition.Y);

        stats.statsProfile.crateDropLevel = 4;
        // The modules are refreshed in place, so m is still the module on screen and can be
        // checked again.
        screen.UpdateProductModules();
        Assert.All(m.levelSegments, s => Assert.Equal(m.barActive, s!.GetComponent<UISprite>()!.color));
        Assert.False(m.button.isEnabled);
        Assert.True(m.disabledButton!.ActiveSelf);
        Assert.Equal("Maxed out", m.action[0].text);
        Assert.False(m.coinSprites[0].ActiveSelf);   // nothing left to pay
        Assert.Equal("", m.price[0].text);
        m.Purchase();   // a full upgrade asks nothing
        Assert.False(DialogBox.Instance!.IsShown);
    }

    [Fact]
    public void TooFewCoinsShowTheLowFundsLookAndPriceLevelsShortOfTheTopShowTheCompletedLookOnce()
    {
        // At level 1 the next step costs 200, so 50 coins fall short. The button stays enabled all
        // the same; only the look changes.
        stats.statsProfile.coins = 50;
        stats.statsProfile.crateDropLevel = 1;
        var m = Open(Upgrade());
        Assert.True(m.labelLowFunds!.ActiveSelf);
        Assert.True(m.button!.isEnabled);
        Assert.Equal(m.inactiveColor, m.button.hover);
        Assert.Equal("Upgrade", m.action[0].text);   // never a blank button
        Assert.Equal("     200", m.price[0].text);

        var shortList = Upgrade();
        // One price for an upgrade of four steps: level 1 already points past the end of the list.
        // The module then takes the completed look instead of failing on the index.
        shortList.priceLevels = new[] { 100 };
        shop.products = new[] { shortList };
        // The screen is already open, so the swapped product needs an explicit rebuild. The old m
        // no longer stands for it, hence the fresh look at productModules[0] below.
        screen.CreateProductModules();
        screen.UpdateProductModules();
        screen.UpdateProductModules();
        Assert.False(screen.productModules[0].button!.isEnabled);
        // The building and both updates meet the same short list, yet the warning is logged a
        // single time.
        Assert.Equal(1, log.Count("has 1 price levels for level 1 of 4"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AProductBelowItsLevelIsHiddenOrGreyed(bool hide, bool shown)
    {
        // requiredLevel counts from zero while the text counts from one: 9 is shown as level 10.
        // The player's level of 3 is below it in both cases, so only hideBelowRequiredLevel
        // decides between hiding and greying.
        var compass = new ShopProduct
        {
            id = "compass", name = "product_compass_name", type = ShopProduct.Type.NonConsumable, statVariableName = "compass",
            requiresLevel = true, requiredLevel = 9, hideBelowRequiredLevel = hide, price = 2000,
            unavailable = "shop_locked", unavailableDescription = "product_compass_locked",
        };
        goals.currentLevel = 3;
        var m = Open(compass);
        Assert.Equal(shown, m.gameObject.ActiveSelf);
        // A hidden module has no look to check.
        if (!shown) return;
        Assert.Equal("Locked", m.action[0].text);
        Assert.Equal("Unlocks at level 10.", m.description!.text);
        Assert.False(m.button!.isEnabled);
        Assert.False(m.newBadge!.ActiveSelf);
        Assert.True(m.coinSprites[0].ActiveSelf);
        Assert.Equal("     2,000", m.price[0].text);   // a locked product still shows its price by the coin
    }

    [Fact]
    public void BadgesShowOnTheFirstVisitOnlyAndAConsumableShowsItsCount()
    {
        stats.statsProfile.coins = 1000;
        stats.statsProfile.helmets = 12;
        var helmet = new ShopProduct
        {
            id = "helmet", name = "product_helmet_name", type = ShopProduct.Type.Consumable, statVariableName = "helmets",
            statVariableIsNew = "helmet_IsNew", price = 250,
        };
        var m = Open(helmet);
        Assert.True(m.newBadge!.ActiveSelf);
        Assert.Equal("×12", m.ownLabel!.text);
        // A consumable's title sits at 50, against 55 for an upgrade.
        Assert.Equal(50f, m.title!.transform.LocalPosition.Y);
        Assert.Equal("Helmet", m.title.text);

        // Closing and reopening counts as a second visit, and by then the product is no longer
        // new.
        screen.gameObject.SetActive(false);
        screen.gameObject.SetActive(true);
        Assert.False(m.newBadge.ActiveSelf);
        Assert.Same(m, screen.productModules[0]);   // built once
    }

    [Fact]
    public void AProductWithoutItsProfileFieldIsWarnedAboutAndShowsItsRawName()
    {
        // The profile has no field called ghostBoard, and the name is not a key in the text table,
        // so it is shown unchanged.
        var ghost = new ShopProduct { id = "ghost", name = "Ghost board", type = ShopProduct.Type.NonConsumable, statVariableName = "ghostBoard" };
        var m = Open(ghost);
        Assert.True(log.Contains("Variable 'ghostBoard' not found for shop item 'Ghost board'", LogLevel.Warning));
        Assert.Equal("Ghost board", m.title!.text);
        Assert.Equal("Owned", m.action[0].text);   // no field: counts as owned
    }
    /// <summary>Relative brightness of a colour (sRGB weights; alpha ignored).</summary>
    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>The share of the opaque texels a texture widget shows whose brightness, times <paramref name="tint"/>, is at least <paramref name="apart"/> from <paramref name="ground"/>.</summary>
    static float ShareApart(Texture2D tex, Vector4 uv, float tint, float ground, float apart)
    {
        // n counts the opaque texels and seen those far enough from the ground. With a tint of 0.6
        // and a ground of 0.25, a brightness of 0.5 becomes 0.30, only 0.05 away, and is not
        // counted when apart is 0.08.
        int n = 0, seen = 0;
        // uv holds the low corner in X and Y and the high corner in Z and W, as fractions of the
        // texture; the high edge is left out.
        for (int y = (int)(uv.Y * tex.Height); y < (int)(uv.W * tex.Height); y++)
            for (int x = (int)(uv.X * tex.Width); x < (int)(uv.Z * tex.Width); x++)
            {
                var c = tex.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                n++;
                if (MathF.Abs(Luma(c) * tint - ground) >= apart) seen++;
            }
        // A picture with no opaque texels scores 0 and so fails the caller's check. Dividing would
        // give NaN, which is not below any threshold and would let it pass.
        return n == 0 ? 0f : (float)seen / n;
    }

    [Fact]
    public void EveryProductsPictureStillStandsOutFromItsCardWhenLocked()
    {
        var template = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/widgets/ShopModule")!;
        var module = template.GetComponent<GuiShopModule>()!;
        var card = template.GetComponent<UISprite>()!;
        // The card's face: the middle of its panel sprite in the menu sheet, in the card's colour.
        var atlas = Sandrift.Engine.Assets.AssetDatabase.Load<Texture2D>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD")!;
        // The sprite's place is counted from the top of the sheet and GetPixel's rows from the
        // bottom, hence the subtraction from the height. 48 in from the corner is the middle of
        // the panel.
        float face = Luma(atlas.GetPixel(102 + 48, atlas.Height - (2 + 48))) * Luma(card.color with { a = 1f });
        var shopTemplate = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/ShopManager")!;
        var seen = new HashSet<string>();
        var faint = new List<string>();
        foreach (var product in shopTemplate.GetComponent<ShopManager>()!.products)
        {
            // Products without a prefab have no picture to measure, and a prefab shared by several
            // products is measured once.
            if (!product.prefab || !seen.Add(product.prefab!.name)) continue;
            var picture = product.prefab.GetComponentInChildren<UITexture>()!;
            // A quarter of the picture must read against the card: a flat picture the tint darkens to the card's own brightness vanishes.
            float share = ShareApart((Texture2D)picture.mainTexture!, picture.uvRect, Luma(module.unavailableSpriteColour), face, 0.08f);
            // Faint pictures are collected, not asserted one by one, so a failure names them all
            // with their shares.
            if (share < 0.25f) faint.Add($"{product.id} {share:0.00}");
        }
        // Guards against passing on an empty or nearly empty product list.
        Assert.True(seen.Count >= 6, $"{seen.Count} pictures checked");
        Assert.True(faint.Count == 0, $"locked pictures lost on the card's {face:0.000}: " + string.Join(", ", faint));
    }
    [Fact]
    public void EveryProductsPictureSitsInItsSlotInsideTheCardsRimAndLeftOfTheTexts()
    {
        var shopTemplate = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/ShopManager")!;
        // The shipped module replaces the hand-built one before Open, as the modules are copied
        // from it on activation.
        screen.productModulePrefab = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/widgets/ShopModule")!;
        Open(shopTemplate.GetComponent<ShopManager>()!.products);
        const float rim = 12f;
        foreach (var m in screen.productModules)
        {
            // A module without a picture has nothing to place.
            if (!m.spriteWidget) continue;
            var card = m.GetComponent<UISprite>()!.WorldRect;
            var picture = m.spriteWidget!.WorldRect;
            // WorldRect holds the low corner in X and Y and the high corner in Z and W. The left,
            // bottom and top edges must clear the rim of 12; the right edge is bounded by the
            // texts below.
            Assert.True(picture.X >= card.X + rim && picture.Y >= card.Y + rim && picture.W <= card.W - rim, $"{m.product!.id} picture {picture} inside the card {card}");
            foreach (var text in new[] { m.title!, m.description! })
                Assert.True(picture.Z <= text.WorldRect.X, $"{m.product.id} picture {picture} left of {text.name} {text.WorldRect}");
        }
    }
}
