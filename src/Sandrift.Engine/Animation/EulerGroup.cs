namespace Sandrift.Engine.Animation;

/// <summary>
/// The Euler angles of one transform as an animator writes them. The axes are collected and set
/// together once per evaluation, because reading angles back from a rotation may answer an
/// equivalent but different triple (x 180 reads as y 180, z 180), which would corrupt per-axis writes.
/// </summary>
internal sealed class EulerGroup
{
    public readonly Transform transform;
    public System.Numerics.Vector3 euler;
    public bool dirty;

    public EulerGroup(Transform transform)
    {
        this.transform = transform;
        euler = transform.LocalEulerAngles;
    }

    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        transform.LocalEulerAngles = euler;
    }
}
