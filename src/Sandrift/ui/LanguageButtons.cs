using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>One language button: switches the language behind a short fade to black.</summary>
public class ChangeLanguage : ScriptBehaviour
{
    public UIBoxCollider? buttonCollider;
    public UILabel? label;
    public GameObject? outline;
    /// <summary>Index into the languages.</summary>
    public int languageToSet;
    /// <summary>Set on the button that goes back to the system's language.</summary>
    public bool detect;

    const float Speed = 0.3f;

    public void OnClick() => StartCoroutine(Switch());

    IEnumerator Switch()
    {
        var gui = GUIManager.Instance;
        if (gui) gui!.FadeToBlack(true, Speed, 0f);
        yield return new WaitForSecondsRealtime(Speed);
        yield return new WaitForEndOfFrame();
        var manager = LocalisationManager.Instance;
        if (manager)
        {
            if (detect) manager!.ResetLanguage();
            else manager!.SetLanguage(languageToSet, true);
        }
        if (gui) gui!.FadeToBlack(false, Speed * 1.5f, Speed);
    }
}

/// <summary>The language page: one button a language, disabled for the current one.</summary>
public class GuiLanguageSelect : ScriptBehaviour
{
    public GameObject? languageButtonPrefab;
    public Transform? buttonParent;
    public UIGrid? buttonGrid;
    public ChangeLanguage[] buttonList = Array.Empty<ChangeLanguage>();

    /// <summary>The pages on screen, refreshed when the pause menu is initialised again after a language change.</summary>
    public static readonly List<GuiLanguageSelect> active = new();

    protected override void Start()
    {
        // No editor makes the buttons ahead of time: a page with none makes them when it first starts.
        if (buttonList.Length == 0) GenerateButtons();
    }

    protected override void OnEnable()
    {
        active.Add(this);
        UpdateButtons();
    }

    protected override void OnDisable() => active.Remove(this);

    /// <summary>Makes the buttons again from the language list. Labels are shaped when drawn, so the own names go in as they are stored.</summary>
    public void GenerateButtons()
    {
        for (int i = 0; i < buttonList.Length; i++)
            if (buttonList[i]) Destroy(buttonList[i].gameObject);
        var manager = LocalisationManager.Instance;
        if (!manager || !languageButtonPrefab || !buttonParent)
        {
            buttonList = Array.Empty<ChangeLanguage>();
            return;
        }
        var languages = manager!.languages;
        var list = new List<ChangeLanguage>(languages.Length);
        for (int i = 0; i < languages.Length; i++)
        {
            var copy = Instantiate(languageButtonPrefab!, buttonParent!, worldPositionStays: false);
            copy.transform.LocalScale = Vector3.One;
            copy.transform.LocalPosition = Vector3.Zero;
            copy.transform.LocalRotation = Quaternion.Identity;
            copy.name = string.Format(CultureInfo.InvariantCulture, "{0:D2} {1}", i, languages[i].name);
            var button = copy.GetComponent<ChangeLanguage>() ?? copy.AddComponent<ChangeLanguage>();
            button.languageToSet = i;
            var label = button.label ? button.label : copy.GetComponentInChildren<UILabel>(true);
            if (label) label!.text = languages[i].localisedName;
            copy.SetActive(true);
            list.Add(button);
        }
        buttonList = list.ToArray();
        AtlasSwitcher.UseAtlas(buttonParent!.gameObject, "Menu");
        LocalisationManager.PrepareLabels(buttonParent!.gameObject);
        if (buttonGrid) buttonGrid!.Reposition();
        UpdateButtons();
    }

    /// <summary>Enables every button but the current language's, and refreshes each.</summary>
    public void UpdateButtons()
    {
        var manager = LocalisationManager.Instance;
        var current = manager ? manager!.currentLanguage : null;
        for (int i = 0; i < buttonList.Length; i++)
        {
            var b = buttonList[i];
            if (!b) continue;
            bool isCurrent = manager && b.languageToSet >= 0 && b.languageToSet < manager!.languages.Length && manager.languages[b.languageToSet] == current;
            var collider = b.buttonCollider ? b.buttonCollider : b.gameObject.GetComponent<UIBoxCollider>();
            if (collider) collider!.enabled = !isCurrent;
            // The button's look follows its hit box: the current language's reads as not clickable.
            var look = b.gameObject.GetComponent<UIButton>();
            if (look) look!.isEnabled = !isCurrent;
            b.gameObject.SetActive(false);
            b.gameObject.SetActive(true);
        }
    }
}

/// <summary>A localised label or sprite whose text is formatted into <see cref="wrapString"/>; an empty key takes the label's own text.</summary>
public class UILocalizeExtended : UILocalize
{
    public string wrapString = "{0}";
    public bool started;

    protected override void Start()
    {
        started = true;
        OnLocalize();
    }

    protected override void OnEnable()
    {
        list.Add(this);
        if (started) OnLocalize();
    }

    public override void OnLocalize()
    {
        if (string.IsNullOrEmpty(key))
        {
            var label = gameObject.GetComponent<UILabel>();
            if (label) key = label!.text;
        }
        if (!string.IsNullOrEmpty(key)) value = Localization.Get(key);
    }

    public override string value
    {
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            string text;
            try { text = string.Format(wrapString ?? "{0}", value); }
            catch (FormatException)
            {
                Log.Error($"[UILocalizeExtended] {gameObject.name}: wrapString \"{wrapString}\" is not a format of one value; the text is shown unwrapped", this);
                text = value;
            }
            var label = gameObject.GetComponent<UILabel>();
            if (label)
            {
                var input = gameObject.GetComponentInParent<UIInput>(true);
                if (input && input!.label == label) input.defaultText = text;
                else label!.text = text;
                return;
            }
            var sprite = gameObject.GetComponent<UISprite>();
            if (!sprite) return;
            var button = gameObject.GetComponentInParent<UIButton>(true);
            if (button && button!.tweenTarget == gameObject) button.NormalSprite = text;
            sprite!.spriteName = text;
            sprite.MakePixelPerfect();
        }
    }
}

/// <summary>Shows a data-held text on its label when enabled and when asked.</summary>
public class GuiGetStringFromObject : ScriptBehaviour
{
    public UILabel? thisLabel;
    public StringObject? stringObject;

    protected override void OnEnable() => GetString();

    public void GetString()
    {
        if (!thisLabel) thisLabel = gameObject.GetComponent<UILabel>();
        if (thisLabel && stringObject != null) thisLabel!.text = stringObject.GetString();
    }
}
