namespace Sandrift.Engine.Curves;

/// <summary>
/// A keyed curve: cubic Hermite segments between keys, with wrap modes outside the keyed span.
/// Designer data keeps it as plain fields, so an asset lists <see cref="keys"/> in any order;
/// the curve sorts them by time the first time it evaluates a new key array.
/// </summary>
public sealed class Curve
{
    public CurveKey[] keys = Array.Empty<CurveKey>();
    /// <summary>Behaviour for times before the first key.</summary>
    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;
    /// <summary>Behaviour for times after the last key.</summary>
    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    // The key array last checked for order. Assets assign the array directly, so the check runs
    // again whenever the reference changes (editing a key in place is expected to keep the order).
    CurveKey[]? sortedKeys;

    public Curve() { }

    public Curve(params CurveKey[] keys) => SetKeys(keys);

    /// <summary>A copy with its own key array.</summary>
    public Curve(Curve source)
    {
        keys = (CurveKey[])source.keys.Clone();
        preWrapMode = source.preWrapMode;
        postWrapMode = source.postWrapMode;
    }

    /// <summary>Number of keys.</summary>
    public int Length => keys.Length;

    public CurveKey this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1), held flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, 0f, slope), new CurveKey(t1, v1, slope, 0f));
    }

    /// <summary>The value v from t0 to t1.</summary>
    public static Curve Constant(float t0, float t1, float v) =>
        new(new CurveKey(t0, v), new CurveKey(t1, v));

    /// <summary>An S-shaped move from (t0, v0) to (t1, v1) that starts and ends with zero slope.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Replaces every key (the array is copied and sorted by time).</summary>
    public void SetKeys(CurveKey[] newKeys)
    {
        keys = (CurveKey[])newKeys.Clone();
        EnsureSorted();
    }

    /// <summary>Inserts a key in time order and answers its index; a key at an existing time replaces that key.</summary>
    public int AddKey(CurveKey key)
    {
        EnsureSorted();
        int i = 0;
        while (i < keys.Length && keys[i].time < key.time) i++;
        if (i < keys.Length && keys[i].time == key.time)
        {
            keys[i] = key;
            return i;
        }
        var grown = new CurveKey[keys.Length + 1];
        Array.Copy(keys, 0, grown, 0, i);
        grown[i] = key;
        Array.Copy(keys, i, grown, i + 1, keys.Length - i);
        keys = grown;
        sortedKeys = grown;
        return i;
    }

    /// <summary>Inserts a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index)
    {
        EnsureSorted();
        if ((uint)index >= (uint)keys.Length) return;
        var shrunk = new CurveKey[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
        sortedKeys = shrunk;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k == null || k.Length == 0) return 0f;
        if (!ReferenceEquals(k, sortedKeys)) EnsureSorted();
        if (k.Length == 1) return k[0].value;

        float first = k[0].time, last = k[^1].time, span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);

        if (time <= first) return k[0].value;
        if (time >= last) return k[^1].value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(in k[lo], in k[hi], time);
    }

    static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        if (span <= 0f) return first;
        return mode switch
        {
            CurveWrapMode.Loop => first + Mathx.Repeat(time - first, span),
            CurveWrapMode.PingPong => first + Mathx.PingPong(time - first, span),
            _ => time,
        };
    }

    static float Hermite(in CurveKey a, in CurveKey b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (IsStep(a.outTangent) || IsStep(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    // JSON has no infinity, so data writes a step as a tangent of 1e38 or more.
    static bool IsStep(float tangent) => !(MathF.Abs(tangent) < StepTangent);

    /// <summary>A tangent at least this steep (or infinite) makes its segment a step.</summary>
    public const float StepTangent = 1e38f;

    /// <summary>Puts keys edited in place back in time order (a curve reused with new keys each time).</summary>
    public void KeysChanged() => EnsureSorted();

    void EnsureSorted()
    {
        keys ??= Array.Empty<CurveKey>();
        // Insertion sort: stable, allocation-free and fast for the nearly sorted arrays designers write.
        var k = keys;
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = key;
        }
        sortedKeys = k;
    }
}
