/*
 * Fixes the conventions of the engine's math: turn direction and order of Euler angles, angle
 * wrapping, parent and child poses, and the bounds of random ranges. Rotations are checked by
 * turning unit vectors and comparing where they end up, within a small distance. Unlike tests
 * built on the engine fixture, this class has no set-up of its own, so the transform test resets
 * the world itself.
 */
using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class MathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_z_angle_turns_x_toward_y()
    {
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // z 90 takes +x to +y; x 90 then takes +y to +z; y 90 then takes +z to +x.
        var q = Quat.Euler(90, 90, 90);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // Hand-composed from single-axis turns in that order.
        var composed = Quat.Euler(0, 90, 0) * Quat.Euler(90, 0, 0) * Quat.Euler(0, 0, 90);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 330f)]
    [InlineData(300f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z)
    {
        // Angles come back through a quaternion, so the comparison allows 0.01 degrees. The range
        // check keeps 360 itself out: a full turn has to read as 0.
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void LookRotation_maps_z_to_forward_and_keeps_up()
    {
        var q = Quat.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(new Vector3(0, 90, 0), Quat.ToEuler(q), 1e-2f);
        // Looking down a 30° slope pitches x by 30.
        var down = new Vector3(MathF.Cos(30 * Mathx.Deg2Rad), -MathF.Sin(30 * Mathx.Deg2Rad), 0);
        Assert.Equal(30f, Quat.ToEuler(Quat.LookRotation(down, Vector3.UnitY)).X, 2);
    }

    /// <summary>
    /// The result is the shorter way round: 350 to 10 is +20, not -340. A half turn is positive in
    /// both directions, so 180 to 0 gives 180 and not -180, and 540 counts as 180 once a full turn
    /// is taken off.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 540f, 180f)]
    public void DeltaAngle_is_in_minus_180_exclusive_to_180(float a, float b, float expected)
    {
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 4);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)]   // rounds up to the length itself, which is outside the range
    [InlineData(-1e-9f, 1f, 0f)]
    public void Repeat_stays_below_the_length(float v, float length, float expected)
    {
        float r = Mathx.Repeat(v, length);
        Assert.InRange(r, 0f, length);
        // InRange accepts both ends, so the strict upper limit needs its own check.
        Assert.True(r < length, $"Repeat({v}, {length}) = {r}");
        Assert.Equal(expected, r, 4);
    }

    [Fact]
    public void Transform_world_and_local_poses_agree_through_a_rotated_scaled_parent()
    {
        Engine.ResetWorld();
        var parent = new GameObject("P").transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1, 0, 0) doubles to (2, 0, 0), turns by 90 degrees to (0,
        // 2, 0) and shifts by 10 to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        child.Position = new Vector3(10, 4, 0);
        // The same steps undone: (10, 4, 0) less the parent's position is (0, 4, 0), turned back
        // it is (4, 0, 0), and halved it is (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        Near(Vector3.UnitY, child.Right);
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles, 1e-2f);
        Engine.ResetWorld();
    }

    [Fact]
    public void Random_sources_replay_from_a_seed_and_respect_the_range_rules()
    {
        Rng.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 10)).ToArray();
        Rng.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 10)).ToArray());
        var g = new RandomGenerator(7);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(g.Range(3, 5), 3, 4);
            // The first bound is included and the second is not, even when they are reversed:
            // Range(3, 5) gives 3 or 4, and Range(5, 3) gives 5 or 4. Equal bounds return that
            // value.
            Assert.InRange(g.Range(5, 3), 4, 5);
            Assert.InRange(g.Range(2f, -2f), -2f, 2f);
            Assert.Equal(4, g.Range(4, 4));
        }
        var saved = Rng.State;
        float a = Rng.Value;
        Rng.State = saved;
        Assert.Equal(a, Rng.Value);
    }
}
