using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>One piece of a backdrop tile, shown only while it overlaps the screen horizontally.</summary>
public class BiomeSubTile : ScriptBehaviour
{
    /// <summary>The piece's extent along x around its position.</summary>
    public float width = 1000f;
    /// <summary>World positions of the piece's edges at the last refresh.</summary>
    public Vector3 leftPoint, rightPoint;
    [NonSerialized] Camera? storedCamera;

    /// <summary>The main camera, looked up on first use and kept.</summary>
    public Camera? thisCamera
    {
        get
        {
            if (!storedCamera) storedCamera = Camera.main;
            return storedCamera;
        }
    }

    /// <summary>Refreshes the edge points from the piece's current world position.</summary>
    public void UpdateEdgePoints()
    {
        var p = transform.Position;
        var half = new Vector3(width * 0.5f, 0f, 0f);
        leftPoint = p - half;
        rightPoint = p + half;
    }

    /// <summary>Whether the piece's edges straddle any part of the view horizontally.</summary>
    public bool IsVisible()
    {
        var cam = thisCamera;
        if (!cam) return false;
        return cam!.WorldToViewportPoint(leftPoint).X < 1f && cam.WorldToViewportPoint(rightPoint).X > 0f;
    }
}
