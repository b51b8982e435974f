using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A development probe for tuning bounces in a test scene: it looks down its own negative up axis
/// and draws the path a rider coming down that way would bounce along.
/// </summary>
public class BounceCast : ScriptBehaviour
{
    /// <summary>Length of the probe ray, metres.</summary>
    public float speed = 5f;
    /// <summary>Scale of the reflected direction, as an obstacle's bounce scale.</summary>
    public float bounceScale = 2f;
    public float jumpStrength = 5f;
    /// <summary>What the probe can hit; everything when empty.</summary>
    public LayerMask mask;

    protected override void Update()
    {
        var t = transform;
        var origin = new Vector2(t.Position.X, t.Position.Y);
        var up = t.Up;
        var dir = Mathx.Normalized(new Vector2(-up.X, -up.Y));
        var hit = Physics2D.Raycast(origin, dir, speed, mask.value != 0 ? mask.value : ~0);
        if (!hit) return;
        var point = new Vector3(hit.point, t.Position.Z);
        DebugDraw.Line(t.Position, point, Color.White);
        var r = Mathx.Reflect(dir, Vector2.UnitY);
        var bounce = new Vector2(MathF.Max(r.X, 0f), MathF.Max(r.Y, 0f)) * bounceScale + new Vector2(1f, 1f) * (jumpStrength / 3f);
        DebugDraw.Line(point, point + new Vector3(bounce, 0f), new Color(1f, 0.4f, 0.1f));
        // Pressing space rippled the surface hit; the ripple comes with the deforming ground.
        if (InputSystem.GetKeyDown(Key.Space)) Log.Info("[BounceCast] Hit " + (hit.collider != null ? hit.collider.name : "nothing"), this);
    }
}
