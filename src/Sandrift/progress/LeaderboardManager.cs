using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// The three leaderboards of the game service: best score, best distance and best combo. After a
/// sign-in the score and distance boards load; the entries around the player feed the pause menu's
/// score page and the friend markers, and the profiles of those players are loaded.
/// </summary>
public class LeaderboardManager : Singleton<LeaderboardManager>
{
    const string Tag = "[LeaderboardManager]";
    /// <summary>Longest wait for friends' pictures before the score page is refreshed anyway, in real seconds.</summary>
    public const float AvatarWaitSeconds = 5f;
    /// <summary>Profiles asked for after a board loads: the first entries of its near-me list.</summary>
    public const int UsersToLoad = 5;

    /// <summary>The picture of players without one (designer data).</summary>
    public Texture2D? defaultAvatar;
    /// <summary>The game service's ids of the three boards (configuration of the service account).</summary>
    public string bestScoreServiceID = "bestScoreVantrel";
    public string bestDistanceServiceID = "bestDistanceVantrel";
    public string bestComboServiceID = "bestComboVantrel";

    /// <summary>The loaded best-score board; none before loading and after sign-out.</summary>
    public static GameServiceLeaderboard? scoreLeaderboard;
    /// <summary>The loaded best-distance board.</summary>
    public static GameServiceLeaderboard? distanceLeaderboard;
    /// <summary>Every user profile loaded so far, one per user id.</summary>
    public static readonly List<GameServiceUser> friends = new();
    public static string bestScoreLeaderboardID = "bestScoreVantrel";
    public static string bestDistanceLeaderboardID = "bestDistanceVantrel";
    public static string bestComboLeaderboardID = "bestComboVantrel";
    /// <summary>The score-board entries around the player.</summary>
    public static LeaderboardScore[] leaderboardScoresNearMe = Array.Empty<LeaderboardScore>();
    /// <summary>The distance-board entries around the player.</summary>
    public static LeaderboardScore[] leaderboardDistancesNearMe = Array.Empty<LeaderboardScore>();

    /// <summary>Reports a run's total score, distance and best chain to their boards, in that order.</summary>
    public void ReportBestScores(int score, int distance, int combo)
    {
        ReportScore(bestScoreLeaderboardID, score);
        ReportScore(bestDistanceLeaderboardID, distance);
        ReportScore(bestComboLeaderboardID, combo);
    }

    /// <summary>
    /// Reports the profile's bests to the three boards. Runs ended while signed out were never
    /// sent, so without this a player who signs in later sees a board below their own best.
    /// The boards keep the higher value, so sending a best again is harmless.
    /// </summary>
    public static void ReportProfileBests()
    {
        var manager = Instance;
        var stats = StatsManager.Instance;
        if (!manager || !stats) return;
        var profile = stats!.statsProfile;
        if (profile.bestTotalScore > 0) manager!.ReportScore(bestScoreLeaderboardID, profile.bestTotalScore);
        if (profile.bestDistance > 0) manager!.ReportScore(bestDistanceLeaderboardID, profile.bestDistance);
        if (profile.bestChainScore > 0) manager!.ReportScore(bestComboLeaderboardID, profile.bestChainScore);
    }

