using Sandrift.Core;

namespace Sandrift.UI;

/// <summary>The pause menu and its pages.</summary>
public class GuiPauseMenu : Singleton<GuiPauseMenu>
{
    /// <summary>Number of pages.</summary>
    public int pageCount = 1;
    /// <summary>The page shown.</summary>
    public int currentPage;
    /// <summary>The leaderboard page was refreshed this many times.</summary>
    public int scoreListUpdates;

    /// <summary>The goal page was refreshed this many times.</summary>
    public int goalListUpdates;
    /// <summary>The statistics page was refreshed this many times.</summary>
    public int statListUpdates;

    /// <summary>Refreshes the leaderboard page.</summary>
    public void UpdateScoreList() => scoreListUpdates++;

    /// <summary>Refreshes the goal page (its rows come with the menu pages; counted until then).</summary>
    public void UpdateGoalList() => goalListUpdates++;

    /// <summary>Refreshes the statistics page (its rows come with the menu pages; counted until then).</summary>
    public void UpdateStatList() => statListUpdates++;

    /// <summary>Turns one page forward within bounds.</summary>
    public void NextPage()
    {
        if (currentPage < pageCount - 1) currentPage++;
    }

    /// <summary>Turns one page back within bounds.</summary>
    public void PreviousPage()
    {
        if (currentPage > 0) currentPage--;
    }
}
