/*
 * Sells the listed products for the coins in the player's statistics and grants coins for watching
 * a rewarded video. WaitForConfirmation checks the funds, asks in the shared DialogBox and calls
 * FulfillPurchase, which applies the purchase without checking funds again. When coins fall short,
 * CanAffordPurchase starts WatchVideoForCoinsPrompt instead. A yes there leads to DisplayVideo,
 * and the ad's events then add the coins, show a notice or close the dialog. From that yes until
 * the ad answers, disableUI blocks further offers. The text fields hold localisation keys, which
 * are resolved when a dialog is built.
 */
using System.Collections;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Services.Gorvan;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// The coin workshop: funds, confirmation, fulfilment of a purchase, the products' new marks and the
/// watch-a-video-for-coins offer that opens when coins fall short or the player asks for coins.
/// </summary>
public class ShopManager : Singleton<ShopManager>
{
    /// <summary>
    /// LowFundsProduct needs a product and LowFundsGoal a goal index other than -1; UserInitiated
    /// needs neither. The member's name is sent to tracking as text, so renaming one changes the
    /// recorded data.
    /// </summary>
    public enum PromptContext { UserInitiated = 0, LowFundsGoal = 1, LowFundsProduct = 2 }

    /// <summary>Not read: the workshop screen has its own module template.</summary>
    public GameObject? productModulePrefab;
    /// <summary>The products (designer data).</summary>
    public ShopProduct[] products = Array.Empty<ShopProduct>();
    // Text keys (designer data).
    public string upgrade_button = "shop_upgrade_button";
    public string upgrade_complete = "shop_upgrade_complete";
    public string purchase_button = "shop_purchase_button";
    public string purchased = "shop_purchased";
    /// <summary>Not read.</summary>
    public string consumable_count = "shop_consumable_count";
    /// <summary>{0}: units, {1}: unit word, {2}: price.</summary>
    public string purchase_consumable = "shop_purchase_consumable";
    /// <summary>{0}: name with article, {1}: price.</summary>
    public string purchase_single = "shop_purchase_single";
    /// <summary>{0}: name with article, {1}: next level, {2}: price.</summary>
    public string purchase_upgrade = "shop_purchase_upgrade";
    public string purchase_confirm_title = "purchase_confirm_title";
    public string purchase_confirm_button = "purchase_confirm_button";
    public string purchase_decline_button = "purchase_decline_button";
    /// <summary>Text keys of the not-enough-coins notice (the game-over screen's coin continue reads them too).</summary>
    public string purchase_no_funds_title = "shop_purchase_no_funds_title";
    /// <summary>{0}: the price, {1}: the coins held.</summary>
    public string purchase_no_funds_msg = "shop_purchase_no_funds_msg";
    public string purchase_success_title = "purchase_success_title";
    /// <summary>{0}: new count, {1}: unit word.</summary>
    public string purchase_consumable_success_msg = "shop_purchase_consumable_success_msg";
    /// <summary>{0}: name with article.</summary>
    public string purchase_single_success_msg = "shop_purchase_single_success_msg";
    public string upgrade_success = "upgrade_success";
    /// <summary>{0}: name with article, {1}: new level, {2}: highest level.</summary>
    public string upgrade_success_msg = "shop_upgrade_success_msg";
    /// <summary>
    /// Added after upgrade_success_msg, separated by a space, once the highest level is reached.
    /// </summary>
    public string upgrade_max_msg = "shop_upgrade_max_msg";
    public string purchase_success_button = "purchase_success_button";
    /// <summary>Sound event of a purchase.</summary>
    public string purchaseSound = "ui_purchase_confirm";
    /// <summary>Counted once per purchase.</summary>
    public StatValue purchaseStat = new(StatValue.Type.ShopPurchase, StatValue.Scope.CurrentRun);
    /// <summary>A rewarded video is under way.</summary>
    public bool disableUI;
    /// <summary>Context of the running video offer.</summary>
    public PromptContext m_context;

