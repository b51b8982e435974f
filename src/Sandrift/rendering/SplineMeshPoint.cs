using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Rendering;

/// <summary>One row of a <see cref="SplineMesh"/> band: a position, a width across its target's right axis, an offset and a colour.</summary>
public class SplineMeshPoint : ScriptBehaviour
{
    public Color color = Color.White;
    /// <summary>Its right axis runs across the band here.</summary>
    public Transform? target;
    public float width = 1f;
    /// <summary>Shift along the target's right axis, kept within half the width.</summary>
    public float offset;
    /// <summary>Add interpolated rows between this point and the next.</summary>
    public bool interpolate;
    public int resolution = 5;
    /// <summary>How the width moves from this point's to the next's; the constant 1 takes the next's on every row.</summary>
    public Curve interpolateCurve = Curve.Constant(0f, 1f, 1f);
    /// <summary>Written by the band before each build.</summary>
    public float scaleMultiplier = 1f;

    Transform Target => target ? target! : transform;
    public Vector3 right => Target.Right;
    public float clampedOffset => Mathx.Clamp(offset, -width / 2f, width / 2f) * scaleMultiplier;
    public float scaleWidth => width * scaleMultiplier;
    public Vector3 position => transform.Position + right * clampedOffset;
}
