/*
 * Drives GuiGameplay and smaller HUD components by writing their fields, advancing the clock with
 * Frames at about 0.02 s a frame, and reading back opacity, fill, text and visibility. The
 * constructor prepares game states, flat ground, a rider and a bare HUD; each test then attaches
 * the widgets it needs. Level supplies goal progress and Rings supplies the ring sprites, after
 * which the HUD is switched off and on to read them. Messages travel from Goal through the static
 * showGoalMessage hook to the HUD's label. Dispose clears that hook and the ad events, which would
 * outlive the test.
 */
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The HUD's meter, rings, goal message and small components, and the ad manager's answer, on a scripted clock.</summary>
public class HudWidgetTests : RiderFixture
{
    readonly GameStateManager states;
    readonly GuiGameplay hud;

    /// <summary>
    /// The ground and the rider come before the HUD, and one frame runs so that the HUD is under
    /// way before a test changes its fields.
    /// </summary>
    public HudWidgetTests()
    {
        states = States();
        Flat();
        Rider(0f, 0f);
        hud = new GameObject("HUD").AddComponent<GuiGameplay>();
        Frames(1);
    }

    public override void Dispose()
    {
        GorvanAdManager.ClearEvents();
        Goal.showGoalMessage = null;
        base.Dispose();
    }

    static UISprite Sprite(string name) => new GameObject(name).AddComponent<UISprite>();

    [Fact]
    public void The_run_start_goal_list_leaves_after_its_time_and_stays_gone_when_the_hud_shows_again()
    {
        var list = new GameObject(GuiGameplay.StartGoalListName);
        list.transform.SetParent(hud.transform, false);
        hud.startGoalListDuration = 1f;
        // Showing a screen switches on everything under it, as the screen system does.
        void ShowHud()
        {
            // Switching off first gives the HUD a real change from off to on; a HUD that is
            // already active would not be shown anew.
            hud.gameObject.SetActive(false);
            UITools.SetActive(hud.gameObject, true);
        }
        ShowHud();
        Frames(40);
        Assert.True(list.ActiveSelf, "up for its first second");
        ShowHud(); // a pause before its time is up shows it afresh
        // This makes about 1.6 s in all, past the one second limit, so a list that is still up
        // proves that the second showing restarted the time. The next 15 frames bring the new
        // count to about 1.1 s, and the list leaves.
        Frames(40);
        Assert.True(list.ActiveSelf);
        Frames(15);
        Assert.False(list.ActiveSelf);
        // A pause or a continue shows the HUD again: the list does not come back.
        ShowHud();
        Frames(5);
        Assert.False(list.ActiveSelf);
    }

    [Fact]
    public void The_wingsuit_meter_fills_by_the_scarf_between_its_lengths_and_eases_its_opacity_on_scaled_time()
    {
        hud.wingsuitRoot = Sprite("Meter");
        hud.wingsuitRoot.color = hud.wingsuitRoot.color.WithAlpha(0f);
        hud.wingsuitFill = new[] { Sprite("Fill") };
        hud.wingsuitCollider = new GameObject("Button").AddComponent<UIBoxCollider>();
        var scarfs = new GameObject("Scarfs").AddComponent<PlayerScarfs>();
        Frames(1);
        Assert.False(hud.wingsuitCollider.enabled);
        Assert.Equal(0f, hud.wingsuitRoot.color.a);

        // With the earlier values the collider was off; a charged wingsuit and a long enough scarf
        // switch it on within one frame.
        player.wingsuitCharged = true;
        player.wingsuitActivationLength = 0.8f;
        float off = player.wingsuitDeactivationLength;
        // A quarter of the way from the deactivation length to the activation length. The fill is
        // (scale - off) / (0.8 - off), so it reads 0.25 whatever the deactivation length is.
        scarfs.scarfLengthScale = off + (0.8f - off) * 0.25f;
        Frames(1);
        Assert.True(hud.wingsuitCollider.enabled);
        Assert.Equal(0.25f, hud.wingsuitFill[0].fillAmount, 3);
        // One frame of about 0.02 s at × 20 moves about 40 % of the way to the inactive opacity.
        float first = hud.wingsuitRoot.color.a;
        Assert.InRange(first, 0.35f, 0.41f);
        Assert.Equal(first, hud.wingsuitFill[0].color.a, 3);

        // Frozen time holds the meter (the pause takes hold from the next frame).
        states.PauseGame(true);
        Frames(1);
        float held = hud.wingsuitRoot.color.a;
        Frames(3);
        Assert.Equal(held, hud.wingsuitRoot.color.a, 4);
        states.PauseGame(false);

        for (int i = 0; i < 60; i++)
        {
            // The board would put a grounded rider back on it: the flight is held by hand.
            player.currentPlayerState = Player.PlayerState.wingsuit;
            Frames(1);
        }
        // In flight the meter dims to the active opacity (times the rider's warning flash, at most 1).
        Assert.InRange(hud.wingsuitRoot.color.a, 0.2f, 0.61f);
    }