    /// <summary>
    /// Null until the first video, then kept, so that Unsubscribe removes the same delegates that
    /// DisplayVideo added.
    /// </summary>
    Action<GorvanAdManager.AdDisplayContext>? onAdFinished, onAdFailed, onAdExited;

    /// <summary>Coins a rewarded video grants.</summary>
    public int coinReward => 500;

    protected override void OnDestroy()
    {
        // The ad events are static: without this a destroyed manager would still be called when a
        // later video ends.
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>Enough coins for the product's price; otherwise the low-funds video offer starts.</summary>
    public bool CanAffordPurchase(ShopProduct product)
    {
        var stats = StatsManager.Instance;
        // Having exactly the price is enough. Without a StatsManager the answer is no, as if the
        // coins fell short.
        if (stats && stats!.statsProfile.coins >= product.price) return true;
        // The check is more than a query: each no also starts the video offer, so it should not be
        // called just to colour a button. The -1 stands for no goal.
        StartCoroutine(WatchVideoForCoinsPrompt(PromptContext.LowFundsProduct, -1, product));
        return false;
    }

    /// <summary>Routine: asks to confirm, then fulfils; a decline posts "ui_purchase_cancel" and changes nothing.</summary>
    public IEnumerator WaitForConfirmation(ShopProduct product)
    {
        var culture = LocalisationManager.currentCulture;
        // Prices are grouped in the player's culture, so 1500 reads 1,500 in English; levels and
        // quantities below are written plainly.
        string price = product.price.ToString("n0", culture);
        // An upgrade names the level it leads to: a product at value 2 is offered as level 3. For
        // a consumable the quantity picks the unit word, singular for 1 and plural from 2.
        string message = product.type switch
        {
            ShopProduct.Type.LevelUp => LocalisationManager.Format(purchase_upgrade, L(product.nameArticle), (product.value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), price),
            ShopProduct.Type.NonConsumable => LocalisationManager.Format(purchase_single, L(product.nameArticle), price),
            _ => LocalisationManager.Format(purchase_consumable, product.quantityToAdd.ToString(System.Globalization.CultureInfo.InvariantCulture),
                L(product.quantityToAdd < 2 ? product.singular : product.plural), price),
        };
        // On a shortfall the check has already started the video offer, which uses the same
        // dialog, so this routine ends without showing its own question.
        if (!CanAffordPurchase(product)) yield break;
        var dialog = DialogBox.Instance;
        // With no dialog to ask in, nothing is bought.
        if (!dialog) yield break;
        dialog!.ShowDialog(DialogBox.Type.Confirm, L(purchase_confirm_title), message, L(purchase_confirm_button), L(purchase_decline_button), false);
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            // Only a decline hides the dialog. After a yes it stays open, because FulfillPurchase
            // refills it with the thanks.
            dialog.Hide();
            PostOnGameManager("ui_purchase_cancel");
            yield break;
        }
        FulfillPurchase(product);
    }

