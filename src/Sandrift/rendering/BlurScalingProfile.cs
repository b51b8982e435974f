namespace Sandrift.Rendering;

/// <summary>Designer steps that turn a wanted blur size into downsampling, iterations and the size left to the passes.</summary>
[Serializable]
public class BlurScalingProfile
{
    /// <summary>One step, used from <see cref="minValue"/> up.</summary>
    [Serializable]
    public struct BlurStep
    {
        public float minValue;
        public int downsample;
        public int blurIterations;
        public float blurSizeSubtract;
    }

    public BlurStep[] steps = Array.Empty<BlurStep>();
    /// <summary>Factor on the value given to <see cref="GetValues"/>.</summary>
    public float scale = 1f;

    /// <summary>The last step whose minimum the scaled value reaches; none gives zeros.</summary>
    public void GetValues(float value, out int downsample, out int blurIterations, out float blurSize)
    {
        float v = scale * value;
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            if (steps[i].minValue > v) continue;
            downsample = steps[i].downsample;
            blurIterations = steps[i].blurIterations;
            blurSize = v - steps[i].blurSizeSubtract;
            return;
        }
        downsample = 0;
        blurIterations = 0;
        blurSize = 0f;
    }
}
