using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.UI;

namespace Sandrift.Platforms;

/// <summary>
/// A game service kept on this machine: sign-in always works, achievement percents and best
/// leaderboard scores live in "game-service.json" in the player's data folder, written on every
/// change. One player an install, with the fixed id "local"; there are no other players and no
/// pictures. Its leaderboard screen is a dialog listing the boards' bests; the achievements
/// screen only says that it would open.
/// </summary>
public sealed class LocalGameService : IGameService
{
    /// <summary>The one local player's id.</summary>
    public const string LocalPlayerId = "local";
    /// <summary>The name the local player's profile carries.</summary>
    public const string LocalPlayerName = "Player";

    sealed class State
    {
        public Dictionary<string, double> achievements { get; set; } = new();
        public Dictionary<string, long> leaderboards { get; set; } = new();
    }

    readonly string path;
    readonly State state;

    /// <summary>Uses <paramref name="filePath"/>, or "game-service.json" in the data folder.</summary>
    public LocalGameService(string? filePath = null)
    {
        path = filePath ?? UserPaths.DataFile("game-service.json");
        state = Load(path);
    }

    public bool IsSignedIn { get; private set; }

    public string PlayerId => IsSignedIn ? LocalPlayerId : "";

    public void Activate(bool savedGames, bool debugLogging) =>
        Log.Info($"[LocalGameService] Activated (saved games {(savedGames ? "on" : "off")})");

    public void SignIn(Action<bool> onResult) => ServiceCallbacks.Post(() =>
    {
        IsSignedIn = true;
        onResult?.Invoke(true);
    });

    public void SignOut() => IsSignedIn = false;

    public void LoadAchievements(Action<GameServiceAchievement[]> onLoaded)
    {
        var states = new GameServiceAchievement[state.achievements.Count];
        int i = 0;
        foreach (var (id, percent) in state.achievements) states[i++] = new GameServiceAchievement(id, percent, percent >= 100.0);
        ServiceCallbacks.Post(() => onLoaded(states));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? onResult)
    {
        bool ok = IsSignedIn;
        if (ok)
        {
            double clamped = Math.Clamp(percent, 0, 100);
            if (!state.achievements.TryGetValue(achievementId, out var old) || old < clamped)
            {
                state.achievements[achievementId] = clamped;
                ok = Save();
            }
        }
        if (onResult != null) ServiceCallbacks.Post(() => onResult(ok));
    }

    /// <summary>The stored percent of an achievement, 0 when unknown.</summary>
    public double GetAchievement(string achievementId) => state.achievements.TryGetValue(achievementId, out var p) ? p : 0;

    public void ShowAchievementsUI() => Log.Info("[LocalGameService] The achievements screen would open here");

    public void LoadScores(GameServiceLeaderboard board, Action<bool> onResult)
    {
        board.loading = true;
        bool ok = IsSignedIn;
        ServiceCallbacks.Post(() =>
        {
            board.loading = false;
            if (ok)
                board.scores = state.leaderboards.TryGetValue(board.id, out var best)
                    ? new[] { new LeaderboardScore(LocalPlayerId, best, 1) }
                    : Array.Empty<LeaderboardScore>();
            onResult?.Invoke(ok);
        });
    }

    public void LoadUsers(string[] userIds, Action<GameServiceUser[]> onLoaded)
    {
        var found = Array.IndexOf(userIds, LocalPlayerId) >= 0
            ? new[] { new GameServiceUser { id = LocalPlayerId, userName = LocalPlayerName } }
            : Array.Empty<GameServiceUser>();
        ServiceCallbacks.Post(() => onLoaded(found));
    }

    public void ReportScore(long value, string leaderboardId, Action<bool>? onResult)
    {
        bool ok = IsSignedIn;
        if (ok && (!state.leaderboards.TryGetValue(leaderboardId, out var best) || best < value))
        {
            state.leaderboards[leaderboardId] = value;
            ok = Save();
        }
        if (onResult != null) ServiceCallbacks.Post(() => onResult(ok));
    }

    /// <summary>The best score reported to a board, 0 when none.</summary>
    public long GetBestScore(string leaderboardId) => state.leaderboards.TryGetValue(leaderboardId, out var s) ? s : 0;

    /// <summary>
    /// The names this service account gives its boards (text keys), in the order its screen lists
    /// them; a board not named here is listed under its id.
    /// </summary>
    public static readonly (string id, string titleKey)[] BoardTitles =
    {
        ("bestScoreVantrel", "stat_bestTotalScore"),
        ("bestDistanceVantrel", "stat_bestDistance"),
        ("bestComboVantrel", "stat_bestChainScore"),
    };

    /// <summary>The leaderboard screen: the local player's best on every board, or the sign-in request while signed out.</summary>
    public void ShowLeaderboardUI()
    {
        if (!DialogBox.Instance)
        {
            Log.Info("[LocalGameService] No dialog box to show the leaderboards in");
            return;
        }
        DismissDialog.Show(LocalisationManager.Localise("gc_leaderboards"), IsSignedIn ? BoardsText() : LocalisationManager.Localise("gc_msg_sign_in"),
                           LocalisationManager.Localise("dialog_dismiss_ok"));
    }

    string BoardsText()
    {
        var text = new System.Text.StringBuilder();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        foreach (var (id, key) in BoardTitles)
            if (state.leaderboards.TryGetValue(id, out var best)) AddRow(text, LocalisationManager.Localise(key), best, culture);
        foreach (var (id, best) in state.leaderboards)
            if (Array.FindIndex(BoardTitles, b => b.id == id) < 0) AddRow(text, id, best, culture);
        return text.Length > 0 ? text.ToString() : LocalisationManager.Localise("gc_msg_no_score");
    }

    static void AddRow(System.Text.StringBuilder text, string title, long best, IFormatProvider culture)
    {
        if (text.Length > 0) text.Append('\n');
        text.Append(title).Append(": ").Append(best.ToString("n0", culture));
    }

    static State Load(string path)
    {
        if (!File.Exists(path)) return new State();
        try
        {
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path)) ?? new State();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept aside rather than overwritten by the next report, so nothing stored is lost.
            string aside = path + ".bad";
            try { File.Move(path, aside, overwrite: true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = path; }
            Log.Error($"[LocalGameService] Cannot read {path}: {e.Message}; kept as {aside}, starting without stored achievements");
            return new State();
        }
    }

    bool Save() => AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(state, new JsonSerializerOptions { WriteIndented = true }), nameof(LocalGameService));
}
