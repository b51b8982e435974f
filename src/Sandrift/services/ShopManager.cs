using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>The coin workshop: funds, confirmation, fulfilment of a purchase and the products' new marks.</summary>
public class ShopManager : Singleton<ShopManager>
{
    public enum PromptContext { UserInitiated = 0, LowFundsGoal = 1, LowFundsProduct = 2 }

    /// <summary>The products (designer data).</summary>
    public ShopProduct[] products = Array.Empty<ShopProduct>();
    /// <summary>Text keys of the not-enough-coins notice (the game-over screen's coin continue reads them too).</summary>
    public string purchase_no_funds_title = "shop_purchase_no_funds_title";
    /// <summary>{0}: the price, {1}: the coins held.</summary>
    public string purchase_no_funds_msg = "shop_purchase_no_funds_msg";
    /// <summary>Sound event of a purchase.</summary>
    public string purchaseSound = "ui_purchase_confirm";
    /// <summary>Counted once per purchase.</summary>
    public StatValue purchaseStat = new(StatValue.Type.ShopPurchase, StatValue.Scope.CurrentRun);
    /// <summary>A rewarded video is under way.</summary>
    public bool disableUI;

    /// <summary>Raised when the coins fall short: the watch-a-video offer starts there (context and product).</summary>
    public static Action<PromptContext, ShopProduct?>? lowFundsOffer;

    /// <summary>Coins a rewarded video grants.</summary>
    public int coinReward => 500;

    /// <summary>Enough coins for the product's price; otherwise the low-funds offer starts.</summary>
    public bool CanAffordPurchase(ShopProduct product)
    {
        var stats = StatsManager.Instance;
        if (stats && stats!.statsProfile.coins >= product.price) return true;
        lowFundsOffer?.Invoke(PromptContext.LowFundsProduct, product);
        return false;
    }

    /// <summary>Routine: asks to confirm, then fulfils; a decline posts "ui_purchase_cancel" and changes nothing.</summary>
    public IEnumerator WaitForConfirmation(ShopProduct product)
    {
        if (!CanAffordPurchase(product)) yield break;
        var dialog = DialogBox.Instance;
        if (!dialog) yield break;
        dialog!.ShowDialog(DialogBox.Type.Confirm, L("purchase_confirm_title"), L(product.nameArticle), L("purchase_confirm_button"), L("purchase_decline_button"), false);
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            dialog.Hide();
            PostOnGameManager("ui_purchase_cancel");
            yield break;
        }
        FulfillPurchase(product);
    }

    /// <summary>Applies a purchase: level, ownership or count up, coins down, the stored setting, analytics and a save.</summary>
    public void FulfillPurchase(ShopProduct? product)
    {
        if (product == null)
        {
            Log.Error("[ShopManager] FulfillPurchase failed because productToBuy is null", this);
            return;
        }
        Log.Info("[ShopManager] FulfillPurchase " + product.id, this);
        switch (product.type)
        {
            case ShopProduct.Type.LevelUp: product.value = product.value + 1; break;
            case ShopProduct.Type.NonConsumable: product.value = 1; break;
            case ShopProduct.Type.Consumable: product.value = product.value + product.quantityToAdd; break;
        }
        var dialog = DialogBox.Instance;
        if (dialog && product.type is ShopProduct.Type.LevelUp or ShopProduct.Type.NonConsumable or ShopProduct.Type.Consumable)
            dialog!.ShowDialog(DialogBox.Type.Dismiss, L(product.type == ShopProduct.Type.LevelUp ? "upgrade_success" : "purchase_success_title"), L(product.nameArticle), L("purchase_success_button"), "", false);
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.coins -= product.price;
        if (product.setPlayerPreference && !string.IsNullOrEmpty(product.playerPreferenceToSet))
            Prefs.SetFloat(product.playerPreferenceToSet, product.playerPreferenceFloatValue);
        PlatformServices.Analytics.Event("ShopPurchase", new Dictionary<string, object> { ["productName"] = product.name, ["coinCost"] = product.price });
        var save = SaveManager.Instance;
        if (save && save!.autoSaveLoad) save.SaveProfile(true);
        purchaseStat.Add(1);
    }

    /// <summary>Available products carrying their new mark.</summary>
    public int GetNewProductCount()
    {
        int n = 0;
        for (int i = 0; i < products.Length; i++)
            if (products[i] != null && products[i].IsAvailableAndNew(products)) n++;
        return n;
    }

    /// <summary>Clears the new mark of every available product that has it.</summary>
    public void MarkProductsAsSeen()
    {
        for (int i = 0; i < products.Length; i++)
            if (products[i] != null && products[i].IsAvailableAndNew(products)) products[i].isNew = false;
    }

    static void PostOnGameManager(string eventName)
    {
        var root = GameManager.Instance;
        PlatformServices.Audio.PostEvent(eventName, root ? root!.gameObject : null);
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