    /// <summary>Applies a purchase: level, ownership or count up, coins down, the stored setting, analytics, a save and the product's tutorial.</summary>
    public void FulfillPurchase(ShopProduct? product)
    {
        // A missing product is logged as an error and leaves coins, products and the save
        // untouched.
        if (product == null)
        {
            Log.Error("[ShopManager] FulfillPurchase failed because productToBuy is null", this);
            return;
        }
        Log.Info("[ShopManager] FulfillPurchase " + product.id, this);
        string? title = null, message = null;
        switch (product.type)
        {
            case ShopProduct.Type.LevelUp:
            {
                product.value = product.value + 1;
                // Read back after the write, so the message shows the level the product now
                // reports.
                int level = product.value, max = product.max;
                title = L(upgrade_success);
                message = LocalisationManager.Format(upgrade_success_msg, L(product.nameArticle), level.ToString(System.Globalization.CultureInfo.InvariantCulture), max.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // With a highest level of 3, buying at level 2 gives 3, and the note that the top
                // is reached is added.
                if (level >= max) message += " " + L(upgrade_max_msg);
                break;
            }
            case ShopProduct.Type.NonConsumable:
                // Set rather than raised: the value marks ownership, so fulfilling the product
                // again would leave it at 1.
                product.value = 1;
                title = L(purchase_success_title);
                message = LocalisationManager.Format(purchase_single_success_msg, L(product.nameArticle));
                break;
            case ShopProduct.Type.Consumable:
            {
                // Buying 3 while holding 4 gives 7, and the message names this new total rather
                // than the amount bought. The unit word follows the total as well.
                product.value = product.value + product.quantityToAdd;
                int count = product.value;
                title = L(purchase_success_title);
                message = LocalisationManager.Format(purchase_consumable_success_msg, count.ToString(System.Globalization.CultureInfo.InvariantCulture), L(count < 2 ? product.singular : product.plural));
                break;
            }
        }
        // The thanks follow the confirmation in the same dialog and nobody waits on them: they close themselves once read.
        if (title != null) DismissDialog.Show(title, message ?? "", L(purchase_success_button), "");
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.coins -= product.price;
        // Applies only to products that ask for it and name a key; for others the stored settings
        // stay as they are.
        if (product.setPlayerPreference && !string.IsNullOrEmpty(product.playerPreferenceToSet))
            Prefs.SetFloat(product.playerPreferenceToSet, product.playerPreferenceFloatValue);
        GorvanTrackingManager.Instance.LogShopPurchase(product.name, product.price);
        var save = SaveManager.Instance;
        // Comes after the coins were taken, so that the stored profile has the new balance. With
        // autoSaveLoad off, nothing is written here.
        if (save && save!.autoSaveLoad) save.SaveProfile(true);
        var screen = GuiShop.Instance;
        // The modules are refreshed, and the confirm sound posted, only when the workshop screen
        // exists; a purchase fulfilled without it makes no sound here.
        if (screen)
        {
            screen!.UpdateProductModules();
            PostOnGameManager("ui_purchase_confirm");
        }
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.SubmitShopPurchase(product);
        purchaseStat.Add(1);
        // The two ids below are matched as text against the designer data, so an id changed there
        // silently loses its tutorial.
        if (product.id == "sandboard")
        {
            var tutorials = TutorialManager.Instance;
            // Runs on the tutorial manager, so the dialog's routine does not depend on this
            // component.
            if (tutorials) tutorials!.StartCoroutine(tutorials.PresentSandboardDialog());
        }
        else if (product.id == "wingsuit")
        {
            var tutorials = TutorialManager.Instance;
            var wingsuit = tutorials ? tutorials!.GetTutorialByType(Tutorial.Type.Wingsuit) : null;
            // Nothing is shown at the purchase: the tutorial is only primed, unlike the
            // sandboard's, which is presented at once.
            if (wingsuit != null) wingsuit.primed = true;
        }
    }

    /// <summary>Routine: offers a rewarded video worth <see cref="coinReward"/> coins and shows it on a yes.</summary>
    public IEnumerator WatchVideoForCoinsPrompt(PromptContext context, int goalIndex, ShopProduct? product)
    {
        // While a video is under way further requests end here without a dialog, whoever made
        // them.
        if (disableUI) yield break;
        var dialog = DialogBox.Instance;
        if (!dialog) yield break;
        var culture = LocalisationManager.currentCulture;
        var stats = StatsManager.Instance;
        // Without a StatsManager the offer still opens and shows a balance of 0.
        int coins = stats ? stats!.statsProfile.coins : 0;
        string reward = coinReward.ToString("n0", culture);
        string confirm = L("video_dialog_confirm"), cancel = L("dialog_dismiss_cancel");
        // A low-funds context whose product is null, or whose goal index is -1, matches no branch
        // and falls through to the error at the end.
        if (context == PromptContext.LowFundsProduct && product != null)
        {
            dialog!.ShowDialog(DialogBox.Type.Video, L(purchase_no_funds_title),
                LocalisationManager.Format("video_dialog_lowfund_product", product.price.ToString("n0", culture), coins.ToString("n0", culture), reward), confirm, cancel, false);
        }
        else if (context == PromptContext.LowFundsGoal && goalIndex != -1)
        {
            var goals = GoalManager.Instance;
            // The index only tells that a goal was meant; the price shown is the one skip price
            // kept by the goal manager.
            int skipPrice = goals ? goals!.goalSkipPrice : 0;
            dialog!.ShowDialog(DialogBox.Type.Video, L(purchase_no_funds_title),
                LocalisationManager.Format("video_dialog_lowfund_goal", skipPrice.ToString("n0", culture), coins.ToString("n0", culture), reward), confirm, cancel, true);
        }
        else if (context == PromptContext.UserInitiated)
        {
            var type = GameStateManager.currentGameState == GameState.Store ? DialogBox.Type.Video : DialogBox.Type.AddCoins;
            dialog!.ShowDialog(type, L("video_dialog_user_title"), LocalisationManager.Format("video_dialog_user_message", reward), confirm, cancel, false);
        }
        else
        {
            // Nothing was shown: waiting on the dialog would act on a stale answer.
            Log.Error("[ShopManager] No prompt context", this);
            yield break;
        }
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            // Set before DisplayVideo, which clears it again if no ad can be shown. The dialog is
            // left open on a yes, so that the outcome can be shown in it.
            disableUI = true;
            m_context = context;
            DisplayVideo();
        }
        else if (dialog.dialogResponseToStore)
        {
            // The player chose the store instead of the video. The context is noted, but disableUI
            // stays false because no ad will answer.
            m_context = context;
            dialog.Hide();
            var states = GameStateManager.Instance;
            if (states) states!.ChangeGameState(GameState.Store, -1f, true);
        }
        else dialog.Hide();
    }

