using System.Collections;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// Puts the profile into the preference store and gets it back: one integer key a field, named
/// "{profileKey}.{field}", plus the marker key itself written last. Hands the profile to the cloud
/// copy, adopts a cloud copy that has played longer, pushes every newly installed profile out to
/// the parts that mirror it, and runs the three-dialog progress reset.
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

    bool cloudLoadedListenerIsAttached;
    readonly StringBuilder _log = new();
    // Field keys built once per profile key: saving formats no text.
    string[] fieldKeys = Array.Empty<string>();
    string fieldKeysFor = "";
    // A profile save happened this frame; the store's file is written at the frame's end.
    bool fileWriteScheduled;
    readonly WaitForEndOfFrame endOfFrame = new();

    /// <summary>Number of field keys a saved profile has: every field without "_Max".</summary>
    public static int StoredFieldCount
    {
        get
        {
            int n = 0;
            var all = StatProfileField.All;
            for (int i = 0; i < all.Length; i++) if (all[i].isStored) n++;
            return n;
        }
    }

    /// <summary>There is no cloud toggle on this platform.</summary>
    public bool cloudAvailable => false;

    /// <summary>The internal log; it is emptied on wake-up and nothing writes to it. Setting it does nothing.</summary>
    public string log
    {
        get => _log.ToString();
        set { }
    }

    /// <summary>The cloud toggle's call; there is nothing to switch.</summary>
    public void EnableCloud(bool enable) { }

    /// <summary>Kept for callers; the manager listens to nothing of its own.</summary>
    public void CreateEventListeners(bool create) { }

    protected override void Awake()
    {
        base.Awake();
        _log.Clear();
    }

    static bool DemoActive => DemoManager.Instance;

    /// <summary>Once per process: loads the profile when <see cref="autoSaveLoad"/> is on.</summary>
    public void Init()
    {
        if (init) return;
        if (autoSaveLoad) LoadProfile();
        init = true;
    }

    /// <summary>Installs the stored profile, or a new one when the store has none; nothing while the demo runs.</summary>
    public void LoadProfile()
    {
        if (DemoActive) return;
        var profile = Prefs.HasKey(profileKey) ? LoadProfileFromPrefs(true) : new StatProfile();
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile = profile;
        else Log.Warning("[SaveManager] No statistics manager to hold the loaded profile", this);
        profilesHaveBeenLoaded = true;
        GorvanTrackingManager.Instance.DoRetroActiveLogs();
        PropigateChanges();
    }

    /// <summary>A new record with every stored field applied; with <paramref name="local"/> false, the defaults.</summary>
    public StatProfile LoadProfileFromPrefs(bool local)
    {
        var profile = new StatProfile();
        if (!local) return profile;
        var keys = FieldKeys();
        var all = StatProfileField.All;
        for (int i = 0; i < all.Length; i++)
        {
            if (!all[i].isStored) continue;
            if (Prefs.TryGetInt(keys[i], out int value)) all[i].Set(profile, value);
            else if (Prefs.HasKey(keys[i]))
                Log.Warning($"[SaveManager] {PrefsFile}: {keys[i]} is not an integer; {all[i].name} keeps its default", this);
        }
        return profile;
    }

    static string PrefsFile => Prefs.Store.FilePath ?? "the preference store";

    /// <summary>Writes the live profile to the store (and to the cloud when asked); refused in the demo and before a profile was loaded.</summary>
    public void SaveProfile(bool withCloud)
    {
        if (DemoActive || !profilesHaveBeenLoaded) return;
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
        if (!cloudLoadedListenerIsAttached)
        {
            cloud.SavedObjectLoadedFromCloud -= ProfileFromCloudWasLoaded;
            cloud.SavedObjectLoadedFromCloud += ProfileFromCloudWasLoaded;
            cloudLoadedListenerIsAttached = true;
        }
        Log.Info("[SaveManager] LoadProfileFromCloud", this);
        cloud.LoadFromCloud();
    }

    /// <summary>Adopts a cloud record with strictly more play time than the live one, then propagates either way.</summary>
    public void ProfileFromCloudWasLoaded(object? cloudObject)
    {
        Log.Info("[SaveManager] ProfileFromCloudWasLoaded", this);
        var cloud = cloudObject as StatProfile;
        if (cloudObject != null && cloud == null)
            Log.Error($"[SaveManager] The cloud copy answered a {cloudObject.GetType().Name}, not a profile; the local profile is kept", this);
        var stats = StatsManager.Instance;
        if (cloud != null && stats && cloud.totalPlayTime > stats!.statsProfile.totalPlayTime)
            stats.statsProfile = cloud;
        PropigateChanges();
        profilesHaveBeenLoaded = true;
    }

    protected override void OnDestroy()
    {
        GorvanCloudSave.Instance.SavedObjectLoadedFromCloud -= ProfileFromCloudWasLoaded;
        cloudLoadedListenerIsAttached = false;
    }

    /// <summary>Folds the goal progress and then the eclipse phase into the live profile and returns it.</summary>
    public StatProfile? GetActiveProfile()
    {
        var goals = GoalManager.Instance;
        if (goals) goals!.SaveProgressToStatProfile();
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.SaveEclipsePhase();
        var stats = StatsManager.Instance;
        return stats ? stats!.statsProfile : null;
    }

    /// <summary>Writes every stored field in declaration order, then the marker key; the file follows at the frame's end.</summary>
    public void SaveProfileToPrefs(StatProfile profile)
    {
        var keys = FieldKeys();
        var all = StatProfileField.All;
        for (int i = 0; i < all.Length; i++)
            if (all[i].isStored) Prefs.SetInt(keys[i], all[i].Get(profile));
        Prefs.SetInt(profileKey, 1);
        ScheduleFileWrite();
    }

    // The host writes the store's file only at pause and quit, so a run banked just before the
    // process dies would be lost. Writing at the end of the frame of any profile save keeps it; the
    // store's atomic rename leaves the last complete file whenever the process is killed.
    void ScheduleFileWrite()
    {
        if (fileWriteScheduled || !gameObject.ActiveInHierarchy) return;
        fileWriteScheduled = true;
        StartCoroutine(WriteFileAtEndOfFrame());
    }

    IEnumerator WriteFileAtEndOfFrame()
    {
        yield return endOfFrame;
        fileWriteScheduled = false;
        Prefs.Save();
    }

    protected override void OnDisable() => fileWriteScheduled = false;

    /// <summary>Pushes the live profile into the running game.</summary>
    public void PropigateChanges()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var profile = stats!.statsProfile;
        var rider = Player.Instance;
        if (rider) rider!.wingsuitAvailable = profile.wingsuit == 1;
        var tutorials = TutorialManager.Instance;
        var goals = GoalManager.Instance;
        if (goals) goals!.LoadProgressFromStatProfile();
        var achievements = AchievementManager.Instance;
        if (achievements) achievements!.LoadProgressFromStatProfile();
        var waypoints = WaypointManager.Instance;
        if (waypoints && !ScoreManager.ZenMode && !TutorialManager.tutorialActiveInsert) waypoints!.CreateBestDistanceWaypoint();
        RefreshScreens();
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.LoadEclipsePhase();
        if (tutorials) tutorials!.SetupTutorials();
    }

    // The open screen that lists profile values shows the new ones. The workshop and character
    // screens refresh their modules here once they exist.
    static void RefreshScreens()
    {
        switch (GameStateManager.currentGameState)
        {
            case GameState.Pause:
            case GameState.Menu:
                var pause = GuiPauseMenu.Instance;
                if (!pause) break;
                pause!.UpdateGoalList();
                pause.UpdateStatList();
                break;
        }
    }

    /// <summary>Starts the three-dialog progress reset (the reset button).</summary>
    public void ResetProgress() => StartCoroutine(ResetProgressRoutine());

    IEnumerator ResetProgressRoutine()
    {
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            Log.Warning("[SaveManager] No dialog box: progress reset needs the player's confirmation", this);
            yield break;
        }
        dialog!.ShowDialog(DialogBox.Type.Confirm, L("settings_reset_progress_button"), L("reset_dialog_message"), L("reset_dialog_confirm"), L("dialog_dismiss_cancel"), false);
        yield return null;
        FocusForController(dialog.buttonCancelObj);
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            dialog.Hide();
            yield break;
        }
        dialog.ShowDialog(DialogBox.Type.Verify, L("reset_verify_title"), L("reset_verify_message"), "", L("dialog_dismiss_cancel"), false);
        yield return null;
        FocusForController(dialog.verifyButtonCancelObj);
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
        dialog.ShowDialog(DialogBox.Type.Dismiss, L("reset_success_title"), L("reset_success_message"), L("dialog_dismiss_ok"), "", false);
        while (!dialog.dialogClicked) yield return null;
        var tutorials = TutorialManager.Instance;
        var basic = tutorials ? tutorials!.GetTutorialByType(Tutorial.Type.Basic) : null;
        if (basic != null) basic.ResetAndPlay(true);
        dialog.Hide();
    }

    // A controller player lands on the harmless answer of a destructive question.
    static void FocusForController(GameObject? cancelButton)
    {
        var input = InputManager.Instance;
        if (input && input!.currentInputType == InputManager.InputType.Controller && cancelButton)
            UICamera.hoveredObject = cancelButton;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }

    protected override void OnApplicationQuit()
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }

    string[] FieldKeys()
    {
        if (fieldKeys.Length == StatProfileField.All.Length && string.Equals(fieldKeysFor, profileKey, StringComparison.Ordinal)) return fieldKeys;
        var all = StatProfileField.All;
        var keys = new string[all.Length];
        for (int i = 0; i < all.Length; i++) keys[i] = string.Format("{0}.{1}", profileKey, all[i].name);
        fieldKeys = keys;
        fieldKeysFor = profileKey;
        return keys;
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
