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
    /// <summary>Scene object that receives the attribution service's callbacks.</summary>
    public string attributionCallbackObjectName = "AnalyticsManager";

    // One entry per kind, indexed by the kind's number: posting allocates nothing.
    ProfileInfo[] profileData = Array.Empty<ProfileInfo>();
    PlayerInfo[] playerData = Array.Empty<PlayerInfo>();
    CollectableInfo[] collectableData = Array.Empty<CollectableInfo>();
    InteractionInfo[] interactionData = Array.Empty<InteractionInfo>();
    bool init;

    /// <summary>The attribution service was started with consent (once a process).</summary>
    public static bool attributionStarted { get; private set; }
    static bool attributionStarting;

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

    protected override void Awake()
    {
        base.Awake();
        if (init) return;
        profileData = Make<ProfileInfo>(Enum.GetValues<ProfileAnalytic>().Length);
        playerData = Make<PlayerInfo>(Enum.GetValues<PlayerAnalytic>().Length);
        collectableData = Make<CollectableInfo>(Enum.GetValues<CollectableAnalytic>().Length);
        interactionData = Make<InteractionInfo>(Enum.GetValues<InteractionAnalytic>().Length);
        init = true;
    }

    /// <summary>Starts the attribution service once the player's consent is known and given.</summary>
    protected override void Start() => StartCoroutine(StartAttribution());

    System.Collections.IEnumerator StartAttribution()
    {
        // The manager survives reloads, but a second copy must not start the service twice.
        if (attributionStarting) yield break;
        attributionStarting = true;
        yield return Gorvan.Gdpr.WaitForConsent();
        if (!Gorvan.Gdpr.IsGdprConsentGiven)
        {
            Log.Info("[AnalyticsManager] No consent: the attribution service is not started", this);
            yield break;
        }
        var attribution = Sandrift.Platforms.PlatformServices.Attribution;
        attribution.SetAppId(Application.identifier);
        attribution.Init(Sandrift.Platforms.ServiceKeys.AttributionDevKey, attributionCallbackObjectName);
        attributionStarted = true;
    }

    /// <summary>Forgets the process's attribution start (tests).</summary>
    // A cleared world (tests) starts the process over: consent unasked and no service started, so no
    // service of the next world runs against a store that was never asked.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetState;
