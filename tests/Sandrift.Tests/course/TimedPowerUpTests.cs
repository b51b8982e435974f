/*
 * Checks the power-ups that run on a timer, the coin magnet and invincibility: their length,
 * refilling, fading and stopping. Each test creates an effect, runs a frame so it can set itself
 * up, then calls StartTimer and steps further frames while watching the timer, the rider and the
 * recorded sound events. Invincibility also depends on a pulse ring in the scene, which the helper
 * creates before the effect unless told otherwise.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Tests.Course;

public class TimedPowerUpTests : CollectableFixture
{
    Pulse Ring(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<SpriteInstance>();
        var pulse = go.AddComponent<Pulse>();
        pulse.loop = true;
        return pulse;
    }

    InvincibilityEffect Invincibility(bool withRing = true)
    {
        // The effect looks for its ring under exactly this object name, which its warning also
        // quotes.
        if (withRing) Ring("InvincibilityPulse");
        var effect = new GameObject("Invincibility").AddComponent<InvincibilityEffect>();
        effect.effectName = "Invincibility";
        effect.sonicBoomColor = new Color(0.5f, 0.9f, 1f, 1f);
        effect.colorRequestPriority = 8;
        Frames(1);
        return effect;
    }

    /// <summary>
    /// The length is 8 + 4 × level seconds, so level 5 gives 8 + 20 = 28.
    /// </summary>
    [Theory]
    [InlineData(0, 8f)]
    [InlineData(1, 12f)]
    [InlineData(5, 28f)]
    public void The_length_grows_four_seconds_a_level_from_eight(int level, float seconds)
    {
        stats.statsProfile.magnetTimerLevel = level;
        var magnet = new GameObject("Magnet").AddComponent<CoinMagnetEffect>();
        Frames(1);
        magnet.StartTimer();
        Assert.Equal(seconds, magnet.timerLength);
        // The frame limit is the timer's length in frames plus five to spare, so a timer that
        // fails to end fails the test instead of looping on.
        Assert.True(FramesUntil(() => !magnet.isActive, (int)(seconds / Dt) + 5));
        Assert.InRange(magnet.timeRemaining, 0f, 0f);
        Assert.Equal(0f, magnet.timerScale);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_pickup_magnet_stop"));
    }

    [Fact]
    public void A_second_pickup_refills_without_a_second_play_sound_and_the_idle_timer_never_goes_below_zero()
    {
        var effect = Invincibility();
        effect.StartTimer();
        Frames(100);
        // Part of the time must be used up first, or the return to 8 seconds below would prove
        // nothing.
        Assert.InRange(effect.timerScale, 0.7f, 0.8f);
        effect.StartTimer();
        Assert.Equal(8f, effect.timeRemaining);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_pickup_invincibility_play"));
        Assert.True(player.invincible);
        Assert.Equal(effect.sonicBoomColor, player.sonicBoomTint);

        effect.StopTimer();
        // Frames after the stop would show a timer that keeps counting below zero or a stop sound
        // that repeats.
        Frames(50);
        Assert.Equal((0f, 0f), (effect.timeRemaining, effect.timerScale));
        Assert.False(player.invincible);
        Assert.Equal(Color.White, player.sonicBoomTint);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_pickup_invincibility_stop"));
    }

    [Fact]
    public void A_pickup_while_the_last_ring_fades_out_refills_the_timer_but_leaves_the_rider_vulnerable()
    {
        var effect = Invincibility();
        effect.StartTimer();
        Frames(5);
        effect.StopTimer();
        Assert.True(effect.pulseObject!.ActiveSelf);   // still fading out
        effect.StartTimer();
        Assert.True(effect.isActive);
        // The play sound and the invincibility belong to a fresh start. With the ring still
        // active, this start only refills the timer, so the rider stays as StopTimer left him and
        // the sound count stays at one.
        Assert.False(player.invincible);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_pickup_invincibility_play"));
    }

    [Fact]
    public void While_the_ring_shows_the_fade_eases_in_and_boarding_keeps_the_sonic_boom_lit()
    {
        var effect = Invincibility();
        Boarding(8f);
        effect.StartTimer();
        Frames(1);
        Assert.Equal(0.08f, effect.currentFade, 3);
        Assert.Equal(0.5f, player.currentSonicBoomAlpha);
        Assert.InRange(player.sonicBoomTimer, 0f, 0.1f);
        Frames(60);
        // A fade that closes 8 percent of the remaining gap each frame stands at about 0.994 after
        // 61 frames, within this range.
        Assert.InRange(effect.currentFade, 0.99f, 1f);
    }

    [Fact]
    public void Without_its_ring_the_effect_warns_once_and_still_runs()
    {
        var effect = Invincibility(withRing: false);
        effect.OnSceneLoaded();
        Assert.Equal(0, log.Count("No pulse object"));
        effect.StartTimer();
        Frames(2);
        // The second start must not repeat the warning; a missing ring costs only the visuals, and
        // the rider still becomes invincible.
        effect.StartTimer();
        Assert.Equal(1, log.Count("[InvincibilityEffect] No pulse object \"InvincibilityPulse\""));
        Assert.True(player.invincible);
    }

    [Fact]
    public void A_game_over_stops_every_running_effect()
    {
        var effect = Invincibility();
        var magnet = new GameObject("Magnet").AddComponent<CoinMagnetEffect>();
        Frames(1);
        effect.StartTimer();
        magnet.StartTimer();
        new GameObject("GameStateManager").AddComponent<GameStateManager>();
        // Gives the new manager a frame to start before its state changes; the two frames after
        // the change let the effects react.
        Frames(1);
        GameStateManager.Instance!.ChangeGameState(GameState.GameOver);
        Frames(2);
        Assert.Equal((false, false), (effect.isActive, magnet.isActive));
        Assert.Equal((0f, 0f), (effect.timerScale, magnet.timerScale));
        Assert.Equal(0f, effect.colorRequest!.scale);
        Assert.False(player.invincible);
    }
}
