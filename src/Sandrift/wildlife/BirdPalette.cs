using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;

namespace Sandrift.Wildlife;

/// <summary>The colours of one bird of paradise: what each code colour of its meshes becomes, and its tail's gradient (data asset).</summary>
public class BirdPalette : DataAsset
{
    /// <summary>The colour of a vertex no swap matches.</summary>
    public Color fallbackColor = Color.White;
    /// <summary>Along the tail, root to tip.</summary>
    public Gradient tailColor = new();
    /// <summary>Tried in order; the first match wins.</summary>
    public ColorSwap[] colorSwaps = Array.Empty<ColorSwap>();

    /// <summary>The colour a vertex of code colour <paramref name="code"/> takes.</summary>
    public Color Map(Color code, int wander)
    {
        for (int i = 0; i < colorSwaps.Length; i++)
            if (colorSwaps[i] != null && colorSwaps[i].Matches(code, wander)) return colorSwaps[i].to;
        return fallbackColor;
    }

    /// <summary>The colour of the brightest code (largest R + G + B, the first on ties); with no swaps, the fallback colour.</summary>
    public Color GetTailColor()
    {
        ColorSwap? best = null;
        int bestSum = -1;
        for (int i = 0; i < colorSwaps.Length; i++)
        {
            var s = colorSwaps[i];
            if (s == null) continue;
            int sum = ColorSwap.Byte(s.from.r) + ColorSwap.Byte(s.from.g) + ColorSwap.Byte(s.from.b);
            if (sum > bestSum) { bestSum = sum; best = s; }
        }
        return best != null ? best.to : fallbackColor;
    }
}
