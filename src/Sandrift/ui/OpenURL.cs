using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Opens a fixed address, or the link under the touch in a label's text, through the system's link opener.</summary>
public class OpenURL : ScriptBehaviour
{
    /// <summary>The link value the text tables use to mean "no link here".</summary>
    public const string NoLink = "#";

    public string url = "";
    public UILabel? targetLabel;

    /// <summary>Opens <see cref="url"/>.</summary>
    public void Open() => LinkOpener.Open(url);

    public void OnClick()
    {
        if (!targetLabel) return;
        var link = targetLabel!.GetUrlAtScreenPoint(UICamera.lastTouchPosition);
        if (string.IsNullOrEmpty(link) || link == NoLink) return;
        // Only http, https and the game's own scheme get through the opener.
        LinkOpener.Open(link);
    }

    /// <summary>The social network's app link for that user, then its web page for that user.</summary>
    public void OpenTwitterURLScheme(string twitterHandle) => UIRow.OpenSocialUserPage(twitterHandle);
}
