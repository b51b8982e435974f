using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Terrain;

/// <summary>Developer tool: a thousand terrain height lookups a frame by curve or by ray, to compare their cost.</summary>
public class KeypointVsRay : ScriptBehaviour
{
    public enum Mode { Keypoint = 0, Ray = 1 }

    public Mode mode;
    /// <summary>The last answer.</summary>
    public float terrainHeight;
    public Transform? thisTrans;
    public LayerMask raycastLayerMask;

    protected override void Start() => thisTrans = transform;

    protected override void Update()
    {
        var pos = thisTrans!.Position;
        for (int i = 0; i < 1000; i++)
        {
            if (mode == Mode.Keypoint)
            {
                terrainHeight = TerrainManager.GetTerrainHeight(pos.X);
                terrainHeight = TerrainManager.GetTerrainHeight(pos.X);
            }
            else
            {
                var hit = Physics2D.Raycast(new Vector2(pos.X, pos.Y + 100f), -Vector2.UnitY, float.PositiveInfinity, raycastLayerMask);
                terrainHeight = hit ? hit.point.Y : float.NaN;
            }
        }
    }
}
