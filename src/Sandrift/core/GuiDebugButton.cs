using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A development button: it switches its own object off at creation, so debug buttons never show.</summary>
public class GuiDebugButton : ScriptBehaviour
{
    public bool isHidden;

    protected override void Awake() => gameObject.SetActive(false);
}