    /// <summary>Reports a value to a board when signed in; the result is ignored.</summary>
    public void ReportScore(string leaderboard, int value)
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn) return;
        service.ReportScore(value, GetServiceLeaderboardIdFromClientId(leaderboard), null);
    }

    /// <summary>Opens the game service's leaderboard screen.</summary>
    public void ShowLeaderboardUI() => PlatformServices.GameService.ShowLeaderboardUI();

    /// <summary>The service id of a client id; an unknown id is logged and returned unchanged.</summary>
    public static string GetServiceLeaderboardIdFromClientId(string clientId)
    {
        var m = Instance;
        if (clientId == bestScoreLeaderboardID) return m ? m!.bestScoreServiceID : clientId;
        if (clientId == bestDistanceLeaderboardID) return m ? m!.bestDistanceServiceID : clientId;
        if (clientId == bestComboLeaderboardID) return m ? m!.bestComboServiceID : clientId;
        Log.Info($"{Tag} {clientId} has no service leaderboard id");
        return clientId;
    }

    /// <summary>Loads the score and distance boards (the combo board is only reported to); signed out, refreshes the score page.</summary>
    public static void LoadLeaderboards()
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn)
        {
            RefreshScorePage();
            return;
        }
        var score = new GameServiceLeaderboard { id = GetServiceLeaderboardIdFromClientId(bestScoreLeaderboardID) };
        scoreLeaderboard = score;
        service.LoadScores(score, ok => ScoresLoaded(score, ok));
        var distance = new GameServiceLeaderboard { id = GetServiceLeaderboardIdFromClientId(bestDistanceLeaderboardID) };
        distanceLeaderboard = distance;
        service.LoadScores(distance, ok => DistancesLoaded(distance, ok));
    }

    static void ScoresLoaded(GameServiceLeaderboard board, bool success)
    {
        if (!success)
        {
            Log.Warning($"{Tag} Failed to load score leaderboard");
            RefreshScorePage();
            return;
        }
        if (GameStateManager.currentGameState is GameState.Pause or GameState.Menu)
        {
            Log.Info($"{Tag} UpdateScoreList ScoresLoaded - update score list");
            RefreshScorePage();
        }
        leaderboardScoresNearMe = GetScoresNearMe(board.scores);
        LoadUsers(leaderboardScoresNearMe);
    }

    static void DistancesLoaded(GameServiceLeaderboard board, bool success)
    {
        if (!success)
        {
            Log.Warning($"{Tag} Failed to load distance leaderboard");
            return;
        }
        leaderboardDistancesNearMe = GetScoresNearMe(board.scores);
        LoadUsers(leaderboardDistancesNearMe);
    }

    /// <summary>The entries two above to two below the local player's, when the player is in the list; else none.</summary>
    public static LeaderboardScore[] GetScoresNearMe(IReadOnlyList<LeaderboardScore>? scores)
    {
        var service = PlatformServices.GameService;
        string me = service.IsSignedIn ? service.PlayerId : "";
        if (me.Length == 0 || scores == null) return Array.Empty<LeaderboardScore>();
        int p = -1;
        for (int i = 0; i < scores.Count; i++)
        {
            if (scores[i].userID == me)
            {
                p = i;
                break;
            }
        }
        if (p < 0) return Array.Empty<LeaderboardScore>();
        int from = Math.Max(0, p - 2), to = Math.Min(scores.Count - 1, p + 2);
        var near = new LeaderboardScore[to - from + 1];
        for (int i = from; i <= to; i++) near[i - from] = scores[i];
        return near;
    }

    static void LoadUsers(LeaderboardScore[] scores)
    {
        if (scores.Length == 0) return;
        var ids = new string[Math.Min(UsersToLoad, scores.Length)];
        for (int i = 0; i < ids.Length; i++) ids[i] = scores[i].userID;
        PlatformServices.GameService.LoadUsers(ids, UsersLoaded);
    }

    static void UsersLoaded(GameServiceUser[] profiles)
    {
        for (int i = 0; i < profiles.Length; i++)
        {
            var profile = profiles[i];
            if (profile == null) continue;
            bool replaced = false;
            for (int f = 0; f < friends.Count; f++)
            {
                if (friends[f].id != profile.id) continue;
                friends[f] = profile;
                replaced = true;
            }
            if (!replaced) friends.Add(profile);
        }
        var manager = Instance;
        if (GameStateManager.currentGameState is GameState.Pause or GameState.Menu)
        {
            if (manager) manager!.StartCoroutine(manager.WaitForAvatars());
            else RefreshScorePage();
        }
        var waypoints = WaypointManager.Instance;
        var stats = StatsManager.Instance;
        if (waypoints && stats && stats!.statsProfile.tutorialComplete == 1 && !ScoreManager.ZenMode) waypoints!.CreateFriendWaypoints();
    }

    // The game clock stands still in the pause and the menu, so the wait runs on real time.
    IEnumerator WaitForAvatars()
    {
        float start = RealTime.time;
        while (AnyAvatarMissing() && RealTime.time - start < AvatarWaitSeconds) yield return null;
        RefreshScorePage();
    }

    static bool AnyAvatarMissing()
    {
        for (int i = 0; i < friends.Count; i++)
            if (friends[i].isImageLoading || friends[i].imageData == null) return true;
        return false;
    }

    /// <summary>The first loaded profile with that user id, or none.</summary>
    public static GameServiceUser? GetFriend(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (int i = 0; i < friends.Count; i++)
            if (friends[i].id == id) return friends[i];
        return null;
    }

    /// <summary>Refreshes the pause menu's score page when the menu exists.</summary>
    internal static void RefreshScorePage()
    {
        var pause = GuiPauseMenu.Instance;
        if (pause) pause!.UpdateScoreList();
    }

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetShared;
#pragma warning restore CA2255

    /// <summary>Forgets the loaded boards and profiles (the process-wide state; tests).</summary>
    internal static void ResetShared()
    {
        scoreLeaderboard = null;
        distanceLeaderboard = null;
        friends.Clear();
        leaderboardScoresNearMe = Array.Empty<LeaderboardScore>();
        leaderboardDistancesNearMe = Array.Empty<LeaderboardScore>();
    }
}
