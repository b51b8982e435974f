/*
 * Checks keyed curves: the values at, between and beyond their keys, and the edits that add and
 * remove keys. The theory names a curve in each row because attribute arguments must be constants;
 * Make turns that name into a fresh Curve, which is then evaluated once.
 */
using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tests.Curves;

public class CurveTests
{
    /// <summary>
    /// The arguments of a key run time, value, in tangent, out tangent. A name without an arm of
    /// its own, such as "empty", gives a curve with no keys, so a new row needs its arm here too.
    /// </summary>
    static Curve Make(string name) => name switch
    {
        "linear" => Curve.Linear(0f, 0f, 1f, 10f),
        "easeInOut" => Curve.EaseInOut(0f, 0f, 1f, 1f),
        // A bump over one cycle with flat tangents, listed out of order as a designer might.
        "bump" => new Curve { keys = new[] { new CurveKey(1f, 0f), new CurveKey(0f, 0f), new CurveKey(0.5f, 1f) } },
        "tangents" => new Curve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 0f, 0f)),
        "step" => new Curve(new CurveKey(0f, 2f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f)),
        "loop" => new Curve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(1f, 1f, 1f, 0f))
        { preWrapMode = CurveWrapMode.Loop, postWrapMode = CurveWrapMode.Loop },
        "pingpong" => new Curve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(1f, 1f, 1f, 0f))
        { postWrapMode = CurveWrapMode.PingPong },
        "single" => new Curve(new CurveKey(3f, 7f)),
        _ => new Curve(),
    };

    [Theory]
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 0.25f, 2.5f)]
    [InlineData("linear", 1f, 10f)]
    [InlineData("linear", -1f, 0f)] // clamped before the first key
    [InlineData("linear", 3f, 10f)] // and after the last
    [InlineData("easeInOut", 0.5f, 0.5f)]
    [InlineData("easeInOut", 0.25f, 0.15625f)] // smoothstep 3s² − 2s³
    [InlineData("bump", 0f, 0f)]
    [InlineData("bump", 0.25f, 0.5f)]
    [InlineData("bump", 0.5f, 1f)]
    [InlineData("bump", 0.75f, 0.5f)]
    [InlineData("tangents", 0.5f, 0.75f)] // Hermite: 0.125 × 2 + 0.5
    [InlineData("step", 0.99f, 2f)] // an infinite tangent holds the left key
    [InlineData("step", 1f, 5f)]
    [InlineData("loop", 1.25f, 0.25f)]
    [InlineData("loop", -0.25f, 0.75f)]
    [InlineData("pingpong", 1.25f, 0.75f)]
    [InlineData("pingpong", 2.25f, 0.25f)]
    [InlineData("single", -5f, 7f)]
    [InlineData("empty", 0.5f, 0f)]
    public void Evaluates_at_and_between_keys(string curve, float time, float expected)
    {
        // Outside the keys the wrap mode first maps the time into their range: looping takes -0.25
        // to 0.75, while ping-pong runs backwards on the second pass, so 1.25 reads at 0.75 and
        // 2.25 at 0.25.
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);
    }

    [Fact]
    public void Adding_keys_keeps_time_order_and_replaces_a_key_at_the_same_time()
    {
        var c = Curve.Linear(0f, 0f, 2f, 2f);
        // AddKey answers the index where the key landed, here between the keys at 0 and 2.
        Assert.Equal(1, c.AddKey(1f, 5f));
        // The second key at time 1 takes the place of the first, so the index stays 1 and the
        // length stays 3.
        Assert.Equal(1, c.AddKey(1f, 4f));
        Assert.Equal(3, c.Length);
        Assert.Equal(4f, c.Evaluate(1f), 4);
        c.RemoveKey(1);
        // With the middle key gone, the straight line from (0, 0) to (2, 2) answers again.
        Assert.Equal(1f, c.Evaluate(1f), 4);
    }
}