#pragma warning restore CA2255

    internal static void ResetState() => attributionStarted = attributionStarting = false;

    /// <summary>Sets a profile value's type and, for integers, its value.</summary>
    public void PostEvent(ProfileAnalytic profile, ProfileInfo.Type type, int val)
    {
        var e = profileData[(int)profile];
        e.type = type;
        if (type == ProfileInfo.Type.Integer) e.val = val;
        if (debug && debugProfile) Log.Info(string.Format("[AnalyticsManager] {0} {1} - result is now {2}", profile, type, e.val));
    }

    /// <summary>Sets a per-run player value: TotalCount stores it, Increment adds it (1 when it is 0).</summary>
    public void PostEvent(PlayerAnalytic player, PlayerInfo.Type type, int val)
    {
        var e = playerData[(int)player];
        e.type = type;
        if (type == PlayerInfo.Type.TotalCount) e.val = val;
        else if (type == PlayerInfo.Type.Increment) e.val += val == 0 ? 1 : val;
        if (debug && debugPlayer) Log.Info(string.Format("[AnalyticsManager] {0} {1} - result is now {2}", player, type, e.val));
    }

    /// <summary>With type String stores the text in the run's player values.</summary>
    public void PostEvent(PlayerAnalytic player, PlayerInfo.Type type, string str)
    {
        var e = playerData[(int)player];
        e.type = type;
        if (type == PlayerInfo.Type.String) e.str = str ?? "";
        if (debug && debugPlayer) Log.Info(string.Format("[AnalyticsManager] {0} {1} - result is now {2}", player, type, e.str));
    }

    /// <summary>Adds 1 to the kind's spawned or picked-up count.</summary>
    public void PostEvent(CollectableAnalytic collectable, CollectableInfo.Type type)
    {
        var e = collectableData[(int)collectable];
        if (type == CollectableInfo.Type.Pickup) e.collected++;
        else e.spawned++;
        if (debug && debugCollectable) Log.Info(string.Format("[AnalyticsManager] {0} {1} - result is now {3}|{2}", collectable, type, e.spawned, e.collected));
    }

    /// <summary>Adds 1 to the kind's spawned or used count; <paramref name="val"/> is not used.</summary>
    public void PostEvent(InteractionAnalytic interaction, InteractionInfo.Type type, int val)
    {
        var e = interactionData[(int)interaction];
        if (type == InteractionInfo.Type.Used) e.used++;
        else e.spawned++;
        if (debug && debugInteraction) Log.Info(string.Format("[AnalyticsManager] {0} {1} - result is now {2}|{3}", interaction, type, e.spawned, e.used));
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

    /// <summary>"G:Workshop:Compass:biome:L", numbered with the current goal level's duration (0 once every level is done).</summary>
    public void SubmitBiomePurchase(string biome)
    {
        var goals = GoalManager.Instance;
        int duration = 0;
        if (goals && !goals!.goalsComplete && goals.currentGoalLevel != null) duration = goals.currentGoalLevel.GetLevelDuration();
        Print(string.Format("{0}:{1}:{2}:{3}:{4}", group, "Workshop", "Compass", biome, LevelText()), duration);
    }

    /// <summary>The character as an analytics dimension: nothing is kept for it.</summary>
    public void SubmitCharacterDimension(Sandrift.Rider.Character.Type character) { }

    /// <summary>"G:GoalLevels:L", numbered with the play time.</summary>
    public void SubmitLevelUpData() => Print(string.Format("{0}:{1}:{2}", group, "GoalLevels", LevelText()), PlayTime());

    /// <summary>
    /// "G:Goals:L:goal name", or "G:Tutorial:tutorial type:goal name" while a tutorial is inserted
    /// into the run (the name cut to 32 characters), numbered with the attempt's seconds.
    /// </summary>
    public void SubmitGoalCompleteData(Goal goal)
    {
        // The record only goes to the console: without it, a goal completed in a ride builds nothing.
        if (!(debug && printAnalyticsToConsole)) return;
        string goalName = goal.name.Length > 32 ? goal.name.Substring(0, 32) : goal.name;
        var tutorial = TutorialManager.tutorialActiveInsert ? ActiveInsertedTutorial() : null;
        string text = tutorial != null
            ? string.Format("{0}:{1}:{2}:{3}", group, "Tutorial", tutorial.type, goalName)
            : string.Format("{0}:{1}:{2}:{3}", group, "Goals", LevelText(), goalName);
        Print(text, (int)goal.attemptDuration);
    }

    static Tutorial? ActiveInsertedTutorial()
    {
        var manager = TutorialManager.Instance;
        if (!manager) return null;
        var list = manager!.tutorials;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].active && list[i].flow == Tutorial.Flow.Insert) return list[i];
        return null;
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
        if (debug) Log.Info("[Analytics] [SubmitEndOfRunData]");
        var stats = StatsManager.Instance;
        float runTime = stats ? stats!.currentRun.runTime : 0f;
        if (runTime < minimumRunTimeForSubmission)
        {
            if (debug) Log.Info("[Analytics] [SubmitEndOfRunData] Submission cancelled, run time did not meet minimum required time.");
            return;
        }
        GetCurrentProfile();
        string prefix = string.Format("{0}:{1}", group, LevelText());
        if (debug && debugProfile) Log.Info("[AnalyticsManager] " + prefix);
        GetCurrentRun();
        if (debug) PrintEntries();

        var values = new List<KeyValuePair<string, string>>(profileData.Length + playerData.Length + 2 * (collectableData.Length + interactionData.Length));
        for (int i = 0; i < profileData.Length; i++)
            values.Add(Entry(((ProfileAnalytic)i).ToString(), profileData[i].type == ProfileInfo.Type.String ? profileData[i].str : Number(profileData[i].val)));
        for (int i = 0; i < playerData.Length; i++)
            values.Add(Entry(((PlayerAnalytic)i).ToString(), playerData[i].type == PlayerInfo.Type.String ? playerData[i].str : Number(playerData[i].val)));
        for (int i = 0; i < collectableData.Length; i++)
        {
            values.Add(Entry((CollectableAnalytic)i + "Spawned", Number(collectableData[i].spawned)));
            values.Add(Entry((CollectableAnalytic)i + "Collected", Number(collectableData[i].collected)));
        }
        for (int i = 0; i < interactionData.Length; i++)
        {
            values.Add(Entry((InteractionAnalytic)i + "Spawned", Number(interactionData[i].spawned)));
            values.Add(Entry((InteractionAnalytic)i + "Used", Number(interactionData[i].used)));
        }
        if (!(debug && printAnalyticsToConsole)) return;
        for (int i = 0; i < values.Count; i++)
        {
            string text = RemoveSpecialCharacters(string.Format("{0}:{1}", prefix, values[i].Key));
            string value = values[i].Value;
            if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                Log.Info(string.Format("[AnalyticsManager] Successful {0}:{1}", text, value));
            else Log.Info(string.Format("[AnalyticsManager] Failed {0}:{1}", text, value));
        }
    }

    // The run's entries by kind, each group under its own switch.
    void PrintEntries()
    {
        if (debugPlayer)
        {
            Log.Info("[Analytics] Player Data");
            for (int i = 0; i < playerData.Length; i++)
            {
                var e = playerData[i];
                Log.Info(string.Format("[AnalyticsManager] {0} - result is {1}", (PlayerAnalytic)i, e.type == PlayerInfo.Type.String ? e.str : Number(e.val)));
            }
        }
        if (debugCollectable)
        {
            Log.Info("[Analytics] Collectable Data");
            for (int i = 0; i < collectableData.Length; i++)
                Log.Info(string.Format("[AnalyticsManager] {0} - result is {2}|{1}", (CollectableAnalytic)i, collectableData[i].spawned, collectableData[i].collected));
        }
        if (debugInteraction)
        {
            Log.Info("[Analytics] Interaction Data");
            for (int i = 0; i < interactionData.Length; i++)
                Log.Info(string.Format("[AnalyticsManager] {0} - result is {2}|{1}", (InteractionAnalytic)i, interactionData[i].spawned, interactionData[i].used));
        }
    }

    static KeyValuePair<string, string> Entry(string kindName, string value) => new(ConvertToAnalyticsFormat(kindName), value);

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void Print(string text, int? number)
    {
        text = RemoveSpecialCharacters(text);
        if (!(debug && printAnalyticsToConsole)) return;
        Log.Info(number.HasValue ? string.Format("[AnalyticsManager] Successful {0}:{1}", text, number.Value) : string.Format("[AnalyticsManager] Successful {0}", text));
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
