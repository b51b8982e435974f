using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Tap popups in the main scene, closed by real presses through the input camera.</summary>
public class PopupInputTests : MainSceneFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Two_tap_popups_open_together_close_one_press_each_and_leave_the_input_free(float gap)
    {
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        host.RunSeconds(1f);
        var popups = PopupNotificationManager.Instance!;
        var gui = GUIManager.Instance!;
        var a = popups.SpawnPopup(new PopupNotification.Settings { message = "First", interaction = PopupNotification.InteractionType.Dismiss, screenAnchorPosition = PopupNotification.ScreenAnchor.Center }, false)!;
        host.RunSeconds(gap);
        var b = popups.SpawnPopup(new PopupNotification.Settings { message = "Second", interaction = PopupNotification.InteractionType.Dismiss, screenAnchorPosition = PopupNotification.ScreenAnchor.Top }, false)!;
        host.RunSeconds(1.5f);
        // Each press closes one, then the title's buttons answer again.
        var log2 = new List<string>();
        for (int press = 0; press < 2; press++)
        {
            int f = input.Frame;
            input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f)).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(1f);
            log2.Add($"press {press}: a {a.shown} b {b.shown} transitions {gui.transitionsInProgress}");
            if (press == 0) Assert.True(a.shown != b.shown, log2[0]);
        }
        Assert.True(!a.shown && !b.shown, string.Join("; ", log2));
        Assert.False(gui.transitionsInProgress);
        int g = input.Frame;
        input.MouseMove(g, UIRoot.Instance!.UIToScreen(GuiTitleScreen.Instance!.startButton!.transform.Position)).MouseDown(g + 1).MouseUp(g + 3);
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    /// <summary>
    /// A lesson's last hint closes with a tap that is also the rider's jump. A tap on the pause button
    /// is the player's answer to the button, not to the hint: it pauses and is never a jump.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_passing_hint_passes_on_a_tap_in_the_open_but_not_one_on_the_pause_button(bool onPause)
    {
        OpenAtTitle();
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(3f);
        int jumps = 0;
        Sandrift.Rider.Player.JumpEvent counted = _ => jumps++;
        Sandrift.Rider.Player.jumpEvent += counted;
        try
        {
            var pause = GuiGameplay.Instance!.pauseButton!;
            Assert.True(pause.ActiveInHierarchy, "the pause button shows in the run");
            var popup = PopupNotificationManager.Instance!.SpawnPopup(new PopupNotification.Settings
            {
                message = "Tap to jump", interaction = PopupNotification.InteractionType.Dismiss, screenAnchorPosition = PopupNotification.ScreenAnchor.Center,
            }, false)!;
            popup.dismissType = PopupNotification.DismissType.SendClick;
            host.RunSeconds(1.5f);
            Assert.True(popup.shown);
            // The seeded ride is on the ground here, where a press is a jump at once.
            Assert.Equal(0, jumps);

            var at = onPause ? UIRoot.Instance!.UIToScreen(pause.transform.Position) : new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f);
            int f = input.Frame;
            input.MouseMove(f, at).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(0.3f);
            // On the button: the pause it asked for, no jump, and the hint waits for its own tap.
            Assert.Equal((onPause ? GameState.Pause : GameState.Gameplay, onPause ? 0 : 1, onPause), (GameStateManager.currentGameState, jumps, popup.shown));
        }
        finally { Sandrift.Rider.Player.jumpEvent -= counted; }
    }

    [Fact]
    public void The_first_lesson_s_jump_hint_leaves_the_tutorial_menu_s_buttons_to_the_player()
    {
        OpenAtTitle(newPlayer: true);
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        var popups = PopupNotificationManager.Instance!;
        PopupNotification? hint = null;
        for (int i = 0; i < 50 * 30 && hint == null; i++)
        {
            host.Step();
            foreach (var p in popups.popupInstances)
                if (p.shown && p.dismissType == PopupNotification.DismissType.SendClick) hint = p;
        }
        Assert.NotNull(hint);
        host.RunSeconds(1.5f);
        int jumps = 0;
        Sandrift.Rider.Player.JumpEvent counted = _ => jumps++;
        Sandrift.Rider.Player.jumpEvent += counted;
        try
        {
            TapAt(UIRoot.Instance!.UIToScreen(GuiGameplay.Instance!.pauseButton!.transform.Position));
            Assert.Equal(GameState.TutorialMenu, GameStateManager.currentGameState);
            // The hint's box lies over the menu; Resume under it still answers.
            var resume = GameObject.Find("Resume")!;
            TapAt(UIRoot.Instance!.UIToScreen(resume.transform.Position));
            host.RunSeconds(4f);
            Assert.Equal((GameState.Gameplay, 0, true), (GameStateManager.currentGameState, jumps, hint!.shown));
            // Its own tap, in the open, is the jump.
            TapAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f));
            Assert.Equal((1, false), (jumps, hint.shown));
        }
        finally { Sandrift.Rider.Player.jumpEvent -= counted; }
    }

    void TapAt(Vector2 at)
    {
        int f = input.Frame;
        input.MouseMove(f, at).MouseDown(f + 1).MouseUp(f + 3);
        host.RunSeconds(1f);
    }

    [Fact]
    public void A_tap_popup_switched_off_while_it_scales_in_leaves_the_input_on()
    {
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        host.RunSeconds(1f);
        var gui = GUIManager.Instance!;
        var popup = PopupNotificationManager.Instance!.SpawnPopup(new PopupNotification.Settings { message = "Gone", interaction = PopupNotification.InteractionType.Dismiss }, false)!;
        host.Step();
        Assert.True(gui.transitionsInProgress, "a tap popup blocks input while it scales in");
        // As the distance fade does when the popup's object leaves the view.
        popup.gameObject.SetActive(false);
        host.RunSeconds(1f);
        Assert.False(gui.transitionsInProgress, string.Join(",", gui.currentTransitions.Select(o => o.name)));
    }
}
