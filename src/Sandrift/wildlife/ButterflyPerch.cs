using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A point of a plant where a butterfly may land; it sways with the wind as the plant's vertices do.</summary>
public class ButterflyPerch : ScriptBehaviour
{
    public bool available = true;
    public bool debug;
    public float debugScale = 1f;
    [NonSerialized] public Transform? thisTrans;
    /// <summary>The vertex colour whose wind sway the perch follows.</summary>
    public Color windColor = new(0f, 0f, 0f, 0f);
    public bool useWind = true;

    /// <summary>Where a butterfly sits: swayed by the wind when <see cref="useWind"/>.</summary>
    public Vector3 position
    {
        get
        {
            var p = (thisTrans ?? transform).Position;
            return useWind ? WindUtility.GetWindStrengthAtWorldPos(p, windColor) : p;
        }
    }

    public Quaternion rotation => (thisTrans ?? transform).Rotation;

    protected override void OnEnable()
    {
        thisTrans = transform;
        var manager = ButterflyPerchManager.Instance;
        if (manager) manager!.AddPerch(this);
        available = true;
    }

    protected override void OnDisable()
    {
        var manager = ButterflyPerchManager.Instance;
        if (manager) manager!.RemovePerch(this);
    }

    /// <summary>Claims the perch: turned a random angle about its own up and marked taken.</summary>
    public void Request()
    {
        var t = thisTrans ?? transform;
        t.Rotation = t.Rotation * Quat.AngleAxis(Rng.Range(-180f, 180f), Vector3.UnitY);
        available = false;
    }
}
