using System.Numerics;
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

    /// <summary>The default pause page has been applied; cleared by the GUI manager after every scene load.</summary>
    public bool defaultPagePauseSet;
    /// <summary>The default menu page has been applied; cleared by the GUI manager after every scene load.</summary>
    public bool defaultPageMenuSet;
    /// <summary>The screen size in UI units the pages were last laid out for (the pages themselves come with the menus).</summary>
    public Vector2 pageSize;

    /// <summary>Lays the pages out for a screen of <paramref name="screenSize"/> UI units.</summary>
    public void ResizePages(Vector2 screenSize) => pageSize = screenSize;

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
