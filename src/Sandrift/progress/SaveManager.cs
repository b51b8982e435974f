using System.Reflection;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.UI;
using System.Collections;

namespace Sandrift.Progress;

/// <summary>
/// Puts the profile into the preference store and gets it back: one integer key a field, named
/// "{profileKey}.{field}", plus the marker key itself written last. Pushes every newly installed
/// profile out to the parts that mirror it.
/// </summary>
public class SaveManager : Singleton<SaveManager>
{
    /// <summary>Name of the profile in the store: the marker key and the prefix of every field key.</summary>
    public string profileKey = "Save.StatProfile";
    /// <summary>Load at start-up and save at pause, quit, end of run and purchase; the demo mode switches it off.</summary>
    public bool autoSaveLoad = true;
    /// <summary>Start-up loading has run.</summary>
    public bool init;
    /// <summary>A profile was installed by loading; saving is refused before that.</summary>
    public bool profilesHaveBeenLoaded;

    /// <summary>Raised after a newly installed profile has been pushed into the game.</summary>
    public static event Action<StatProfile>? profileChanged;

    // The stored fields in declaration order, found once: every integer field without "_Max".
    static readonly FieldInfo[] storedFields = FindStoredFields();

    static FieldInfo[] FindStoredFields()
    {
        var all = typeof(StatProfile).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var list = new List<FieldInfo>(all.Length);
        for (int i = 0; i < all.Length; i++)
            if (all[i].FieldType == typeof(int) && !all[i].Name.Contains("_Max", StringComparison.Ordinal)) list.Add(all[i]);
        list.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return list.ToArray();
    }

    /// <summary>Number of field keys a saved profile has.</summary>
    public static int StoredFieldCount => storedFields.Length;

    /// <summary>Once per process: loads the profile when <see cref="autoSaveLoad"/> is on.</summary>
    public void Init()
    {
        if (init) return;
        if (autoSaveLoad) LoadProfile();
        init = true;
    }

    /// <summary>Installs the stored profile, or a new one when the store has none.</summary>
    public void LoadProfile()
    {
        var profile = Prefs.HasKey(profileKey) ? LoadProfileFromPrefs(true) : new StatProfile();
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile = profile;
        else Log.Warning("[SaveManager] No statistics manager to hold the loaded profile", this);
        profilesHaveBeenLoaded = true;
        PropigateChanges();
    }

    /// <summary>A new record with every stored field applied; with <paramref name="local"/> false, the defaults.</summary>
    public StatProfile LoadProfileFromPrefs(bool local)
    {
        var profile = new StatProfile();
        if (!local) return profile;
        for (int i = 0; i < storedFields.Length; i++)
        {
            string key = FieldKey(storedFields[i].Name);
            if (Prefs.HasKey(key)) storedFields[i].SetValue(profile, Prefs.GetInt(key));
        }
        return profile;
    }

    /// <summary>Writes the live profile to the store (and to the cloud when asked); refused before a profile was loaded.</summary>
    public void SaveProfile(bool withCloud)
    {
        if (!profilesHaveBeenLoaded) return;
        var profile = GetActiveProfile();
        if (profile == null) return;
        SaveProfileToPrefs(profile);
        if (withCloud) SaveProfileToCloud(profile);
    }

    /// <summary>Asks the cloud copy to store the record with its play time.</summary>
    public void SaveProfileToCloud(StatProfile statProfile)
    {
        Log.Info("[SaveManager] SaveProfileToCloud", this);
        GorvanCloudSave.Instance.SaveToCloud(statProfile, TimeSpan.FromSeconds(statProfile.totalPlayTime));
    }

    /// <summary>Attaches the cloud-loaded handler once and asks the cloud copy to load.</summary>
    public void LoadProfileFromCloud()
    {
        var cloud = GorvanCloudSave.Instance;
        cloud.SavedObjectLoadedFromCloud -= ProfileFromCloudWasLoaded;
        cloud.SavedObjectLoadedFromCloud += ProfileFromCloudWasLoaded;
        Log.Info("[SaveManager] LoadProfileFromCloud", this);
        cloud.LoadFromCloud();
    }