    /// <summary>
    /// Builds a manager with a single level, made current. The target is 100, so a percentage maps
    /// straight to a ring's fill: 50 gives 0.5. The number of arguments sets the number of goals.
    /// </summary>
    GoalManager Level(params int[] percents)
    {
        var manager = new GameObject("GoalManager").AddComponent<GoalManager>();
        manager.enabled = false; // no evaluation: the test writes the progress
        var level = new GoalLevel { goals = new Goal?[percents.Length] };
        for (int i = 0; i < percents.Length; i++)
            level.goals[i] = new Goal { type = Goal.Type.ValueReached, targetValue = 100, progressValue = percents[i] };
        manager.goalLevels = new[] { level };
        manager.currentLevel = 0;
        return manager;
    }

    /// <summary>
    /// The panel on the parent carries the opacity that RingsAlpha reads. The frame counts in the
    /// tests rest on these durations: 20 frames (0.4 s) outlast the 0.3 s fade, and 150 frames make
    /// up the 3 s of visibility.
    /// </summary>
    void Rings()
    {
        hud.goalProgressParent = new GameObject("Rings");
        hud.goalProgressParent.AddComponent<UIPanel>();
        hud.goalProgress1 = Sprite("Ring 1");
        hud.goalProgress2 = Sprite("Ring 2");
        hud.goalProgress3 = Sprite("Ring 3");
        hud.goalProgressFadeDuration = 0.3f;
        hud.goalProgressVisibleDuration = 3f;
    }

    /// <summary>
    /// Call Rings first: the parent is null until then.
    /// </summary>
    float RingsAlpha => hud.goalProgressParent!.GetComponent<UIPanel>()!.alpha;

