using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// How far the wind and the passing rider bend a vertex of a plant or perch: a fast shake weighted by
/// the vertex colour's red, a slow bend and the rider's drag weighted by its alpha.
/// </summary>
public static class WindUtility
{
    public const float WindShakeSize = 0.2f;
    public const float WindShakeScaleX = 10f;
    public const float WindShakeScaleY = 5f;
    public const float WindShakeSpeed = 3.3333f;
    public const float WindBendSize = 8f;
    public const float WindBendScaleX = 40f;
    public const float WindBendScaleY = 5f;
    public const float WindBendSpeed = 70f;
    public const float PlayerDragSize = 20f;
    public const float PlayerDragStrength = 0.6f;
    public const float PlayerDragOffset = 5f;

    /// <summary>The swayed world position of a vertex (colour channels 0..1).</summary>
    public static Vector3 GetWindStrengthAtWorldPos(Vector3 input, Color vertexColor)
    {
        var rider = Player.currentPosition;
        float time = TimeManager._GameTime;
        float wind = LightingManager.currentWindStrength;
        float r = vertexColor.r;
        float a = vertexColor.a;
        // 3.14 rather than π: the stretch from 5 units behind the rider on keeps a faint drag.
        float drag = MathF.Sin(Mathx.Clamp01((input.X - rider.X + PlayerDragOffset + PlayerDragSize) / PlayerDragSize) * 3.14f);
        float shakeX = MathF.Sin(input.X / WindShakeSize + time * WindShakeSpeed);
        float shakeY = MathF.Sin(input.Y / WindShakeSize + time * WindShakeSpeed);
        float bendX = MathF.Sin(input.X / WindBendSize + time * WindBendSpeed);
        float bendY = MathF.Sin(input.Y / WindBendSize + time * WindBendSpeed);
        return new Vector3(
            input.X + a * drag * PlayerDragStrength + r * shakeX * WindShakeScaleX * 0.01f * wind + a * bendX * WindBendScaleX * 0.01f * wind,
            input.Y + r * shakeY * WindShakeScaleY * 0.01f * wind + a * bendY * WindBendScaleY * 0.01f * wind,
            input.Z);
    }
}
