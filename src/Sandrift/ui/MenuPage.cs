using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// One page of the pause menu. For now it carries only its vertical scroll view, which the
/// auto-scroll reads; the page's contents and switching come with the pause menu's pages.
/// </summary>
public class MenuPage : ScriptBehaviour
{
    /// <summary>The page's vertical scroll view.</summary>
    public UIScrollView? vertScrollView;
}
