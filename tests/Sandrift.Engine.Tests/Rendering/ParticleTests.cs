/*
 * Checks particle systems: seeded replay, emission by time, distance and burst, inherited
 * velocity, the control calls and their memory use. MakeSystem gives the usual setup, and the host
 * then moves time on in steps of a sixtieth of a second, so the expected counts follow from rate
 * times time. Systems start playing by themselves unless playOnAwake is off, which is why some
 * tests stop them before setting them up. The allocation tests warm the shared paths or wait a few
 * frames first, and turn backend recording off.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class ParticleTests : RenderFixture
{
    /// <summary>
    /// Emits 60 a second with a life of one second, so about one particle a frame. The fixed seed
    /// makes the outcome repeatable.
    /// </summary>
    ParticleSystem MakeSystem(string name, int seed = 11, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = seed;
        ps.main.startLifetime = 1f;
        ps.emission.rateOverTime = 60f;
        return ps;
    }

    /// <summary>
    /// Copies positions in index order, so two snapshots are equal only if the particles also sit
    /// in the same order.
    /// </summary>
    static Vector3[] Snapshot(ParticleSystem ps)
    {
        var p = new Vector3[ps.particleCount];
        for (int i = 0; i < p.Length; i++) p[i] = ps.GetParticlePosition(i);
        return p;
    }

    [Fact]
    public void ASeededSystemReplaysExactlyWhateverTheGlobalSourceDoes()
    {
        var a = MakeSystem("A", seed: 5);
        host.Run(30);
        var first = Snapshot(a);

        // The world is reset between the runs and the backend assigned again, so the second system
        // starts from the same state as the first.
        Engine.ResetWorld();
        RenderPipeline.Backend = backend;
        // Seeds the global source differently and draws from it, to show that a system with its
        // own seed takes nothing from there.
        Rng.InitState(999);
        Rng.Range(0f, 1f);
        var b = MakeSystem("B", seed: 5);
        host.Run(30);
        Assert.Equal(first, Snapshot(b));
        // Guards against a hollow pass: two empty snapshots would be equal as well. Thirty frames
        // at 60 a second give about 30.
        Assert.True(first.Length > 20);
    }

    [Fact]
    public void A_system_switched_on_once_emits_its_first_particles_in_play_without_allocating()
    {
        backend.Record = false;
        ParticleSystem Spray(string name)
        {
            var go = new GameObject(name);
            // Stays inactive while it is set up, so that playOnAwake and maxParticles are already
            // in place when it is switched on.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.maxParticles = 80;
            ps.main.startLifetime = 1f;
            ps.emission.rateOverTime = 120f;
            go.SetActive(true); // as a pooled copy is, once, while its pool fills
            return ps;
        }
        // Another system warms the shared paths first.
        var warm = Spray("Warm");
        warm.Play();
        host.Run(30);
        var fresh = Spray("Fresh");
        host.Run(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Play();
        host.Run(40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Forty frames at 120 a second come to about 80, the maximum set above, and none has died
        // yet. The check makes sure that real emission was measured.
        Assert.True(fresh.particleCount > 40, $"{fresh.particleCount} particles");
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Playing_stopping_and_clearing_a_family_for_the_first_time_allocates_nothing()
    {
        backend.Record = false;
        // A pickup's sparkle: a system with one below it, switched on once and waiting.
        var parent = MakeSystem("Sparkle");
        var child = MakeSystem("Glint", parent: parent.transform);
        parent.main.playOnAwake = child.main.playOnAwake = false;
        // Each system is stopped on its own, so the calls that reach down to children are still
        // unused when measuring begins.
        parent.Stop(withChildren: false);
        child.Stop(withChildren: false);
        host.Run(2);

        // Each of a pickup's calls, one a frame, the first of their kind in the process for all the test knows.
        int frame = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            // Frames 1, 4 and 7 make no call and only step, so the cost of a running or stopped
            // family is measured as well.
            switch (frame++)
            {
                case 0: parent.Play(); break;
                case 2: parent.Stop(); break;
                case 3: parent.Play(); break;
                case 5: parent.Clear(); break;
                case 6: parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear); break;
            }
            host.Step();
        }, 8);
        // The last call was made on the parent alone, so a stopped and empty child shows that it
        // was passed down.
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
    }

    [Fact]
    public void StopEmittingLetsParticlesDieAndClearRemovesThemAtOnce()
    {
        var ps = MakeSystem("Spray");
        host.Run(20);
        int live = ps.particleCount;
        Assert.True(ps.isPlaying && live > 0);
        // Stops emission only. Live particles finish their one second of life, so 1.1 seconds
        // later none are left and the system counts as stopped.
        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Step();
        Assert.True(ps.particleCount <= live);
        host.RunSeconds(1.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        host.Run(10);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes particles without ending playback, unlike a stop that also clears.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void PlayAndStopReachTheChildren()
    {
        var parent = MakeSystem("Parent");
        var child = MakeSystem("Child", parent: parent.transform);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        // Leaves the child out, so it goes on playing although its parent has stopped.
        parent.Stop(withChildren: false);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void RateOverDistanceEmitsOnlyWhileTheEmitterMoves()
    {
        var ps = MakeSystem("Dust");
        ps.emission.rateOverTime = 0f;
        ps.emission.rateOverDistance = 10f;
        // With the rate over time at zero and the emitter at rest, neither source yields anything.
        host.Run(10);
        Assert.Equal(0, ps.particleCount);
        for (int i = 1; i <= 10; i++)
        {
            ps.transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
        }
        // Two metres at ten a metre, give or take the carried fraction.
        Assert.InRange(ps.particleCount, 19, 20);
    }

    [Fact]
    public void GravityAndInheritedVelocityBendTheFlight()
    {
        var ps = MakeSystem("Sparks");
        // Start speed and shape are taken out, so a particle's velocity comes from inheritance and
        // gravity alone.
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.shape.enabled = false;
        ps.inheritVelocity = 1f;
        ps.emission.rateOverTime = 0f;
        // Gives the emitter a position from an earlier frame, against which the move below is
        // measured as a speed.
        host.Step();
        ps.transform.Position = new Vector3(1f / 6f, 0, 0); // 10 m/s to the right over one frame
        host.Step();
        ps.Emit(1);
        // One step adds a sixtieth of a second of gravity to y and leaves the inherited 10 in x
        // alone.
        host.Step();
        var v = ps.GetParticleVelocity(0);
        Assert.Equal(10f, v.X, 2);
        Assert.Equal(ParticleSystem.Gravity.Y / 60f, v.Y, 3);
    }

    [Fact]
    public void AParticleInheritsTheVelocityOfTheBodyItRidesOn()
    {
        var rider = new GameObject("Rider");
        var body = rider.AddComponent<Sandrift.Engine.Physics.Rigidbody2D>();
        body.bodyType = Sandrift.Engine.Physics.RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(12f, 3f);
        var ps = MakeSystem("Spray", parent: rider.transform);
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        // Half of the body's (12, 3) gives (6, 1.5). The body sits on the parent, so the system
        // has to look above its own object to find it.
        ps.inheritVelocity = 0.5f;
        ps.emission.rateOverTime = 0f;
        host.Step();
        ps.Emit(1);
        Assert.Equal(new Vector3(6f, 1.5f, 0f), ps.GetParticleVelocity(0));
    }

    [Fact]
    public void BurstsFireOnceACycleAtTheirTime()
    {
        var ps = MakeSystem("Coins");
        // Clears what may have been emitted already, so Play starts a fresh cycle with a count of
        // zero.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.duration = 1f;
        // Outlives the whole test, so the live count equals everything emitted so far.
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 0f;
        // Totals run 5 at the start, 8 after the burst at 0.5 s, still 8 near 0.97 s, and 13 once
        // the one-second cycle starts over.
        ps.emission.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        ps.Play(false);
        host.Step();
        Assert.Equal(5, ps.particleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(8, ps.particleCount);
        host.RunSeconds(0.45f);
        Assert.Equal(8, ps.particleCount);
        host.RunSeconds(0.1f); // the next cycle starts with its burst at 0
        Assert.Equal(13, ps.particleCount);
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        var ps = MakeSystem("Burst");
        ps.main.maxParticles = 5;
        // Fifty are asked for but only five fit; the surplus is dropped without an error.
        ps.Emit(50);
        Assert.Equal(5, ps.particleCount);
    }
}
