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

    /// <summary>Refreshes the leaderboard page.</summary>
    public void UpdateScoreList() => scoreListUpdates++;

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