    void DisplayVideo()
    {
        var ads = GorvanAdManager.Instance;
        if (!ads.CanDisplayAd())
        {
            // No ad event will follow, so the flag has to be cleared here; otherwise further
            // offers would stay blocked.
            disableUI = false;
            ads.ShowCantDisplayAdDialog();
            return;
        }
        // The handlers stay attached after a video ends. Without this removal a second video would
        // have them attached twice and pay 1000 coins instead of 500.
        Unsubscribe();
        onAdFinished ??= OnAdFinished;
        onAdFailed ??= OnAdFailed;
        onAdExited ??= OnAdExited;
        GorvanAdManager.OnRewardedAdFinished += onAdFinished;
        GorvanAdManager.OnRewardedAdFailed += onAdFailed;
        GorvanAdManager.OnRewardedAdExited += onAdExited;
        Log.Info("[ShopManager] Calling GorvanAdManager DisplayAd", this);
        // Called only after the handlers are attached, so that even an immediate answer is heard.
        ads.DisplayAd(GorvanAdManager.AdDisplayContext.EarnCoins);
        // Records that a video was requested, not that it was watched to the end or paid out.
        GorvanTrackingManager.Instance.LogVideoWatchForCoins(m_context.ToString(), coinReward);
    }

    void Unsubscribe()
    {
        // The fields are null before the first video. Removing a delegate that is not attached has
        // no effect, so this can be called at any time.
        if (onAdFinished != null) GorvanAdManager.OnRewardedAdFinished -= onAdFinished;
        if (onAdFailed != null) GorvanAdManager.OnRewardedAdFailed -= onAdFailed;
        if (onAdExited != null) GorvanAdManager.OnRewardedAdExited -= onAdExited;
    }

