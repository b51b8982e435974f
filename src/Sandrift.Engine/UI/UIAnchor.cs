namespace Sandrift.Engine.UI;

/// <summary>
/// One edge anchor: the edge sits at <see cref="relative"/> (0, 0.5 or 1) across the target's
/// rectangle plus <see cref="absolute"/> UI units. The target is a widget, a clipping panel, or the
/// UI root (the whole screen); without a target the edge is free.
/// </summary>
[Serializable]
public sealed class UIAnchor
{
    public Transform? target;
    public float relative;
    public int absolute;

    public bool IsSet => target is not null && target;

    public void Set(Transform? to, float rel, int abs)
    {
        target = to;
        relative = rel;
        absolute = abs;
    }
}