    [Fact]
    public void The_goal_rings_show_for_a_while_after_a_change_easing_each_ring_towards_its_goal()
    {
        var manager = Level(10, 50, 0);
        Rings();
        // Being enabled makes the HUD write the fills at once, without easing: 10 of 100 gives 0.1
        // and 50 gives 0.5 before a frame has run, while the panel still has alpha 0.
        hud.gameObject.SetActive(false);
        hud.gameObject.SetActive(true);
        Assert.Equal(0.1f, hud.goalProgress1!.fillAmount, 3);
        Assert.Equal(0.5f, hud.goalProgress2!.fillAmount, 3);
        Assert.Equal(0f, RingsAlpha);

        // The first reading differs from the stored zero: the rings come up, then go once nothing changes.
        Frames(20);
        Assert.True(hud.goalProgressVisible);
        Assert.Equal(1f, RingsAlpha, 2);
        // With the 20 frames before, this is about 3.4 s, past the 3 s of visibility. The flag
        // drops first and the opacity follows over the fade, hence the 20 frames more before alpha
        // is read.
        Frames(150);
        Assert.False(hud.goalProgressVisible);
        Frames(20);
        Assert.Equal(0f, RingsAlpha, 2);

        manager.goalLevels[0].goals[2]!.progressValue = 40;
        Frames(1);
        Assert.True(hud.goalProgressVisible);
        Frames(5);
        // At most 2 a second, from the frame that showed them: six frames of 0.02 s move the ring 0.24 towards 0.4.
        Assert.Equal(0.24f, hud.goalProgress3!.fillAmount, 2);
        // The remaining 0.16 takes about four frames at 0.04 each; the others show that the ring
        // rests at 0.4 and does not run past it.
        Frames(20);
        Assert.Equal(0.4f, hud.goalProgress3.fillAmount, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_goal_level_or_with_fewer_than_three_goals_the_rings_stay_hidden(bool twoGoals)
    {
        // Two goals leave the third ring without one, and the other case has a manager with no
        // level at all.
        if (twoGoals) Level(30, 60);
        else new GameObject("GoalManager").AddComponent<GoalManager>().enabled = false;
        Rings();
        hud.gameObject.SetActive(false);
        hud.gameObject.SetActive(true);
        Frames(30);
        Assert.False(hud.goalProgressVisible);
        Assert.Equal(0f, RingsAlpha);
        // With two goals a copied first goal would read 0.3, so a fill of 1 shows that no progress
        // was written to the ring.
        Assert.Equal(1f, hud.goalProgress1!.fillAmount);
    }

    [Fact]
    public void Goal_messages_show_one_at_a_time_on_unscaled_time()
    {
        var label = new GameObject("Message").AddComponent<UILabel>();
        hud.goalMessage = new UIElement { label = label };
        // The test does not install this hook itself; it is in place once the HUD has run.
        Assert.NotNull(Goal.showGoalMessage);
        Goal.showGoalMessage!(new Goal(), "Land a backflip");
        Goal.showGoalMessage(new Goal(), "Collect 50 coins");
        // The HUD puts five spaces in front of the text it is given, so the comparisons include
        // them.
        Assert.Equal("     Land a backflip", label.text);
        Assert.True(hud.goalMessageIsAnimating);
        // With scaled time stopped, the message can only move on by unscaled time. It stays for
        // two seconds: still up after 95 frames (1.9 s), replaced after 105 (2.1 s), and the
        // second one is gone after 215 (4.3 s).
        Time.TimeScale = 0f;
        Frames(95);
        Assert.Equal("     Land a backflip", label.text);
        Frames(10);
        Assert.Equal("     Collect 50 coins", label.text);
        Frames(110);
        Assert.False(hud.goalMessageIsAnimating);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Goal_messages_completed_in_a_ride_allocate_nothing_a_levels_worth_at_once()
    {
        var label = new GameObject("Message").AddComponent<UILabel>();
        hud.goalMessage = new UIElement { label = label };
        var goal = new Goal();
        // One message runs to its end before measuring, so that costs paid only on first use are
        // not counted as part of a ride.
        Goal.showGoalMessage!(goal, "Warm up");
        Frames(120);
        Assert.False(hud.goalMessageIsAnimating);
        string[] texts = { "Land a backflip", "Collect 50 coins", "Ride a wall", "Clear a chasm" };
        int frame = 0;
        // Three messages arrive in the first frame and a fourth at frame 100, while the first
        // three are still being worked through. At two seconds each, the third fills the time up
        // to frame 300, so the measured span covers queueing as well as showing.
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (frame == 0) for (int i = 0; i < 3; i++) Goal.showGoalMessage(goal, texts[i]);
            if (frame == 100) Goal.showGoalMessage(goal, texts[3]);
            frame++;
            Frames(1);
        }, 300);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
        Assert.Equal("     Ride a wall", label.text); // one at a time, two seconds each
        // Ten seconds are ample for the fourth message to take its turn and leave.
        Frames(500);
        Assert.Equal("     Clear a chasm", label.text);
        Assert.False(hud.goalMessageIsAnimating);
    }

    [Fact]
    public void A_goal_completing_mid_ride_logs_and_shows_its_message_without_allocating()
    {
        var label = new GameObject("Message").AddComponent<UILabel>();
        hud.goalMessage = new UIElement { label = label };
        // A first goal goes through the same logging and message path to absorb first-use
        // allocations. The 150 frames (3 s) then outlast its message, so that the measured goal's
        // text is shown straight away and does not have to wait its turn.
        var warm = new Goal { name = "goal_warm", displayCompleteMessage = true };
        warm.ResetGoal(false);
        warm.Complete();
        Frames(150);
        var goal = new Goal { name = "goal_land_a_backflip", displayCompleteMessage = true };
        goal.ResetGoal(false); // as the goal level is set up
        long bytes = FrameAllocations.Measure(goal.Complete);
        Assert.Equal(0, bytes);
        Assert.True(goal.complete);
        Assert.True(log.Contains("[Goal] Complete: goal_land_a_backflip"));
        // No frame runs after Complete, so the label is written inside the call that was measured.
        Assert.Equal("     goal_land_a_backflip", label.text);
    }

    [Fact]
    public void The_zen_pause_button_fades_out_after_riding_a_while_and_back_when_the_rider_sits()
    {
        states.zenModeActive = true;
        var sprite = Sprite("Pause");
        var button = sprite.gameObject.AddComponent<ZenModePauseButton>();
        Frames(1);
        board.ChangePlayerState(Player.PlayerState.boarding);
        // The button gives up after 10 s of riding, about 500 frames; 510 is a bound that ends the
        // loop if it never does. Stopping at the change lets the timer be read just past 10. The
        // state is written before each frame to keep the rider boarding.
        for (int i = 0; i < 510 && button.wantsVisible; i++)
        {
            player.currentPlayerState = Player.PlayerState.boarding;
            Frames(1);
        }
        Assert.False(button.wantsVisible);
        Assert.InRange(button.fadeTimer, 10f, 10.05f);
        // Only the wish to be hidden has changed so far; these 5.2 s give the opacity time to ease
        // down to its faded value.
        for (int i = 0; i < 260; i++)
        {
            player.currentPlayerState = Player.PlayerState.boarding;
            Frames(1);
        }
        Assert.Equal(ZenModePauseButton.FadedAlpha, sprite.color.a, 4);

        player.currentPlayerState = Player.PlayerState.sitting;
        Frames(60);
        Assert.True(button.wantsVisible);
        Assert.Equal(1f, sprite.color.a, 2);

        // Outside gameplay nothing is eased: a single frame clears the timer and sets the opacity
        // to exactly 1.
        GameStateManager.currentGameState = GameState.Pause;
        Frames(1);
        Assert.Equal(0f, button.fadeTimer);
        Assert.Equal(1f, sprite.color.a);
    }

    [Fact]
    public void A_power_up_bar_follows_its_power_up_and_an_unknown_name_does_nothing()
    {
        var collectables = new GameObject("CollectableManager").AddComponent<CollectableManager>();
        var magnet = new GameObject("Magnet").AddComponent<TimedPowerUp>();
        magnet.effectName = "CoinMagnet";
        collectables.timedPowerUps = new[] { magnet };

        // The bar finds its power-up by name as the object is switched on, so it is built inactive
        // and switched on once its fields are filled. The collectable manager must already hold
        // its list by then.
        PowerUpSlider Bar(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.AddComponent<UIPanel>();
            var bar = go.AddComponent<PowerUpSlider>();
            bar.powerUpName = name;
            bar.widgetToFade = go;
            bar.sliderWidget = new GameObject("Slider").AddComponent<UISlider>();
            go.SetActive(true);
            return bar;
        }
        var known = Bar("CoinMagnet");
        var unknown = Bar("Nothing");
        Assert.Same(magnet, known.powerUpScript);
        Assert.Null(unknown.powerUpScript);
        Assert.Equal(0f, known.GetComponent<UIPanel>()!.alpha);

        // The bar should read timeRemaining / timerLength. It starts at 7.5 / 10 = 0.75, and 40
        // frames take off about 0.8 s, which leaves about 0.67, inside the range below.
        magnet.isActive = true;
        magnet.timerLength = 10f;
        magnet.timeRemaining = 7.5f;
        Frames(40);
        Assert.True(known.isVisible);
        Assert.Equal(1f, known.GetComponent<UIPanel>()!.alpha, 2);
        Assert.InRange(magnet.timerScale, 0.6f, 0.74f);
        Assert.Equal(magnet.timerScale, known.sliderWidget!.value, 2);
        Assert.False(unknown.isVisible);
        Assert.Equal(0f, unknown.GetComponent<UIPanel>()!.alpha);

        magnet.isActive = false;
        Frames(40);
        Assert.False(known.isVisible);
        Assert.Equal(0f, known.GetComponent<UIPanel>()!.alpha, 2);
    }

    /// <summary>
    /// The request's lerpTarget is where time is heading, and Time.TimeScale follows over the next
    /// frames, so the target is checked at once and the scale only after a wait.
    /// </summary>
    [Fact]
    public void A_held_slow_down_eases_time_down_and_a_hide_while_held_eases_it_back()
    {
        var button = new GameObject("Slow").AddComponent<SlowDownButton>();
        button.OnPress(true);
        Assert.NotNull(button.timeRequest);
        Assert.Equal(0.05f, button.timeRequest!.lerpTarget);
        Frames(60);
        Assert.True(Time.TimeScale < 0.2f);

        // No release is sent here: hiding the button must by itself set the target back to 1, or
        // time would stay slow.
        button.gameObject.SetActive(false);
        Assert.Equal(1f, button.timeRequest.lerpTarget);
        Frames(200);
        Assert.True(Time.TimeScale > 0.95f);
    }

    [Fact]
    public void The_double_coins_button_asks_first_and_a_no_lets_it_be_pressed_again()
    {
        using var ads = new Sandrift.Tests.Services.LocalAds();
        // The dialog's title and text are compared in English, so the table and the language are
        // set before the dialog opens.
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        var dialog = new GameObject("DialogBox").AddComponent<DialogBox>();
        // Four digits make the thousands separator show in the message.
        stats.currentRun.coinsCollected = 1234;
        var button = new GameObject("Double").AddComponent<GuiDoubleCoinsButton>();
        Assert.False(button.didPress);
        button.OnClick();
        Assert.True(button.didPress);
        Assert.Equal(DialogBox.Type.Video, dialog.currentType);
        Assert.Equal("Double your coins?", dialog.title);
        Assert.Contains("1,234", dialog.message);
        // Nothing may change here: the no that follows still has to answer the first dialog and
        // release the button.
        button.OnClick(); // ignored while pressed
        dialog.ResponseNegative();
        Frames(2);
        Assert.False(button.didPress);

        button.OnClick();
        // The end-of-run screen has to exist before the yes is given, because it is the one that
        // acts on it.
        var end = new GameObject("EndOfRun").AddComponent<GuiEndOfRun>();
        dialog.ResponsePositive();
        Frames(2);
        Assert.True(button.didPress);
        // The yes reaches the end-of-run screen, which asks for the video.
        Assert.True(log.Contains("[GorvanAdManager] DisplayAd called", LogLevel.Info));
        Assert.Equal(GorvanAdManager.AdDisplayContext.DoubleCoins, GorvanAdManager.Instance.currentContext);

        // For a run whose coins are already doubled, the button must still count as pressed after
        // it is shown again, so the offer cannot be taken twice.
        stats.currentRun.didDoubleCoins = true;
        button.gameObject.SetActive(false);
        button.gameObject.SetActive(true);
        Assert.True(button.didPress);
    }
}
