namespace Sandrift.Engine.Curves;

/// <summary>
/// A colour over 0..1 with separate colour and alpha keys. Keys may be listed in any order in data;
/// the gradient sorts a new key array the first time it evaluates it. Without colour keys the colour
/// is white; without alpha keys the alpha is 1.
/// </summary>
public sealed class Gradient
{
    public ColorKey[] colorKeys = Array.Empty<ColorKey>();
    public AlphaKey[] alphaKeys = Array.Empty<AlphaKey>();
    public GradientMode mode = GradientMode.Blend;

    ColorKey[]? sortedColors;
    AlphaKey[]? sortedAlphas;

    public Gradient() { }

    public Gradient(ColorKey[] colorKeys, AlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        this.mode = mode;
    }

    /// <summary>A copy with its own key arrays.</summary>
    public Gradient(Gradient source)
    {
        colorKeys = (ColorKey[])source.colorKeys.Clone();
        alphaKeys = (AlphaKey[])source.alphaKeys.Clone();
        mode = source.mode;
    }

    /// <summary>A two-key gradient from one colour (alpha included) to another.</summary>
    public static Gradient FromTo(Color start, Color end) => new(
        new[] { new ColorKey(start, 0f), new ColorKey(end, 1f) },
        new[] { new AlphaKey(start.a, 0f), new AlphaKey(end.a, 1f) });

    /// <summary>Replaces both key lists (the arrays are copied).</summary>
    public void SetKeys(ColorKey[] newColorKeys, AlphaKey[] newAlphaKeys)
    {
        colorKeys = (ColorKey[])newColorKeys.Clone();
        alphaKeys = (AlphaKey[])newAlphaKeys.Clone();
        SortColors();
        SortAlphas();
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1 by the end keys).</summary>
    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float time)
    {
        var k = colorKeys;
        if (k == null || k.Length == 0) return Color.White;
        if (!ReferenceEquals(k, sortedColors)) SortColors();
        if (time <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            float s = span <= 0f ? 1f : (time - k[i - 1].time) / span;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, s);
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float time)
    {
        var k = alphaKeys;
        if (k == null || k.Length == 0) return 1f;
        if (!ReferenceEquals(k, sortedAlphas)) SortAlphas();
        if (time <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            float s = span <= 0f ? 1f : (time - k[i - 1].time) / span;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * s;
        }
        return k[^1].alpha;
    }

    // Stable insertion sorts: key lists are short and usually already in order.
    void SortColors()
    {
        colorKeys ??= Array.Empty<ColorKey>();
        var k = colorKeys;
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
        sortedColors = k;
    }

    void SortAlphas()
    {
        alphaKeys ??= Array.Empty<AlphaKey>();
        var k = alphaKeys;
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
        sortedAlphas = k;
    }
}
