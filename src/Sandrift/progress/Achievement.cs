namespace Sandrift.Progress;

/// <summary>A goal that lives on the platform's game service; completing it reports 100 percent.</summary>
public class Achievement : Goal
{
    /// <summary>The local achievement id ("rookie", "windswept" ...).</summary>
    public string id = "";
    /// <summary>The service knows it.</summary>
    public bool found;
    /// <summary>The service's percentage, truncated.</summary>
    public int foundPercent;
    /// <summary>The last percentage reported since the states were loaded.</summary>
    public int previousPercent;

    /// <summary>Completes once and reports it at 100 percent; no HUD message, no goal event.</summary>
    public override void Complete()
    {
        if (complete) return;
        complete = true;
        active = false;
        var manager = AchievementManager.Instance;
        if (manager) manager!.ReportAchievement(id, 100);
    }
}
