using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// One row of a <see cref="UIList"/>: a label (and perhaps a sub-label, a picture, a link icon and
/// button, a strikethrough), refilled in place whenever its list is refilled.
/// </summary>
public class UIRow : ScriptBehaviour
{
    public GameObject? obj;
    public Transform? trans;
    public UILabel? label, subLabel;
    /// <summary>The texts last set.</summary>
    public string labelText = "", subLabelText = "";
    /// <summary>The row's backing; stretched to the list's container, every other one shaded apart.</summary>
    public UISprite? background;
    /// <summary>The row's picture, when it has one.</summary>
    public UITexture? sprite;
    /// <summary>Free for callers (a goal id, a player id).</summary>
    public string identifier = "";
    /// <summary>Where the row's button leads: an address, or a user name on the social network.</summary>
    public string url = "";
    public bool isTwitterHandle;
    public GameObject? linkSprite;
    public UIButton? button;
    public Color activeColor = new(0f, 0f, 0f, 0.8f);
    public Color disabledColor = new(0f, 0f, 0f, 0.3f);
    /// <summary>A line through the label, shown on disabled rows.</summary>
    public GameObject? strikethrough;
    /// <summary>The row's animations (goal rows: "Complete" and "Show Skip Button").</summary>
    public GuiAnimateObject? animations;

    /// <summary>The picture's texture; none without a picture widget, and setting it then does nothing.</summary>
    public Texture2D? image
    {
        get => sprite ? sprite!.mainTexture : null;
        set { if (sprite) sprite!.mainTexture = value; }
    }

    /// <summary>Refills the label alone; the row keeps its link and counts as linked.</summary>
    public void UpdateLabels(string labelNew, bool disabled, int maxLabelWidth) =>
        UpdateLabels(labelNew, null, disabled, maxLabelWidth, null, false);

    /// <summary>Refills the row: texts, disabled look, link and width.</summary>
    public UIRow UpdateLabels(string labelNew, string? subLabelNew, bool disabled, int maxLabelWidth, string? newUrl, bool newIsTwitterHandle)
    {
        var go = obj ? obj! : gameObject;
        go.SetActive(true);
        labelText = labelNew ?? "";
        subLabelText = subLabelNew ?? "";
        if (label) label!.text = labelText;
        if (subLabel) subLabel!.text = subLabelText;

        if (label) label!.color = disabled ? disabledColor : activeColor;
        if (strikethrough) strikethrough!.SetActive(disabled);

        // An empty or missing address keeps the previous link.
        if (!string.IsNullOrEmpty(newUrl))
        {
            url = newUrl!;
            isTwitterHandle = newIsTwitterHandle;
        }
        // Only an address given as exactly "" takes the link away; a row filled without one stays linked.
        bool linked = newUrl == null || newUrl.Length > 0;
        if (linkSprite) linkSprite!.SetActive(linked);
        if (button) button!.isEnabled = linked;

        UpdateWidth(maxLabelWidth);
        return this;
    }

    /// <summary>Wraps the label at <paramref name="maxLabelWidth"/> when its natural width is wider, or always for right-to-left text (0: no limit).</summary>
    public void UpdateWidth(int maxLabelWidth)
    {
        if (!label) return;
        var l = label!;
        if (maxLabelWidth > 0)
        {
            l.overflowMethod = UILabelOverflow.ResizeFreely;
            l.ProcessText();
            // Text read from the right takes the row's whole width, so it sits at the row's right end.
            bool fromRight = l.alignment == UILabelAlignment.Left && l.layout.startsRightToLeft;
            if (l.printedSize.X > maxLabelWidth || fromRight)
            {
                l.overflowMethod = UILabelOverflow.ResizeHeight;
                l.width = maxLabelWidth;
            }
        }
        l.ProcessText();
        CentreStrike(l);
    }

    // The strike runs through the middle of the label's first line, however tall the script's lines are.
    void CentreStrike(UILabel l)
    {
        if (!strikethrough) return;
        var st = strikethrough!.transform;
        var r = l.WorldRect;
        float lineHeight = l.layout.lineWidths.Count > 1 ? (r.W - r.Y) / l.layout.lineWidths.Count : r.W - r.Y;
        var p = st.Position;
        float y = r.W - lineHeight * 0.5f;
        if (MathF.Abs(p.Y - y) > 0.01f) st.Position = p with { Y = y };
    }

    // Where the template put the two labels, kept from the first layout so a switch back to
    // left-to-right text restores them.
    bool homeKept;
    float labelHomeX, subLabelHomeX;
    UIPivot subLabelHomePivot;
    UILabelAlignment subLabelHomeAlignment;

    /// <summary>
    /// Lays a labelled value out for the reading direction. Read from the right, the row is mirrored:
    /// the value starts where the label started and the label ends where the value ended.
    /// </summary>
    public void SetMirrored(bool mirrored)
    {
        if (!label || !subLabel) return;
        var l = label!;
        var v = subLabel!;
        if (!homeKept)
        {
            if (!mirrored) return;
            homeKept = true;
            labelHomeX = l.transform.LocalPosition.X;
            subLabelHomeX = v.transform.LocalPosition.X;
            subLabelHomePivot = v.pivot;
            subLabelHomeAlignment = v.alignment;
        }
        if (mirrored)
        {
            v.pivot = UIPivot.Left;
            v.alignment = UILabelAlignment.Left;
            SetX(v.transform, labelHomeX);
            SetX(l.transform, subLabelHomeX - l.width * l.transform.LocalScale.X);
        }
        else
        {
            v.pivot = subLabelHomePivot;
            v.alignment = subLabelHomeAlignment;
            SetX(v.transform, subLabelHomeX);
            SetX(l.transform, labelHomeX);
        }
        v.ProcessText();
    }

    static void SetX(Transform t, float x)
    {
        var p = t.LocalPosition;
        t.LocalPosition = p with { X = x };
    }

    /// <summary>The row's button: opens its address, or the user's page on the social network.</summary>
    public void OpenUrl()
    {
        if (string.IsNullOrEmpty(url)) return;
        if (isTwitterHandle) OpenTwitterURLScheme(url);
        else LinkOpener.Open(url);
    }

    /// <summary>Opens the social network's app link for a user, then its web page for that user.</summary>
    public void OpenTwitterURLScheme(string twitterHandle) => OpenSocialUserPage(twitterHandle);

    /// <summary>The social network's app link for a user, then its web page for that user.</summary>
    public static void OpenSocialUserPage(string twitterHandle)
    {
        if (string.IsNullOrWhiteSpace(twitterHandle)) return;
        var links = SocialLinkSettings.Current;
        // The handle is outside text: escaped, so it can only ever be the value of the one key.
        var handle = Uri.EscapeDataString(twitterHandle.Trim());
        LinkOpener.Open(links.appLink + "/user?screen_name=" + handle);
        LinkOpener.Open(links.webPage + handle);
    }

    /// <summary>Text from outside (a player's name) with the label markup made inert.</summary>
    public static string EscapeMarkup(string? text)
    {
        if (string.IsNullOrEmpty(text) || text!.IndexOf('[') < 0) return text ?? "";
        // A zero-width joiner after each bracket stops the label reading "[...]" as a tag.
        return text.Replace("[", "[\u200B");
    }
}
