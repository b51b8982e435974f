/*
 * Runs the shop's purchase and video-for-coins flows from start to finish: a test starts a
 * ShopManager coroutine, reads the DialogBox it opens, answers through the dialog's Response
 * methods and steps the host so that the coroutine can act on the answer. The constructor builds
 * the scene objects these flows rely on, along with an English text table, an analytics log in a
 * temporary directory and a local ad service that must report ready first. Results are read from
 * the stats profile, the stored preferences, the log and the audio record. Localization, culture
 * and the analytics service are static, so Dispose resets them after each test.
 */
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

public class ShopTests : ProgressFixture
{
    readonly ShopManager shop;
    readonly DialogBox dialog;
    readonly SaveManager save;
    readonly TutorialManager tutorials;
    readonly LocalAds ads = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// directory and never reads analytics entries written by another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-shop-").FullName;

    public ShopTests()
    {
        Localization.Clear();
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        // The culture is pinned because the expected texts hold formatted numbers: the price list
        // wants 1,000 with a comma, whatever the machine's own settings are.
        LocalisationManager.currentCulture = CultureInfo.GetCultureInfo("en-US");
        PlatformServices.Analytics = new LocalAnalyticsLog(Path.Combine(dir, "analytics.log"));
        shop = new GameObject("Shop").AddComponent<ShopManager>();
        dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        save = new GameObject("SaveManager").AddComponent<SaveManager>();
        save.profilesHaveBeenLoaded = true;
        tutorials = new GameObject("Tutorials").AddComponent<TutorialManager>();
        // The purchase tests fetch these two tutorials by type and use the result without a null
        // check, so both entries have to be present.
        tutorials.tutorials = new[] { new Tutorial { type = Tutorial.Type.Sandboard }, new Tutorial { type = Tutorial.Type.Wingsuit } };
        new GameObject("GameStateManager").AddComponent<GameStateManager>();
        host.Step();   // the save manager loads the (empty) stored profile before a test sets its values
        // Set again after the step, so that tests begin with the flag true whatever the load left
        // in it.
        save.profilesHaveBeenLoaded = true;
        StartTracking();
        ads.Manager();
        // The ad service needs some frames to become ready. The loop stops after 20 steps at the
        // latest, and the assertion below then fails here instead of letting a later test fail for
        // an unclear reason.
        for (int i = 0; i < 20 && !ads.Ready; i++) host.Step();
        Assert.True(ads.Ready);
    }

