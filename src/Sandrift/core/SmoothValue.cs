using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// A rolling-average smoother: samples fill a ring, each full ring sets a new target (the mean of
/// the ring), and the current value eases toward the target as time passes.
/// </summary>
public class SmoothValue
{
    public int sampleCount;
    public Vector2[] samples;
    public int currentSampleIndex;
    public Vector2 currentValue;
    public Vector2 targetValue;

    /// <summary>Share of the way to the target covered per second.</summary>
    public float lerpSpeed;

    public SmoothValue(int sampleCount, float lerpSpeed)
    {
        // A ring of no samples could never produce a target; keep one slot.
        this.sampleCount = sampleCount < 1 ? 1 : sampleCount;
        this.lerpSpeed = lerpSpeed;
        samples = new Vector2[this.sampleCount];
    }

    /// <summary>Stores a sample; the sample that completes the ring sets the target to the ring's mean.</summary>
    public void LogSample(Vector2 sample)
    {
        samples[currentSampleIndex] = sample;
        currentSampleIndex++;
        if (currentSampleIndex >= sampleCount)
        {
            targetValue = GetAverage();
            currentSampleIndex = 0;
        }
    }

    /// <summary>The mean of every slot of the ring; slots never written count as zero.</summary>
    public Vector2 GetAverage()
    {
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < sampleCount; i++) sum += samples[i];
        return sum / sampleCount;
    }

    /// <summary>Moves the current value toward the target and returns it.</summary>
    public Vector2 Update(float deltaTime)
    {
        currentValue = Vector2.Lerp(currentValue, targetValue, Mathx.Clamp01(lerpSpeed * deltaTime));
        return currentValue;
    }
}
