using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Tap popups in the main scene, closed by real presses through the input camera.</summary>
public class PopupInputTests : FlowFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Two_tap_popups_open_together_close_one_press_each_and_leave_the_input_free(float gap)
    {
        var input = new ScriptedInput().Install();
        try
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
        finally { InputSystem.backend = null; }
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