    /// <summary>
    /// The analytics service stays in place until the base teardown is over. An IOException while
    /// deleting the directory is swallowed, since a leftover temporary file should not fail a test
    /// that passed.
    /// </summary>
    public override void Dispose()
    {
        ads.Dispose();
        LocalisationManager.currentCulture = CultureInfo.InvariantCulture;
        Localization.Clear();
        base.Dispose();
        PlatformServices.Analytics = null!;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Preference key of the coins in the current profile. It lets a test see whether a reward
    /// reached storage and not only the profile in memory.
    /// </summary>
    string CoinsKey => save.profileKey + ".coins";

    /// <summary>
    /// Reads the file again on each use, so entries written since the last look are included.
    /// </summary>
    string AnalyticsLog => File.ReadAllText(Path.Combine(dir, "analytics.log"));

    /// <summary>
    /// A levelled product: priceLevels[n] is the price of going from level n to n + 1, so four
    /// prices make four levels. The price field is left unset here, and a test that buys the
    /// product must first copy it from priceLevels.
    /// </summary>
    static ShopProduct Upgrade() => new()
    {
        id = "crateDropUpgrade", name = "product_crateDropUpgrade_name", nameArticle = "product_crateDropUpgrade_article",
        type = ShopProduct.Type.LevelUp, statVariableName = "crateDropLevel", statVariableIsNew = "crateDropLevel_IsNew",
        priceLevels = new[] { 100, 200, 300, 400 },
        setPlayerPreference = true, playerPreferenceToSet = "Boost.CrateDrop", playerPreferenceFloatValue = 2.5f,
    };

    /// <summary>
    /// A product that can be bought repeatedly. Each purchase adds one to the helmets count, and
    /// the singular and plural keys supply the noun for the dialog texts.
    /// </summary>
    static ShopProduct Helmet() => new()
    {
        id = "helmet", name = "product_helmet_name", type = ShopProduct.Type.Consumable, statVariableName = "helmets",
        singular = "product_helmet_singular", plural = "product_helmet_plural", quantityToAdd = 1, price = 250,
    };

    /// <summary>
    /// A one-time product for 100 coins. The id is also used as the stats field name and inside the
    /// localization keys, so it has to match the spelling of both.
    /// </summary>
    static ShopProduct Single(string id) => new() { id = id, name = "product_" + id + "_name", nameArticle = "product_" + id + "_article", type = ShopProduct.Type.NonConsumable, statVariableName = id, price = 100 };

    /// <summary>
    /// Takes a purchase as far as the player's answer. If no confirmation is showing, for example
    /// because the shop offered a video instead, it returns without answering. The step after the
    /// answer is what lets the waiting coroutine carry on.
    /// </summary>
    void Buy(ShopProduct product, bool yes = true)
    {
        shop.StartCoroutine(shop.WaitForConfirmation(product));
        if (dialog.currentType != DialogBox.Type.Confirm) return;
        if (yes) dialog.ResponsePositive(); else dialog.ResponseNegative();
        host.Step();
    }

    /// <summary>
    /// Follows the balance through two upgrades: 1000 - 300 = 700 for level 3, then 700 - 400 = 300
    /// for level 4. The first goes through the dialog, the second calls FulfillPurchase directly,
    /// and only the last level adds the top-level sentence.
    /// </summary>
    [Fact]
    public void AnUpgradeAsksForTheNextLevelTakesItsPriceSavesOnceWithTheCloudAndNotesTheTop()
    {
        stats.statsProfile.coins = 1000;
        stats.statsProfile.crateDropLevel = 2;
        var product = Upgrade();
        // The product's value is read from crateDropLevel, here 2, so the price becomes
        // priceLevels[2] = 300.
        product.price = product.priceLevels[product.value];

        shop.StartCoroutine(shop.WaitForConfirmation(product));
        Assert.Equal(DialogBox.Type.Confirm, dialog.currentType);
        Assert.Equal("Upgrade the crate drop to level 3 for 300 coins?", dialog.message);
        dialog.ResponsePositive();
        host.Step();

        Assert.Equal(3, stats.statsProfile.crateDropLevel);
        Assert.Equal(700, stats.statsProfile.coins);
        Assert.Equal(2.5f, Prefs.GetFloat("Boost.CrateDrop"));
        // An exact count, because a purchase changes the level, the coins and a preference but
        // must reach the cloud in one save.
        Assert.Equal(1, log.Count("[SaveManager] SaveProfileToCloud"));
        Assert.Equal(DialogBox.Type.Dismiss, dialog.currentType);
        Assert.Equal("You upgraded the crate drop to level 3 of 4.", dialog.message);
        Assert.Equal(1, stats.currentRun.shopPurchases);
        Assert.Contains("\"ShopPurchase\"", AnalyticsLog);
        Assert.True(log.Contains("[ShopManager] FulfillPurchase crateDropUpgrade", LogLevel.Info));

        // The upgrade moved value from 2 to 3, so the price has to be refreshed to priceLevels[3]
        // = 400. Without this line the second upgrade would still carry the old price of 300.
        product.price = product.priceLevels[product.value];
        shop.FulfillPurchase(product);
        Assert.Equal("You upgraded the crate drop to level 4 of 4. That's the top level!", dialog.message);
        Assert.Equal(300, stats.statsProfile.coins);
    }

    /// <summary>
    /// With 40 coins against a price of 250 the shop opens the video offer in place of the
    /// confirmation. The offer is the fixed 500 coins, not the 210 that are missing, and the
    /// balance stays untouched until a video has been watched.
    /// </summary>
    [Fact]
    public void TooFewCoinsOfferAVideoWorth500AndNoConfirmation()
    {
        stats.statsProfile.coins = 40;
        shop.StartCoroutine(shop.WaitForConfirmation(Helmet()));
        Assert.Equal(DialogBox.Type.Video, dialog.currentType);
        Assert.Equal("This costs 250 coins and you have 40. Watch a video to get 500 coins?", dialog.message);
        Assert.False(dialog.showCoins);
        Assert.Equal(40, stats.statsProfile.coins);
    }

    /// <summary>
    /// The question names the quantity being bought (1, singular), while the thanks names the total
    /// owned afterwards (1 + 1 = 2, plural). The coins go from 1000 to 750.
    /// </summary>
    [Fact]
    public void AConsumableNamesOneUnitAskingAndTheCountAfter()
    {
        stats.statsProfile.coins = 1000;
        stats.statsProfile.helmets = 1;
        shop.StartCoroutine(shop.WaitForConfirmation(Helmet()));
        Assert.Equal("Buy 1 helmet for 250 coins?", dialog.message);
        dialog.ResponsePositive();
        host.Step();
        Assert.Equal("You now have 2 helmets.", dialog.message);
        Assert.Equal(750, stats.statsProfile.coins);
    }

    /// <summary>
    /// The two tutorials differ in timing: the wingsuit's is primed by the purchase itself, the
    /// sandboard's only after the thanks dialog has been answered.
    /// </summary>
    [Fact]
    public void TheWingsuitPrimesItsTutorialTheSandboardRestartsItsOnceTheThanksAreReadAndADeclineChangesNothing()
    {
        stats.statsProfile.coins = 1000;
        Buy(Single("wingsuit"));
        Assert.True(tutorials.GetTutorialByType(Tutorial.Type.Wingsuit)!.primed);
        Assert.Equal("You now own the wingsuit.", dialog.message);

        var board = tutorials.GetTutorialByType(Tutorial.Type.Sandboard)!;
        Buy(Single("sandboard"));
        // The thanks dialog is still open here, so the coroutine has not reached the restart yet.
        Assert.False(board.primed);
        dialog.ResponsePositive();
        host.Step();
        Assert.True(board.primed); // restarted: primed, back to the title

        // Taken after two purchases of 100 each, so the decline is compared with the balance just
        // before it and not with the initial 1000.
        int coins = stats.statsProfile.coins;
        var compass = Single("compass");
        Buy(compass, yes: false);
        Assert.Equal(1, audio.Count("PostEvent", "ui_purchase_cancel"));
        Assert.Equal(0, stats.statsProfile.compass);
        Assert.Equal(coins, stats.statsProfile.coins);
        Assert.False(dialog.IsShown);
    }

    /// <summary>
    /// The same user-initiated offer takes two forms: in the store a plain video question, on the
    /// title screen an AddCoins dialog whose second positive answer leads to the store.
    /// </summary>
    [Fact]
    public void AnOfferDuringAVideoDoesNothingAndTheUsersOfferFollowsTheScreen()
    {
        // The shop keeps this flag set while a video runs. Setting it by hand imitates that state,
        // and the prompt must then return without opening a dialog.
        shop.disableUI = true;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        Assert.False(dialog.IsShown);
        shop.disableUI = false;

        GameStateManager.currentGameState = GameState.Store;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        Assert.Equal(DialogBox.Type.Video, dialog.currentType);
        Assert.Equal("Watch a video to get 500 free coins?", dialog.message);
        dialog.ResponseNegative();
        host.Step();

        GameStateManager.currentGameState = GameState.TitleScreen;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        Assert.Equal(DialogBox.Type.AddCoins, dialog.currentType);
        // The second positive answer opens the store and starts no video, hence the zero shows
        // below. The title screen is pushed on the stack of previous states.
        dialog.ResponsePositive2();
        host.Step();
        Assert.Equal(GameState.Store, GameStateManager.currentGameState);
        Assert.Equal(new[] { GameState.TitleScreen }, GameStateManager.previousGameStateStack);
        Assert.Equal(ShopManager.PromptContext.UserInitiated, shop.m_context);
        Assert.Equal(0, ads.mediation.shows);
    }

    /// <summary>
    /// Each row lacks what its context needs: a product context with a null product, a goal context
    /// with goal -1, and an undefined context value that fails even with a goal index of 0. All
    /// three must end at the same logged error.
    /// </summary>
    [Theory]
    [InlineData(ShopManager.PromptContext.LowFundsProduct, -1)]
    [InlineData(ShopManager.PromptContext.LowFundsGoal, -1)]
    [InlineData((ShopManager.PromptContext)7, 0)]
    public void AnOfferWithoutItsProductOrGoalIsLoggedAndWaitsOnNothing(ShopManager.PromptContext context, int goal)
    {
        dialog.dialogClicked = true;
        dialog.dialogResponse = true;   // a stale answer must not start a video
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(context, goal, null));
        host.Step();
        Assert.True(log.Contains("No prompt context", LogLevel.Error));
        Assert.False(shop.disableUI);
        Assert.Equal(0, ads.mediation.shows);
    }

