using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Core;

/// <summary>A trigger zone that fires the current tutorial step's collider hint, whatever enters it.</summary>
public class TutorialTrigger : ScriptBehaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var manager = TutorialManager.Instance;
        if (manager) manager!.ColliderTriggerReached();
    }
}
