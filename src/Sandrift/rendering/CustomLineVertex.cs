using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>One point of a ribbon, in the ribbon object's local space.</summary>
[Serializable]
public class CustomLineVertex
{
    public Vector3 position;
    public Color color = Color.White;
    public float width = 1f;
}
