using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Services;

/// <summary>
/// Design analytics: per-run player values, counts of collectables and interaction objects spawned
/// and used, the profile's totals, and colon-joined design-event texts. Nothing leaves the device:
/// texts go to the log when the designer's debug switches are on.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public enum ProfileAnalytic { TotalCoins = 0, TotalDuration = 1 }
    public enum PlayerAnalytic { RunScore = 0, RunDistance = 1, RunDuration = 2, WallrideReleaseJump = 3, WallrideReleaseRide = 4, CrashType = 5 }
    public enum CollectableAnalytic { Coin = 0, SuperCoin = 1, CoinMagnet = 2, Invincibility = 3, CrateDrop = 4 }
    public enum InteractionAnalytic { Vortex = 0, Wallride = 1, Grindrail = 2 }
    public enum Mode { Tracked = 0, Untracked = 1 }
    public enum Group { Alpha = 0, Beta = 1, Release = 2 }

    [Serializable]
    public class ProfileInfo
    {
        public enum Type { Integer = 0, String = 1 }
        public Type type;
        public int val;
        public string str = "";
    }

    [Serializable]
    public class PlayerInfo
    {
        public enum Type { TotalCount = 0, Increment = 1, String = 2 }
        public Type type;
        public int val;
        public string str = "";
    }

    [Serializable]
    public class CollectableInfo
    {
        public enum Type { Spawn = 0, Pickup = 1 }
        public int spawned;
        public int collected;
    }

    [Serializable]
    public class InteractionInfo
    {
        public enum Type { Spawn = 0, Used = 1 }
        public int spawned;
        public int used;
    }

    public Mode mode;
    /// <summary>First element of every design-event text.</summary>
    public Group group = Group.Release;
    /// <summary>Shorter runs are not submitted.</summary>
    public int minimumRunTimeForSubmission;
    public bool debug, printAnalyticsToConsole, debugProfile, debugPlayer, debugCollectable, debugInteraction, debugPurchase;

    // One entry per kind, indexed by the kind's number: posting allocates nothing.
    readonly ProfileInfo[] profileData = Make<ProfileInfo>(2);
    readonly PlayerInfo[] playerData = Make<PlayerInfo>(6);
    readonly CollectableInfo[] collectableData = Make<CollectableInfo>(5);
    readonly InteractionInfo[] interactionData = Make<InteractionInfo>(3);

    static T[] Make<T>(int n) where T : new()
    {
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = new T();
        return a;
    }

    public ProfileInfo GetProfileInfo(ProfileAnalytic kind) => profileData[(int)kind];
    public PlayerInfo GetPlayerInfo(PlayerAnalytic kind) => playerData[(int)kind];
    public CollectableInfo GetCollectableInfo(CollectableAnalytic kind) => collectableData[(int)kind];
    public InteractionInfo GetInteractionInfo(InteractionAnalytic kind) => interactionData[(int)kind];

    /// <summary>Starts the attribution service once the player's consent is known and given.</summary>
    protected override void Start() => StartCoroutine(StartAttribution());

    System.Collections.IEnumerator StartAttribution()
    {
        yield return Gorvan.Gdpr.WaitForConsent();
        if (Gorvan.Gdpr.IsGdprConsentGiven) Sandrift.Platforms.PlatformServices.Attribution.Start();
    }

    /// <summary>Sets a profile value's type and, for integers, its value.</summary>
    public void PostEvent(ProfileAnalytic profile, ProfileInfo.Type type, int val)
    {
        var e = profileData[(int)profile];
        e.type = type;
        if (type == ProfileInfo.Type.Integer) e.val = val;
        if (debug && debugProfile) Log.Info(string.Format("[AnalyticsManager]<color=#7e9638> {0} {1} - result is now {2}</color>", profile, type, e.val));
    }

    /// <summary>Sets a per-run player value: TotalCount stores it, Increment adds it (1 when it is 0).</summary>
    public void PostEvent(PlayerAnalytic player, PlayerInfo.Type type, int val)
    {
        var e = playerData[(int)player];
        e.type = type;
        if (type == PlayerInfo.Type.TotalCount) e.val = val;
        else if (type == PlayerInfo.Type.Increment) e.val += val == 0 ? 1 : val;
        if (debug && debugPlayer) Log.Info(string.Format("[AnalyticsManager]<color=#3b163d> {0} {1} - result is now {2}</color>", player, type, e.val));
    }

    /// <summary>With type String stores the text in the run's player values.</summary>
    public void PostEvent(PlayerAnalytic player, PlayerInfo.Type type, string str)
    {
        var e = playerData[(int)player];
        e.type = type;
        if (type == PlayerInfo.Type.String) e.str = str ?? "";
        if (debug && debugPlayer) Log.Info(string.Format("[AnalyticsManager]<color=#3b163d> {0} {1} - result is now {2}</color>", player, type, e.str));
    }

    /// <summary>Adds 1 to the kind's spawned or picked-up count.</summary>
    public void PostEvent(CollectableAnalytic collectable, CollectableInfo.Type type)
    {
        var e = collectableData[(int)collectable];
        if (type == CollectableInfo.Type.Pickup) e.collected++;
        else e.spawned++;
        if (debug && debugCollectable) Log.Info(string.Format("[AnalyticsManager]<color=#d4366f> {0} {1} - result is now {3}|{2}</color>", collectable, type, e.spawned, e.collected));
    }

    /// <summary>Adds 1 to the kind's spawned or used count; <paramref name="val"/> is not used.</summary>
    public void PostEvent(InteractionAnalytic interaction, InteractionInfo.Type type, int val)
    {
        var e = interactionData[(int)interaction];
        if (type == InteractionInfo.Type.Used) e.used++;
        else e.spawned++;
        if (debug && debugInteraction) Log.Info(string.Format("[AnalyticsManager]<color=#7d9638> {0} {1} - result is now {2}|{3}</color>", interaction, type, e.spawned, e.used));
    }

    /// <summary>Posts the profile's coins and play time.</summary>
    public void GetCurrentProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        PostEvent(ProfileAnalytic.TotalCoins, ProfileInfo.Type.Integer, stats!.statsProfile.coins);
        PostEvent(ProfileAnalytic.TotalDuration, ProfileInfo.Type.Integer, stats.statsProfile.totalPlayTime);
    }

    /// <summary>Posts the run's duration, distance and total score.</summary>
    public void GetCurrentRun()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var run = stats!.currentRun;
        PostEvent(PlayerAnalytic.RunDuration, PlayerInfo.Type.TotalCount, (int)run.runTime);
        PostEvent(PlayerAnalytic.RunDistance, PlayerInfo.Type.TotalCount, run.metersTravelled);
        PostEvent(PlayerAnalytic.RunScore, PlayerInfo.Type.TotalCount, run.totalScore);
    }

    /// <summary>"G:eventName:L", numbered with the play time.</summary>
    public void SubmitGenericEvent(string eventName) =>
        Print(string.Format("{0}:{1}:{2}", group, eventName, LevelText()), PlayTime());

    /// <summary>"G:Workshop:product id:value after the purchase:L", numbered with the play time.</summary>
    public void SubmitShopPurchase(ShopProduct product) =>
        Print(string.Format("{0}:{1}:{2}:{3}:{4}", group, "Workshop", product.id, product.value, LevelText()), PlayTime());

    /// <summary>"G:GoalLevels:L", numbered with the play time.</summary>
    public void SubmitLevelUpData() => Print(string.Format("{0}:{1}:{2}", group, "GoalLevels", LevelText()), PlayTime());

    /// <summary>"G:Goals:L:goal name" (the name cut to 32 characters), numbered with the attempt's seconds.</summary>
    public void SubmitGoalCompleteData(Goal goal)
    {
        string goalName = goal.name.Length > 32 ? goal.name.Substring(0, 32) : goal.name;
        Print(string.Format("{0}:{1}:{2}:{3}", group, "Goals", LevelText(), goalName), (int)goal.attemptDuration);
    }

    /// <summary>The level and the play time at a progress reset.</summary>
    public void SubmitTotalPlayTimeOnResetProgress()
    {
        Print(string.Format("{0}:{1}:{2}:{3}", group, "ProgressReset", "Level", LevelText()), null);
        Print(string.Format("{0}:{1}:{2}", group, "ProgressReset", "Time"), PlayTime());
    }

    /// <summary>The end-of-run submission: profile and run values under dashed keys, printed when debugging.</summary>
    public void SubmitEndOfRunData()
    {
        if (debug) Log.Info("<b>[Analytics] [SubmitEndOfRunData]</b>");
        var stats = StatsManager.Instance;
        float runTime = stats ? stats!.currentRun.runTime : 0f;
        if (runTime < minimumRunTimeForSubmission)
        {
            if (debug) Log.Info("<b>[Analytics] [SubmitEndOfRunData] Submission cancelled, run time did not meet minimum required time.</b>");
            return;
        }
        GetCurrentProfile();
        string prefix = string.Format("{0}:{1}", group, LevelText());
        if (debug && debugProfile) Log.Info(prefix);
        GetCurrentRun();
        if (!(debug && printAnalyticsToConsole)) return;
        for (int i = 0; i < profileData.Length; i++)
            PrintValue(prefix, ((ProfileAnalytic)i).ToString(), profileData[i].type == ProfileInfo.Type.String ? profileData[i].str : profileData[i].val.ToString());
        for (int i = 0; i < playerData.Length; i++)
            PrintValue(prefix, ((PlayerAnalytic)i).ToString(), playerData[i].type == PlayerInfo.Type.String ? playerData[i].str : playerData[i].val.ToString());
        for (int i = 0; i < collectableData.Length; i++)
        {
            PrintValue(prefix, (CollectableAnalytic)i + "Spawned", collectableData[i].spawned.ToString());
            PrintValue(prefix, (CollectableAnalytic)i + "Collected", collectableData[i].collected.ToString());
        }
        for (int i = 0; i < interactionData.Length; i++)
        {
            PrintValue(prefix, (InteractionAnalytic)i + "Spawned", interactionData[i].spawned.ToString());
            PrintValue(prefix, (InteractionAnalytic)i + "Used", interactionData[i].used.ToString());
        }
    }

    void PrintValue(string prefix, string kindName, string value)
    {
        string text = RemoveSpecialCharacters(string.Format("{0}:{1}", prefix, ConvertToAnalyticsFormat(kindName)));
        if (int.TryParse(value, out _)) Log.Info(string.Format("Successful {0}:{1}", text, value));
        else Log.Info(string.Format("<color=red>Failed {0}:{1}</color>", text, value));
    }

    void Print(string text, int? number)
    {
        text = RemoveSpecialCharacters(text);
        if (!(debug && printAnalyticsToConsole)) return;
        Log.Info(number.HasValue ? string.Format("Successful {0}:{1}", text, number.Value) : string.Format("Successful {0}", text));
    }

    static string LevelText()
    {
        var goals = GoalManager.Instance;
        return "Level" + (goals ? goals!.currentLevel : 0).ToString("00");
    }

    static int PlayTime()
    {
        var stats = StatsManager.Instance;
        return stats ? stats!.statsProfile.totalPlayTime : 0;
    }

    /// <summary>Removes every "'" and ",".</summary>
    public static string RemoveSpecialCharacters(string text) => text.Replace("'", "").Replace(",", "");

    /// <summary>A kind name as a dashed lower-case key: TotalCoins → total-coins.</summary>
    public static string ConvertToAnalyticsFormat(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (i > 0)
            {
                char prev = text[i - 1];
                bool upperStart = !char.IsLower(prev) && !char.IsLower(c) && i + 1 < text.Length && char.IsLower(text[i + 1]);
                bool lowerToUpper = char.IsLower(prev) && !char.IsLower(c);
                if (upperStart || lowerToUpper) sb.Append('-');
            }
            sb.Append(c);
        }
        return sb.ToString().ToLowerInvariant();
    }
}
