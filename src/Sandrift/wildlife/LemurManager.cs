using Sandrift.Core;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Wildlife;

/// <summary>
/// Schedules the chasing creature: when its terrain sequence goes in, which other hand-made
/// sequences are held back while a chase may still happen, and the chase and escape flags.
/// </summary>
public class LemurManager : Singleton<LemurManager>
{
    /// <summary>A creature has woken and is not yet escaped.</summary>
    public bool lemurChasing;
    /// <summary>The creature's sequence is in the course (pending or chasing).</summary>
    public bool lemurActive;
    /// <summary>Sequences holding a chasm the creature cannot cross.</summary>
    public List<CustomSequence> impassableLemurChasmSequences = new();
    /// <summary>Metres after the run's start distance for the first insertion (designer data).</summary>
    public float firstLemurInsert;
    /// <summary>World x the camera must reach before the next insertion.</summary>
    public float nextLemurInsert;
    /// <summary>World x up to which hand-made sequences are held back; 0 when no creature is pending.</summary>
    public float nextChasm;

    /// <summary>
    /// True means the terrain must hold the sequence back: the camera has not passed
    /// <see cref="nextChasm"/> and the sequence is not one of the impassable chasms.
    /// </summary>
    public bool SequencePermitted(CustomSequence sequence)
    {
        return CameraX() <= nextChasm && !impassableLemurChasmSequences.Contains(sequence);
    }

    /// <summary>The creature has been escaped: the flags clear and sequences are no longer held back.</summary>
    public void LemurEscaped()
    {
        lemurActive = false;
        lemurChasing = false;
        nextChasm = 0f;
    }

    static float CameraX()
    {
        var cam = CameraScript.Instance;
        return cam ? cam!.transform.Position.X : Player.currentPosition.X;
    }
}
