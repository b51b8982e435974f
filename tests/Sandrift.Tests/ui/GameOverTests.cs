/*
 * Runs the game-over screen through real state changes, taps and ad answers, and checks what it
 * offers, what an answer does and how its timer, texts and layout behave. The constructor builds
 * the state machine, rider, spawned screens, dialog and local ads. Most tests then call Crash,
 * which sets the counters that choose the offer, enters the GameOver state and returns once the
 * screen takes input. From there a test taps or calls a handler, advances frames of 0.02 s and
 * reads the screen, the HUD, the state machine and the log.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>
/// The designer's game-over, HUD and dialog screens under a GUI manager, over a seated rider and
/// the game-state machine: the revive offer, its answers and its timer.
/// </summary>
public class GameOverTests : RiderFixture
{
    readonly GameStateManager states;
    readonly GuiGameOver screen;
    readonly GuiGameplay hud;
    readonly DialogBox dialog;
    readonly Sandrift.Tests.Services.LocalAds ads = new();

    /// <summary>
    /// xUnit makes a new instance for every test case, so this runs before each theory row as well,
    /// and a test may change coins, counters or the ad outcome without undoing it.
    /// </summary>
    public GameOverTests()
    {
        // The flag is static and outlives a test, so it is cleared before the screens are spawned
        // here and once more in Dispose.
        GUIManager.screensSpawned = false;
        // Other tests swap the screens' registration hook; these screens must reach the state machine.
        GuiScreen.registerScreen = GameStateManager.RegisterScreen;
        // The designer's text table in English, whatever an earlier test left in the table.
        Localization.Clear();
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        states = States();
        Flat();
        Rider(0f, 0f);
        // The registration hook, the state machine and the English table are in place before the
        // spawn, and the Instance properties are read only after it.
        GuiSpawn.GuiWithInput("GameOverScreen", "GameplayScreen", "DialogScreen");
        dialog = new GameObject("DialogBox").AddComponent<DialogBox>();
        ads.Manager();
        // Waits up to 20 frames (0.4 s) for the ad service, so a test that taps the video button
        // does not race its start-up.
        Assert.True(FramesUntil(() => ads.Ready, 20));
        screen = GuiGameOver.Instance!;
        hud = GuiGameplay.Instance!;
        Assert.NotNull(screen);
        Assert.NotNull(hud);
    }

    public override void Dispose()
    {
        ads.Dispose();
        GUIManager.screensSpawned = false;
        base.Dispose();
    }

    /// <summary>
    /// A null object counts as not shown, so a test can ask about a button that the current offer
    /// leaves out. An object under an inactive parent also counts as off.
    /// </summary>
    static bool On(GameObject? o) => o && o!.ActiveInHierarchy;
    bool On(Component? c) => c && c!.gameObject.ActiveInHierarchy;

    /// <summary>Crashes with this many lifetime crashes and continues used, and runs frames until the offer waits for an answer (or the next button shows).</summary>
    void Crash(int lifetimeCrashes, int usedContinues = 0)
    {
        // Both counters are written before the state change, because the offer is picked from them
        // once the machine enters GameOver.
        stats.statsProfile.badLandings = lifetimeCrashes;
        screen.usedContinuesThisRun = usedContinues;
        board.ChangePlayerState(Player.PlayerState.sitting);
        // Going back to Gameplay first makes the next line a real change of state, whatever state
        // the machine was in.
        GameStateManager.currentGameState = GameState.Gameplay;
        states.ChangeGameState(GameState.GameOver);
        // There are two ways for the screen to settle: an offer starts its timer, while a run
        // without an offer shows the next button and no timer. Waiting for the timer alone would
        // time out at 2 lifetime crashes.
        Assert.True(FramesUntil(() => screen.timerActive || On(screen.nextButton), 200),
            $"the offer or the next button came: {GameStateManager.currentGameState}, tutorial {TutorialManager.tutorialActiveInsert}, no game over {DebugManager.DisableGameOver}, active {screen.gameObject.ActiveInHierarchy}");
        // UI input returns once the screen's show has ended.
        Assert.True(FramesUntil(() => !GUIManager.Instance!.transitionsInProgress, 100));
    }

    /// <summary>
    /// The rows stand on the edges of the rule: 2 lifetime crashes bring no offer; with 3, the
    /// first continue is free, the second and third cost a video or coins, and after three used
    /// only the next button is left.
    /// </summary>
    [Theory]
    // lifetime crashes, continues used: next button, free, video and coins
    [InlineData(2, 0, true, false, false)]
    [InlineData(3, 0, false, true, false)]
    [InlineData(3, 1, false, false, true)]
    [InlineData(3, 2, false, false, true)]
    [InlineData(3, 3, true, false, false)]
    public void The_offer_follows_the_lifetime_crashes_and_the_continues_used(int crashes, int used, bool next, bool free, bool paid)
    {
        Crash(crashes, used);
        Assert.Equal(next, On(screen.nextButton));
        // The offer's container and the next button exclude one another, and the crash message
        // goes with the next button.
        Assert.Equal(!next, On(screen.androidObject));
        Assert.Equal(free, On(screen.androidPremiumContinue));
        Assert.Equal(paid, On(screen.androidVideoButton));
        Assert.Equal(paid, On(screen.androidCoinsButton));
        Assert.Equal(next, On(screen.gameOverMessage));
    }

    /// <summary>
    /// The two rows cover both forms of the card: 0 continues used shows the free button, 1 used
    /// shows video and coins.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    public void The_offer_card_sits_under_the_title_and_holds_its_texts_and_buttons(int crashes, int used)
    {
        Crash(crashes, used);
        Frames(5);
        // WorldRect holds left, bottom, right and top in X, Y, Z and W, with Y growing upwards, so
        // a title above the card has its Y at or over the card's W.
        System.Numerics.Vector4 Rect(string path) => screen.transform.Find(path)!.GetComponent<UIWidget>()!.WorldRect;
        var card = Rect("Offer/Card");
        var title = Rect("Title");
        Assert.True(title.Y >= card.W, $"title bottom {title.Y} clears the card's top {card.W}");
        foreach (var path in new[] { "Offer/Card/Ring", "Offer/Card/Revive", "Offer/Free", "Offer/Video", "Offer/Coins", "Offer/No Thanks" })
        {
            // Buttons of the other offer are inactive and are left out of the check.
            if (!screen.transform.Find(path)!.gameObject.ActiveInHierarchy) continue;
            var r = Rect(path);
            // The sides may touch the card's edges, but at least 8 units stay free at the bottom
            // and 4 at the top.
            Assert.True(r.X >= card.X && r.Z <= card.Z && r.Y >= card.Y + 8 && r.W <= card.W - 4, $"{path} {r} inside the card {card}");
        }
    }

    /// <summary>
    /// The rows sit on both sides of the price: 1500 coins pay and leave 0, while 1499 buy nothing
    /// and stay 1499.
    /// </summary>
    [Theory]
    [InlineData(1500, true, 0)]
    [InlineData(1499, false, 1499)]
    public void The_coin_continue_needs_1500_coins_and_takes_them(int coins, bool enabled, int left)
    {
        stats.statsProfile.coins = coins;
        Crash(3, 1);
        Assert.Equal(enabled, screen.androidCoinsButton!.State != UIButtonState.Disabled);
        // The tap is sent in both cases, since a button in the Disabled state still answers it by
        // opening the notice.
        Tap(screen.androidCoinsButton.gameObject);
        Assert.Equal(left, stats.statsProfile.coins);
        Assert.Equal(enabled, screen.selectionMade);
        // Without the coins the notice opens, holds the ring and closes on its button.
        Assert.Equal(!enabled, dialog.IsShown);
        if (!enabled)
        {
            Assert.Equal(DialogBox.Type.Dismiss, dialog.currentType);
            float held = screen.timer;
            // 30 frames are 0.6 s, in which a running timer would have dropped visibly.
            Frames(30);
            Assert.Equal(held, screen.timer);
            Frames(30);
            Tap(dialog.buttonDismissObj!);
            Frames(40);
            Assert.False(dialog.IsShown);
            Assert.True(screen.timer < held);
        }
    }

    /// <summary>
    /// With 3 crashes and no continue used the offer is the free one, so the tap costs nothing.
    /// </summary>
    [Fact]
    public void A_continue_outside_a_chasm_runs_the_huds_countdown_with_jump_on_resume()
    {
        Crash(3);
        Tap(screen.androidPremiumContinue!);
        Assert.True(screen.selectionMade);
        Assert.Equal(1, screen.usedContinuesThisRun);
        Assert.True(hud.countdownOnEnable);
        // Brackets the delay after the answer: 25 frames (0.5 s) later the state is still
        // GameOver, and after 35 (0.7 s) it is Gameplay.
        Frames(25);
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        Frames(10);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.False(hud.countdownOnEnable);
        // Compared to zero decimals, so preventJump only has to round to 100.
        Assert.Equal(100f, board.preventJump, 0);
        // The requested time scale is 0 during the countdown, so the run stands still until the
        // go, which has to come within 120 frames (2.4 s).
        Assert.Equal(0f, states.timeRequest!.scale);
        Assert.True(FramesUntil(() => hud.countdownTimer!.text == LocalisationManager.Localise("hud_countdown_go"), 120));
        Assert.True(FramesUntil(() => State != Player.PlayerState.sitting, 10), "the go set the rider off");
    }

    [Fact]
    public void A_crash_while_the_game_over_screen_still_fades_out_brings_it_back()
    {
        Crash(3);
        screen.PremiumContinueClicked();
        Assert.True(FramesUntil(() => GameStateManager.currentGameState == GameState.Gameplay, 60));
        Frames(5); // the screen is still fading out
        Assert.True(screen.gameObject.ActiveSelf);
        GameStateManager.currentGameState = GameState.Gameplay;
        states.ChangeGameState(GameState.GameOver);
        // Gives the interrupted fade-out time to end. If its end still switched the screen off or
        // pulled its value down, the next two checks would fail.
        Frames(60);
        Assert.True(screen.gameObject.ActiveInHierarchy);
        Assert.Equal(1f, screen.gameOverScreen!.screenTransition.currentAnimationValue);
        Assert.True(FramesUntil(() => screen.timerActive, 100), "the second offer came");
    }

    [Fact]
    public void A_continue_in_a_chasm_rescues_the_rider_by_name_after_0_6_s_without_the_countdown()
    {
        Crash(3);
        // The rider re-reads its chasm flag every frame, so it is set just before the answer.
        player.inChasm = true;
        // The handler is called directly, so no frame passes in which the rider could overwrite
        // inChasm.
        screen.PremiumContinueClicked();
        Assert.True(player.IsInvoking("ChasmRescue"));
        Assert.False(hud.countdownOnEnable);
        // The 0.6 s are 30 frames: after 28 (0.56 s) the rescue is still pending, after 32 (0.64
        // s) it has run.
        Frames(28);
        Assert.True(player.IsInvoking("ChasmRescue"));
        Frames(4);
        Assert.False(player.IsInvoking("ChasmRescue"));
        // No terrain here: the rescue itself reports that it found no keypoint.
        Assert.True(log.Contains("Keypoint not found - chasm rescue failed", LogLevel.Error));
    }

    [Theory]
    [InlineData(LocalAdOutcome.Completed)]
    [InlineData(LocalAdOutcome.FailsToDisplay)]
    [InlineData(LocalAdOutcome.ClosedEarly)]
    public void A_video_answer_arrives_on_later_frames_and_acts_for_its_context(LocalAdOutcome result)
    {
        ads.Outcome = result;
        Crash(3, 1);
        Tap(screen.androidVideoButton!.gameObject);
        Assert.Equal(1, ads.mediation.shows);
        Assert.False(screen.timerActive);
        Assert.True(log.Contains("[LocalAdMediation] Show: " + result, LogLevel.Info));
        // The ad's answer is not there when the tap returns; three frames later it has arrived,
        // and the screen has unlocked its input for all three outcomes.
        Frames(3);
        Assert.False(screen.disableUI);
        switch (result)
        {
            case LocalAdOutcome.Completed:
                Assert.True(screen.selectionMade);
                Assert.True(log.Contains("[GuiGameOver] GorvanAdManager OnAdFinished. Continuing Run", LogLevel.Info));
                Assert.True(FramesUntil(() => GameStateManager.currentGameState == GameState.Gameplay, 40));
                break;
            case LocalAdOutcome.FailsToDisplay:
                Assert.False(screen.selectionMade);
                Assert.True(dialog.IsShown);
                Assert.Equal("No video right now", dialog.title);
                break;
            default:
                // The offer stays on screen without its timer; the other buttons still answer.
                Assert.False(screen.selectionMade);
                Assert.False(dialog.IsShown);
                float timer = screen.timer;
                // 400 frames are 8 s, longer than the full 5 s ring, so a timer still running
                // would have ended the offer by now.
                Frames(400);
                Assert.Equal(timer, screen.timer);
                Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
                Tap(screen.buttonColliders[3].gameObject);
                Assert.True(screen.selectionMade);
                break;
        }
    }

    [Fact]
    public void The_ring_runs_out_into_the_level_up_state_and_a_press_after_the_answer_is_not_delivered()
    {
        Crash(3);
        float start = screen.timer;
        // The ring starts at 5 s and may already have lost up to 0.5 s while Crash waited for the
        // show to end.
        Assert.InRange(start, 4.5f, 5f);
        Frames(100);
        Assert.Equal(start - 2f, screen.timer, 3);
        // The fill is the time left over 5: a start of 4.8 leaves 2.8 after 100 frames, a fill of
        // 0.56.
        Assert.Equal((start - 2f) / 5f, screen.timerSprites[0].fillAmount, 3);
        Assert.True(FramesUntil(() => screen.selectionMade, 200));
        // No goal manager here to route on to the end of the run.
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.All(screen.buttonColliders, c => Assert.False(c.enabled));
        // A controller press on the focused button goes nowhere once its hit box is off.
        UICamera.hoveredObject = screen.androidPremiumContinue;
        UICamera.ProcessControllerPress(true, false);
        UICamera.ProcessControllerPress(false, true);
        // The unchanged counter and the missing log line together show that the handler did not
        // run.
        Assert.Equal(0, screen.usedContinuesThisRun);
        Assert.False(log.Contains("PremiumContinueClicked", LogLevel.Info));
    }

    [Fact]
    public void Short_button_texts_still_give_buttons_400_wide_and_long_ones_their_width_plus_60()
    {
        Crash(3, 1);
        // The buttons share one width, taken from the wider of the two labels.
        Assert.All(screen.buttonWidgets, w => Assert.Equal(GuiGameOver.ButtonWidth(screen.androidVideoLabel, screen.androidCoinsLabel), w.width));
        var shortLabel = new GameObject("Short").AddComponent<UILabel>();
        shortLabel.text = "Go";
        Assert.Equal(400, GuiGameOver.ButtonWidth(shortLabel, shortLabel));
        var longLabel = new GameObject("Long").AddComponent<UILabel>();
        // A new label gets the font of a real button, since the printed size depends on it.
        longLabel.font = screen.androidVideoLabel!.font;
        longLabel.fontSize = 30;
        longLabel.text = "           A very long translation of watching a video";
        // The sum is cut down to a whole number, not rounded: a printed width of 512.7 gives 572.
        Assert.Equal((int)(longLabel.printedSize.X + 60f), GuiGameOver.ButtonWidth(shortLabel, longLabel));
        Assert.True(longLabel.printedSize.X + 60f > 400f);
    }

    [Fact]
    public void Every_crash_message_group_shows_a_text_of_the_table_and_an_unknown_cause_is_logged()
    {
        foreach (var id in new[] { "crash", "chasm", "chasmEdge", "elder", "lemur", "rock", "firepit" })
        {
            // Emptied first, so a group that sets nothing fails instead of passing on the text of
            // the one before.
            screen.gameOverMessage!.text = "";
            screen.SetMessage(id);
            Assert.False(string.IsNullOrEmpty(screen.gameOverMessage.text), id);
            // A text that starts with gameover_ would be a table key shown in place of its
            // translation.
            Assert.False(screen.gameOverMessage.text.StartsWith("gameover_", StringComparison.Ordinal), id);
        }
        screen.SetMessage("volcano");
        Assert.True(log.Contains("[GuiGameOver] No crash messages for \"volcano\"", LogLevel.Warning));
    }

    [Fact]
    public void Showing_the_game_over_screen_again_starts_no_new_routine()
    {
        Crash(2);
        var gui = GUIManager.Instance!;
        var guiScreen = screen.GetComponent<GuiScreen>()!;
        // Hidden with zero times, so the measured call below is a second show; the first, inside
        // Crash, has already made what can be reused.
        gui.ShowScreen(guiScreen, false, 0f, 0f);
        Frames(2);
        Assert.False(screen.gameObject.ActiveInHierarchy);

        // The switch and the screen's wait for the rider each made a routine and its handle (464 B together).
        long bytes = FrameAllocations.Measure(() => gui.ShowScreen(guiScreen, true, 0f, 0f));

        Assert.Equal(0L, bytes);
        Assert.True(screen.gameObject.ActiveInHierarchy);
        // Zero bytes alone would also fit a show that does nothing, so the next button has to come
        // up again.
        Assert.True(FramesUntil(() => On(screen.nextButton), 200), "the next button shows again");
    }

    [Fact]
    public void The_wipe_out_title_and_message_draw_over_a_dark_shadow_as_the_hud_figures_do()
    {
        var title = screen.transform.Find("Title")?.GetComponent<UILabel>();
        Assert.NotNull(title);
        foreach (var label in new[] { title!, screen.gameOverMessage! })
        {
            // Cream text alone vanishes into the sun's glow; its shadow is dark and mostly opaque.
            Assert.True(label.shadowColor.a >= 0.6f, $"{label.name}: shadow alpha {label.shadowColor.a}");
            // The three channels are summed: a grey of 0.2 gives 0.6 and passes, one of 0.3 gives
            // 0.9 and fails.
            Assert.True(label.shadowColor.r + label.shadowColor.g + label.shadowColor.b < 0.8f, $"{label.name}: shadow {label.shadowColor}");
        }
    }
}
