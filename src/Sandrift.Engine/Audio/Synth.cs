using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Audio;

/// <summary>
/// Renders patches into mono samples at <see cref="SampleRate"/>. It runs once per patch at bank
/// load with its own seeded generator, so a seed always gives the same sounds. One-shots start and
/// end at zero; loops are made seamless (periodic layers wrap, drones cross-fade over the seam);
/// every patch is normalised to its peak, never above −1 dBFS.
/// </summary>
public static class Synth
{
    public const int SampleRate = 48000;
    /// <summary>The loudest a patch may be: −1 dBFS.</summary>
    public static readonly float MaxPeak = MathF.Pow(10f, -1f / 20f);

    /// <summary>Renders a patch; the seed feeds its own generator.</summary>
    /// <summary>Longest patch rendered, in seconds; a longer one is cut to this.</summary>
    public const float MaxLength = 60f;

    public static float[] Render(BankData.Patch patch, int seed)
    {
        var rng = new RandomGenerator(seed);
        float seconds = float.IsFinite(patch.length) ? Math.Clamp(patch.length, 0.01f, MaxLength) : 1f;
        int n = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        var output = new float[n];
        foreach (var layer in patch.layers)
        {
            if (layer == null) continue;
            bool periodic = layer.notes != null || layer.density > 0f;
            if (patch.loop && periodic) AddWrapped(output, layer, n, rng);
            else if (patch.loop) AddCrossfaded(output, layer, n, rng);
            else
            {
                var buf = RenderLayer(layer, n, n, true, rng);
                for (int i = 0; i < n; i++) output[i] += buf[i];
            }
        }
        if (patch.echoMix > 0f && patch.echoTime > 0f) Echo(output, patch, patch.loop);
        if (patch.reverbMix > 0f) Reverb(output, patch.reverbSize, patch.reverbMix, patch.loop);
        // Designer numbers that make no sound (a glide from 0 Hz, a NaN) must not poison the mix.
        for (int i = 0; i < n; i++) if (!float.IsFinite(output[i])) output[i] = 0f;
        if (!patch.loop) EndsAtZero(output);
        Normalise(output, float.IsFinite(patch.peak) ? patch.peak : -3f);
        return output;
    }

    // Notes and grains are written with their times taken round the loop, and the layer's filter
    // runs twice over the result keeping the second pass, so the loop is exactly periodic.
    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddWrapped(float[] output, BankData.Layer layer, int n, RandomGenerator rng)
    {
        int tail = Math.Min(n, SampleRate * 2);
        var buf = RenderLayer(layer, n + tail, n, false, rng);
        for (int i = 0; i < tail; i++) buf[i % n] += buf[n + i];
        var loop = new float[n];
        Array.Copy(buf, loop, n);
        if (layer.filter != null) FilterCircular(loop, layer, n);
        for (int i = 0; i < n; i++) output[i] += loop[i];
    }

    // A drone is rendered past the end and its overrun is faded into the start: at the seam the
    // start continues exactly where the end left off.
    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddCrossfaded(float[] output, BankData.Layer layer, int n, RandomGenerator rng)
    {
        int fade = Math.Min(n / 3, SampleRate / 2);
        var buf = RenderLayer(layer, n + fade, n, true, rng);
        // Noise is uncorrelated with itself a loop later, so equal-power weights keep its level steady
        // through the seam; an oscillator is coherent with itself, so plain linear weights do.
        bool noise = Kind(layer.wave) >= Noise;
        for (int i = 0; i < n; i++)
        {
            float v = buf[i];
            if (i < fade)
            {
                float t = (i + 0.5f) / fade;
                float a = noise ? MathF.Sin(t * MathF.PI * 0.5f) : t;
                float b = noise ? MathF.Cos(t * MathF.PI * 0.5f) : 1f - t;
                v = buf[i] * a + buf[n + i] * b;
            }
            output[i] += v;
        }
    }

