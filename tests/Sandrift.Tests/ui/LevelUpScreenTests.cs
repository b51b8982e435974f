/*
 * Steps the level-up screen frame by frame and checks rows, stars, labels, sounds, dialogs and the
 * resulting game state. A test sets the goal levels, calls Done with the goals finished in this
 * run and, where given, those shown as finished before, then opens the screen and steps frames
 * until the next button appears. The goal manager, profile, shop, sound log and state manager come
 * from the fixture, so one test can follow a goal from the tick to the saved profile.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The level-up screen as the designer laid it out: ticks, stars, skips, the level change, unlocks and the way out.</summary>
public class LevelUpScreenTests : EndScreensFixture
{
    /// <summary>
    /// These helpers look the widget up on every call, so they read the screen as it is in the
    /// current frame. A missing list, row or label fails the test with a null reference.
    /// </summary>
    GuiAnimation RowAnimation(int row, string name) => LevelUp.goalList!.goals.rows[row].animations!.GetAnimation(name)!;
    UISprite Star(int i) => LevelUp.goalList!.stars[i].sprite!;
    string RowText(int row) => LevelUp.goalList!.goals.rows[row].label!.text;
    string Hint => LevelUp.nextCharacter.label!.text;
    string Title => LevelUp.transform.Find("Title")!.GetComponent<UILabel>()!.text;

    [Fact]
    public void Two_goals_done_tick_a_tenth_apart_light_two_stars_and_keep_the_level()
    {
        goals.goalLevels = new[] { Level("A"), Level("B") };
        Done(new[] { true, true, false });
        OpenLevelUp();
        // Taken after the screen opens, so the times below count from its opening.
        float start = Time.UnscaledTime;
        // -1 stands for "not yet": each row's first moving frame is recorded once, and a row that
        // never ticks keeps -1.
        var ticked = new float[] { -1f, -1f, -1f };
        float nextAt = -1f;
        // The 200 frames only bound the loop. If the button never shows, nextAt stays -1 and fails
        // its range below.
        for (int f = 0; f < 200 && nextAt < 0f; f++)
        {
            Frames(1);
            for (int i = 0; i < 3; i++)
                if (ticked[i] < 0f && RowAnimation(i, GoalList.CompleteAnimation).currentAnimationValue > 0f) ticked[i] = Time.UnscaledTime - start;
            if (NextButtonShown) nextAt = Time.UnscaledTime - start;
        }
        // Row i ticks at 1 s + i × 0.1 s, so 1.0 and 1.1 s. The ranges leave room for times being
        // sampled once a frame.
        Assert.InRange(ticked[0], 0.99f, 1.05f);
        Assert.InRange(ticked[1], 1.09f, 1.15f);
        Assert.Equal(-1f, ticked[2]);
        // The stars' animations end at the lit opacity; the third stays dim.
        Assert.Equal(new[] { 0.8f, 0.8f, 0.2f }, new[] { Star(0).color.a, Star(1).color.a, Star(2).color.a }.Select(a => MathF.Round(a, 2)));
        Assert.Equal(0, goals.currentLevel);
        Assert.True(goals.currentGoalLevel!.goals[1]!.addedToLevel);
        // The last tick ends at 1.1 + 0.35 s; half a second later the button fades in over 0.3 s.
        Assert.InRange(nextAt, 2.2f, 2.35f);
        // Two goals ticked but the sound is posted once, so it belongs to the whole tick-off and
        // not to each row.
        Assert.Equal(1, audio.Count("PostEvent", "ui_goal_completed"));
        Assert.Equal(0, audio.Count("PostEvent", "ui_level_completed"));
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        // No level was gained: the heading says what the screen shows, not "Level up".
        Assert.Equal("Goals", Title);
    }

    [Fact]
    public void The_third_goal_moves_the_old_level_out_and_lists_the_next_one_with_one_level_fewer()
    {
        goals.goalLevels = new[] { Level("A"), Level("B"), Level("C") };
        // Two goals were shown as done before this run, so the one new goal completes all three
        // and the level with them.
        Done(new[] { false, false, true }, shown: new[] { true, true, false });
        OpenLevelUp();
        Assert.Equal("3 goal levels to go", Hint);
        Assert.StartsWith("A1", RowText(0));
        Assert.Equal("Goals", Title);
        float leftmost = 0f;
        // The condition also samples the row's position every frame, because the row leaves and
        // returns during the wait and its final place alone would not show that.
        Assert.True(FramesUntil(() =>
        {
            leftmost = Math.Min(leftmost, LevelUp.goalList!.goals.rows[0].transform.LocalPosition.X);
            return NextButtonShown;
        }, 300));
        Assert.True(leftmost < -300f, $"the old level slid out (row 1 reached x {leftmost})");
        Assert.Equal(1, goals.currentLevel);
        Assert.Equal("Level up", Title);
        Assert.StartsWith("B1", RowText(0));
        Assert.Equal("2 goal levels to go", Hint);
        // The last row is back at x 0, so the new list has come to rest.
        Assert.Equal(0f, LevelUp.goalList!.goals.rows[2].transform.LocalPosition.X, 3);
        Assert.Equal(1, audio.Count("PostEvent", "ui_level_completed"));
        // This sound is kept for the end of the last level; the next test expects it once.
        Assert.Equal(0, audio.Count("PostEvent", "ui_anticlimax"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_level_celebrates_without_a_refill_and_the_preview_offers_the_full_list(bool preview)
    {
        goals.goalLevels = new[] { Level("A"), Level("B") };
        // Both cases must start on the last level of the list in use: the press list has a single
        // level, while the normal list of two starts at index 1.
        if (preview)
        {
            goals.goalListType = GoalManager.GoalListType.Press;
            goals.goalLevelsPress = new[] { Level("P") };
        }
        else goals.currentLevel = 1;
        Done(new[] { false, false, true }, shown: new[] { true, true, false });
        OpenLevelUp();
        // Kept to compare after the animation: no level follows, so the row must still show its
        // old text.
        string first = RowText(0);
        Assert.True(FramesUntil(() => NextButtonShown, 300));
        Assert.True(goals.goalsComplete);
        Assert.Equal(1f, LevelUp.transform.Find("Goal Card/Clip/All Done")!.gameObject.GetComponent<UIPanel>()!.alpha, 3);
        Assert.Equal(1, audio.Count("PostEvent", "ui_anticlimax"));
        Assert.Equal(1, audio.Count("PostEvent", "ui_level_completed"));
        Assert.Equal(first, RowText(0));
        Assert.Equal(preview, dialog.IsShown);
        if (preview) Assert.Equal("Preview Goals Complete", dialog.title);
    }

    [Fact]
    public void A_due_skip_shows_on_open_goals_and_a_paid_skip_ticks_the_goal_off()
    {
        goals.goalLevels = new[] { Level("A"), Level("B") };
        goals.currentFailedAttempts = 2; // this run is the third without progress
        stats.statsProfile.coins = 1200;
        // Goal 1 is already complete, so only rows 0 and 2 may offer a skip.
        Done(new[] { false, false, false }, shown: new[] { false, true, false });
        OpenLevelUp();
        Assert.True(goals.showGoalSkip);
        Frames(70);
        Assert.Equal(1f, RowAnimation(0, GoalManager.ShowSkipButtonAnimation).currentAnimationValue);
        Assert.Equal(0f, RowAnimation(1, GoalManager.ShowSkipButtonAnimation).currentAnimationValue);
        Assert.Equal(1f, RowAnimation(2, GoalManager.ShowSkipButtonAnimation).currentAnimationValue);
        Assert.True(FramesUntil(() => NextButtonShown, 100));

        var skip = LevelUp.goalList!.goals.rows[2].transform.Find("Skip")!.gameObject;
        Assert.Equal(2, skip.GetComponent<GuiSkipGoalButton>()!.goalIndex);
        // The tap only asks. The 500 coins go when the dialog is confirmed, which leaves 1200 -
        // 500 = 700.
        Tap(skip);
        Assert.True(dialog.IsShown);
        Assert.Contains("500", dialog.message);
        dialog.ResponsePositive();
        Frames(2);
        Assert.Equal(700, stats.statsProfile.coins);
        Assert.True(goals.currentGoalLevel!.goals[2]!.complete);
        Assert.False(NextButtonShown); // the tick-off starts over
        // Again the first second, then the row's own 0.1 s × its index; the levels-to-go hint stays all the while.
        var hint = LevelUp.nextCharacterWidget!;
        float hintAlpha = hint.color.a;
        // Without this check a hint that was already hidden would pass the equality test in every
        // frame below.
        Assert.True(hintAlpha > 0.9f);
        // The assertion sits inside the polled condition, so a change of the hint in any polled
        // frame fails the test, not just one at the end.
        float ticked = SecondsUntil(() =>
        {
            Assert.Equal(hintAlpha, hint.color.a);
            return RowAnimation(2, GoalList.CompleteAnimation).currentAnimationValue > 0f;
        });
        // Row 2 is due at 1 + 2 × 0.1 = 1.2 s after the confirmation; two frames had already run
        // when timing began.
        Assert.InRange(ticked, 1.1f, 1.22f);
        Assert.True(RowAnimation(2, GoalManager.ShowSkipButtonAnimation).currentAnimationValue < 1f);
        // With the skip two of three goals are complete, so the level stays.
        Assert.Equal(0, goals.currentLevel);
    }

    [Fact]
    public void A_product_of_the_new_level_shows_its_panel_and_waits_for_next()
    {
        goals.goalLevels = new[] { Level("A"), Level("B") };
        // Reaching level 1 must announce the helmet alone; the second product needs level 2.
        shop.products = new[]
        {
            new ShopProduct { id = "helmet", name = "product_helmet_name", description = "product_helmet_description", iconSpriteName = "icon_gift", requiresLevel = true, requiredLevel = 1 },
            new ShopProduct { id = "later", name = "product_pickaxe_name", requiresLevel = true, requiredLevel = 2 },
        };
        Done(new[] { false, false, true }, shown: new[] { true, true, false });
        OpenLevelUp();
        Assert.True(FramesUntil(() => NextButtonShown, 300));
        Assert.True(LevelUp.itemUnlockObject!.ActiveInHierarchy);
        Assert.Equal(LocalisationManager.Localise("product_helmet_name"), LevelUp.itemNameLabel!.text);
        Assert.Equal("icon_gift", LevelUp.itemSprite!.spriteName);
        Assert.Equal(1, audio.Count("PostEvent", "ui_player_unlocked"));
        // The level sound is held back until the unlock panel has been left, and is counted
        // further down.
        Assert.Equal(0, audio.Count("PostEvent", "ui_level_completed"));
        // Nobody presses next for 100 frames, and the screen must not move on by itself.
        Frames(100);
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);

        LevelUp.NextButtonPressed();
        // Wait for the button to go first, otherwise the next wait would end at once on the button
        // still showing.
        Assert.True(FramesUntil(() => !NextButtonShown, 30));
        Assert.True(FramesUntil(() => NextButtonShown, 300));
        Assert.Equal(0f, LevelUp.itemUnlockObject.GetComponent<UIPanel>()!.alpha, 3);
        Assert.Equal(1, audio.Count("PostEvent", "ui_level_completed"));
        Assert.Equal(1, audio.Count("PostEvent", "ui_player_unlocked"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_leads_to_the_end_of_the_run_or_home_when_the_home_button_opened_the_screen(bool resetOnNext)
    {
        goals.goalLevels = new[] { Level("A"), Level("B") };
        Done(new[] { true, false, false });
        OpenLevelUp();
        LevelUp.resetOnNext = resetOnNext;
        Assert.True(FramesUntil(() => NextButtonShown, 200));
        // The tap waits for the GUI's transitions as well as for the button.
        Assert.True(FramesUntil(() => !GUIManager.Instance!.transitionsInProgress, 100));
        Tap(LevelUp.nextButton.obj!);
        Assert.Equal(1, audio.Count("PostEvent", "ui_button_generic"));
        Assert.Equal(resetOnNext, states.isResetting);
        // A reset leaves the state at LevelUp while its coroutine runs; without it the next state
        // is EndOfRun.
        Assert.Equal(resetOnNext ? GameState.LevelUp : GameState.EndOfRun, GameStateManager.currentGameState);
        // Stops a reset that the tap may have started, so that it does not run on after the
        // checks.
        states.StopAllCoroutines();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_from_the_pause_banks_the_run_and_passes_the_level_up_screen_when_a_level_is_done(bool levelDone)
    {
        // The shipped table, as the game runs it.
        states.LoadTransitions(Engine.Assets.AssetDatabase.Load<GameStateTransitions>(GameStateTransitions.AssetPath));
        var save = new GameObject("SaveManager").AddComponent<SaveManager>();
        // One frame passes before the loaded flag is set by hand.
        Frames(1);
        save.profilesHaveBeenLoaded = true;
        goals.goalLevels = new[] { Level("A"), Level("B") };
        Done(new[] { levelDone, levelDone, levelDone });
        stats.statsProfile.coins = 520;   // coins reach the profile as they are picked up
        stats.currentRun.metersTravelled = 300;
        GameStateManager.currentGameState = GameState.Pause;
        var home = new GameObject("Home").AddComponent<GuiHomeButton>();

        home.OnClick();

        string key = save.profileKey;
        // A state change missing from the shipped table would be logged with this text.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Not permitted"));
        if (levelDone)
        {
            // The screen shows the level change and only its next button goes home.
            Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
            Assert.True(LevelUp.resetOnNext);
            Assert.False(states.isResetting);
            Assert.True(FramesUntil(() => NextButtonShown, 300));
            Assert.True(FramesUntil(() => !GUIManager.Instance!.transitionsInProgress, 100));
            Assert.False(states.isResetting);
            Tap(LevelUp.nextButton.obj!);
            // The level gained on the screen must already be in the store, not just in memory.
            Assert.Equal(1, Engine.Storage.Prefs.GetInt(key + ".currentGoalLevel"));
        }
        Assert.True(states.isResetting);
        // The bare profile key holds 1, and the profile's values lie under the same key with a
        // suffix.
        Assert.Equal(1, Engine.Storage.Prefs.GetInt(key));
        Assert.Equal(520, Engine.Storage.Prefs.GetInt(key + ".coins"));
        Assert.Equal(300, Engine.Storage.Prefs.GetInt(key + ".metersTravelled"));
        Assert.Equal(300, stats.statsProfile.bestDistance);
        states.StopAllCoroutines();
    }
}
