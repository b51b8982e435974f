using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>One registered collectable: its object, transform and script, so that scans need no lookups.</summary>
public sealed class CollectableItem
{
    public GameObject obj;
    public Transform trans;
    public Collectable script;

    public CollectableItem(GameObject obj, Transform trans, Collectable script)
    {
        this.obj = obj;
        this.trans = trans;
        this.script = script;
    }
}
