namespace Sandrift.Progress;

/// <summary>One letter of a goal level's biome order with its run-time state.</summary>
[Serializable]
public class BiomeSelection
{
    /// <summary>"D", "C", "T", "R" or "-"; empty for an unknown letter.</summary>
    public string id = "";
    /// <summary>The rider has passed this selection's place.</summary>
    public bool spent;
    /// <summary>Course x at which this selection was placed.</summary>
    public float distance;
    /// <summary>The biome drawn for an "R" letter, kept until spent; -1 for none.</summary>
    public int recordedBiomeIndex = -1;
}
