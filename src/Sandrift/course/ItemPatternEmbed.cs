namespace Sandrift.Course;

/// <summary>Item patterns embedded in a keypoint. The pattern records come with item placement.</summary>
[Serializable]
public sealed class ItemPatternEmbed
{
}
