/*
 * Reads a curve and a gradient from JSON text and evaluates both, so that a key, tangent or mode
 * lost in reading shows up as a wrong value.
 */
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tests.Curves;

/// <summary>Curves and gradients are plain designer records: the asset reader fills them from JSON.</summary>
public class CurveDataTests
{
    [Fact]
    public void A_curve_and_a_gradient_read_from_designer_json()
    {
        // The text opens with a comment line, so the reader has to accept comments in designer
        // files.
        var curve = AssetJson.Read<Curve>("""
            // a ramp that holds, then loops
            { "keys": [ { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 } ],
              "postWrapMode": "Loop" }
            """, "curve.json");
        Assert.NotNull(curve);
        // Looping takes 1.25 back to 0.25, and tangents of 1 at both ends make the segment a
        // straight line, hence 0.25.
        Assert.Equal(0.25f, curve!.Evaluate(1.25f), 4);

        var gradient = AssetJson.Read<Gradient>("""
            { "colorKeys": [ { "color": "#FF0000", "time": 0 }, { "color": "#0000FF", "time": 1 } ],
              "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ],
              "mode": "Blend" }
            """, "gradient.json");
        Assert.NotNull(gradient);
        var c = gradient!.Evaluate(0.5f);
        Assert.Equal(0.5f, c.r, 3);
        Assert.Equal(0.5f, c.b, 3);
        Assert.Equal(0.5f, c.a, 3);
    }
}
