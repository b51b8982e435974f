using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>A GUI manager with its UI root, creating the given screens as the game's does.</summary>
static class GuiSpawn
{
    /// <summary>Screens only wake in play: step the host once before.</summary>
    public static GUIManager Gui(params GuiScreenPrefab[] screens) => Make(screens, withInput: false);

    /// <summary>The GUI manager with its input camera and the designer's screens of these names (templates/ui/screens/).</summary>
    public static GUIManager GuiWithInput(params string[] screenNames) =>
        Make(Array.ConvertAll(screenNames, n => new GuiScreenPrefab { prefab = AssetDatabase.Load<GameObject>("templates/ui/screens/" + n)! }), withInput: true);

    static GUIManager Make(GuiScreenPrefab[] screens, bool withInput)
    {
        var root = GameObject.CreateTemplate("GUIManager");
        var uiRoot = GameObject.CreateTemplate("UI Root");
        uiRoot.transform.SetParent(root.transform, false);
        var gui = root.AddComponent<GUIManager>();
        gui.uiRoot = uiRoot.AddComponent<UIRoot>();
        if (withInput) gui.uiCamScript = uiRoot.AddComponent<UICamera>();
        gui.screenPrefabs = screens;
        Sandrift.Engine.Engine.Materialize(root);
        return gui;
    }

    /// <summary>The GUI manager with the designer's screens at these template paths.</summary>
    public static GUIManager Gui(params string[] screenTemplates) =>
        Gui(Array.ConvertAll(screenTemplates, p => new GuiScreenPrefab { prefab = AssetDatabase.Load<GameObject>(p)! }));
}
