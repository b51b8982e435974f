using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>
/// One terrain segment, ending at (x, y) and covering (x − width, x]. It rises by <see cref="height"/>
/// along its <see cref="shape"/>. A chasm keypoint is a gap with no surface. Copied on every read.
/// </summary>
[Serializable]
public struct Keypoint
{
    /// <summary>Which warning sign stands before a chasm.</summary>
    public enum ChasmType { Standard = 0, Wall = 1, Balloon = 2 }

    /// <summary>Serial number: how many keypoints the window appended before this one.</summary>
    public int index;
    public float width;
    /// <summary>Signed rise from start to end; negative runs downhill.</summary>
    public float height;
    public float x;
    public float y;
    public HillShape shape;
    /// <summary>Factor on the mesh segment width for this keypoint; 0 reads as 1.</summary>
    public float segmentScale;
    public bool isChasm;
    public bool chasmActive;
    public bool chasmHasWarningSign;
    public ChasmType chasmType;
    public float chasmWarningSignDistance;
    public bool chasmHasRamp;
    public bool chasmUsesSlowmo;
    public bool cinematicZone;
    public bool hasPatterns;
    public ItemPatternEmbed? itemPatterns;

    public readonly float start => x - width;
    public readonly float end => x;
    public readonly float center => x - width * 0.5f;
    public readonly Vector2 startPoint => new(x - width, y - height);
    public readonly Vector2 endPoint => new(x, y);
    public readonly Vector2 centerPoint => new(x - width * 0.5f, y - height * 0.5f);

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    public readonly Bounds bounds => new(new Vector3(x - width * 0.5f, y - height * 0.5f, 0f), new Vector3(width, height, 1f));

    /// <summary>Surface height at world x along this keypoint's curve.</summary>
    public readonly float HeightAt(float worldX) => Core.Utilities.EaseCurve(shape, y - height, height, worldX - (x - width), width);

    /// <summary>Authoring aid: chains each element's end point onto the previous one's; the first keeps its position.</summary>
    public static void CalculatePositionValues(IList<Keypoint> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var k = list[i];
            k.x = list[i - 1].x + k.width;
            k.y = list[i - 1].y + k.height;
            list[i] = k;
        }
    }
}
