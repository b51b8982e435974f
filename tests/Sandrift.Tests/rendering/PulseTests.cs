/*
 * Tests Pulse, which plays a ring's size and colour or an animation clip and then hides the
 * object, along with the particle manager and particle trigger. Ring builds a pulse with its
 * settings made before it wakes, then the tests call Play, ChangeAndPlay or Stop and run the host
 * to let time pass. Stopping a running tween only begins a fade: the object is hidden later, once
 * its alpha has dropped below a cut. Two tests count allocated bytes, so the order of their
 * warm-up calls matters.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class PulseTests : StartupFixture
{
    public PulseTests()
    {
        // The ring's quad lives on a sheet, as in the game.
        SpriteSheetTests.NewSheet(16);
        // One frame lets the new sheet set itself up before a ring asks it for a block.
        host.Run(1);
    }

    /// <summary>
    /// Creates a ring whose setUp callback runs before the object is activated, so the pulse wakes
    /// with its final settings. With active set to false the object is returned without having
    /// woken, as a pooled ring would be.
    /// </summary>
    static Pulse Ring(Action<Pulse>? setUp = null, bool withSprite = true, bool active = true)
    {
        var go = new GameObject("Ring");
        go.SetActive(false);
        if (withSprite) go.AddComponent<SpriteInstance>().planeSize = Vector2.One;
        var p = go.AddComponent<Pulse>();
        setUp?.Invoke(p);
        if (active) go.SetActive(true);
        return p;
    }

    /// <summary>
    /// A white gradient in which only the opacity changes, so a test can decide whether a loop ever
    /// falls below the hiding cut.
    /// </summary>
    static Gradient Alpha(float from, float to) => Gradient.FromTo(Color.White.WithAlpha(from), Color.White.WithAlpha(to));

    [Fact]
    public void ChangeAndPlay_grows_the_ring_while_it_fades_and_hides_it_after_one_pass()
    {
        var pulse = Ring();
        pulse.color = Gradient.FromTo(Color.Red, Color.Blue);
        pulse.ChangeAndPlay(1f, 3f, 1f, 0f, 0.5f);
        // The first values are applied within the call, before a frame runs, so the ring can't
        // flash at its old size or colour.
        Assert.Equal(Vector3.One, pulse.transform.LocalScale);
        Assert.Equal(Color.Red, pulse.sprite!.colorTint);

        host.RunSeconds(0.25f);
        // Half-way through the 0.5 second pass the scale is about 2, between 1 and 3, and the
        // alpha about 0.5. The margins allow for whole frames.
        Assert.InRange(pulse.transform.LocalScale.X, 1.8f, 2.2f);
        Assert.InRange(pulse.sprite.colorTint.a, 0.4f, 0.6f);
        Assert.True(pulse.sprite.colorTint.b > 0.3f); // the colour keys stayed

        // This brings the total to 0.6 seconds, just past the pass of 0.5. Hiding also resets
        // scale and alpha to zero.
        host.RunSeconds(0.35f);
        Assert.False(pulse.gameObject.ActiveSelf);
        Assert.Equal(0f, pulse.sprite.colorTint.a);
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
    }

    [Fact]
    public void The_trick_ring_shrinks_to_nothing_and_stays_on_at_its_last_opacity()
    {
        var pulse = Ring();
        // Kept to show that ChangeAndPlay writes the new alphas into the existing keys instead of
        // allocating an array at each call.
        var keys = pulse.color.alphaKeys;
        pulse.ChangeAndPlay(5f, 0f, 0f, 0.3f, 0.3f);
        Assert.Same(keys, pulse.color.alphaKeys); // the gradient's own arrays are reused
        Assert.Equal(new Vector3(5f, 5f, 5f), pulse.transform.LocalScale);
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
        // A pass that ends at alpha 0.3 is above the cut, so the ring stays active although the
        // tween finished long ago.
        Assert.True(pulse.gameObject.ActiveSelf);
        Assert.Equal(0.3f, pulse.sprite!.colorTint.a, 3);
    }

    [Theory]
    [InlineData(false, 1f, 0f, false)] // restarting 1 → 0: dips below the cut every pass
    [InlineData(true, 1f, 0.5f, true)] // ping-pong 1 ↔ 0.5: never reaches the cut
    public void A_stopped_loop_hides_only_once_its_alpha_drops_below_the_cut(bool pingPong, float from, float to, bool stillOn)
    {
        var pulse = Ring(p =>
        {
            p.loop = true;
            p.pingPong = pingPong;
            p.speed = 0.2f;
            p.color = Alpha(from, to);
        });
        pulse.Play();
        host.RunSeconds(1f);
        Assert.True(pulse.gameObject.ActiveSelf);
        // Passes last 0.2 seconds, so the extra 0.05 moves the stop away from a pass boundary,
        // where the restarting loop would be near its lowest alpha and could hide at once.
        host.RunSeconds(0.05f);
        pulse.Stop();
        host.Run(1);
        Assert.True(pulse.gameObject.ActiveSelf); // the tween keeps running while it fades
        // One second covers several more passes. The restarting loop must reach its low point in
        // that time, while the ping-pong one never goes under 0.5.
        host.RunSeconds(1f);
        Assert.Equal(stillOn, pulse.gameObject.ActiveSelf);
        if (!stillOn) Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
    }

    [Fact]
    public void Stop_when_inactive_hides_at_once_and_before_set_up_only_switches_off()
    {
        var pulse = Ring(p => p.loop = true);
        pulse.Play();
        host.Run(3);
        // An inactive object can't run a fade over several frames, so Stop has to finish the job
        // itself: scale and alpha go to zero at once and no fade is left pending.
        pulse.gameObject.SetActive(false);
        pulse.Stop();
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
        Assert.Equal(0f, pulse.sprite!.colorTint.a);
        Assert.False(pulse.IsFading);

        var unset = Ring(active: false);
        unset.transform.LocalScale = new Vector3(2f, 2f, 2f);
        unset.gameObject.SetActive(true);
        unset.thisObj = null; // as if its wake-up never set it up
        unset.Stop();
        Assert.False(unset.gameObject.ActiveSelf);
        // The scale of 2 is untouched, which shows that a pulse without its references takes only
        // the step of switching the object off.
        Assert.Equal(new Vector3(2f, 2f, 2f), unset.transform.LocalScale);
    }

    [Fact]
    public void A_ring_played_and_faded_again_and_again_allocates_nothing_once_it_has_run_once()
    {
        var pulse = Ring();
        // Plays one pass of 0.2 seconds and waits 0.4 for it to hide. Running it again also covers
        // waking the object from inactive.
        void PlayOut()
        {
            pulse.ChangeAndPlay(1f, 3f, 1f, 0f, 0.2f);
            host.RunSeconds(0.4f);
            Assert.False(pulse.gameObject.ActiveSelf);
            Assert.False(pulse.IsFading);
        }
        // The first runs may allocate for pools and compilation, so they are kept out of the
        // measurement. The counter covers only the current thread, which is the one the host steps
        // on.
        PlayOut();
        PlayOut();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) PlayOut();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_ring_set_up_before_use_fades_out_its_first_play_without_allocating()
    {
        void PlayOut(Pulse pulse)
        {
            pulse.ChangeAndPlay(1f, 3f, 1f, 0f, 0.2f);
            host.RunSeconds(0.4f);
            Assert.False(pulse.gameObject.ActiveSelf);
        }
        // Another ring warms the shared paths first (the tween pool, the routine list, the JIT).
        var warm = Ring();
        PlayOut(warm);
        PlayOut(warm);
        // As a pooled coin's ring: switched off in its template, so it never woke, and set up by its owner.
        var fresh = Ring(active: false);
        // Init does the set-up that waking would otherwise do. It must come before the byte count
        // is read, so that the first play finds everything in place.
        fresh.Init();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayOut(fresh);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Play_during_a_fade_cancels_it_and_starts_again_from_zero()
    {
        // A constant alpha of 1 never reaches the cut, so the fade begun by Stop is certain to be
        // still pending when Play is called again.
        var pulse = Ring(p => { p.speed = 0.4f; p.color = Alpha(1f, 1f); p.loop = true; });
        pulse.Play();
        host.RunSeconds(0.2f);
        pulse.Stop();
        host.Run(1);
        Assert.True(pulse.IsFading);
        pulse.Play();
        Assert.False(pulse.IsFading);
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale); // size.min
        host.RunSeconds(0.2f);
        // After 0.2 of the 0.4 seconds a restarted pass is half-way, near scale 5. A pass that had
        // carried on from before would be elsewhere in its cycle.
        Assert.InRange(pulse.transform.LocalScale.X, 4f, 6f);
    }

    [Fact]
    public void Particles_live_out_before_the_pulse_hides_and_pause_freezes_it()
    {
        var pulse = Ring(p =>
        {
            var ps = p.gameObject.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.startLifetimeMultiplier = 0.5f;
            p.speed = 0.2f;
            p.color = Alpha(1f, 0f);
        });
        pulse.Play();
        Assert.True(pulse.pulseParticles!.isPlaying);
        // The host goes on stepping for a second at time scale 0, five times the length of the
        // pass, yet the alpha must stay at its start.
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.InRange(pulse.sprite!.colorTint.a, 0.99f, 1f);
        Time.TimeScale = 1f;
        host.RunSeconds(0.3f); // the pass has ended; the particles still have their half second
        Assert.True(pulse.gameObject.ActiveSelf);
        Assert.False(pulse.pulseParticles.isEmitting);
        // Together the waits come to 0.8 seconds. Particles emitted up to the end of the pass at
        // 0.2 live 0.5 longer, so they are gone by 0.7 and the pulse may hide.
        host.RunSeconds(0.5f);
        Assert.False(pulse.gameObject.ActiveSelf);
    }

    [Fact]
    public void An_animation_pulse_plays_its_clip_and_ignores_sizes_and_colours()
    {
        var clip = new AnimationClip
        {
            name = "Wobble",
            length = 1f,
            curves = new[] { new ClipCurve { property = "localPosition.y", curve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 2f)) } },
        };
        var pulse = Ring(p => { p.type = Pulse.Type.Animation; p.animationClip = clip; }, withSprite: false);
        // An unusual scale makes any write by the size tween visible, since this type of pulse
        // should move only what its clip animates.
        pulse.transform.LocalScale = new Vector3(2f, 2f, 2f);
        pulse.Play();
        host.RunSeconds(0.5f);
        // The curve rises from 0 to 2 over one second, so half-way the height is about 1.
        Assert.InRange(pulse.transform.LocalPosition.Y, 0.8f, 1.2f);
        Assert.Equal(new Vector3(2f, 2f, 2f), pulse.transform.LocalScale);
        pulse.Stop();
        float y = pulse.transform.LocalPosition.Y;
        // An animation pulse has no opacity to fade, so Stop just halts the clip: the height
        // freezes where it was and the object stays active.
        host.RunSeconds(0.3f);
        Assert.Equal(y, pulse.transform.LocalPosition.Y);
        Assert.True(pulse.gameObject.ActiveSelf);
        Assert.False(log.Contains("[Pulse]"));
    }

    [Fact]
    public void A_tweened_pulse_without_a_sprite_is_reported_and_stops_at_once()
    {
        var pulse = Ring(withSprite: false);
        // The missing sprite is reported as the ring wakes, before it is played. The animation
        // pulse, which needs no sprite, must not give this message.
        Assert.True(log.Contains("[Pulse] Ring has no sprite"));
        pulse.loop = true;
        pulse.Play();
        host.Run(2);
        // Without a sprite there is no alpha to wait for, so even a loop is hidden inside the
        // call, without another frame.
        pulse.Stop();
        Assert.False(pulse.gameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, pulse.transform.LocalScale);
    }

    [Fact]
    public void The_coin_burst_moves_and_fires_again_where_it_is_asked()
    {
        var go = new GameObject("ParticleManager");
        // The manager is inactive until its coins field is set, because it takes coinTrans from
        // that field on waking.
        go.SetActive(false);
        var coins = new GameObject("Coins");
        coins.transform.SetParent(go.transform, false);
        var ps = coins.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 0.5f;
        // With no steady emission the particles come only from the burst of 10, which makes the
        // counts below exact.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = new[] { new ParticleBurst(0f, 10) };
        var pm = go.AddComponent<ParticleManager>();
        pm.coins = ps;
        go.SetActive(true);
        Assert.Same(coins.transform, pm.coinTrans);

        pm.PlayCoins(new Vector3(3f, 4f, 0f));
        host.Run(2);
        Assert.Equal(new Vector3(3f, 4f, 0f), coins.transform.Position);
        Assert.Equal(10, ps.particleCount);
        pm.PlayCoins(new Vector3(8f, 1f, 0f));
        host.Run(2);
        // The second call comes two frames after the first, well within the 0.5 second lifetime,
        // so 10 + 10 particles are alive. Moving the emitter must not clear the earlier ones.
        Assert.Equal(20, ps.particleCount); // the first sparkles live on, a second burst fires
        Assert.Equal(new Vector3(8f, 1f, 0f), coins.transform.Position);
    }

    [Fact]
    public void A_kinematic_rider_entering_a_particle_trigger_plays_its_particles()
    {
        var zone = new GameObject("Sparkle Zone");
        zone.SetActive(false);
        zone.transform.Position = new Vector3(3f, 0f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var ps = zone.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        var trigger = zone.AddComponent<ParticleTrigger>();
        trigger.thisCollider = box;
        trigger.thisParticleSystem = ps;
        zone.SetActive(true);

        var rider = new GameObject("Rider");
        rider.SetActive(false);
        var body = rider.AddComponent<Rigidbody2D>();
        // A kinematic body isn't pushed by forces, so the rider stays at the origin until the test
        // gives it a velocity.
        body.bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<CircleCollider2D>().radius = 0.5f;
        rider.SetActive(true);
        host.RunSeconds(0.2f);
        // The rider's radius of 0.5 doesn't reach the zone around x = 3, so this proves that the
        // particles don't start by themselves.
        Assert.False(ps.isPlaying);
        body.velocity = new Vector2(10f, 0f);
        // At 10 units a second the rider covers about 4 units, enough to carry it from the origin
        // into the zone.
        host.RunSeconds(0.4f);
        Assert.True(ps.isPlaying);
    }
}
