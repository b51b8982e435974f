using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;

namespace Sandrift.Core;

/// <summary>Sways its object about z around its designed rotation, wider as the wind blows harder.</summary>
public class OscillatingMotion : ScriptBehaviour
{
    public float speed = 1f;
    public float windFactor = 1f;
    /// <summary>Degrees either side at full wind.</summary>
    public float swing = 25f;
    public Quaternion centerSwingAngle = Quaternion.Identity;
    /// <summary>Phase, random per object so neighbours do not sway in step.</summary>
    public float offset;

    protected override void Awake()
    {
        offset = Rng.Range(0f, 10f);
        centerSwingAngle = transform.LocalRotation;
    }

    protected override void Update()
    {
        float w = swing * LightingManager.currentWindStrength * windFactor;
        var a = centerSwingAngle * Quat.AngleAxis(-w, Vector3.UnitZ);
        var b = centerSwingAngle * Quat.AngleAxis(w, Vector3.UnitZ);
        float t = MathF.Sin((Time.GameTime + offset) * speed) * 0.5f + 0.5f;
        transform.LocalRotation = Quat.Slerp(a, b, t);
    }
}
