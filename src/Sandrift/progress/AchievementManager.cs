using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>Achievements and sign-in to the platform's game service, asked for once with the player's consent.</summary>
public class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>One local achievement id and the game service's id for it (configuration of the service account).</summary>
    [Serializable]
    public class ServiceId
    {
        public string localId = "";
        public string serviceId = "";
    }

    const string Tag = "[AchievementManager]";
    /// <summary>Name of the repeating evaluation, started by name.</summary>
    public const string CheckName = "CheckForCompletedAchievements";

    /// <summary>Seconds between achievement evaluations.</summary>
    public float achievementCheckInterval = 5f;
    /// <summary>Every achievement (designer data).</summary>
    public Achievement[] achievementConditions = Array.Empty<Achievement>();
    /// <summary>The consent dialog has been answered in this showing.</summary>
    public bool consentChoiceMade;
    /// <summary>Raised after every sign-in attempt, once the rest of the answer has run.</summary>
    public static event Action<bool>? OnAuthenticationResult;
    /// <summary>The service's achievement states have arrived (never cleared while the game runs).</summary>
    public bool achievementsHaveLoaded;
    /// <summary>The game service's overlay is open; the back action only clears it.</summary>
    public static bool overlayOpen;
    /// <summary>Localisation keys of the consent dialogs (designer data).</summary>
    public string dialogTitle = "", dialogMsg1 = "", dialogConfirm1 = "", dialogCancel = "", dialogMsg2 = "", dialogConfirm2 = "";
    /// <summary>The service's id of every local id; an id not listed has none and is never reported.</summary>
    public ServiceId[] serviceIds = Array.Empty<ServiceId>();

    /// <summary>The profile's consent to the game service is 1.</summary>
    public bool playerConsentGiven
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats && stats!.statsProfile.useGameCenter == 1;
        }
    }

    /// <summary>The service has a local user and that user is signed in.</summary>
    public bool isAuthenticated => PlatformServices.GameService.IsSignedIn;

    protected override void Start() => Log.Info($"{Tag} Start", this);

    /// <summary>Activates the game service and signs in only when the player has consented.</summary>
    public void AuthenticateIfConsented()
    {
        Log.Info($"{Tag} Activating the game service", this);
        PlatformServices.GameService.Activate(true, true);
        if (playerConsentGiven)
        {
            Log.Info($"{Tag} AuthenticateIfConsented is consented", this);
            PlatformServices.GameService.SignIn(AuthenticationResult);
        }
        else
        {
            Log.Info($"{Tag} AuthenticateIfConsented is NOT consented", this);
        }
    }

    /// <summary>Stores consent and signs in (the consent dialog and the sign-in button).</summary>
    public void AuthenticateAndGiveConsent()
    {
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.useGameCenter = 1;
        PlatformServices.GameService.SignIn(AuthenticationResult);
    }

    /// <summary>Signs out, records the opt-out and forgets the score board.</summary>
    public void SignOut()
    {
        PlatformServices.GameService.SignOut();
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.useGameCenter = -1;
        LeaderboardManager.scoreLeaderboard = null;
        if (GameStateManager.currentGameState is GameState.Pause or GameState.Menu) LeaderboardManager.RefreshScorePage();
    }

    /// <summary>Opens the game service's achievements screen.</summary>
    public void ShowAchievementsUI() => PlatformServices.GameService.ShowAchievementsUI();

    void AuthenticationResult(bool success)
    {
        // The answer comes between frames; a scene reload may have taken this manager away meanwhile.
        if (!this)
        {
            Log.Info($"{Tag} Sign-in answer ({success}) after the manager was destroyed; dropped");
            return;
        }
        if (success && isAuthenticated)
        {
            PlatformServices.GameService.LoadAchievements(AchievementsLoaded);
            // Before the load, so the loaded board already carries the player's best.
            LeaderboardManager.ReportProfileBests();
            LeaderboardManager.LoadLeaderboards();
            LeaderboardManager.RefreshScorePage();
            Log.Info($"{Tag} authenticated. loading profile", this);
            var save = SaveManager.Instance;
            if (save) save!.LoadProfileFromCloud();
        }
        else
        {
            Log.Warning($"{Tag} Player failed to authenticate", this);
            LeaderboardManager.RefreshScorePage();
        }
        OnAuthenticationResult?.Invoke(success);
    }

    /// <summary>Routine: asks for consent to the game service; a decline is stored and explained once.</summary>
    public IEnumerator ShowConsentDialog()
    {
        consentChoiceMade = false;
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            Log.Warning("[AchievementManager] No dialog box to ask for consent", this);
            consentChoiceMade = true;
            yield break;
        }
        dialog!.ShowDialog(DialogBox.Type.Confirm, L(dialogTitle), L(dialogMsg1), L(dialogConfirm1), L(dialogCancel), false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            AuthenticateAndGiveConsent();
            dialog.Hide();
            consentChoiceMade = true;
            yield break;
        }
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.useGameCenter = -1;
        dialog.Hide();
        while (dialog.IsShown) yield return null;
        dialog.ShowDialog(DialogBox.Type.Dismiss, L(dialogTitle), L(dialogMsg2), L(dialogConfirm2), "", false);
        while (!dialog.dialogClicked) yield return null;
        dialog.Hide();
        consentChoiceMade = true;
    }

    // The service's states: found, percent and completion of the achievements it reports, then the periodic check.
    void AchievementsLoaded(GameServiceAchievement[] loaded)
    {
        if (!this)
        {
            Log.Info($"{Tag} Achievement states after the manager was destroyed; dropped");
            return;
        }
        achievementsHaveLoaded = true;
        Log.Info($"{Tag} Achievement states loaded: {loaded.Length} from the service", this);
        ResetAllAchievements();
        var stats = StatsManager.Instance;
        bool android = PlatformManager.currentPlatform == Platform.ANDROID;
        for (int i = 0; i < loaded.Length; i++)
        {
            var a = Find(GetLocalAchievementIdFromServiceId(loaded[i].id));
            if (a == null) continue;
            a.found = true;
            // A percent the service cannot mean (not a number, outside 0..100) is held to that range.
            double percent = loaded[i].percentCompleted;
            a.foundPercent = (int)Math.Clamp(double.IsFinite(percent) ? percent : 0.0, 0.0, 100.0);
            a.complete = loaded[i].completed;
            if (a.type != Goal.Type.TrickPerformed || a.timeFrame != Goal.TimeFrame.AllTime) continue;
            // The service keeps whole percents only; the raw count of these two is kept in the profile.
            bool local = android && !a.complete && a.foundPercent == 0 && stats;
            if (local && a.id == "windswept") a.progressValue = stats!.statsProfile.achWindsweptProgress;
            else if (local && a.id == "lifeaquatic") a.progressValue = stats!.statsProfile.achLifeAquaticProgress;
            else a.progressValue = (int)Math.Ceiling(a.foundPercent / 100.0 * a.targetValue);
        }
        UpdateCharacterAchievements();
        CancelInvoke(CheckName);
        InvokeRepeating(CheckName, achievementCheckInterval, achievementCheckInterval);
    }

    /// <summary>
    /// Completes the achievement tied to each unlocked character (reported at 100 percent once).
    /// A character still locked at the player's goal level earns nothing yet.
    /// </summary>
    public void UpdateCharacterAchievements()
    {
        var characters = CharacterManager.Instance;
        if (!characters) return;
        var goals = GoalManager.Instance;
        var list = characters!.characters;
        for (int i = 0; i < list.Length; i++)
        {
            var character = list[i];
            if (!character) continue;
            var stats = character.characterStats;
            var achievement = stats?.unlockAchievement;
            if (achievement == null) continue;
            if (goals && goals!.currentLevel + 1 < stats!.unlockLevel) continue;
            achievement.Complete();
        }
    }

    /// <summary>During a run, evaluates every incomplete achievement; one that reaches its target reports itself.</summary>
    public void CheckForCompletedAchievements()
    {
        if (!isAuthenticated || !achievementsHaveLoaded || GameStateManager.currentGameState != GameState.Gameplay || ScoreManager.ZenMode) return;
        for (int i = 0; i < achievementConditions.Length; i++)
            if (achievementConditions[i] != null && !achievementConditions[i].complete) achievementConditions[i].UpdateValue(0f);
    }

    /// <summary>Passes a trick to every incomplete trick achievement (signed in or not).</summary>
    public void UpdateTrickAchievementProgress(ScoreEvent scoreEvent)
    {
        for (int i = 0; i < achievementConditions.Length; i++)
        {
            var a = achievementConditions[i];
            if (a != null && !a.complete && a.type == Goal.Type.TrickPerformed) a.TrickPerformed(scoreEvent);
        }
    }

    /// <summary>Reports the percent of every unfinished achievement whose progress grew, when signed in and loaded.</summary>
    public void UpdateAchievementProgress()
    {
        if (!isAuthenticated || !achievementsHaveLoaded) return;
        for (int i = 0; i < achievementConditions.Length; i++)
        {
            var a = achievementConditions[i];
            if (a == null || a.complete) continue;
            a.UpdateValue(0f);
            int percent = a.percentComplete;
            if (percent < 100 && percent != a.previousPercent && percent > a.foundPercent)
            {
                ReportAchievement(a.id, percent);
                a.previousPercent = percent;
            }
        }
    }

    /// <summary>Reports an achievement's percent; keeps the profile's copy of the two incremental ones growing.</summary>
    public void ReportAchievement(string id, int percentComplete)
    {
        if (!isAuthenticated || !achievementsHaveLoaded)
        {
            Log.Warning($"{Tag} Failed to report achievement because not authenticated or not yet loaded", this);
            return;
        }
        string serviceId = GetServiceAchievementId(id);
        if (serviceId.Length == 0)
        {
            Log.Warning($"{Tag} {id} has no service achievement id; not reported", this);
            return;
        }
        var stats = StatsManager.Instance;
        if (stats)
        {
            var p = stats!.statsProfile;
            var a = Find(id);
            if (id == "windswept" && a != null && a.progressValue > p.achWindsweptProgress) p.achWindsweptProgress = a.progressValue;
            else if (id == "lifeaquatic" && a != null && a.progressValue > p.achLifeAquaticProgress) p.achLifeAquaticProgress = a.progressValue;
        }
        PlatformServices.GameService.ReportProgress(serviceId, percentComplete, ok =>
        {
            if (!ok) Log.Warning($"{Tag} Failed to report achievement {id}");
        });
    }

    /// <summary>Takes the locally kept progress of the two incremental achievements from the profile, never lowering it.</summary>
    public void LoadProgressFromStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        LoadLocal("windswept", stats!.statsProfile.achWindsweptProgress);
        LoadLocal("lifeaquatic", stats.statsProfile.achLifeAquaticProgress);
    }

    void LoadLocal(string id, int stored)
    {
        var a = Find(id);
        if (a == null) return;
        if (stored < a.progressValue)
        {
            Log.Info(string.Format("[AchievementsHack] Skipping loading {0} progress from profile ({1}) because it's less than the current value ({2})", id, stored, a.progressValue), this);
            return;
        }
        a.progressValue = stored;
        Log.Info(string.Format("[AchievementsHack] Loaded {0} progress locally, {1}", id, stored), this);
    }

    /// <summary>Forgets completion and the service's states of every achievement (progress stays).</summary>
    public void ResetAllAchievements()
    {
        for (int i = 0; i < achievementConditions.Length; i++)
        {
            var a = achievementConditions[i];
            if (a == null) continue;
            a.complete = false;
            a.found = false;
            a.foundPercent = 0;
            a.previousPercent = 0;
        }
    }

    /// <summary>The service id of a local id; empty when the service account has none for it.</summary>
    public string GetServiceAchievementId(string localId)
    {
        for (int i = 0; i < serviceIds.Length; i++)
            if (serviceIds[i] != null && serviceIds[i].localId == localId) return serviceIds[i].serviceId ?? "";
        return "";
    }

    /// <summary>The local id of the first achievement whose service id is <paramref name="serviceId"/>, else empty.</summary>
    public string GetLocalAchievementIdFromServiceId(string serviceId)
    {
        if (string.IsNullOrEmpty(serviceId)) return "";
        for (int i = 0; i < achievementConditions.Length; i++)
            if (achievementConditions[i] != null && GetServiceAchievementId(achievementConditions[i].id) == serviceId) return achievementConditions[i].id;
        return "";
    }

    Achievement? Find(string id)
    {
        if (id.Length == 0) return null;
        for (int i = 0; i < achievementConditions.Length; i++)
            if (achievementConditions[i] != null && achievementConditions[i].id == id) return achievementConditions[i];
        return null;
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
