using System.Globalization;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// Shows one statistic in one or more labels: a number with an optional prefix and suffix, or
/// minutes and seconds. It rewrites the labels only when the statistic has moved, when enabled or
/// every <see cref="updateInterval"/> of real time.
/// </summary>
public class StatValueLabel : ScriptBehaviour
{
    public enum Frequency { OnEnable = 0, OnUpdate = 1 }

    public StatValue stat = new();
    /// <summary>Every label that receives the text.</summary>
    public List<UILabel> labels = new();
    /// <summary>Put before the number; a localisation key when the text table has it.</summary>
    public string prefix = "";
    /// <summary>Put after the number; same lookup as the prefix.</summary>
    public string suffix = "";
    public bool useThousandSeperator = true;
    /// <summary>Show as minutes and seconds within the hour.</summary>
    public bool isTime;
    public Frequency frequency;
    /// <summary>Seconds of real time between checks with <see cref="Frequency.OnUpdate"/>.</summary>
    public float updateInterval;
    /// <summary>Countdown to the next check.</summary>
    public float updateTimer;
    /// <summary>Factor applied before display; UI animations count a value up through it.</summary>
    public float scale = 1f;

    /// <summary>The text the labels show for the statistic's current value.</summary>
    public string formattedValue
    {
        get
        {
            int n = (int)(scale * (float)(stat?.currentValue ?? 0));
            if (isTime)
                return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", n / 60 - n / 3600 * 60, n % 60);
            string number = useThousandSeperator
                ? n.ToString("n0", LocalisationManager.currentCulture)
                : n.ToString(CultureInfo.InvariantCulture);
            return Affix(prefix) + number + Affix(suffix);
        }
    }

    static string Affix(string? text) =>
        string.IsNullOrEmpty(text) ? "" : LocalisationManager.HasKey(text) ? LocalisationManager.Localise(text) : text!;

    /// <summary>Writes <see cref="formattedValue"/> into every label (formatted into the labels' own buffers: no string is made).</summary>
    public void UpdateLabels()
    {
        if (labels is null) return;
        int n = (int)(scale * (float)(stat?.currentValue ?? 0));
        Span<char> time = stackalloc char[8];
        if (isTime)
        {
            int minutes = n / 60 - n / 3600 * 60, seconds = n % 60;
            minutes.TryFormat(time, out int a, "00", CultureInfo.InvariantCulture);
            time[a] = ':';
            seconds.TryFormat(time.Slice(a + 1), out int b, "00", CultureInfo.InvariantCulture);
            time = time.Slice(0, a + 1 + b);
        }
        string before = Affix(prefix), after = Affix(suffix);
        var culture = useThousandSeperator ? LocalisationManager.currentCulture : CultureInfo.InvariantCulture;
        string format = useThousandSeperator ? "n0" : "D";
        for (int i = 0; i < labels.Count; i++)
        {
            if (!labels[i]) continue;
            if (isTime) labels[i].SetText(time);
            else labels[i].SetNumber(n, culture, format, before, after);
        }
    }

    protected override void OnEnable()
    {
        if (frequency == Frequency.OnEnable && Changed()) UpdateLabels();
    }

    protected override void Update()
    {
        if (frequency != Frequency.OnUpdate) return;
        updateTimer -= Time.UnscaledDeltaTime;
        if (updateTimer > 0f) return;
        updateTimer = updateInterval;
        if (Changed()) UpdateLabels();
    }

    // A label placed without its statistic keeps its authored text rather than failing every frame.
    bool Changed() => stat is not null && stat.hasChanged;
}
