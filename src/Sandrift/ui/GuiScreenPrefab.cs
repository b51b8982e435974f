using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>The GUI manager's spawn-list entry: a manager entry whose copy goes under the UI root.</summary>
[Serializable]
public class GuiScreenPrefab : ManagerPrefab
{
    public override Transform? parent
    {
        get
        {
            var gui = GUIManager.Instance;
            if (!gui) return null;
            var root = gui!.uiRoot;
            return root ? root!.transform : gui.transform;
        }
    }
}
