namespace Sandrift.Progress;

/// <summary>The percent a custom goal shows for a count towards its target, within 0..100.</summary>
public static class CustomGoalPercent
{
    public static int Of(float value, float target)
    {
        if (target <= 0f) return value > 0f ? 100 : 0;
        return (int)Math.Clamp(value / target * 100f, 0f, 100f);
    }
}
