using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Services;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>
/// The workshop's two-step dialogs, answered with real presses on the dialog screen: the notice that
/// follows an answer must close with its own button, or the workshop underneath stays locked.
/// </summary>
public class DialogChainTests : EndScreensFixture
{
    static bool On(GameObject? o) => o && o!.ActiveInHierarchy;

    /// <summary>Presses a dialog button once it is fully shown, then lets the screen settle.</summary>
    void Press(GameObject? button)
    {
        Assert.True(FramesUntil(() => On(button) && !GUIManager.Instance!.transitionsInProgress, 100), $"{button?.name} shown");
        Tap(button!);
        Frames(60);
    }

    [Fact]
    public void A_purchase_notice_closes_with_its_own_button()
    {
        GameStateManager.currentGameState = GameState.Store;
        stats.statsProfile.coins = 1000;
        var helmet = new ShopProduct
        {
            id = "helmet", name = "product_helmet_name", type = ShopProduct.Type.Consumable, statVariableName = "helmets",
            singular = "product_helmet_singular", plural = "product_helmet_plural", quantityToAdd = 1, price = 250,
        };
        shop.StartCoroutine(shop.WaitForConfirmation(helmet));
        Press(dialog.buttonConfirmObj);

        Assert.Equal(750, stats.statsProfile.coins);
        Assert.Equal(DialogBox.Type.Dismiss, dialog.currentType);
        Assert.True(dialog.IsShown);
        Press(dialog.buttonDismissObj);
        Assert.False(dialog.IsShown);
        Assert.False(On(dialog.panelObj));
        // The thanks refill the open dialog as designed: nothing in the chain is wrong.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_coins_notice_after_a_watched_video_closes_with_its_own_button()
    {
        GameStateManager.currentGameState = GameState.Store;
        stats.statsProfile.coins = 100;
        shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
        Press(dialog.buttonConfirmObj);

        Assert.True(FramesUntil(() => dialog.currentType == DialogBox.Type.Dismiss, 100), "the coins notice");
        Assert.Equal(100 + shop.coinReward, stats.statsProfile.coins);
        Press(dialog.buttonDismissObj);
        Assert.False(dialog.IsShown);
        Assert.False(On(dialog.panelObj));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
