using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Progress;

namespace Sandrift.Course;

/// <summary>One candidate look of a placement rule set, with its weight in the draw.</summary>
[Serializable]
public class WeightedPrefab
{
    public GameObject? prefab;
    /// <summary>The template's spawn data, filled by the item manager at set-up.</summary>
    [NonSerialized] public ItemData? data;
    public float probabilityWeight = 1f;
    /// <summary>Name of a stored float setting that adds to the weight (a workshop boost); empty for none.</summary>
    public string probabilityModifierWeightPref = "";
    /// <summary>When it names a statistic, the candidate counts only while that statistic is above 0.</summary>
    public StatValue stat = new();
    public GoalModifier[] goalModifiers = Array.Empty<GoalModifier>();

    /// <summary>Whether the candidate takes part in a weighted draw now.</summary>
    public bool counts => stat == null || stat.type == StatValue.Type.None || stat.currentValue > 0;

    /// <summary>The goal modifiers' weights, the own weight and the stored boost.</summary>
    public float currentProbabilityWeight
    {
        get
        {
            float w = probabilityWeight;
            for (int i = 0; i < goalModifiers.Length; i++)
                if (goalModifiers[i] != null) w += goalModifiers[i].GetProbabilityWeight();
            if (!string.IsNullOrEmpty(probabilityModifierWeightPref)) w += Prefs.GetFloat(probabilityModifierWeightPref, 0f);
            return w;
        }
    }
}
