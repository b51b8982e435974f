using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Core;

public static partial class Utilities
{
    /// <summary>The camera's horizontal field of view in degrees, from its vertical one and its aspect.</summary>
    public static float GetHorizontalFOV(Camera camera)
    {
        float half = camera.fieldOfView * 0.5f * Mathx.Deg2Rad;
        return 2f * MathF.Atan(MathF.Tan(half) * camera.aspect) * Mathx.Rad2Deg;
    }

    /// <summary>The world width and height the camera shows at distance <paramref name="d"/>.</summary>
    public static Vector2 ScreenSizeWorld(Camera camera, float d)
    {
        float height = 2f * d * MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
        float width = height * Screen.Width / Screen.Height;
        return new Vector2(width, height);
    }

    /// <summary>The vertical field of view in degrees that shows <paramref name="height"/> world units at distance <paramref name="d"/>.</summary>
    public static float WorldHeightToFOV(Camera camera, float d, float height) =>
        2f * MathF.Atan(height / (2f * d)) * Mathx.Rad2Deg;
}
