using System.Numerics;

namespace Sandrift.Services;

/// <summary>One sample of a recorded run: the rider's world position and a coarse state code (0 ground, 1 air, 2 wall, 3 rail).</summary>
[Serializable]
public class HeatmapData
{
    public Vector3 position;
    public int state;

    public HeatmapData() { }

    public HeatmapData(Vector3 position, int state)
    {
        this.position = position;
        this.state = state;
    }
}
