using System.Collections;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// The crossover page's buttons: the sibling game's store buttons when it is not installed, else the
/// mailing-list sign-up; and links to its social and store pages.
/// </summary>
public class BrevanderCrossoverActions : ScriptBehaviour
{
    public const string SignUpTaglineKey = "crossover_emailsignup_tagline";
    /// <summary>Longest address sent; longer input is cut.</summary>
    public const int MaxEmailLength = 254;
    /// <summary>How long a sign-up may take before it counts as failed.</summary>
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(10);

    public UILabel? subLabel;
    public GameObject[] appStoreButtons = Array.Empty<GameObject>();
    public GameObject? emailGroup;
    public GameObject? emailSignUpObject;
    public GameObject? emailCheckmark;
    public GameObject? emailThanksObject;

    /// <summary>The sign-up running, if any.</summary>
    [NonSerialized] public bool sending;
    /// <summary>A sign-up from this panel succeeded: it keeps showing the thanks.</summary>
    [NonSerialized] public bool signedUp;

    protected override void OnEnable()
    {
        bool installed = BrevanderChecker.IsBrevanderInstalled();
        foreach (var b in appStoreButtons) if (b) b.SetActive(!installed);
        if (emailGroup) emailGroup!.SetActive(installed);
        // A screen shows with every object under it switched on, so the form or the thanks is set
        // here each time: the form until a sign-up succeeds, the thanks from then on.
        if (emailSignUpObject) emailSignUpObject!.SetActive(!signedUp);
        if (emailCheckmark) emailCheckmark!.SetActive(signedUp);
        if (emailThanksObject) emailThanksObject!.SetActive(signedUp);
        if (installed && subLabel)
        {
            var localize = subLabel!.GetComponent<UILocalize>();
            if (localize) localize!.key = SignUpTaglineKey;
            subLabel.text = LocalisationManager.Localise(SignUpTaglineKey);
        }
    }

    static StoreLinkSettings Links => StoreLinkSettings.Current;

    public void ShowTekoTwitter() => LinkOpener.Open(Links.socialPageA);
    public void ShowTekoFacebook() => LinkOpener.Open(Links.socialPageB);
    public void ShowTekoInstagram() => LinkOpener.Open(Links.socialPageC);
    public void ShowBrevanderInAppStore() => LinkOpener.Open(Links.appStorePage + Uri.EscapeDataString(Links.brevanderAppStoreId));
    public void ShowBrevanderInPlayStore() => LinkOpener.Open(Links.StorePageOf(Links.brevanderPackage));
    public void ShowBrevanderInAmazonStore() => LinkOpener.Open(Links.tvStorePage + Uri.EscapeDataString(Links.brevanderTvStoreId));

    /// <summary>Sends the address typed into the input that fired the button; the field is cleared at once.</summary>
    public void SignUpForMailingList()
    {
        var input = UIInput.current;
        if (!input) input = emailSignUpObject ? emailSignUpObject!.GetComponentInChildren<UIInput>() : null;
        if (!input) return;
        string email = input!.value ?? "";
        input.value = "";
        StartCoroutine(SubmitEmail(email));
    }

    public IEnumerator SubmitEmail(string email)
    {
        if (email.Length > MaxEmailLength) email = email[..MaxEmailLength];
        var links = Links;
        Log.Info("[BrevanderCrossover] Signing up an address for the mailing list", this);
        string? url = links.MailingListUrl();
        sending = true;
        WebRequestOperation? op = null;
        if (url != null)
        {
            var fields = new Dictionary<string, string>
            {
                ["EMAIL"] = email,
                ["b_" + links.mailingListAccount + "_" + links.mailingListId] = "",
            };
            op = PlatformServices.Web.PostForm(url, fields, PostTimeout, new Dictionary<string, string> { ["Accept"] = "*/*" });
            while (!op.isDone) yield return null;
        }
        sending = false;
        if (op == null || !op.succeeded)
        {
            string why = op == null ? "no mailing-list service is configured" : op.error.Length > 0 ? op.error : "HTTP " + op.status;
            Log.Warning("[BrevanderCrossover] The sign-up failed: " + why, this);
            // Nothing waits on this notice, so it closes itself once answered.
            DismissDialog.Show(LocalisationManager.Localise("crossover_emailsignup_error_title"),
                LocalisationManager.Localise("crossover_emailsignup_error_message"), "OK", "Cancel");
            yield break;
        }
        signedUp = true;
        if (emailSignUpObject) emailSignUpObject!.SetActive(false);
        if (emailCheckmark) emailCheckmark!.SetActive(true);
        if (emailThanksObject) emailThanksObject!.SetActive(true);
        string body = op.text;
        if (body.Contains("Subscription Confirmed", StringComparison.Ordinal))
            Log.Info("[BrevanderCrossover] Subscription confirmed", this);
        else if (body.Contains("is already subscribed to list", StringComparison.Ordinal))
            Log.Info("[BrevanderCrossover] Subscription confirmed: the address was already on the list", this);
        else
            Log.Warning("[BrevanderCrossover] The sign-up answer confirmed nothing known", this);
    }
}
