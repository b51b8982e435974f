using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>Developer drawing of terrain rays on the debug overlay.</summary>
public static class TerrainDebug
{
    static readonly Color rayColor = new(0.2f, 0.9f, 0.3f);
    static readonly Color aboveColor = new(0.2f, 0.4f, 1f);
    static readonly Color belowColor = new(1f, 0.2f, 0.2f);

    /// <summary>A cross at the ray's start, the ray itself, and a cross at the hit (blue above the surface, red below).</summary>
    public static void DrawRay(Vector2 origin, Vector2 direction, float length, TerrainInfo hit)
    {
        var o = new Vector3(origin, 0f);
        DebugDraw.Cross(o, 1f, rayColor);
        DebugDraw.Line(o, o + new Vector3(direction * length, 0f), rayColor);
        if (hit.found) DebugDraw.Cross(new Vector3(hit.position, 0f), 0.5f, hit.above ? aboveColor : belowColor);
    }
}
