using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>What the sprite shadows share: the shadow child, the terrain mesh's curve values and the reference point by height mode.</summary>
public static class FlatShadow
{
    /// <summary>The shadow child of <paramref name="owner"/>: named after it with "_Shadow", on the shadow layer, at its pose.</summary>
    public static GameObject CreateChild(GameObject owner)
    {
        var child = new GameObject(owner.name + "_Shadow") { layer = ShadowManager.ShadowLayer };
        child.transform.SetParent(owner.transform, false);
        child.transform.LocalPosition = Vector3.Zero;
        child.transform.LocalRotation = Quaternion.Identity;
        return child;
    }

    /// <summary>The terrain mesh's curve depth and slope adjustment times the modifiers; 0.5 each without a terrain mesh.</summary>
    public static void CurveValues(float curveModifier, float slopeModifier, out float curveDepth, out float slopeAdjust)
    {
        var mesh = MeshGenerator.Instance;
        curveDepth = (mesh ? mesh!.curveDepth : 0.5f) * curveModifier;
        slopeAdjust = (mesh ? mesh!.slopeAdjust : 0.5f) * slopeModifier;
    }

    /// <summary>Takes the shared shadow length (times the modifier) and direction; true when either differs from the last change, which it then remembers.</summary>
    public static bool TakeLength(float lengthModifier, ref float length, ref float direction, ref float lengthPrev, ref float directionPrev)
    {
        length = ShadowManager.CurrentLength * lengthModifier;
        direction = ShadowManager.CurrentDirection;
        if (length == lengthPrev && direction == directionPrev) return false;
        lengthPrev = length;
        directionPrev = direction;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="terrainBelow"/> from the source record by the height mode: its position
    /// (the source's, the sprite's bottom centre, or that bottom centre at the height of set-up),
    /// its normal and direction copied or blended towards the source's.
    /// </summary>
    public static void Place(ref TerrainInfo terrainBelow, in TerrainInfo source, int heightMode, Transform t, float height,
        float startHeight, bool lerpNormal, float lerpSpeed, float deltaTime)
    {
        var p = t.Position;
        var up = t.Up;
        switch (heightMode)
        {
            case 1: // FollowSprite
            {
                var b = p - up * (height * 0.5f);
                terrainBelow.x = b.X; terrainBelow.y = b.Y;
                break;
            }
            case 2: // Static
            {
                var b = p - up * (height * 0.5f + (p.Y - startHeight));
                terrainBelow.x = b.X; terrainBelow.y = b.Y;
                break;
            }
            default:
                terrainBelow.x = source.x; terrainBelow.y = source.y;
                break;
        }
        terrainBelow.found = source.found;
        if (lerpNormal)
        {
            float f = MathF.Min(deltaTime * lerpSpeed, 1f);
            terrainBelow.nx += (source.nx - terrainBelow.nx) * f;
            terrainBelow.ny += (source.ny - terrainBelow.ny) * f;
            terrainBelow.dx += (source.dx - terrainBelow.dx) * f;
            terrainBelow.dy += (source.dy - terrainBelow.dy) * f;
        }
        else
        {
            terrainBelow.nx = source.nx; terrainBelow.ny = source.ny;
            terrainBelow.dx = source.dx; terrainBelow.dy = source.dy;
        }
    }
}