    static float[] RenderLayer(BankData.Layer layer, int total, int loopLength, bool filtered, RandomGenerator rng)
    {
        var buf = new float[total];
        bool loopPatch = total != loopLength || !filtered;
        float periodSeconds = loopLength / (float)SampleRate;
        int start = Math.Clamp((int)(layer.start * SampleRate), 0, total);
        int end = layer.length > 0f ? Math.Min(total, start + (int)(layer.length * SampleRate)) : total;
        if (layer.notes != null)
        {
            foreach (var note in layer.notes)
            {
                if (note == null || note.Length < 3) continue;
                float vel = note.Length > 3 ? note[3] : 1f;
                int at = start + (int)(note[0] * SampleRate);
                int hold = (int)(note[2] * SampleRate);
                int len = hold + (int)(layer.release * SampleRate);
                float f = layer.freq * MathF.Pow(2f, note[1] / 12f);
                Tone(buf, layer, at, Math.Min(total, at + len), hold, f, layer.gain * vel, rng, false, periodSeconds);
            }
        }
        else if (layer.density > 0f)
        {
            // Grain onsets: a Poisson stream over the layer's span.
            float t = start / (float)SampleRate;
            float span = (loopPatch ? loopLength : end) / (float)SampleRate;
            while (true)
            {
                t += -MathF.Log(Math.Max(1e-6f, rng.Value)) / layer.density;
                if (t >= span) break;
                int at = (int)(t * SampleRate);
                float f = layer.freq * (1f + layer.freqJitter * (rng.Value * 2f - 1f));
                float g = layer.gain * (1f + layer.gainJitter * (rng.Value * 2f - 1f));
                Grain(buf, layer, at, f, g, rng);
            }
        }
        else
        {
            Tone(buf, layer, start, end, end - start - (int)(layer.release * SampleRate), layer.freq, layer.gain, rng, loopPatch, periodSeconds);
        }
        if (filtered && layer.filter != null) Filter(buf, layer, 0, total, start, end);
        return buf;
    }

    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Tone(float[] buf, BankData.Layer layer, int from, int to, int hold, float freq, float gain,
        RandomGenerator rng, bool drone, float period)
    {
        if (to <= from) return;
        int len = to - from;
        float glide = layer.glide > 0f ? layer.glide : len / (float)SampleRate;
        float phase = rng.Value, modPhase = 0f;
        float brown = 0f;
        float p0 = 0, p1 = 0, p2 = 0, p3 = 0, p4 = 0, p5 = 0, p6 = 0;
        var gust = drone ? new Gust(layer, rng, period) : default;
        float amRate = layer.amRate;
        if (drone && amRate > 0f && period > 0f) amRate = MathF.Max(1f, MathF.Round(amRate * period)) / period;
        int kind = Kind(layer.wave);
        // Exponential decays advance by a constant factor a sample instead of an exp() each.
        float fmIndex = layer.fmIndex;
        float fmStep = layer.fmDecay > 0f ? MathF.Exp(-1f / (layer.fmDecay * SampleRate)) : 1f;
        int attackSamples = Math.Max(1, (int)(Math.Max(1e-4f, layer.attack) * SampleRate));
        float decayPart = 1f - layer.sustain;
        float decayStep = layer.decay > 0f ? MathF.Exp(-5f / (layer.decay * SampleRate)) : 0f;
        if (layer.decay <= 0f) decayPart = 0f;
        int release = len - Math.Max(0, hold);
        float gust0 = 0f, gust1 = 0f;
        const int GustStride = 32;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float f = freq;
            if (layer.freqEnd > 0f) f = freq * MathF.Pow(layer.freqEnd / freq, Math.Min(1f, t / glide));
            if (layer.vibratoDepth > 0f) f *= MathF.Pow(2f, layer.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.vibratoRate * t));
            float s;
            switch (kind)
            {
                case Noise: s = rng.Value * 2f - 1f; break;
                case Pink:
                {
                    // Paul Kellet's economy filter: white noise shaped to −3 dB an octave.
                    float w = rng.Value * 2f - 1f;
                    p0 = 0.99886f * p0 + w * 0.0555179f; p1 = 0.99332f * p1 + w * 0.0750759f;
                    p2 = 0.96900f * p2 + w * 0.1538520f; p3 = 0.86650f * p3 + w * 0.3104856f;
                    p4 = 0.55000f * p4 + w * 0.5329522f; p5 = -0.7616f * p5 - w * 0.0168980f;
                    s = (p0 + p1 + p2 + p3 + p4 + p5 + p6 + w * 0.5362f) * 0.11f;
                    p6 = w * 0.115926f;
                    break;
                }
                case Brown:
                    brown = (brown + 0.02f * (rng.Value * 2f - 1f)) / 1.02f;
                    s = brown * 3.5f;
                    break;
                default:
                {
                    float pm = 0f;
                    if (layer.fmIndex > 0f)
                    {
                        float index = fmIndex;
                        fmIndex *= fmStep;
                        modPhase += f * layer.fmRatio / SampleRate;
                        modPhase -= MathF.Floor(modPhase);
                        pm = index * MathF.Sin(2f * MathF.PI * modPhase) / (2f * MathF.PI);
                    }
                    phase += f / SampleRate;
                    phase -= MathF.Floor(phase);
                    s = Wave(kind, phase + pm, f);
                    break;
                }
            }
            float env;
            if (i < attackSamples) env = i / (float)attackSamples;
            else
            {
                env = layer.sustain + decayPart;
                decayPart *= decayStep;
            }
            if (i >= hold && release > 0) env *= 1f - (i - hold) / (float)release;
            if (amRate > 0f) env *= 1f - layer.amDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * amRate * t));
            if (drone && layer.gustDepth > 0f)
            {
                // Swells are seconds long: sampled every 32 samples and joined by straight lines.
                int k = i % GustStride;
                if (k == 0) { gust0 = gust.At(t); gust1 = gust.At(t + GustStride / (float)SampleRate); }
                env *= 1f - layer.gustDepth * (gust0 + (gust1 - gust0) * (k / (float)GustStride));
            }
            int at = from + i;
            if (at < buf.Length) buf[at] += s * env * gain;
        }
    }

    // Band-limited enough for game sounds: the saw and square are softened by a polynomial step
    // correction at the discontinuities, which keeps high notes free of harsh aliasing.
    const int Sine = 0, Tri = 1, Saw = 2, Square = 3, Noise = 4, Pink = 5, Brown = 6;

    static int Kind(string wave) => wave switch
    {
        "tri" => Tri, "saw" => Saw, "square" => Square, "noise" => Noise, "pink" => Pink, "brown" => Brown, _ => Sine,
    };

    static float Wave(int wave, float phase, float freq)
    {
        phase -= MathF.Floor(phase);
        float dt = freq / SampleRate;
        switch (wave)
        {
            case Tri: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Saw: return 2f * phase - 1f - PolyBlep(phase, dt);
            case Square:
            {
                float v = phase < 0.5f ? 1f : -1f;
                v += PolyBlep(phase, dt);
                float q = phase + 0.5f; q -= MathF.Floor(q);
                return v - PolyBlep(q, dt);
            }
            default: return MathF.Sin(2f * MathF.PI * phase);
        }
    }

    static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Grain(float[] buf, BankData.Layer layer, int at, float freq, float gain, RandomGenerator rng)
    {
        float decay = Math.Max(0.001f, layer.grainDecay);
        int len = Math.Min((int)(decay * 6f * SampleRate), SampleRate * 2);
        float phase = rng.Value;
        int kind = Kind(layer.wave);
        int attack = Math.Max(1, (int)(layer.attack * SampleRate));
        float fall = 1f, step = MathF.Exp(-1f / (decay * SampleRate));
        for (int i = 0; i < len; i++)
        {
            int k = at + i;
            if (k >= buf.Length) break;
            float env = fall * Math.Min(1f, i / (float)attack);
            fall *= step;
            float s;
            if (kind >= Noise) s = rng.Value * 2f - 1f;
            else
            {
                phase += freq / SampleRate;
                s = Wave(kind, phase, freq);
            }
            buf[k] += s * env * gain;
        }
    }

    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Filter(float[] buf, BankData.Layer layer, int from, int to, int start, int end)
    {
        var f = new Svf(layer.filter!);
        int span = Math.Max(1, end - start);
        for (int i = from; i < to; i++)
        {
            float c = layer.cutoffEnd > 0f ? Cutoff(layer, Math.Clamp((i - start) / (float)span, 0f, 1f)) : layer.cutoff;
            buf[i] = f.Process(buf[i], c, layer.q);
        }
    }

    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FilterCircular(float[] buf, BankData.Layer layer, int n)
    {
        var f = new Svf(layer.filter!);
        var src = (float[])buf.Clone();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float v = f.Process(src[i], layer.cutoff, layer.q);
                if (pass == 1) buf[i] = v;
            }
    }

    static float Cutoff(BankData.Layer layer, float progress) =>
        layer.cutoff * MathF.Pow(layer.cutoffEnd / layer.cutoff, progress);

    /// <summary>A topology-preserving state-variable filter (stable under fast cut-off changes).</summary>
    struct Svf
    {
        readonly int mode;
        float ic1, ic2, lastCutoff, g;

        public Svf(string mode)
        {
            this.mode = mode switch { "hp" => 1, "bp" => 2, _ => 0 };
            ic1 = ic2 = 0f;
            lastCutoff = -1f;
            g = 0f;
        }

        public float Process(float x, float cutoff, float q)
        {
            if (cutoff != lastCutoff)
            {
                lastCutoff = cutoff;
                g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, SampleRate * 0.45f) / SampleRate);
            }
            float k = 1f / Math.Max(0.3f, q);
            float a1 = 1f / (1f + g * (g + k));
            float v3 = x - ic2;
            float v1 = a1 * ic1 + g * a1 * v3;
            float v2 = ic2 + g * v1;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return mode switch
            {
                1 => x - k * v1 - v2,
                2 => v1,
                _ => v2,
            };
        }
    }

    /// <summary>Slow swells made of three sines with whole cycles over the loop, so they repeat seamlessly.</summary>
    readonly struct Gust
    {
        readonly float f1, f2, f3, ph1, ph2, ph3;

        public Gust(BankData.Layer layer, RandomGenerator rng, float period)
        {
            float rate = Math.Max(0.01f, layer.gustRate);
            f1 = Whole(rate, period); f2 = Whole(rate * 1.7f, period); f3 = Whole(rate * 2.9f, period);
            ph1 = rng.Value * 6.283f; ph2 = rng.Value * 6.283f; ph3 = rng.Value * 6.283f;
        }

        static float Whole(float hz, float period) => period > 0f ? MathF.Max(1f, MathF.Round(hz * period)) / period : hz;

        /// <summary>0 (calm) .. 1 (lull), smooth.</summary>
        public float At(float t)
        {
            float v = 0.5f * MathF.Sin(6.2831853f * f1 * t + ph1) + 0.3f * MathF.Sin(6.2831853f * f2 * t + ph2)
                      + 0.2f * MathF.Sin(6.2831853f * f3 * t + ph3);
            return 0.5f * (1f - v);
        }
    }

    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Echo(float[] buf, BankData.Patch patch, bool loop)
    {
        int d = Math.Max(1, (int)(patch.echoTime * SampleRate));
        var line = new float[d];
        int passes = loop ? 2 : 1;
        var dry = (float[])buf.Clone();
        float fb = Math.Clamp(patch.echoFeedback, 0f, 0.95f);
        int w = 0;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                float delayed = line[w];
                line[w] = dry[i] + delayed * fb;
                if (++w == d) w = 0;
                if (pass == passes - 1) buf[i] = dry[i] + delayed * patch.echoMix;
            }
    }

    // A small Schroeder room: four combs into two all-passes. A loop runs it twice round, keeping
    // the second pass, so the tail that crosses the seam is already in the start.
    // Runs once per patch at load: compiled optimised at once rather than first running unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Reverb(float[] buf, float size, float mix, bool loop)
    {
        size = Math.Clamp(size, 0f, 1f);
        int[] combLen = { 1557, 1617, 1491, 1422 };
        int[] apLen = { 225, 556 };
        var combs = new float[4][];
        var idx = new int[4];
        var lp = new float[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[(int)(combLen[c] * (0.6f + size))];
        var aps = new float[2][];
        var apIdx = new int[2];
        for (int a = 0; a < 2; a++) aps[a] = new float[apLen[a]];
        float feedback = 0.7f + 0.28f * size;
        float damp = 0.3f;
        var dry = (float[])buf.Clone();
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                float x = dry[i] * 0.25f, wet = 0f;
                for (int c = 0; c < 4; c++)
                {
                    float y = combs[c][idx[c]];
                    lp[c] = y * (1f - damp) + lp[c] * damp;
                    combs[c][idx[c]] = x + lp[c] * feedback;
                    if (++idx[c] == combs[c].Length) idx[c] = 0;
                    wet += y;
                }
                for (int a = 0; a < 2; a++)
                {
                    float y = aps[a][apIdx[a]];
                    float v = wet + y * 0.5f;
                    aps[a][apIdx[a]] = v;
                    if (++apIdx[a] == aps[a].Length) apIdx[a] = 0;
                    wet = y - v * 0.5f;
                }
                if (pass == passes - 1) buf[i] = dry[i] * (1f - mix * 0.5f) + wet * mix;
            }
    }

    // A one-shot must not click: the first sample is zero and the last few milliseconds fade to zero.
    static void EndsAtZero(float[] buf)
    {
        int n = buf.Length;
        int fadeIn = Math.Min(n / 4, SampleRate / 2000);
        int fadeOut = Math.Min(n / 4, SampleRate / 200);
        for (int i = 0; i < fadeIn; i++) buf[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) buf[n - 1 - i] *= i / (float)fadeOut;
        buf[0] = 0f;
        buf[n - 1] = 0f;
    }

    static void Normalise(float[] buf, float peakDb)
    {
        float target = Math.Min(MaxPeak, MathF.Pow(10f, Math.Min(-1f, peakDb) / 20f));
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = Math.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-9f) return;
        float g = target / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
