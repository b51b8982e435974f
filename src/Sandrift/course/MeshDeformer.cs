using System.Numerics;
using Sandrift.Engine;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// Ripples a bouncy obstacle's mesh outwards from an impact point and lets it settle. For now only
/// the entry point the rider's bounce calls exists; the ripple itself, its sound and its dip of a
/// moving grind point come with the impact-ripple work.
/// </summary>
public class MeshDeformer : VideoCaptureCachable
{
    /// <summary>Starts a ripple at a world point (ignored while one runs). Stand-in: no ripple yet.</summary>
    public virtual void AddDeformingForce(Vector3 point, float force)
    {
    }
}
