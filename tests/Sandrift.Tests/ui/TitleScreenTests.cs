/*
 * Drives the title screen of the main scene, by scripted input or by placing its drag panel
 * directly, and checks the game state, drag state, zen mode, hints and fades that follow. Title()
 * loads the scene and waits out the intro; Pager() builds on it and leaves the panel on the
 * standard page, from where DragTo moves it one frame at a time. Scripted events are keyed by
 * frame number, so tests read input.Frame just before queuing them. InputSystem.backend is static,
 * so a test that installs a script clears it in a finally block.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Services.Gorvan;
using Sandrift.Engine.UI;
using Sandrift.Tests.Flow;
using Sandrift.UI;
using Sandrift.Wildlife;

namespace Sandrift.Tests.UI;

/// <summary>The title screen in the main scene: starting a run, the pager's drag states and zen switch, the idle fade.</summary>
public class TitleScreenTests : FlowFixture
{
    /// <summary>
    /// Loads the scene afresh and returns the title once it can take input. Install a ScriptedInput
    /// and store any Prefs the title should start with before calling this, because the intro and
    /// the first second of the title run inside it.
    /// </summary>
    GuiTitleScreen Title()
    {
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        host.RunSeconds(1f); // the title's show has settled
        var title = GuiTitleScreen.Instance;
        Assert.NotNull(title);
        return title!;
    }

    /// <summary>
    /// Converts a UI position to the screen coordinates MouseMove takes. It reads UIRoot.Instance,
    /// so the scene must be loaded first.
    /// </summary>
    static Vector2 ScreenPointOf(GameObject obj) => UIRoot.Instance!.UIToScreen(obj.transform.Position);

    [Theory]
    [InlineData("mouse")]
    [InlineData("tap")] // where and how the unattended rides tap: moved and pressed in one frame
    [InlineData("space")]
    [InlineData("enter")]
    public void The_ride_button_or_space_or_enter_starts_the_run(string how)
    {
        var input = new ScriptedInput().Install();
        try
        {
            var title = Title();
            int f = input.Frame;
            // The mouse case rests on the button for a frame before pressing. The tap case has no
            // such frame and uses a fixed point instead of the button's position, so it also fails
            // if Ride no longer answers at 0.45 of the screen height.
            if (how == "mouse") input.MouseMove(f, ScreenPointOf(title.startButton!)).MouseDown(f + 1).MouseUp(f + 3);
            else if (how == "tap") input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f)).MouseDown(f).MouseUp(f + 6);
            else input.KeyDown(f, how == "space" ? Key.Space : Key.Return).KeyUp(f + 2, how == "space" ? Key.Space : Key.Return);
            host.RunSeconds(0.3f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }

    [Fact]
    public void A_press_on_ride_while_the_title_is_still_showing_is_not_lost()
    {
        var input = new ScriptedInput().Install();
        try
        {
            // Title() is not used here: its extra second would let the show finish, and the press
            // has to land during it.
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            var title = GuiTitleScreen.Instance!;
            var gui = GUIManager.Instance!;
            var label = title.startButton!.GetComponent<UIWidget>()!;
            // The first frame Ride can be seen while the screen's show still holds the UI.
            int frames = 0;
            while (!(gui.transitionsInProgress && label.FinalAlpha > 0.25f) && frames++ < 120) host.Step();
            // The loop also ends after 120 frames without a match, so this catches a run where the
            // show was over before Ride could be seen.
            Assert.True(gui.transitionsInProgress, "Ride shows before the show ends");

            int f = input.Frame;
            input.MouseMove(f, ScreenPointOf(title.startButton!)).MouseDown(f).MouseUp(f + 3);
            // The wait is longer than the 0.3 s used elsewhere because the held press can take
            // effect only after the rest of the show.
            host.RunSeconds(1f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }

    [Theory]
    [InlineData("character")]
    [InlineData("zen")]
    public void A_title_hint_leaves_the_first_press_on_ride_to_ride(string hint)
    {
        var input = new ScriptedInput().Install();
        try
        {
            BasicTutorialDone();
            // Each case makes one hint due and keeps the other away. For "character" the popup is
            // unseen and there are 0 bad landings; for "zen" the character popup counts as seen
            // and 6 bad landings pass the limit of five. The stored zen key is deleted because it
            // would suppress that hint.
            Prefs.SetInt("Save.StatProfile.shownCharacterSelectPopup", hint == "character" ? 0 : 1);
            Prefs.SetInt("Save.StatProfile.badLandings", hint == "zen" ? 6 : 0);
            Prefs.DeleteKey(GuiTitleScreen.ShownZenModePopupKey);
            var title = Title();
            host.RunSeconds(2.5f);   // the hint is out, well past its scale-in
            var popups = PopupNotificationManager.Instance!;
            // Without a hint on screen the press below would prove nothing about hints.
            Assert.Contains(popups.popupInstances, p => p.shown);

            int f = input.Frame;
            input.MouseMove(f, ScreenPointOf(title.startButton!)).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(0.3f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
            // A hint about the title's buttons leaves with the title, not over the ride.
            host.RunSeconds(0.5f);
            Assert.DoesNotContain(popups.popupInstances, p => p.shown);
        }
        finally { InputSystem.backend = null; }
    }

    [Fact]
    public void A_press_away_from_the_buttons_does_not_start_the_run()
    {
        var input = new ScriptedInput().Install();
        try
        {
            Title();
            int f = input.Frame;
            // Same column as the tap that starts a run, but at 0.9 of the height instead of 0.45,
            // so the position alone makes the difference.
            input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f)).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(0.3f);
            Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }

    [Fact]
    public void A_first_start_asks_for_consent_over_the_title_and_a_press_on_ride_starts_nothing_until_it_is_answered()
    {
        var input = new ScriptedInput().Install();
        string previousUrl = Gdpr.serviceUrl;
        try
        {
            // Both the stored answer and the state held by Gdpr are cleared before Initialize and
            // the scene load, so the title comes up with consent still unanswered. The service URL
            // is static too and is restored in the finally block.
            Prefs.DeleteAll();
            Gdpr.ResetState();
            Gdpr.serviceUrl = "";
            Gdpr.Initialize();
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            host.RunSeconds(1f);
            var dialog = DialogBox.Instance!;
            Assert.True(dialog.IsShown);
            Assert.Equal(LocalisationManager.Localise("gdpr_title"), dialog.title);

            var ride = ScreenPointOf(GuiTitleScreen.Instance!.startButton!);
            int f = input.Frame;
            input.MouseMove(f, ride).MouseDown(f + 1).MouseUp(f + 3);
            // Space starts a run as well, so both ways are tried against the open dialog.
            input.KeyDown(f + 5, Key.Space).KeyUp(f + 7, Key.Space);
            host.RunSeconds(0.3f);
            Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);

            dialog.ResponseNegative();
            host.RunSeconds(1f);     // the box closes through its transition
            Assert.False(dialog.IsShown);
            // A refusal still counts as an answer: prompted is true, consent is false, and Ride
            // works from here on.
            Assert.Equal((true, false), (Gdpr.DidPromptForGdprConsent, Gdpr.IsGdprConsentGiven));
            // Frames have passed since the first press, so the frame number is read again; the old
            // one would queue events in the past.
            f = input.Frame;
            input.MouseMove(f, ride).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(0.3f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        }
        finally
        {
            InputSystem.backend = null;
            Gdpr.serviceUrl = previousUrl;
        }
    }

    /// <summary>
    /// Gives a title with zen swiping allowed and the state at InStandard. The DragTo(title, 0f)
    /// matters: the state can stay None until an update sees the panel at the standard page, and
    /// the drag tests start from InStandard.
    /// </summary>
    GuiTitleScreen Pager()
    {
        var title = Title();
        title.AllowZenSwipe(true, true);
        DragTo(title, 0f);
        Assert.Equal(GuiTitleScreen.DragState.InStandard, title.currentDragState);
        return title;
    }

    /// <summary>
    /// Puts the panel at drag value v and runs one frame so the title's update sees it. With a
    /// panel 1000 wide and a scale of 0.5, v = -0.5 gives x = 250 and v = 1, the zen page, gives x
    /// = -500.
    /// </summary>
    void DragTo(GuiTitleScreen title, float v)
    {
        // The drag value is the panel's x over half the screen, negative towards the crossover page.
        float x = -v * title.panelSize.X * title.swipeDistanceScale;
        // An active spring could pull the panel away during the step, so it is switched off before
        // the position is set.
        var t = title.dragPanelTransform!;
        var spring = t.gameObject.GetComponent<UISpringPanel>();
        if (spring != null) spring.enabled = false;
        t.LocalPosition = new Vector3(x, 0f, 0f);
        host.Step();
    }

    /// <summary>
    /// The order of the drags matters, because the state depends on where the panel came from:
    /// -0.06 and -0.99 on the way out read as DraggingToCrossover, while -0.5 after the page was
    /// entered reads as DraggingFromCrossover. The idle fade stays enabled during the drag and is
    /// off only once the page is entered.
    /// </summary>
    [Fact]
    public void Dragging_towards_the_crossover_page_enters_it_only_past_0_99_and_stops_the_idle_fade()
    {
        var title = Pager();
        DragTo(title, -0.06f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingToCrossover, title.currentDragState);
        DragTo(title, -0.99f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingToCrossover, title.currentDragState);
        Assert.True(title.idleFadeOutEnabled);
        DragTo(title, -0.995f);
        Assert.Equal(GuiTitleScreen.DragState.InCrossover, title.currentDragState);
        Assert.False(title.idleFadeOutEnabled);
        DragTo(title, -0.5f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingFromCrossover, title.currentDragState);
        Assert.True(title.idleFadeOutEnabled);
    }

    [Fact]
    public void Each_title_bird_is_drawn_by_a_sprite_the_title_fades_and_a_drag_towards_zen_sends_them_all_off()
    {
        var title = Pager();
        var birds = GameObject.Find(GuiTitleScreen.TitlePath)!.GetComponentsInChildren<Birds>(true);
        Assert.Equal(4, birds.Length);
        var start = new Vector3[birds.Length];
        for (int i = 0; i < birds.Length; i++)
        {
            var sprite = birds[i].GetComponentInChildren<Sandrift.Rendering.SpriteInstance>(true);
            Assert.NotNull(sprite);
            // The idle fade works through title.birdSprites, so a bird whose sprite is not in that
            // list would stay visible when the title fades.
            Assert.Contains(sprite, title.birdSprites);
            Assert.Equal(Birds.State.Roosting, birds[i].state);
            start[i] = birds[i].transform.Position;
        }
        // A value of 0.06 is just enough to begin the drag, so the birds must leave at its start
        // and not on arrival at the zen page.
        DragTo(title, 0.06f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingToZen, title.currentDragState);
        host.RunSeconds(1f);
        for (int i = 0; i < birds.Length; i++)
        {
            Assert.Equal(Birds.State.Spooked, birds[i].state);
            Assert.True(birds[i].transform.Position.Y > start[i].Y + 1f, $"{birds[i].name} flies up and away");
        }
    }

    [Fact]
    public void Zen_mode_flips_once_each_way_at_the_half_way_point_and_the_llamas_follow()
    {
        var title = Pager();
        var states = GameStateManager.Instance!;
        var llamaObj = new GameObject("Llama");
        // The llama is set up while inactive, so that enabling it already finds randomiseOnEnable
        // off and keeps the Standing state given here.
        llamaObj.SetActive(false);
        var llama = llamaObj.AddComponent<Llamas>();
        llama.currentState = Llamas.State.Standing;
        llama.randomiseOnEnable = false;
        llamaObj.SetActive(true);
        // Drops the calls made while the title loaded, so the counts below cover the drags alone.
        audio.Clear();
        DragTo(title, 0.06f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingToZen, title.currentDragState);
        DragTo(title, 0.45f);
        Assert.False(states.zenModeActive);
        // The switch lies between 0.45 and 0.55. Going on to 0.8 and 1 must not repeat it, which
        // the count of one Home_Screen_Zen call checks.
        DragTo(title, 0.55f);
        DragTo(title, 0.8f);
        Assert.True(states.zenModeActive);
        DragTo(title, 1f);
        Assert.Equal(GuiTitleScreen.DragState.InZen, title.currentDragState);
        Assert.Equal(1, CountState("Home_Screen_Zen"));
        host.RunSeconds(0.25f); // each llama within 0.2 s of real time
        Assert.Equal(Llamas.State.Sitting, llama.currentState);
        Assert.False(llama.idle);

        DragTo(title, 0.7f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingFromZen, title.currentDragState);
        // On the way back 0.4 is already below half, so 0.2 must not set the state a second time.
        DragTo(title, 0.4f);
        DragTo(title, 0.2f);
        Assert.False(states.zenModeActive);
        Assert.Equal(1, CountState("Home_Screen"));
        host.RunSeconds(1f); // stands up through its frames, then stands
        Assert.Equal(Llamas.State.Standing, llama.currentState);
        Assert.True(llama.idle);
    }

    /// <summary>
    /// Counts the game_state changes to exactly this value since the last audio.Clear(). The match
    /// is on the whole string, so "Home_Screen" does not count "Home_Screen_Zen".
    /// </summary>
    int CountState(string state)
    {
        int n = 0;
        foreach (var c in audio.Calls) if (c.Kind == "SetState" && c.Name == "game_state" && c.Value == state) n++;
        return n;
    }

    [Fact]
    public void Back_on_the_title_in_zen_the_panel_stands_on_the_zen_page_and_the_state_waits_for_the_standard_page()
    {
        var title = Title();
        // Zen mode is set directly, without a drag, so ResizePanel has to place the panel from the
        // flag. The expected x is the one DragTo computes for v = 1.
        GameStateManager.Instance!.zenModeActive = true;
        title.AllowZenSwipe(true, true);
        title.ResizePanel();
        host.Step();
        Assert.Equal(-title.panelSize.X * title.swipeDistanceScale, title.dragPanelTransform!.LocalPosition.X, 3);
        Assert.True(GameStateManager.Instance!.zenModeActive);
        Assert.Equal(GuiTitleScreen.DragState.None, title.currentDragState);
        // At 0.3 the state stays None because the panel has not yet reached the standard page.
        // 0.04 is close enough to count as reached; it need not be exactly 0.
        DragTo(title, 0.3f);
        Assert.Equal(GuiTitleScreen.DragState.None, title.currentDragState);
        DragTo(title, 0.04f);
        Assert.Equal(GuiTitleScreen.DragState.InStandard, title.currentDragState);
    }

    [Fact]
    public void The_first_zen_start_shows_the_message_and_its_button_starts_the_run_even_when_stored_as_shown()
    {
        var title = Pager();
        // Marks the message as already seen, yet the first call below must still show it and stay
        // on the title.
        Sandrift.Engine.Storage.Prefs.SetInt(GuiTitleScreen.ShownZenModeMessageKey, 1);
        title.ZenModeStart();
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        Assert.Equal(1, audio.Count("PostEvent", "ui_activate_zen"));
        Assert.True(title.shownZenMessage);
        Assert.Equal(1f, title.zenMessage!.gameObject.GetComponent<UIPanel>()!.alpha);

        // ZenModeStart is called again in place of a press on the message's button. With the
        // message shown and zen mode on, the same method now starts the run.
        GameStateManager.Instance!.zenModeActive = true;
        title.ZenModeStart();
        host.RunSeconds(0.2f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    [Fact]
    public void Idle_the_buttons_fade_at_15_s_the_title_and_birds_at_25_s_and_any_input_brings_both_back()
    {
        var input = new ScriptedInput().Install();
        try
        {
            // A controller another test left active could still hold a button, which reads as input.
            InputManager._activeDevice = null;
            var title = Title();
            var screen = title.gameObject.GetComponent<UIPanel>()!;
            Assert.NotEmpty(title.birdSprites);
            // Counting the second spent in Title(), the checks fall at about 13, 20 and 30 s of
            // idling: before the 15 s fade, between the two fades, and after the 25 s one.
            host.RunSeconds(12f);
            Assert.False(title.uiHidden);
            host.RunSeconds(7f);
            Assert.True(title.uiHidden);
            Assert.Equal(0f, screen.alpha, 2);
            Assert.Equal(1f, title.titlePanel!.alpha, 2);
            host.RunSeconds(10f);
            Assert.True(title.titleHidden);
            Assert.Equal(0f, title.titlePanel!.alpha, 2);
            Assert.Equal(0f, title.birdSprites[0].colorTint.a, 2);

            int f = input.Frame;
            // Left Shift counts as input but does not start a run, as the last assertion confirms,
            // so the fade-in can be seen on the title itself.
            input.KeyDown(f, Key.LeftShift).KeyUp(f + 1, Key.LeftShift);
            host.RunSeconds(1f);
            Assert.False(title.uiHidden);
            Assert.Equal(1f, screen.alpha, 2);
            Assert.Equal(1f, title.titlePanel!.alpha, 2);
            Assert.Equal(1f, title.birdSprites[0].colorTint.a, 2);
            Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }

    [Fact]
    public void A_drag_update_before_the_first_lay_out_is_skipped()
    {
        var title = Pager();
        // A zero width leaves nothing to divide the panel's x by. The -100 lies far outside the
        // drag range of -1 to 1, so any update that did run would overwrite it, and the panel is
        // moved to give such an update something to read.
        title.panelSize = Vector2.Zero;
        title.prevDragValue = -100f;
        title.dragPanelTransform!.LocalPosition = new Vector3(-300f, 0f, 0f);
        host.Step();
        Assert.Equal(-100f, title.prevDragValue);
    }

    [Theory]
    // biome button active, character button active, start's down, character's left, biome's right
    [InlineData(false, false, null, null, null)]
    [InlineData(false, true, "Character Button", "Start Button", null)]
    [InlineData(true, true, "Biome Button", "Biome Button", "Character Button")]
    [InlineData(true, false, "Biome Button", null, "Start Button")]
    public void The_controller_neighbours_follow_which_of_the_character_and_biome_buttons_show(bool b, bool c, string? startDown, string? characterLeft, string? biomeRight)
    {
        var title = Title();
        // The active flags must be set before SetNavigation, which links the buttons by them. With
        // both shown, Start leads down to Biome, and Biome and Character point at each other; with
        // one shown, that one leads sideways to Start. A missing neighbour compares as null
        // through the ?. operator.
        title.biomeSelectButton!.SetActive(b);
        title.characterSelectButton!.SetActive(c);
        title.SetNavigation();
        Assert.Equal(startDown, title.startButton!.GetComponent<UIKeyNavigation>()!.onDown?.name);
        Assert.Equal(characterLeft, title.characterSelectButton!.GetComponent<UIKeyNavigation>()!.onLeft?.name);
        Assert.Equal(biomeRight, title.biomeSelectButton!.GetComponent<UIKeyNavigation>()!.onRight?.name);
    }

    [Theory]
    // lifetime crashes, "shownZenModePopup" stored, hint asked for
    [InlineData(5, false, false)]
    [InlineData(6, false, true)]
    [InlineData(6, true, false)]
    public void The_zen_hint_waits_for_more_than_five_crashes_and_shows_once_per_install(int crashes, bool stored, bool expected)
    {
        var title = Title();
        title.showZenModePopup = true;
        var profile = Sandrift.Progress.StatsManager.Instance!.statsProfile;
        // The crash total is spread over several counters, so the others are zeroed and rocksHit
        // alone gives the row's number.
        profile.rocksHit = crashes;
        profile.firepitsHit = profile.badLandings = profile.chasmsFallenIn = 0;
        if (stored) Sandrift.Engine.Storage.Prefs.SetInt(GuiTitleScreen.ShownZenModePopupKey, 1);
        else Sandrift.Engine.Storage.Prefs.DeleteKey(GuiTitleScreen.ShownZenModePopupKey);
        // Title() may have scheduled a hint already; clearing it means IsInvoking reports only
        // what the next AllowZenSwipe call schedules.
        title.CancelInvoke();
        title.AllowZenSwipe(true, true);
        Assert.Equal(expected, title.IsInvoking(nameof(GuiTitleScreen.ShowZenModePopup)));

        // With the character hint due, the zen hint waits for the next showing.
        title.CancelInvoke();
        // Only a pending call is needed here, not a shown popup: AllowZenSwipe must notice it and
        // hold back. The row with 6 crashes and nothing stored is the telling one, as its zen hint
        // was scheduled a moment ago.
        title.Invoke(nameof(GuiTitleScreen.ShowCharacterSelectPopup), 1.5f);
        title.AllowZenSwipe(true, true);
        Assert.False(title.IsInvoking(nameof(GuiTitleScreen.ShowZenModePopup)));
    }

    [Fact]
    public void The_character_hint_waits_while_a_dialog_is_open_over_the_title()
    {
        var title = Title();
        var profile = Sandrift.Progress.StatsManager.Instance!.statsProfile;
        profile.shownCharacterSelectPopup = 0;
        title.currentDragState = GuiTitleScreen.DragState.InStandard; // resting on the standard page
        var dialog = DialogBox.Instance!;
        dialog.ShowDialog(DialogBox.Type.Confirm, "t", "m", "yes", "no", false);
        host.RunSeconds(0.5f);
        // With earlier calls cancelled, a pending one found below can only come from
        // ShowCharacterSelectPopup putting itself off. The counter staying at 0 shows that the
        // blocked attempt does not use up the hint.
        title.CancelInvoke();
        title.ShowCharacterSelectPopup();
        Assert.Equal(0, profile.shownCharacterSelectPopup);
        Assert.True(title.IsInvoking(nameof(GuiTitleScreen.ShowCharacterSelectPopup)));

        dialog.ResponseNegative();
        dialog.Hide();
        // The wait has to cover both the closing of the box and the delay of the postponed call,
        // which then shows the hint and raises the counter to 1.
        host.RunSeconds(2.5f);
        Assert.Equal(1, profile.shownCharacterSelectPopup);
    }
}
