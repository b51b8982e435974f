namespace Sandrift.Engine.Audio;

/// <summary>
/// The software mixer: a fixed set of voices summed into five buses (music, sfx, ui, ambience,
/// engine), each with a level and a low-pass, into a master with a soft limiter. Every start and
/// stop fades; nothing is allocated while rendering.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = Synth.SampleRate;
    /// <summary>Most stereo frames rendered in one call.</summary>
    public const int MaxBlock = 2048;
    public const int MaxVoices = 64;

    public const int Music = 0, Sfx = 1, Ui = 2, Ambience = 3, Engine = 4, BusCount = 5;
    static readonly string[] busNames = { "music", "sfx", "ui", "ambience", "engine" };

    /// <summary>The limiter holds the master below this level (−1.4 dBFS).</summary>
    public const float LimiterCeiling = 0.85f;

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly float[][] busBuffers = new float[BusCount][];
    readonly float[] busGain = new float[BusCount], busTarget = new float[BusCount];
    readonly float[] busCutoff = new float[BusCount];
    readonly float[,] busLp = new float[BusCount, 4];
    float limiterEnv;
    long clock;

    public AudioMixer()
    {
        for (int i = 0; i < MaxVoices; i++) voices[i] = new Voice();
        for (int b = 0; b < BusCount; b++)
        {
            busBuffers[b] = new float[MaxBlock * 2];
            busGain[b] = busTarget[b] = 1f;
            busCutoff[b] = 20000f;
        }
    }

    /// <summary>The bus index of a name ("music", "sfx", "ui", "ambience", "engine"); −1 when unknown.</summary>
    public static int BusIndex(string name) => Array.IndexOf(busNames, name);

    /// <summary>Name of a bus index.</summary>
    public static string BusName(int bus) => busNames[bus];

    /// <summary>Voices playing (stopping ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (voices[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Starts a clip on a bus and returns its handle (0 when the clip is empty). The level rises from 0 over fadeIn seconds.</summary>
    public int Start(AudioClip clip, int bus, float volume, float pitch, float pan, bool loop, float fadeIn)
    {
        if (clip.samples.Length < 2) return 0;
        var v = FreeVoice(out int index);
        v.clip = clip;
        v.bus = Math.Clamp(bus, 0, BusCount - 1);
        v.loop = loop;
        v.position = 0;
        v.baseRate = clip.frequency / (double)SampleRate;
        v.pitch = pitch;
        v.volume = v.targetVolume = volume;
        v.pan = v.targetPan = Math.Clamp(pan, -1f, 1f);
        v.cutoff = 20000f;
        v.lp1 = v.lp2 = 0f;
        v.age = clock;
        v.fadeTarget = 1f;
        float frames = fadeIn * SampleRate;
        v.fade = frames < 1f ? 1f : 0f;
        v.fadeStep = frames < 1f ? 1f : 1f / frames;
        return index + 1 + (v.generation << 8);
    }

    /// <summary>Fades a voice out over the given seconds and frees it.</summary>
    public void Stop(int handle, float fadeOut)
    {
        var v = Get(handle);
        if (v == null) return;
        float frames = fadeOut * SampleRate;
        float step = frames < 1f ? 1f : 1f / frames;
        // A voice already fading out faster keeps its pace.
        v.fadeStep = v.Stopping ? Math.Max(v.fadeStep, step) : step;
        v.fadeTarget = 0f;
    }

    /// <summary>The voice still sounds (it may be fading out).</summary>
    public bool IsPlaying(int handle) => Get(handle) != null;

    /// <summary>The voice is fading out.</summary>
    public bool IsStopping(int handle) => Get(handle) is { } v && v.Stopping;

    /// <summary>Steers a playing voice; level and pan ramp across the next block. Pitch ≤ 0 holds it silent where it is.</summary>
    public void Set(int handle, float volume, float pitch, float pan, float cutoff)
    {
        var v = Get(handle);
        if (v == null) return;
        v.targetVolume = Math.Max(0f, volume);
        v.pitch = pitch;
        v.targetPan = Math.Clamp(pan, -1f, 1f);
        v.cutoff = cutoff;
    }

    /// <summary>Seconds into the clip of a voice (0 when it is gone).</summary>
    public float Time(int handle) => Get(handle) is { } v ? (float)(v.position / v.clip!.frequency) : 0f;

    /// <summary>Sets a bus level (ramped over a block) and its low-pass cut-off in Hz.</summary>
    public void SetBus(int bus, float level, float cutoff)
    {
        busTarget[bus] = Math.Max(0f, level);
        busCutoff[bus] = cutoff;
    }

    /// <summary>A bus's level as last set.</summary>
    public float BusLevel(int bus) => busTarget[bus];

    /// <summary>Stops every voice at once, without fades (tests and shutdown).</summary>
    public void Reset()
    {
        for (int i = 0; i < MaxVoices; i++) if (voices[i].Alive) voices[i].Clear();
        limiterEnv = 0f;
    }

    Voice? Get(int handle)
    {
        int index = (handle & 0xFF) - 1;
        if (index < 0 || index >= MaxVoices) return null;
        var v = voices[index];
        return v.Alive && v.generation == handle >> 8 ? v : null;
    }

    // A free slot, else the quietest stopping voice, else the oldest: a full mixer drops what is least heard.
    Voice FreeVoice(out int index)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = voices[i];
            if (!v.Alive) { index = i; return v; }
            float score = (v.Stopping ? 0f : 1f) + v.volume * v.fade * 0.5f + (v.age - clock) * 1e-9f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        index = best;
        voices[best].Clear();
        return voices[best];
    }

    /// <summary>Renders frames of interleaved stereo into the buffer (frames ≤ <see cref="MaxBlock"/>).</summary>
    public void Render(float[] interleaved, int frames)
    {
        frames = Math.Min(frames, Math.Min(MaxBlock, interleaved.Length / 2));
        for (int b = 0; b < BusCount; b++) Array.Clear(busBuffers[b], 0, frames * 2);
        for (int i = 0; i < MaxVoices; i++)
            if (voices[i].Alive) RenderVoice(voices[i], busBuffers[voices[i].bus], frames);
        MixBuses(interleaved, frames);
        clock += frames;
    }

    static void RenderVoice(Voice v, float[] bus, int frames)
    {
        var s = v.clip!.samples;
        int len = s.Length;
        double rate = v.baseRate * Math.Max(0f, v.pitch);
        bool hold = v.pitch <= 0f;
        float vol0 = v.volume, dVol = (v.targetVolume - v.volume) / frames;
        float pan0 = v.pan, dPan = (v.targetPan - v.pan) / frames;
        bool filtered = v.cutoff < 18000f;
        float a = filtered ? 1f - MathF.Exp(-2f * MathF.PI * Math.Max(20f, v.cutoff) / SampleRate) : 1f;
        double pos = v.position;
        float fade = v.fade, step = v.fadeStep, target = v.fadeTarget;
        float lp1 = v.lp1, lp2 = v.lp2;
        bool finished = false;
        for (int i = 0; i < frames; i++)
        {
            if (fade < target) fade = Math.Min(target, fade + step);
            else if (fade > target) fade = Math.Max(target, fade - step);
            float x = 0f;
            if (!hold)
            {
                int k = (int)pos;
                float frac = (float)(pos - k);
                int k1 = k + 1;
                if (k1 >= len) k1 = v.loop ? k1 - len : len - 1;
                x = s[k] + (s[k1] - s[k]) * frac;
                pos += rate;
                if (pos >= len)
                {
                    if (v.loop) pos -= len * Math.Floor(pos / len);
                    else { finished = true; }
                }
            }
            if (filtered)
            {
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                x = lp2;
            }
            float g = (vol0 + dVol * i) * fade;
            if (hold) g = 0f;
            // Equal-power pan: −1 left, 0 centre (both at 0.707), 1 right.
            float p = (pan0 + dPan * i + 1f) * 0.25f * MathF.PI;
            bus[2 * i] += x * g * MathF.Cos(p);
            bus[2 * i + 1] += x * g * MathF.Sin(p);
            if (finished || (fade <= 0f && target <= 0f)) { finished = true; break; }
        }
        v.position = pos;
        v.volume = v.targetVolume;
        v.pan = v.targetPan;
        v.fade = fade;
        v.lp1 = lp1;
        v.lp2 = lp2;
        if (finished) v.Clear();
    }

    void MixBuses(float[] output, int frames)
    {
        Array.Clear(output, 0, frames * 2);
        for (int b = 0; b < BusCount; b++)
        {
            var buf = busBuffers[b];
            float g0 = busGain[b], dg = (busTarget[b] - g0) / frames;
            bool filtered = busCutoff[b] < 18000f;
            float a = filtered ? 1f - MathF.Exp(-2f * MathF.PI * Math.Max(20f, busCutoff[b]) / SampleRate) : 1f;
            float l1 = busLp[b, 0], l2 = busLp[b, 1], r1 = busLp[b, 2], r2 = busLp[b, 3];
            for (int i = 0; i < frames; i++)
            {
                float g = g0 + dg * i;
                float l = buf[2 * i], r = buf[2 * i + 1];
                if (filtered)
                {
                    l1 += a * (l - l1); l2 += a * (l1 - l2); l = l2;
                    r1 += a * (r - r1); r2 += a * (r1 - r2); r = r2;
                }
                output[2 * i] += l * g;
                output[2 * i + 1] += r * g;
            }
            busLp[b, 0] = l1; busLp[b, 1] = l2; busLp[b, 2] = r1; busLp[b, 3] = r2;
            busGain[b] = busTarget[b];
        }
        Limit(output, frames);
    }

    // Peak limiter with instant attack and a 120 ms release: the gain drops on the very sample that
    // would cross the ceiling, so the output never does; it recovers smoothly afterwards.
    void Limit(float[] output, int frames)
    {
        float release = MathF.Exp(-1f / (0.12f * SampleRate));
        float env = limiterEnv;
        for (int i = 0; i < frames; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = Math.Max(MathF.Abs(l), MathF.Abs(r));
            env = peak > env ? peak : env * release + peak * (1f - release);
            float g = env > LimiterCeiling ? LimiterCeiling / env : 1f;
            output[2 * i] = l * g;
            output[2 * i + 1] = r * g;
        }
        limiterEnv = env;
    }
}