    void OnAdFinished(GorvanAdManager.AdDisplayContext context)
    {
        // Cleared before the context is looked at, so the end of a rewarded video shown for
        // another purpose also frees the offer. Coins are added only for EarnCoins.
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.EarnCoins) return;
        Log.Info("[ShopManager] OnAdFinished - adding coins", this);
        AddCoins();
    }

    void OnAdFailed(GorvanAdManager.AdDisplayContext context)
    {
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.EarnCoins) return;
        // Replaces the offer with the same notice as when no ad was available; no coins are added.
        GorvanAdManager.Instance.ShowCantDisplayAdDialog();
    }

    void OnAdExited(GorvanAdManager.AdDisplayContext context)
    {
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.EarnCoins) return;
        var dialog = DialogBox.Instance;
        // Leaving the video grants nothing by itself, so the offer that is still open is closed
        // without a message.
        if (dialog && dialog!.IsShown) dialog.Hide();
    }

    void AddCoins()
    {
        var stats = StatsManager.Instance;
        // With nowhere to add the coins, the sound and the success notice are left out too.
        if (!stats) return;
        stats!.statsProfile.coins += coinReward;
        // Stored at once, as a purchase is: a player who quits from the workshop keeps the reward.
        var save = SaveManager.Instance;
        if (save && save!.autoSaveLoad) save.SaveProfile(true);
        var state = GameStateManager.currentGameState;
        // The product modules are refreshed for the new balance only while a store state is
        // current; elsewhere the coins change without touching that screen.
        if (state is GameState.Store or GameState.StoreEnd)
        {
            var screen = GuiShop.Instance;
            if (screen) screen!.UpdateProductModules();
        }
        var audio = AudioManager.Instance;
        if (audio)
        {
            audio!.PlaySound(purchaseSound);
            audio.PlaySound("EndTally");
        }
        var culture = LocalisationManager.currentCulture;
        // The video's offer is still open: the notice refills it and closes itself once read.
        DismissDialog.Show(L("video_dialog_success_title"),
            LocalisationManager.Format("video_dialog_success_message", coinReward.ToString("n0", culture), stats.statsProfile.coins.ToString("n0", culture)),
            L("dialog_dismiss_ok"), "");
    }

    /// <summary>Available products carrying their new mark.</summary>
    public int GetNewProductCount()
    {
        // Empty slots in the designer's list are skipped. Each product is given the whole list for
        // its check.
        int n = 0;
        for (int i = 0; i < products.Length; i++)
            if (products[i] != null && products[i].IsAvailableAndNew(products)) n++;
        return n;
    }

    /// <summary>Clears the new mark of every available product that has it.</summary>
    public void MarkProductsAsSeen()
    {
        // Products that are marked but not yet available keep their mark, so they can still be
        // counted as new once they become available.
        for (int i = 0; i < products.Length; i++)
            if (products[i] != null && products[i].IsAvailableAndNew(products)) products[i].isNew = false;
    }

    /// <summary>A price list for debugging.</summary>
    public string GetProductList()
    {
        var culture = LocalisationManager.currentCulture;
        var text = new StringBuilder("Products:\n\n");
        for (int i = 0; i < products.Length; i++)
        {
            var p = products[i];
            if (p == null) continue;
            // A product with price levels gets one line per level, counted from 1: levels of 100
            // and 250 appear as Level 1 with 100 and Level 2 with 250. One without them gets a
            // single line with its price.
            if (p.priceLevels.Length > 0)
            {
                text.Append('\t').Append(L(p.name)).Append(":\n");
                for (int l = 0; l < p.priceLevels.Length; l++)
                    text.AppendFormat("\t\tLevel {0}\t\t\t\t{1}\n", l + 1, p.priceLevels[l].ToString("n0", culture));
            }
            else text.AppendFormat("\t{0}\t\t\t\t\t{1}\n", L(p.name), p.price.ToString("n0", culture));
        }
        return text.ToString();
    }

    public void DebugPrintProductList() => Log.Info("[ShopManager] " + GetProductList(), this);

    static void PostOnGameManager(string eventName)
    {
        var root = GameManager.Instance;
        // The event is posted on the game manager's object, or with no object when there is no
        // game manager.
        PlatformServices.Audio.PostEvent(eventName, root ? root!.gameObject : null);
    }

    static string L(string? key) => LocalisationManager.Localise(key);
}
