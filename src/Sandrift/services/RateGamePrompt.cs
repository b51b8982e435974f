using System.Collections;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// Asks once per install, from a given goal level on, to rate the game; a yes opens the game's store
/// page. The check runs each time the carrying object is enabled.
/// </summary>
public class RateGamePrompt : ScriptBehaviour
{
    /// <summary>The lowest goal level, counted from 1, at which the prompt may be shown.</summary>
    public int MinimumPlayerLevel = 12;
    public const string DidShowRateGamePromptKey = "Gorvan.DidShowRateGamePrompt";

    /// <summary>The prompt has been shown (scheduled) on this install; every write saves the store.</summary>
    public static bool DidShowRateGamePrompt
    {
        get => Prefs.GetInt(DidShowRateGamePromptKey, 0) != 0;
        set
        {
            Prefs.SetInt(DidShowRateGamePromptKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>The game's page in the store: the store's application page and the package identifier.</summary>
    public static string androidMarketUrl => StoreLinkSettings.Current.StorePageOf(Application.identifier);

    protected override void OnEnable()
    {
        var stats = StatsManager.Instance;
        int level = stats ? stats!.statsProfile.currentGoalLevel : 0;
        if (level + 1 < MinimumPlayerLevel || DidShowRateGamePrompt) return;
        // Stored before the dialog shows: a game closed before it comes never asks again.
        DidShowRateGamePrompt = true;
        StartCoroutine(ShowRatePrompt());
    }

    public IEnumerator ShowRatePrompt()
    {
        yield return new WaitForSeconds(1f);
        var dialog = DialogBox.Instance;
        while (dialog && dialog!.IsShown) yield return null;
        if (!dialog)
        {
            Log.Warning("[RateGamePrompt] No dialog box in the scene; the rating prompt is skipped", this);
            yield break;
        }
        dialog!.ShowDialog(DialogBox.Type.Confirm, L("rate_game_title"), L("rate_game_message"), L("rate_game_now"), L("rate_game_never"), false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse) LinkOpener.Open(androidMarketUrl);
        dialog.Hide();
    }

    static string L(string key) => LocalisationManager.Localise(key);
}
