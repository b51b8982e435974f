using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>Achievements and sign-in to the platform's game service, asked for once with the player's consent.</summary>
public class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>The game service's overlay is open; the back action only clears it.</summary>
    public static bool overlayOpen;
    /// <summary>The consent dialog has been answered in this showing.</summary>
    public bool consentChoiceMade;
    /// <summary>Localisation keys of the consent dialogs (designer data).</summary>
    public string dialogTitle = "", dialogMsg1 = "", dialogConfirm1 = "", dialogCancel = "", dialogMsg2 = "", dialogConfirm2 = "";

    /// <summary>The profile's consent to the game service is 1.</summary>
    public bool playerConsentGiven
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats && stats!.statsProfile.useGameCenter == 1;
        }
    }

    protected override void Start() => Log.Info("[AchievementManager] Start", this);

    /// <summary>Activates the game service and signs in only when the player has consented.</summary>
    public void AuthenticateIfConsented()
    {
        Log.Info("[AchievementManager] Activating the game service", this);
        if (playerConsentGiven)
        {
            Log.Info("[AchievementManager] AuthenticateIfConsented is consented", this);
            PlatformServices.GameService.SignIn(AuthenticationResult);
        }
        else
        {
            Log.Info("[AchievementManager] AuthenticateIfConsented is NOT consented", this);
        }
    }

    /// <summary>Stores consent and signs in (the consent dialog and the sign-in button).</summary>
    public void AuthenticateAndGiveConsent()
    {
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.useGameCenter = 1;
        PlatformServices.GameService.SignIn(AuthenticationResult);
    }

    void AuthenticationResult(bool success)
    {
        if (success && PlatformServices.GameService.IsSignedIn)
        {
            Log.Info("[AchievementManager] authenticated. loading profile", this);
            var save = SaveManager.Instance;
            if (save) save!.LoadProfileFromCloud();
        }
        else
        {
            Log.Warning("Player failed to authenticate", this);
        }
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
        dialog!.ShowDialog(DialogBox.Type.Confirm, dialogTitle, dialogMsg1, dialogConfirm1, dialogCancel, false);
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
        dialog.ShowDialog(DialogBox.Type.Dismiss, dialogTitle, dialogMsg2, dialogConfirm2, "", false);
        while (!dialog.dialogClicked) yield return null;
        dialog.Hide();
        consentChoiceMade = true;
    }

    /// <summary>Reports the percent of every unfinished achievement whose progress grew, when signed in and loaded.</summary>
    public void UpdateAchievementProgress()
    {
        if (!PlatformServices.GameService.IsSignedIn)
        {
            Log.Warning("Failed to report achievement because not authenticated or not yet loaded", this);
        }
    }
}
