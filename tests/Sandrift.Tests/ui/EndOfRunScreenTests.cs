/*
 * Tests the end-of-run screen on its real layout: the figures on the card, the double-coins offer
 * with its video, the new-best ribbon, the workshop badge and the share buttons. A test first
 * fills the run, profile or score, because Open then enters the EndOfRun state and the screen
 * shows what it finds. Open and Reopen return once the transitions have ended, so taps land on a
 * settled screen. The offer's path runs from a tap to the video dialog, from its positive answer
 * to the ad, and from the ad's outcome to the coins. Layout tests compare world rectangles, whose
 * X, Y, Z and W are left, bottom, right and top.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The end-of-run screen as the designer laid it out: the fill, the double-coins offer and its video, the badges.</summary>
public class EndOfRunScreenTests : EndScreensFixture
{
    /// <summary>
    /// The threshold is static and shared between tests, so it is set for each case here and put
    /// back to 0 in Dispose. Runs below 250 coins get no offer.
    /// </summary>
    public EndOfRunScreenTests() => RemoteSettingsManager.DoubleCoinsThreshold = 250;

    public override void Dispose()
    {
        RemoteSettingsManager.DoubleCoinsThreshold = 0;
        base.Dispose();
    }

    /// <summary>
    /// Asks for the whole parent chain, so an object under a hidden parent counts as off.
    /// </summary>
    static bool On(GameObject? o) => o && o!.ActiveInHierarchy;
    /// <summary>
    /// The offer has two parts: the holder, which is shown or hidden, and this child, which takes
    /// the tap and is disabled once used. That is why a used offer is still on while its button is
    /// not enabled.
    /// </summary>
    GameObject DoubleButton => EndOfRun.doubleCoinsButton!.transform.Find("Button")!.gameObject;

    void Open()
    {
        // The machine is placed in LevelUp directly, and EndOfRun is then entered through a real
        // state change; the assert after it shows that the change was accepted.
        GameStateManager.currentGameState = GameState.LevelUp;
        states.ChangeGameState(GameState.EndOfRun);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
        Assert.True(FramesUntil(() => !GUIManager.Instance!.transitionsInProgress, 100));
    }

    /// <summary>To the workshop and back, as a player would after the video.</summary>
    void Reopen()
    {
        // The 40 frames give the workshop time to come up before the way back is taken.
        states.ChangeGameState(GameState.StoreEnd);
        Frames(40);
        states.ChangeGameState(GameState.EndOfRun);
        Assert.True(FramesUntil(() => !GUIManager.Instance!.transitionsInProgress, 100));
    }

    [Fact]
    public void The_screen_shows_the_riders_badge_the_grouped_best_combo_and_starts_the_share_preparation()
    {
        // Characters are indexed by their type, so the array needs a slot at Vesk's number; the
        // other slots stay null.
        var rigs = new Sandrift.Rider.Character[6];
        rigs[(int)Sandrift.Rider.Character.Type.Vesk] = new GameObject("Vesk").AddComponent<Sandrift.Rider.Character>();
        rigs[(int)Sandrift.Rider.Character.Type.Vesk].characterStats = Sandrift.Engine.Assets.AssetDatabase.Load<Sandrift.Rider.CharacterStats>("characters/Vesk");
        stats.statsProfile.savedCharacter = (int)Sandrift.Rider.Character.Type.Vesk;
        var riders = new GameObject("CharacterManager").AddComponent<Sandrift.Rider.CharacterManager>();
        riders.characters = rigs;
        riders._currentCharacter = Sandrift.Rider.Character.Type.Vesk;
        stats.currentRun.bestChainScore = 12345;
        Open();
        Assert.Equal("badge_vesk", EndOfRun.characterBadge!.spriteName);
        Assert.Equal(("Best combo", "12,345"), (EndOfRun.bestComboLabel!.text, EndOfRun.bestComboLabel.transform.Find("Value")!.GetComponent<UILabel>()!.text));
        // The run has no score, hence the 0. The string being there right after opening shows that
        // the share was prepared without a press on its button.
        Assert.Equal("I scored 0 riding as " + LocalisationManager.Localise(rigs[(int)Sandrift.Rider.Character.Type.Vesk].characterStats!.localised_name) + "!", social.cachedShareString);
        Assert.False(On(EndOfRun.replayKitPreviewObj));
        // No tap anywhere leaves the screen: only its buttons do.
        input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
        Frames(40);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }

    [Fact]
    public void The_card_shows_the_runs_score_distance_and_coins_under_their_captions()
    {
        stats.currentRun.metersTravelled = 1234;
        stats.currentRun.coinsCollected = 56;
        score.currentScore = 700;
        Open();
        string Row(string name, string part) => EndOfRun.transform.Find("Card/" + name + part)!.GetComponent<UILabel>()!.text;
        // The expected score is read from the run after opening and formatted in the current
        // culture, so the test does not depend on how the total is made up from the 700 set above.
        Assert.Equal(("Score", stats.currentRun.totalScore.ToString("n0", LocalisationManager.currentCulture)), (Row("Score", ""), Row("Score", "/Value")));
        Assert.Equal(("Distance", "1,234 m"), (Row("Distance", ""), Row("Distance", "/Value")));
        Assert.Equal(("Coins", "56"), (Row("Coins", ""), Row("Coins", "/Value")));
    }

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    public void The_double_coins_offer_comes_from_the_remote_threshold(int coins, bool offered)
    {
        stats.currentRun.coinsCollected = coins;
        Open();
        Assert.Equal(offered, On(EndOfRun.doubleCoinsButton));
        Assert.False(On(EndOfRun.coinsDoubleIndicator));
    }

    [Fact]
    public void A_watched_video_doubles_the_run_coins_once_and_the_offer_stays_used_after_reopening()
    {
        stats.currentRun.coinsCollected = 300;
        stats.statsProfile.coins = 1000;
        Open();
        Tap(DoubleButton);
        Assert.Equal(DialogBox.Type.Video, dialog.currentType);
        dialog.ResponsePositive();
        Frames(3);
        Assert.Equal(1, ads.mediation.shows);
        Assert.Contains(events, e => e.name == "VideoWatch" && e.parameters!["VideoWatchContext"] == "DoubleCoins" && e.parameters["totalCoinsToDouble"] == "300");
        // The profile gains the run's coins once more: 1000 + 300 = 1300.
        Assert.Equal(1300, stats.statsProfile.coins);
        Assert.True(stats.currentRun.didDoubleCoins);
        Assert.True(log.Contains("[GuiEndOfRun] Doubling Coins: Awarding 300 coins", LogLevel.Info));
        Assert.True(On(EndOfRun.doubleCoinsButton));
        Assert.False(DoubleButton.GetComponent<UIButton>()!.isEnabled);
        Assert.True(On(EndOfRun.coinsDoubleIndicator));

        // A late second answer and a fresh showing change nothing.
        EndOfRun.OnAdFinished(GorvanAdManager.AdDisplayContext.DoubleCoins);
        // The used mark must come from the run, not from the screen's own state, since the screen
        // is left and entered again before the second tap.
        Reopen();
        Tap(DoubleButton);
        Frames(3);
        Assert.Equal(1, ads.mediation.shows);
        Assert.Equal(1300, stats.statsProfile.coins);
        Assert.False(DoubleButton.GetComponent<UIButton>()!.isEnabled);
        Assert.True(On(EndOfRun.coinsDoubleIndicator));
    }

    [Fact]
    public void The_doubled_stamp_sits_inside_the_card_clear_of_the_rows_above()
    {
        stats.currentRun.coinsCollected = 300;
        stats.currentRun.bestChainScore = 200;
        Open();
        // The stamp appears only after a watched video, so the offer has to be taken before its
        // rectangle means anything.
        Tap(DoubleButton);
        dialog.ResponsePositive();
        Frames(60); // the stamp's fade and scale are done
        System.Numerics.Vector4 Rect(string path) => EndOfRun.transform.Find(path)!.GetComponent<UIWidget>()!.WorldRect;
        var card = Rect("Card/Backing");
        var stamp = Rect("Card/Coin Buttons/Doubled/Backing");
        // The card's rim is drawn inside its rectangle: the stamp keeps clear of it on every side.
        const float rim = 16f;
        // The vertical axis points up: Y is the bottom edge and W the top, so the top must stay 16
        // below the card's W and the bottom 16 above its Y.
        Assert.True(stamp.X >= card.X + rim && stamp.Z <= card.Z - rim && stamp.Y >= card.Y + rim && stamp.W <= card.W - rim, $"stamp {stamp} inside the card {card}");
        foreach (var row in new[] { "Card/Best Combo", "Card/Best Combo/Value" })
            Assert.True(stamp.W <= Rect(row).Y, $"stamp top {stamp.W} under {row} {Rect(row)}");
    }

    [Fact]
    public void A_share_button_under_the_resting_pointer_keeps_its_own_colour_lightly_shaded()
    {
        Open();
        var share = EndOfRun.shareButtonTable!.transform.Find("01 Share")!.gameObject;
        var sprite = share.GetComponent<UISprite>()!;
        var normal = sprite.color;
        // The pointer comes over the button, clicks it and stays there, as a mouse does.
        var r = share.GetComponent<UIBoxCollider>()!.WorldRect;
        // Takes the middle of the button's collider and turns it from UI units into screen pixels,
        // which the scripted mouse works in.
        var px = UIRoot.Instance!.UIToScreen(new System.Numerics.Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
        int f = input.Frame;
        // The events are booked for coming frames, so they must be queued before Frames runs. No
        // move follows the release, which leaves the pointer resting on the button.
        input.MouseMove(f, new System.Numerics.Vector2(px.X, px.Y)).MouseDown(f + 2).MouseUp(f + 4);
        Frames(30); // the share is written and the hover fade is done
        Assert.Equal(UIButtonState.Hover, share.GetComponent<UIButton>()!.State);
        var c = sprite.color;
        // A warm tint turns the teal green and dark, which reads as a used or switched-off button.
        Assert.True(MathF.Abs(c.r / normal.r - c.g / normal.g) < 0.01f && MathF.Abs(c.g / normal.g - c.b / normal.b) < 0.01f, $"hover {c} keeps the hue of {normal}");
        Assert.InRange(c.g / normal.g, 0.8f, 0.97f);
    }

    [Theory]
    [InlineData(LocalAdOutcome.FailsToDisplay)]
    [InlineData(LocalAdOutcome.ClosedEarly)]
    public void A_video_not_watched_closes_the_dialog_and_leaves_the_offer_to_take_again(LocalAdOutcome result)
    {
        ads.Outcome = result;
        stats.currentRun.coinsCollected = 400;
        stats.statsProfile.coins = 50;
        Open();
        Tap(DoubleButton);
        dialog.ResponsePositive();
        // Waits just until the ad is shown, so that the next dialog can be opened before the
        // outcome arrives.
        Assert.True(FramesUntil(() => ads.mediation.shows == 1, 10));
        // The answer comes a frame later; a dialog open by then is what the failure closes.
        dialog.ShowDialog(DialogBox.Type.Dismiss, "t", "m", "OK", "", false);
        Assert.True(dialog.IsShown);
        Frames(3);
        // The failure answers the open dialog with a no, so whoever waits on it does not take it
        // for consent.
        Assert.True(dialog.dialogClicked && !dialog.dialogResponse, "closed with a no");
        Assert.True(FramesUntil(() => !dialog.IsShown, 60));
        Assert.Equal(50, stats.statsProfile.coins);
        Assert.True(On(EndOfRun.doubleCoinsButton));
        Assert.True(DoubleButton.GetComponent<UIButton>()!.isEnabled);
        // didPress has to be cleared along with the coins staying at 50, or the enabled button
        // would still count as pressed.
        Assert.False(DoubleButton.GetComponent<GuiDoubleCoinsButton>()!.didPress);
    }

    [Fact]
    public void A_coins_video_of_the_workshop_is_not_the_screens_to_reward()
    {
        stats.currentRun.coinsCollected = 400;
        stats.statsProfile.coins = 50;
        Open();
        Tap(DoubleButton);
        dialog.ResponsePositive();
        Frames(3);
        // Taken after the screen's own video has paid out, so any later change could come only
        // from the two EarnCoins calls.
        int coins = stats.statsProfile.coins;
        EndOfRun.OnAdFinished(GorvanAdManager.AdDisplayContext.EarnCoins);
        EndOfRun.OnAdFailed(GorvanAdManager.AdDisplayContext.EarnCoins);
        Assert.Equal(coins, stats.statsProfile.coins);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_workshop_badge_counts_the_new_products(int newProducts, bool shown)
    {
        // A fresh profile marks every product new.
        var names = new[] { ("helmets", "helmet_IsNew"), ("pickaxes", "pickaxe_IsNew"), ("sandboard", "sandboard_IsNew") };
        // Each product names the profile field that holds its new mark. With 0 the list is empty
        // and the badge stays hidden.
        shop.products = names.Take(newProducts).Select(n => new ShopProduct { id = n.Item1, statVariableName = n.Item1, statVariableIsNew = n.Item2 }).ToArray();
        Open();
        Assert.Equal(shown, On(EndOfRun.workshopNewCounterObject));
        if (shown) Assert.Equal("3", EndOfRun.workshopNewCounterLabel!.text);
    }

    [Theory]
    [InlineData(5001, true)]
    [InlineData(5000, false)]
    public void Banking_a_new_best_score_shows_the_ribbon_with_its_sound(int runScore, bool best)
    {
        stats.statsProfile.bestTotalScore = 5000;
        score.currentScore = runScore;
        Open();
        Assert.Equal(best, On(EndOfRun.newHighScoreAnim!.gameObject));
        Assert.Equal(best ? 1 : 0, audio.Count("PostEvent", "ui_highscore_new"));
        Assert.Equal(best, social.isHighScore);

        // Back from the workshop to the same card: the ribbon is still this run's verdict, without its sound again.
        Reopen();
        // The old best must not be compared again here, as the score is already banked; the ribbon
        // stays on while the sound count remains at one.
        Assert.Equal(best, On(EndOfRun.newHighScoreAnim!.gameObject));
        Assert.Equal(best ? 1 : 0, audio.Count("PostEvent", "ui_highscore_new"));
        Assert.Equal(best, social.isHighScore);
    }

    [Fact]
    public void Everything_on_the_card_lies_inside_its_backing_with_the_share_buttons_and_their_longest_note()
    {
        // 300 coins are over the threshold, so the offer is on the card and takes part in the
        // checks below.
        stats.currentRun.coinsCollected = 300;
        Open();
        Assert.True(On(DoubleButton));
        var card = EndOfRun.transform.Find("Card")!;
        var done = card.Find("Share Done")!.GetComponent<UILabel>()!;
        // The note is written in by hand, so its size is measured without sharing anything; the
        // two frames that follow let the layout take up the new text.
        done.text = LocalisationManager.Localise("share_done_saved");
        Assert.False(string.IsNullOrEmpty(done.text));
        Frames(2);
        var back = card.Find("Backing")!.GetComponent<UIWidget>()!.WorldRect;
        var widgets = new List<UIWidget>();
        card.gameObject.GetComponentsInChildren(false, widgets);
        // Guards the loop below, which would pass without checking anything if the list came back
        // empty.
        Assert.Contains(widgets, w => w.name == "01 Share");
        foreach (var w in widgets)
        {
            var r = w.WorldRect;
            // A widget with no width draws nothing, so its position does not matter.
            if (r.Z - r.X <= 0f) continue;
            Assert.True(r.X >= back.X && r.Y >= back.Y && r.Z <= back.Z && r.W <= back.W,
                $"{w.name} spans {r}, outside the card's {back}");
        }
        // The share row sits clear of the double-coins offer above it.
        var offer = DoubleButton.GetComponent<UIWidget>()!.WorldRect;
        foreach (var name in new[] { "Share/01 Share", "Share/02 Save", "Share Done" })
        {
            var r = card.Find(name)!.GetComponent<UIWidget>()!.WorldRect;
            // Clear means wholly below the offer or wholly to its right; a widget above it or to
            // its left fails.
            Assert.True(r.W < offer.Y || r.X > offer.Z, $"{name} spans {r}, over the offer's {offer}");
        }
    }
}
