/*
 * Plays the online game service and the cloud saves from memory, so that a test decides what the
 * game is told and can see what it asked for. Requests are recorded at once, while their answers
 * are posted to ServiceCallbacks and arrive when the pending callbacks are run, for which
 * AnswerAll is the shortcut. Public fields hold both the scripted answers and the records; some
 * are read when the request is made and some when the answer is delivered, which matters if a test
 * changes them in between.
 */
using Sandrift.Platforms;

namespace Sandrift.Tests.Progress;

/// <summary>A game service driven by the test: other players, pictures and failures, every answer between frames.</summary>
public sealed class ScriptedGameService : IGameService
{
    public bool signInWorks = true;
    public string playerId = "me";
    public int activations, signIns;
    public readonly List<GameServiceAchievement> achievements = new();
    public readonly List<(string id, double percent)> reported = new();
    public readonly Dictionary<string, LeaderboardScore[]> boards = new();
    public readonly HashSet<string> failingBoards = new();
    public readonly List<string> loadedBoards = new();
    public readonly Dictionary<string, GameServiceUser> users = new();
    public readonly List<string[]> userRequests = new();
    public readonly List<(long value, string board)> scores = new();

    public bool IsSignedIn { get; set; }
    /// <summary>
    /// Empty while signed out, although playerId stays set; Board uses the field, so boards can be
    /// built before signing in.
    /// </summary>
    public string PlayerId => IsSignedIn ? playerId : "";

    public void Activate(bool savedGames, bool debugLogging) => activations++;

    /// <summary>
    /// signInWorks is read on delivery, so a test may still change it after the request. IsSignedIn
    /// keeps its old value until then, and a failed sign-in sets it to false.
    /// </summary>
    public void SignIn(Action<bool> onResult)
    {
        signIns++;
        ServiceCallbacks.Post(() =>
        {
            IsSignedIn = signInWorks;
            onResult(signInWorks);
        });
    }

    public void SignOut() => IsSignedIn = false;

    public void LoadAchievements(Action<GameServiceAchievement[]> onLoaded)
    {
        // Copied at the request, so achievements added before delivery are not part of this
        // answer.
        var copy = achievements.ToArray();
        ServiceCallbacks.Post(() => onLoaded(copy));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? onResult)
    {
        reported.Add((achievementId, percent));
        // Without a callback nothing is posted, so Pending does not grow; with one the answer is
        // true.
        if (onResult != null) ServiceCallbacks.Post(() => onResult(true));
    }

    public int achievementScreens, leaderboardScreens;
    public void ShowAchievementsUI() => achievementScreens++;
    public void ShowLeaderboardUI() => leaderboardScreens++;

    /// <summary>The first board load came after at least one score report.</summary>
    public bool firstLoadAfterScores;

    public void LoadScores(GameServiceLeaderboard board, Action<bool> onResult)
    {
        // Decided at the first load alone, so the test for an empty list has to come before the
        // Add below.
        if (loadedBoards.Count == 0) firstLoadAfterScores = scores.Count > 0;
        loadedBoards.Add(board.id);
        // Failure is fixed at the request, but the entries are looked up on delivery. A board with
        // no scripted entries still answers true and leaves board.scores as it was.
        bool ok = !failingBoards.Contains(board.id);
        ServiceCallbacks.Post(() =>
        {
            if (ok && boards.TryGetValue(board.id, out var s)) board.scores = s;
            onResult(ok);
        });
    }

    public void LoadUsers(string[] userIds, Action<GameServiceUser[]> onLoaded)
    {
        userRequests.Add(userIds);
        // Unknown ids are dropped and the rest keep the order asked for, so the answer can be
        // shorter than the request.
        var found = userIds.Where(users.ContainsKey).Select(id => users[id]).ToArray();
        ServiceCallbacks.Post(() => onLoaded(found));
    }

    public void ReportScore(long value, string leaderboardId, Action<bool>? onResult)
    {
        scores.Add((value, leaderboardId));
        if (onResult != null) ServiceCallbacks.Post(() => onResult(true));
    }

    /// <summary>A board of <paramref name="count"/> entries with the player at <paramref name="playerAt"/> (−1: absent).</summary>
    public LeaderboardScore[] Board(int count, int playerAt) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardScore(i == playerAt ? playerId : "user" + i, 1000 - 10 * i, i + 1)).ToArray();

    /// <summary>Delivers every answer, also those that the answers ask for.</summary>
    public static void AnswerAll()
    {
        // The limit of 20 rounds ends the loop even if answers keep asking for more; whatever is
        // left then stays pending.
        for (int i = 0; i < 20 && ServiceCallbacks.Pending > 0; i++) ServiceCallbacks.RunPending();
    }
}

/// <summary>Saved games in memory with a status to answer per operation and a record of every commit.</summary>
public sealed class ScriptedCloudSave : ICloudSave
{
    public SavedGameRequestStatus openStatus = SavedGameRequestStatus.Success, readStatus = SavedGameRequestStatus.Success, commitStatus = SavedGameRequestStatus.Success;
    public readonly Dictionary<string, (byte[] data, SavedGameUpdate meta)> games = new();
    public readonly List<SavedGameUpdate> commits = new();
    public readonly List<string> deleted = new();
    public int opens;

    public void Open(string name, Action<SavedGameRequestStatus, SavedGame?> onOpened)
    {
        opens++;
        var status = openStatus;
        // A name that was never committed opens too; the status alone decides whether a game or
        // null is handed over.
        ServiceCallbacks.Post(() => onOpened(status, status == SavedGameRequestStatus.Success ? new SavedGame { name = name } : null));
    }

    public void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]?> onRead)
    {
        var status = readStatus;
        // A game without stored data reads as an empty array with a success status; null is kept
        // for a failed read.
        var data = games.TryGetValue(game.name, out var g) ? g.data : Array.Empty<byte>();
        ServiceCallbacks.Post(() => onRead(status, status == SavedGameRequestStatus.Success ? data : null));
    }

    public void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> onCommitted)
    {
        // Recorded before the status is looked at, so failed commits count too. The stored data
        // changes on success alone, and does so before the callback is delivered.
        commits.Add(update);
        var status = commitStatus;
        if (status == SavedGameRequestStatus.Success) games[game.name] = (data, update);
        ServiceCallbacks.Post(() => onCommitted(status, new SavedGame { name = game.name, description = update.description, playedTime = update.playedTime }));
    }

    /// <summary>
    /// Takes effect at once and has no answer; the name is recorded even when nothing was stored
    /// under it.
    /// </summary>
    public void Delete(SavedGame game)
    {
        deleted.Add(game.name);
        games.Remove(game.name);
    }
}
