using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Terrain;

/// <summary>Moves an object onto the ground below it (optionally turned to the slope) and hides it where there is none.</summary>
public class PlantOnTerrain : ScriptBehaviour
{
    /// <summary>How the ground is found: by physics ray or by the keypoint curve.</summary>
    public enum Type { Raycast = 0, Keypoint = 1 }

    public Type type = Type.Keypoint;
    public bool plantOnEnable = true;
    public bool plantEveryFrame;
    /// <summary>Hide the object when it ends up over a chasm.</summary>
    public bool disableInChasm;
    public LayerMask raycastLayerMask;
    public bool rotateToNormal;
    public bool preserveDepth;
    public float heightFromTerrain;
    public Vector3 positionOffset;
    /// <summary>Degrees about the up axis added to the slope rotation.</summary>
    public float rotateOffset;
    public Transform? rotateTrans;
    public PlantOnTerrain[] childPlants = Array.Empty<PlantOnTerrain>();
    /// <summary>Shown once planted; a distance marker hands it over while not yet planted.</summary>
    [NonSerialized] public Sandrift.UI.PopupNotification? popup;
    public Transform? thisTrans;
    public TerrainInfo terrainBelow;
    public bool planted;
    public bool checkSuccessful;

    protected override void OnEnable() => planted = false;

    protected override void OnDisable() => popup = null;

    protected override void Update()
    {
        if (plantEveryFrame || (!planted && plantOnEnable)) Plant();
    }

    /// <summary>Plants now, or waits (returning without planting) while the terrain there does not exist yet.</summary>
    public void Plant()
    {
        if (!thisTrans) thisTrans = transform;
        if (!rotateTrans) rotateTrans = thisTrans;
        var pos = thisTrans!.Position;
        if (type == Type.Keypoint)
        {
            var window = TerrainManager.keypoints;
            if (Application.IsPlaying && window != null && pos.X > window.mPosition.X) return;
            terrainBelow = TerrainManager.GetTerrainBelow(pos);
        }
        else
        {
            var mesh = MeshGenerator.Instance;
            if (Application.IsPlaying && mesh && pos.X > mesh!.lastGeneratedVert.X) return;
            terrainBelow = TerrainManager.GetTerrainBelowRay(pos, false, 10f);
        }
        if (!terrainBelow.found)
        {
            gameObject.SetActive(false);
            return;
        }
        // From the surface itself (depth 0); only preserveDepth keeps the object's own depth.
        var p = new Vector3(terrainBelow.position, 0f);
        if (rotateToNormal)
        {
            var along = new Vector3(terrainBelow.direction, 0f);
            rotateTrans!.Rotation = Quat.LookRotation(along, Vector3.UnitY) * Quat.AngleAxis(rotateOffset, Vector3.UnitY);
            p += rotateTrans.Right * positionOffset.X + rotateTrans.Up * (heightFromTerrain + positionOffset.Y) + rotateTrans.Forward * positionOffset.Z;
        }
        else
        {
            p += new Vector3(0f, heightFromTerrain, 0f) + positionOffset;
        }
        if (preserveDepth) p.Z = pos.Z;
        thisTrans.Position = p;
        planted = true;
        for (int i = 0; i < childPlants.Length; i++)
            if (childPlants[i]) childPlants[i].Plant();
        if (popup) popup!.Show();
        if (disableInChasm && TerrainManager.InChasm(p.X, 0f)) gameObject.SetActive(false);
    }
}
