using System.Numerics;
using Sandrift.Engine.Input;

namespace Sandrift.Core;

public static partial class Utilities
{
    /// <summary>One tracked finger of <see cref="GetTwoTouches()"/>.</summary>
    public class TouchEntry
    {
        /// <summary>A tracked finger was found this call.</summary>
        public bool used;
        public Touch touch;
        /// <summary>Screen position where the finger was first tracked.</summary>
        public Vector2 startPosition;
        /// <summary>Its position at the previous call.</summary>
        public Vector2 oldPosition;
    }

    const int NoFinger = -1;

    // Finger slots kept from one call to the next, so a gesture survives frames (and photo mode
    // closing and reopening). Both slots start on finger 0, so the first finger down fills both.
    static int[]? fingerIDs;
    static Vector2[]? fingerStarts;
    static Vector2[]? fingerPositions;

    /// <summary>The two fingers of a pinch or pan, each kept in its slot while it stays down; the same two entries every call.</summary>
    public static TouchEntry[] GetTwoTouches()
    {
        int n = InputSystem.touchCount;
        if (touchBuffer.Length < n) touchBuffer = new Touch[n * 2];
        for (int i = 0; i < n; i++) touchBuffer[i] = InputSystem.GetTouch(i);
        return GetTwoTouches(touchBuffer.AsSpan(0, n));
    }

    static Touch[] touchBuffer = new Touch[4];
    static readonly TouchEntry[] twoEntries = { new(), new() };

    internal static TouchEntry[] GetTwoTouches(ReadOnlySpan<Touch> touches)
    {
        if (fingerIDs == null || fingerStarts == null || fingerPositions == null)
        {
            fingerIDs = new int[2];
            fingerStarts = new Vector2[2];
            fingerPositions = new Vector2[2];
        }

        for (int k = 0; k < 2; k++)
        {
            if (fingerIDs[k] != NoFinger && FindLive(touches, fingerIDs[k]) < 0) fingerIDs[k] = NoFinger;
        }

        if (fingerIDs[0] == NoFinger && fingerIDs[1] != NoFinger)
        {
            fingerIDs[0] = fingerIDs[1];
            fingerStarts[0] = fingerStarts[1];
            fingerPositions[0] = fingerPositions[1];
            fingerIDs[1] = NoFinger;
        }

        for (int k = 0; k < 2; k++)
        {
            if (fingerIDs[k] != NoFinger) continue;
            int other = fingerIDs[1 - k];
            // The walk does not stop at the first free finger: the last one in the list wins.
            for (int i = 0; i < touches.Length; i++)
            {
                if (touches[i].fingerId == other || !IsLive(touches[i])) continue;
                fingerIDs[k] = touches[i].fingerId;
                fingerStarts[k] = touches[i].position;
                fingerPositions[k] = touches[i].position;
            }
        }

        // The two entries are reused from call to call: a caller reads them before asking again.
        var entries = twoEntries;
        for (int k = 0; k < 2; k++)
        {
            var entry = entries[k];
            entry.used = false;
            entry.touch = default;
            entry.startPosition = entry.oldPosition = Vector2.Zero;
            if (fingerIDs[k] == NoFinger) continue;
            int i = Find(touches, fingerIDs[k]);
            if (i < 0) continue;
            entry.oldPosition = fingerPositions[k];
            fingerPositions[k] = touches[i].position;
            entry.touch = touches[i];
            entry.used = true;
            entry.startPosition = fingerStarts[k];
        }
        return entries;
    }

    /// <summary>Forgets the finger slots, as on the first call; for tests.</summary>
    internal static void ResetTwoTouches()
    {
        fingerIDs = null;
        fingerStarts = null;
        fingerPositions = null;
    }

    static bool IsLive(in Touch t) => t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled;

    static int Find(ReadOnlySpan<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Length; i++) if (touches[i].fingerId == id) return i;
        return -1;
    }

    static int FindLive(ReadOnlySpan<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Length; i++) if (touches[i].fingerId == id && IsLive(touches[i])) return i;
        return -1;
    }
}
