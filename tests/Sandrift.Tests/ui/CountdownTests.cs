/*
 * Tests the countdown GuiGameplay runs before play resumes: the label's numbers, the tick and go
 * sounds, the time scale and the rider's start. The constructor puts a rider in place, hangs a
 * label on a HUD and empties the audio log last, so sound counts begin with the test's own calls.
 * The tests then step the scripted clock with Frames and read the label, the audio calls or the
 * requested scale. A frame is 0.02 s, so frame counts stand for exact times: 50 frames are one
 * second.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The run HUD's resume countdown over a seated rider, a time manager and the game-state machine, on a scripted clock.</summary>
public class CountdownTests : RiderFixture
{
    readonly GameStateManager states;
    readonly GuiGameplay hud;
    readonly UILabel label;

    public CountdownTests()
    {
        states = States();
        Flat();
        Rider(0f, 0f);
        Frames(2);
        var go = new GameObject("HUD");
        hud = go.AddComponent<GuiGameplay>();
        label = new GameObject("Countdown").AddComponent<UILabel>();
        label.transform.SetParent(go.transform, false);
        hud.countdownTimer = label;
        audio.Clear();
    }

    /// <summary>
    /// The scale the state manager asks for, which the tests check straight after a call with no
    /// frame run in between.
    /// </summary>
    float Scale => states.timeRequest!.scale;

    /// <summary>The go text as the table (when loaded) gives it.</summary>
    static string Go => LocalisationManager.Localise("hud_countdown_go");

    List<string> CountdownStates() =>
        audio.Calls.Where(c => c.Kind == "SetState" && c.Name == "countdown_state").Select(c => c.Value).ToList();

    /// <summary>Runs frames and notes the real time at which the label first shows each text.</summary>
    Dictionary<string, float> Texts(float seconds, float start)
    {
        // The text already showing goes in at 0, and TryAdd keeps the first sighting, so a text
        // that returns later does not move its time. Rounding before the cast keeps a quotient
        // just under a whole number, such as 119.99, from losing a frame.
        var seen = new Dictionary<string, float> { [label.text] = 0f };
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            Frames(1);
            seen.TryAdd(label.text, Time.RealtimeSinceStartup - start);
        }
        return seen;
    }

    [Fact]
    public void A_resume_counts_three_two_one_half_a_second_apart_frozen_until_go_then_clears_the_text()
    {
        float start = Time.RealtimeSinceStartup;
        hud.BeginCountdown(0f, false);
        // BeginCountdown writes these three states before any frame runs; the rest of the
        // countdown adds just one more "false".
        Assert.Equal(new[] { "false", "true", "false" }, CountdownStates());
        Assert.Equal("3", label.text);
        Frames(1);
        Assert.Equal(0f, Time.TimeScale);

        var seen = Texts(2.4f, start);
        Assert.Equal(0.5f, seen["2"], 2);
        Assert.Equal(1.0f, seen["1"], 2);
        Assert.Equal(1.5f, seen[Go], 2);
        // The go text stays for 0.7 s: it appears at 1.5 s and the label is empty from 2.2 s.
        Assert.Equal(2.2f, seen[""], 2);
        Assert.Equal(3, audio.Count("PostEvent", "ui_countdown_tick"));
        Assert.Equal(1, audio.Count("PostEvent", "ui_countdown_go"));
        Assert.Equal(new[] { "false", "true", "false", "false" }, CountdownStates());
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void A_blocked_request_does_nothing_but_clear_the_block_and_an_inactive_hud_resumes_at_once()
    {
        states.PauseGame(true);
        audio.Clear();
        hud.blockCountdown = true;
        hud.BeginCountdown(0f, false);
        Assert.False(hud.blockCountdown);
        Assert.Empty(audio.Calls);
        // The pause set above still holds, so the blocked call did not resume the game.
        Assert.Equal(0f, Scale);

        hud.gameObject.SetActive(false);
        hud.BeginCountdown(0f, false);
        Assert.Equal(1f, Scale);
        Assert.Equal(0, audio.Count("PostEvent", "ui_countdown_tick"));

        hud.gameObject.SetActive(true);
        // The HUD is active again here but the state is Pause, and the scale is still back at 1
        // within the call.
        GameStateManager.currentGameState = GameState.Pause;
        states.PauseGame(true);
        hud.BeginCountdown(0f, false);
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void The_last_sliver_of_the_number_phase_shows_zero_without_a_tick()
    {
        // With T a hair over 1 s the frame at exactly 1 s falls within the phase's last 0.00025 T.
        hud.resumeCountdownTime = 1.0001f;
        hud.BeginCountdown(0f, false);
        // 49 frames are 0.98 s, short of the sliver; the 50th lands on 1 s with 0.0001 s left, and
        // the 51st passes the deadline.
        Frames(49);
        Assert.Equal("1", label.text);
        Frames(1);
        Assert.Equal("0", label.text);
        Assert.Equal(3, audio.Count("PostEvent", "ui_countdown_tick"));
        Frames(1);
        Assert.Equal(Go, label.text);
    }

    [Fact]
    public void A_second_countdown_moves_the_shared_deadline_one_tick_a_number_and_two_gos()
    {
        float start = Time.RealtimeSinceStartup;
        hud.BeginCountdown(0f, false);
        Frames(12);
        hud.BeginCountdown(0f, false);
        var seen = Texts(2.5f, start);
        // The second call comes after 12 frames, at 0.24 s, and the go text follows a full 1.5 s
        // later, at 1.74 s, not at the first call's 1.5 s.
        Assert.Equal(0.24f + 1.5f, seen[Go], 2);
        Assert.Equal(3, audio.Count("PostEvent", "ui_countdown_tick"));
        Assert.Equal(2, audio.Count("PostEvent", "ui_countdown_go"));
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void After_a_jump_on_resume_countdown_every_later_go_starts_a_sitting_rider()
    {
        hud.BeginCountdown(0f, true);
        Assert.Equal(100f, board.preventJump);
        Assert.False(hud.hasJumpedOnResume);
        Frames(10);
        Assert.Equal(Player.PlayerState.sitting, State);
        // With the 10 frames above this makes 1.6 s, just past the go at 1.5 s.
        Frames(70);
        Assert.True(board.preventJump <= 0f);
        Assert.True(FramesUntil(() => State != Player.PlayerState.sitting, 10), "the go started the rider");

        // Seated again, a plain resume also sets the rider off: nothing marks the jump as done.
        board.ChangePlayerState(Player.PlayerState.sitting);
        Frames(1);
        hud.BeginCountdown(0f, false);
        Assert.Equal(0f, board.preventJump);
        Frames(76);
        Assert.True(FramesUntil(() => State != Player.PlayerState.sitting, 10), "the later go started the rider");
    }

    [Fact]
    public void A_countdown_with_a_delay_waits_out_running_transitions_before_it_pauses()
    {
        var gui = new GameObject("GUIManager").AddComponent<GUIManager>();
        var blocker = new GameObject("Blocking");
        gui.RegisterAnimation(blocker);
        hud.BeginCountdown(0.1f, false);
        // 20 frames are 0.4 s, four times the delay, so what still holds the countdown back is the
        // registered animation.
        Frames(20);
        Assert.Equal(1f, Scale);
        Assert.Equal("", label.text);
        gui.UnregisterAnimation(blocker);
        Frames(2);
        Assert.Equal(0f, Scale);
        Assert.Equal("3", label.text);
    }
}