    /// <summary>Adopts a cloud record with strictly more play time than the live one, then propagates either way.</summary>
    public void ProfileFromCloudWasLoaded(object? cloudObject)
    {
        Log.Info("[SaveManager] ProfileFromCloudWasLoaded", this);
        var stats = StatsManager.Instance;
        if (cloudObject is StatProfile cloud && stats && cloud.totalPlayTime > stats!.statsProfile.totalPlayTime)
            stats.statsProfile = cloud;
        PropigateChanges();
        profilesHaveBeenLoaded = true;
    }

    protected override void OnDestroy()
    {
        GorvanCloudSave.Instance.SavedObjectLoadedFromCloud -= ProfileFromCloudWasLoaded;
    }

    /// <summary>Folds the goal progress into the live profile and returns it.</summary>
    public StatProfile? GetActiveProfile()
    {
        var goals = GoalManager.Instance;
        if (goals) goals!.SaveProgressToStatProfile();
        var stats = StatsManager.Instance;
        return stats ? stats!.statsProfile : null;
    }

    /// <summary>Writes every stored field, then the marker key.</summary>
    public void SaveProfileToPrefs(StatProfile profile)
    {
        for (int i = 0; i < storedFields.Length; i++)
            Prefs.SetInt(FieldKey(storedFields[i].Name), (int)storedFields[i].GetValue(profile)!);
        Prefs.SetInt(profileKey, 1);
    }

    /// <summary>Pushes the live profile into the running game.</summary>
    public void PropigateChanges()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var rider = Player.Instance;
        if (rider) rider!.wingsuitAvailable = stats!.statsProfile.wingsuit == 1;
        var goals = GoalManager.Instance;
        if (goals) goals!.LoadProgressFromStatProfile();
        var achievements = AchievementManager.Instance;
        if (achievements) achievements!.LoadProgressFromStatProfile();
        var waypoints = WaypointManager.Instance;
        if (waypoints && !ScoreManager.ZenMode) waypoints!.CreateBestDistanceWaypoint();
        profileChanged?.Invoke(stats!.statsProfile);
    }

    /// <summary>Starts the three-dialog progress reset (the reset button).</summary>
    public void ResetProgress() => StartCoroutine(ResetProgressRoutine());

    /// <summary>Restarts the basic tutorial after a reset; the tutorial installs it.</summary>
    public static Action? restartBasicTutorial;

    IEnumerator ResetProgressRoutine()
    {
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            Log.Warning("[SaveManager] No dialog box: progress reset needs the player's confirmation", this);
            yield break;
        }
        dialog!.ShowDialog(DialogBox.Type.Confirm, "settings_reset_progress_button", "reset_dialog_message", "reset_dialog_confirm", "dialog_dismiss_cancel", false);
        yield return null;
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            dialog.Hide();
            yield break;
        }
        dialog.ShowDialog(DialogBox.Type.Verify, "reset_verify_title", "reset_verify_message", "", "dialog_dismiss_cancel", false);
        yield return null;
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            dialog.Hide();
            yield break;
        }

        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.SubmitTotalPlayTimeOnResetProgress();
        var fresh = new StatProfile();
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile = fresh;
        var goals = GoalManager.Instance;
        if (goals) goals!.ResetAllGoals();
        var achievements = AchievementManager.Instance;
        if (achievements) achievements!.ResetAllAchievements();
        // The consent answers are the only settings that outlive a reset.
        bool consentKnown = Gdpr.IsInitialized;
        bool applicable = consentKnown && Gdpr.IsGdprApplicable;
        bool given = consentKnown && Gdpr.IsGdprConsentGiven;
        Prefs.DeleteAll();
        if (consentKnown)
        {
            Gdpr.IsGdprApplicable = applicable;
            Gdpr.IsGdprConsentGiven = given;
        }
        GorvanCloudSave.Instance.DeleteGameData();
        SaveProfileToPrefs(fresh);
        SaveProfileToCloud(fresh);
        PropigateChanges();
        dialog.ShowDialog(DialogBox.Type.Dismiss, "reset_success_title", "reset_success_message", "dialog_dismiss_ok", "", false);
        while (!dialog.dialogClicked) yield return null;
        restartBasicTutorial?.Invoke();
        dialog.Hide();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }

    protected override void OnApplicationQuit()
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }

    string FieldKey(string field) => string.Format("{0}.{1}", profileKey, field);
}
