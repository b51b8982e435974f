namespace Sandrift.Services;

/// <summary>One recorded run: its samples in time order.</summary>
[Serializable]
public class Record
{
    public List<HeatmapData> data = new();
}
