using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// One page of the pause menu: its root, its title in the title bar, the container widget that sizes
/// it and, when it scrolls on its own, the draggable panel with its vertical scroll view.
/// </summary>
public class MenuPage : ScriptBehaviour
{
    public Platform showOnPlatform = Platform.ALL;
    public bool disableForDemo, disableForAmazon, disableForHuawei;
    /// <summary>The title's text, cached when the components are.</summary>
    public string pageTitle = "";
    /// <summary>On screen in the last layout.</summary>
    public bool visible;
    public Transform? rootTransform, titleTransform;
    public UIWidget? containerWidget;
    /// <summary>The page's dark backing in its container, when it has one: its own panel clips to it.</summary>
    public UIWidget? backing;
    public UILabel? titleLabel;
    /// <summary>Distance from this title to the next, set by the title layout.</summary>
    public float spacingToNextTitle;
    public bool hasPanel;
    public UIPanel? panel;
    public Transform? panelTrans;
    /// <summary>The page's vertical scroll view.</summary>
    public UIScrollView? vertScrollView;

    public const string ContainerName = "3 Container";
    public const string PanelName = "2 Draggable Panel";
    public const string BackingName = "Backing";

    /// <summary>False for a demo-only hidden page while a demo runs, or off this platform. The store switches never hide a page here.</summary>
    public bool pageActive
    {
        get
        {
            if (disableForDemo && DemoManager.Instance) return false;
            return PlatformManager.IncludesCurrentPlatform(showOnPlatform);
        }
    }

    /// <summary>Finds the page's parts: its container, its title under the menu's title bar, its label and its own panel.</summary>
    public void CacheComponents()
    {
        rootTransform = transform;
        var container = transform.Find(ContainerName);
        containerWidget = container ? container!.gameObject.GetComponent<UIWidget>() : null;
        if (!containerWidget) Log.Warning("[MenuPage] Could not locate container widget for " + gameObject.name, this);
        var frame = container ? container!.Find(BackingName) : null;
        backing = frame ? frame!.gameObject.GetComponent<UIWidget>() : null;

        var menu = GuiPauseMenu.Instance;
        titleTransform = menu && menu!.titleContainerTrans ? menu.titleContainerTrans!.Find(gameObject.name) : null;
        if (!titleTransform) Log.Warning(string.Format("[MenuPage] This page ({0}) is missing a title transform. Assign in inspector", gameObject.name), this);
        else
        {
            titleLabel = titleTransform!.gameObject.GetComponentInChildren<UILabel>(true);
            // The title is measured for the layout before its own start would fill it.
            var localize = titleTransform.gameObject.GetComponentInChildren<UILocalize>(true);
            if (localize) localize!.OnLocalize();
            if (titleLabel) pageTitle = titleLabel!.text;
        }

        panelTrans = transform.Find(PanelName);
        hasPanel = panelTrans;
        if (hasPanel)
        {
            panel = panelTrans!.gameObject.GetComponent<UIPanel>();
            vertScrollView = panelTrans.gameObject.GetComponent<UIScrollView>();
        }
    }

    /// <summary>Sizes the title's collider to the label plus the spacing between titles.</summary>
    public void ScaleCollider(int titleSpacing)
    {
        var collider = titleTransform ? titleTransform!.gameObject.GetComponent<UIBoxCollider>() : null;
        if (!collider)
        {
            Log.Warning("[MenuPage] Could not locate title collider for " + gameObject.name, this);
            return;
        }
        float scale = titleLabel ? titleLabel!.transform.LocalScale.X : 1f;
        if (scale == 0f) scale = 1f;
        float width = titleLabel ? titleLabel!.printedSize.X : 0f;
        collider!.size = new Vector2(titleSpacing / scale + width, 100f);
    }
}
