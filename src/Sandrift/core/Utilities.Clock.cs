using System.Text;

namespace Sandrift.Core;

public static partial class Utilities
{
    /// <summary>The 12-hour clock text of <paramref name="time"/> on a day of 360 units.</summary>
    public static string FormatTime(float time)
    {
        StringBuilder? builder = null;
        return FormatTime(time, ref builder, 360f).ToString();
    }

    /// <summary>
    /// Writes the 12-hour clock text of <paramref name="time"/> (a day being <paramref name="max"/>)
    /// into the caller's builder, creating it when absent, so a per-frame clock reuses one builder.
    /// </summary>
    public static StringBuilder FormatTime(float time, ref StringBuilder? builder, float max)
    {
        builder ??= new StringBuilder(8);
        builder.Clear();
        float h = time / max * 24f;
        int hour = (int)MathF.Floor(h);
        int minute = (int)MathF.Floor((h - hour) * 60f);
        int shown = hour >= 13 ? hour - 12 : hour;
        AppendTwoDigits(builder, shown);
        builder.Append(':');
        AppendTwoDigits(builder, minute);
        builder.Append(hour > 11 ? " pm" : " am");
        return builder;
    }

    static void AppendTwoDigits(StringBuilder builder, int value)
    {
        if (value <= 9) builder.Append('0');
        builder.Append(value);
    }
}
