/*
 * Checks the splash and bubble particles of objects that meet water, and the foam of obstacles
 * standing in a stream. Objects are placed by setting their position: WaterParticles is then
 * stepped a frame at a time, so the distance moved in one frame sets its speed, while
 * WaterSplashStrength is driven by calling Setup and Stop directly. The water comes from WaterRig
 * sources whose own update is off, so it stays where the test put it.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Tests.Rider;
using static Sandrift.Tests.Course.WaterRig;

namespace Sandrift.Tests.Course;

public class WaterParticleTests : RiderFixture
{
    public WaterParticleTests() => Frames(1);

    static ParticleSystem Particles(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // The child is off while the component is added, so playOnAwake is already false when it
        // first becomes active; otherwise a playing system would prove nothing.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The WaterParticles component goes on an active object that is already in place, so its
    /// enable sees the starting position.
    /// </summary>
    WaterParticles Thing(Vector3 at)
    {
        var go = new GameObject("Thing");
        go.transform.Position = at;
        var splash = Particles(go, "Splash");
        var bubbles = Particles(go, "Bubbles");
        var p = go.AddComponent<WaterParticles>();
        (p.splashParticles, p.underwaterParticles, p.splashRotator) = (splash, bubbles, splash.transform);
        return p;
    }

    [Theory]
    // 150 units a second into a pool with its surface at 1: a full splash at the surface, bubbles under water.
    [InlineData(true, 2f, -1f, true, true, 15f)]
    // 15 units a second: below 20, no splash, yet under water.
    [InlineData(true, 1.2f, 0.9f, false, true, 0f)]
    // No pool: a surface of 0 never counts as water, even below y = 0.
    [InlineData(false, -2f, -5f, false, false, 0f)]
    public void A_surface_crossing_splashes_by_speed(bool pool, float from, float to, bool splashes, bool under, float startSpeed)
    {
        var w = Source(Vector3.Zero);
        if (pool) Pool(w, -10f, 10f, 1f);
        var p = Thing(new Vector3(0f, from, 0f));
        // This frame lets the object settle at its starting height, so that the next one measures
        // just the move from there.
        Frames(1);
        p.transform.Position = new Vector3(0f, to, 0f);
        Frames(1);
        Assert.Equal(under, p.isUnderwater);
        Assert.Equal(splashes, p.splashParticles!.isPlaying);
        Assert.Equal(under, p.underwaterParticles!.isPlaying);
        if (splashes)
        {
            Assert.Equal(startSpeed, p.splashParticles.main.startSpeed.max, 3);
            // The splash sits on the surface at 1, not at the object's own height of −1.
            Assert.Equal(new Vector3(0f, 1f, 0f), p.splashRotator!.Position);
        }
    }

    [Fact]
    public void An_object_enabled_in_water_starts_there_without_a_splash()
    {
        var w = Source(Vector3.Zero);
        Pool(w, -10f, 10f, 1f);
        var p = Thing(new Vector3(0f, 0f, 0f));
        Assert.True(p.isUnderwater && p.wasUnderwater);
        // This covers 3 units in one frame, as fast as the full splash above, but the object was
        // under water before and after, so no surface is crossed.
        p.transform.Position = new Vector3(0f, -3f, 0f);
        Frames(1);
        Assert.False(p.splashParticles!.isPlaying);
    }

    WaterSplashStrength Obstacle(float x)
    {
        var go = new GameObject("Rock");
        go.transform.Position = new Vector3(x, 0f, 0f);
        var splash = Particles(go, "Foam");
        var s = go.AddComponent<WaterSplashStrength>();
        s.waterSplashParticle = splash;
        return s;
    }

    [Theory]
    [InlineData(0.2f, true)]   // exactly 0.2 wide: half 0.1 foams
    [InlineData(0.19f, false)] // thinner: dry
    public void An_obstacle_foams_in_a_stream_at_least_two_tenths_wide(float width, bool foams)
    {
        var w = Source(Vector3.Zero);
        Stream(w, 0f, 10f, width);
        var s = Obstacle(5f);
        s.Setup();
        Assert.Equal(foams, s.active);
        Assert.Equal(foams, s.waterSplashParticle!.isPlaying);
        // The curve is read at half the stream's width: 0.2 wide gives 0.1.
        if (foams) Assert.Equal(0.8f + 0.4f * s.curve.Evaluate(0.1f), s.waterSplashParticle.main.startSize.max, 4);
    }

    [Fact]
    public void Resetting_an_obstacle_out_of_the_water_stops_its_old_splash_and_a_smash_stops_it()
    {
        var w = Source(Vector3.Zero);
        Stream(w, 0f, 10f, 1f);
        var s = Obstacle(5f);
        s.Setup();
        Assert.True(s.waterSplashParticle!.isPlaying);
        // The stream ends at x 10, so the obstacle is now dry while its foam from the first Setup
        // is still playing.
        s.transform.Position = new Vector3(50f, 0f, 0f);
        s.Setup();
        Assert.False(s.active);
        Assert.False(s.waterSplashParticle.isPlaying);
        // Back in the stream, so that Stop has foam to end.
        s.transform.Position = new Vector3(5f, 0f, 0f);
        s.Setup();
        s.Stop();
        Assert.False(s.active);
        Assert.False(s.waterSplashParticle.isPlaying);
    }
}
