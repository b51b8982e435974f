using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;

namespace Sandrift.Terrain;

/// <summary>A hand-made stretch of keypoints inserted into the course by weight from a biome's pool.</summary>
public sealed class CustomSequence : DataAsset
{
    public bool isActive = true;
    public int difficultyRating;
    /// <summary>Base weight in the biome's pool.</summary>
    public float probabilityWeight = 1f;
    /// <summary>Run time: an incomplete goal suggests this sequence.</summary>
    public bool isSuggestedSequence;
    /// <summary>Run time while suggested: the suggesting goal's multiplier.</summary>
    public float probabilityWeightMultiplier = 1f;
    public float probabilityWeightOverride = 1f;
    /// <summary>Exclude obstacle items over the sequence.</summary>
    public bool removeObstacles;
    public ItemExcludeType[] itemTypesToExclude = Array.Empty<ItemExcludeType>();
    public Character.Type[] excludeSequenceForCharacters = Array.Empty<Character.Type>();
    /// <summary>Bit mask of <see cref="itemTypesToExclude"/>, built by the item manager at start.</summary>
    public int excludeMask;
    /// <summary>Authored widths and heights; end points are written on insertion.</summary>
    public Keypoint[] keypoints = Array.Empty<Keypoint>();
    public bool isTransition;
    public float transitionStart, transitionSwitch, transitionEnd;
    /// <summary>Insert only when the profile's sandboard flag is set.</summary>
    public bool sandboardRequired;
    public bool canTakeSnapshot = true;
    public Color[] snapshotPixels = Array.Empty<Color>();

    /// <summary>The pool weight: raised by the suggesting goal's multiplier while the game runs.</summary>
    public float activeProbabilityWeight =>
        Application.IsPlaying && isSuggestedSequence ? probabilityWeight * probabilityWeightMultiplier : probabilityWeight;

    public bool hasChasm
    {
        get
        {
            for (int i = 0; i < keypoints.Length; i++) if (keypoints[i].isChasm) return true;
            return false;
        }
    }

    /// <summary>Summed width of the keypoints.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < keypoints.Length; i++) sum += keypoints[i].width;
            return sum;
        }
    }

    /// <summary>Summed height of the keypoints.</summary>
    public float height
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < keypoints.Length; i++) sum += keypoints[i].height;
            return sum;
        }
    }

    /// <summary>The current character is one the sequence is never inserted for.</summary>
    public bool excludesCharacter => Array.IndexOf(excludeSequenceForCharacters, CharacterManager.CurrentType) >= 0;
}