    /// <summary>
    /// Goes in through the button component instead of calling the shop, to show that a click leads
    /// to the user's own offer and that a yes plays a video in the EarnCoins context: 10 + 500 =
    /// 510 coins.
    /// </summary>
    [Fact]
    public void TheWatchVideoButtonMakesThePlayersOwnOfferAndAYesShowsAnEarnCoinsVideo()
    {
        stats.statsProfile.coins = 10;
        new GameObject("WatchVideo").AddComponent<WatchVideoForCoinsButton>().OnClick();
        host.Step();
        Assert.True(dialog.IsShown);
        Assert.Equal("Free coins", dialog.title);
        dialog.ResponsePositive();
        // The reward comes some frames after the answer. The loop ends as soon as the balance
        // changes and gives up after 10 steps.
        for (int i = 0; i < 10 && stats.statsProfile.coins == 10; i++) host.Step();
        Assert.Equal(GorvanAdManager.AdDisplayContext.EarnCoins, GorvanAdManager.Instance.currentContext);
        Assert.Equal(510, stats.statsProfile.coins);
    }

    /// <summary>
    /// One row for each way a video can end. Only a completed one pays (40 + 500 = 540), only a
    /// display failure shows the unavailable notice, and closing early leaves no dialog open.
    /// </summary>
    [Theory]
    [InlineData(LocalAdOutcome.Completed, 500, false)]
    [InlineData(LocalAdOutcome.FailsToDisplay, 0, true)]
    [InlineData(LocalAdOutcome.ClosedEarly, 0, false)]
    public void TheVideosAnswerGrantsShowsTheUnavailableNoticeOrCloses(LocalAdOutcome result, int granted, bool unavailable)
    {
        stats.statsProfile.coins = 40;
        ads.Outcome = result;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.LowFundsProduct, -1, Helmet()));
        dialog.ResponsePositive();
        host.Step();
        // One step after the yes the video has been requested but its result is still outstanding,
        // so the UI has to be locked. The two further steps deliver the result, which must release
        // the lock in all three cases.
        Assert.True(shop.disableUI);
        Assert.True(log.Contains("[ShopManager] Calling GorvanAdManager DisplayAd", LogLevel.Info));
        Assert.Contains("\"GainCoins\"", AnalyticsLog);
        host.Step();
        host.Step();

        Assert.False(shop.disableUI);
        Assert.Equal(40 + granted, stats.statsProfile.coins);
        if (granted > 0) Assert.Equal("500 coins added. You now have 540.", dialog.message);
        // The reward is stored at once, as a purchase is: quitting from the workshop must not lose it.
        Assert.Equal(granted > 0 ? 1 : 0, log.Count("[SaveManager] SaveProfileToCloud"));
        // Null stands for a key that was never written. Without a reward nothing is saved, so the
        // 40 coins set in memory must not turn up in storage.
        Assert.Equal(granted > 0 ? 540 : (int?)null, Prefs.TryGetInt(CoinsKey, out int stored) ? stored : null);
        Assert.Equal(unavailable, log.Contains("[GorvanAdManager] ShowCantDisplayAdDialog", LogLevel.Info));
        if (result == LocalAdOutcome.ClosedEarly) Assert.False(dialog.IsShown);
    }

    /// <summary>
    /// A failed offer must leave no pending reward behind. If it did, the next video to complete,
    /// here one for a different purpose, would pay out the shop's 500 coins.
    /// </summary>
    [Fact]
    public void OtherVideosOnlyClearTheFlagAndAFailureThenASuccessGrantsOnce()
    {
        stats.statsProfile.coins = 0;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.LowFundsProduct, -1, Helmet()));
        ads.Outcome = LocalAdOutcome.FailsToDisplay;
        dialog.ResponsePositive();
        host.Step(); host.Step(); host.Step();
        Assert.Equal(0, stats.statsProfile.coins);

        // A double-coins video of the end-of-run screen finishing: not the workshop's reward.
        shop.disableUI = true;
        ads.Outcome = LocalAdOutcome.Completed;
        GorvanAdManager.Instance.DisplayAd(GorvanAdManager.AdDisplayContext.DoubleCoins);
        host.Step(); host.Step();
        Assert.False(shop.disableUI);
        Assert.Equal(0, stats.statsProfile.coins);

        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.LowFundsProduct, -1, Helmet()));
        dialog.ResponsePositive();
        // The service answers one callback a frame, the earlier videos' reloads included.
        for (int i = 0; i < 10 && stats.statsProfile.coins == 0; i++) host.Step();
        // Extra frames after the first reward give a duplicate grant time to show up; it would
        // bring the balance to 1000.
        host.Step(); host.Step();
        Assert.Equal(500, stats.statsProfile.coins);
    }

    /// <summary>
    /// The exclusion is a bit mask and the tests run as Android. An iOS-only mask therefore leaves
    /// the product available, while any mask holding the Android bit, alone or combined, makes it
    /// both unavailable and hidden.
    /// </summary>
    [Theory]
    [InlineData(Platform.IOS, true)]
    [InlineData(Platform.ANDROID, false)]
    [InlineData(Platform.ANDROID | Platform.TVOS, false)]
    public void AProductExcludedFromThisPlatformIsHiddenAndUnavailable(Platform excluded, bool available)
    {
        var product = Upgrade();
        product.excludeFromPlatforms = excluded;
        var list = new[] { product };
        Assert.Equal(available, product.IsAvailable(list));
        Assert.Equal(!available, product.IsHidden(list));
    }

    /// <summary>
    /// The second product requires the one at index 0, which is not owned, so it is locked. A
    /// locked product is left out of the count, and it keeps its new mark when the others are
    /// marked as seen.
    /// </summary>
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

        // A product whose stats field does not exist reads as value 1 and ignores writes, so
        // hasVariable is the way to tell it from a product really at 1.
        var ghost = new ShopProduct { statVariableName = "noSuchField", statVariableIsNew = "sandboard_IsNew" };
        Assert.Equal(1, ghost.value);
        Assert.False(ghost.hasVariable);
        Assert.False(ghost.isNew);
        ghost.value = 5;   // writes nothing
        Assert.Equal(1, ghost.value);
    }

    /// <summary>
    /// A product with a single price gets one line. A levelled one gets a heading and a line per
    /// price, numbered from 1 although the array starts at 0.
    /// </summary>
    [Fact]
    public void TheProductListIsATabbedPriceList()
    {
        shop.products = new[] { Helmet(), Upgrade() };
        // Prices above 999 are used so that the thousands separator appears in the text.
        shop.products[1].priceLevels = new[] { 1000, 2500 };
        Assert.Equal("Products:\n\n\tHelmet\t\t\t\t\t250\n\tCrate drop upgrade:\n\t\tLevel 1\t\t\t\t1,000\n\t\tLevel 2\t\t\t\t2,500\n", shop.GetProductList());
    }
}
