using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// A game service kept on this machine: sign-in always works, achievement percents and best
/// leaderboard scores live in one JSON file in the player's data folder, written on every change.
/// </summary>
public sealed class LocalGameService : IGameService
{
    sealed class State
    {
        public Dictionary<string, double> achievements { get; set; } = new();
        public Dictionary<string, long> leaderboards { get; set; } = new();
    }

    readonly string path;
    State state;

    /// <summary>Uses <paramref name="filePath"/>, or "game-service.json" in the data folder.</summary>
    public LocalGameService(string? filePath = null)
    {
        path = filePath ?? UserPaths.DataFile("game-service.json");
        state = Load(path);
    }

    public bool IsSignedIn { get; private set; }

    /// <summary>The desktop's player: the user account's name.</summary>
    public string PlayerId => IsSignedIn ? "local-" + Environment.UserName : "";

    public void SignIn(Action<bool> onResult)
    {
        IsSignedIn = true;
        onResult?.Invoke(true);
    }

    public void SignOut() => IsSignedIn = false;

    public bool ReportAchievement(string achievementId, double percent)
    {
        if (!IsSignedIn) return false;
        double clamped = Math.Clamp(percent, 0, 100);
        if (state.achievements.TryGetValue(achievementId, out var old) && old >= clamped) return true;
        state.achievements[achievementId] = clamped;
        return Save();
    }

    public double GetAchievement(string achievementId) => state.achievements.TryGetValue(achievementId, out var p) ? p : 0;

    public bool ReportScore(string leaderboardId, long score)
    {
        if (!IsSignedIn) return false;
        if (state.leaderboards.TryGetValue(leaderboardId, out var best) && best >= score) return true;
        state.leaderboards[leaderboardId] = score;
        return Save();
    }

    public long GetBestScore(string leaderboardId) => state.leaderboards.TryGetValue(leaderboardId, out var s) ? s : 0;

    static State Load(string path)
    {
        if (!File.Exists(path)) return new State();
        try
        {
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path)) ?? new State();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalGameService] Cannot read {path}: {e.Message}; starting without stored achievements");
            return new State();
        }
    }

    bool Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(state, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalGameService] Cannot write {path}: {e.Message}");
            return false;
        }
    }

}
