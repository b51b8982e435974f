using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Marks the label that shows the build's version and the prefix it is shown with; the text itself is scene data.</summary>
public class VersionLabel : ScriptBehaviour
{
    public UILabel? thisLabel;
    public string prefix = "v";
}
