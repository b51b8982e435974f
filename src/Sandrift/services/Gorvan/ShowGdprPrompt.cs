using System.Collections;
using Sandrift.Engine;
using Sandrift.UI;

namespace Sandrift.Services.Gorvan;

/// <summary>Asks the player for data-protection consent in the modal dialog: on start when an answer is needed, or on every click.</summary>
public class ShowGdprPrompt : ScriptBehaviour
{
    public enum PromptTrigger { OnStart = 0, OnClick = 1 }

    public PromptTrigger Trigger = PromptTrigger.OnStart;

    protected override void Awake()
    {
        // A settings button draws from the menu atlas like the page it stands on.
        if (Trigger == PromptTrigger.OnClick) AtlasSwitcher.UseAtlas(gameObject, "Menu");
    }

    protected override void Start()
    {
        if (Trigger == PromptTrigger.OnStart) StartCoroutine(PromptOnStart());
    }

    /// <summary>Bound to a button: asks again whatever the stored answers are.</summary>
    public void OnClick()
    {
        if (Trigger == PromptTrigger.OnClick) StartCoroutine(Prompt());
    }

    IEnumerator PromptOnStart()
    {
        while (!Gdpr.IsInitialized) yield return null;
        if (!Gdpr.IsConsentPromptRequired) yield break;
        yield return Prompt();
    }

    IEnumerator Prompt()
    {
        Log.Info("[ShowGdprPrompt] Prompting for consent", this);
        // The dialog box is a manager spawned at start-up; a prompt that starts first waits for it,
        // since every data-collecting service waits on the answer.
        var dialog = DialogBox.Instance;
        while (!dialog)
        {
            yield return null;
            dialog = DialogBox.Instance;
        }
        while (dialog!.IsShown) yield return null;
        dialog.ShowDialog(DialogBox.Type.Confirm, L("gdpr_title"), L("gdpr_message"), L("premium_popup_yes"), L("premium_popup_no"), false);
        while (!dialog.dialogClicked) yield return null;
        bool allow = dialog.dialogResponse;
        dialog.Hide();
        Log.Info("[ShowGdprPrompt] Applying response (" + (allow ? "True" : "False") + ")", this);
        Gdpr.IsGdprConsentGiven = allow;
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
