namespace Sandrift.Terrain;

/// <summary>A goal's request to favour one sequence: the sequence and its weight multiplier.</summary>
[Serializable]
public sealed class CustomSequenceProbability
{
    public CustomSequence? sequence;
    public float probabilityWeightMultiplier = 1f;

    public CustomSequenceProbability() { }

    public CustomSequenceProbability(CustomSequence sequence, float probabilityWeightMultiplier)
    {
        this.sequence = sequence;
        this.probabilityWeightMultiplier = probabilityWeightMultiplier;
    }
}
