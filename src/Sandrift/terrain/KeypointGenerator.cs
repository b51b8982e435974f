using System.Globalization;
using System.Numerics;
using System.Text;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>
/// The window of keypoints that exist now: from the keypoint under the rider to a little past the
/// camera's view. Reading past the last keypoint generates hills of the current zone on demand.
/// </summary>
public sealed class KeypointGenerator
{
    /// <summary>Number of slots; valid indices are 0..Capacity − 1.</summary>
    public const int Capacity = 50;

    /// <summary>The slots; those past <see cref="lastGeneratedIndex"/> hold stale copies.</summary>
    public Keypoint[] list;
    public int lastGeneratedIndex = -1;
    /// <summary>End point of the last appended keypoint: where the next one starts.</summary>
    public Vector2 mPosition;
    /// <summary>Keypoints ever appended; the next keypoint's serial number.</summary>
    public int mCount;
    public AutomatedTerrain? storedAutomatedTerrain;
    public int automatedTerrainState;
    /// <summary>Next hill-type index in scripted mode.</summary>
    public int current;

    bool reportedFull;

    public KeypointGenerator(Vector2 origin)
    {
        list = new Keypoint[Capacity];
        mPosition = origin;
        list[0] = new Keypoint { x = origin.X, y = origin.Y };
    }

    public int Length => lastGeneratedIndex + 1;

    public Vector2 lastUsedPosition => mPosition;

    /// <summary>The terrain manager's current zone, or none when no manager runs.</summary>
    public TerrainZone? currentZone => TerrainManager.Instance?.currentZone;

    /// <summary>The scripted terrain while it is active, found once.</summary>
    public AutomatedTerrain? automatedTerrain
    {
        get
        {
            if (!AutomatedTerrain.isActive) return null;
            if (!storedAutomatedTerrain) storedAutomatedTerrain = AutomatedTerrain.Instance;
            return storedAutomatedTerrain ? storedAutomatedTerrain : null;
        }
    }

    /// <summary>A copy of slot i, generating hills of the current zone up to it; an empty keypoint (width 0) when it cannot exist.</summary>
    public Keypoint this[int requestedIndex]
    {
        get
        {
            if (requestedIndex >= Capacity)
            {
                Log.Error("[KeypointGenerator] Not enough Keypoints! Increase size!");
                return default;
            }
            if (requestedIndex < 0) return default;
            if (requestedIndex > lastGeneratedIndex && !Generate(requestedIndex)) return default;
            return list[requestedIndex];
        }
        set => list[requestedIndex] = value;
    }

    /// <summary>Generates from the current zone until slot i exists; false when the zone cannot produce it.</summary>
    bool Generate(int requestedIndex)
    {
        var zone = currentZone;
        var hills = zone?.hillTypes;
        if (hills == null || hills.Length == 0) return false;
        int n = hills.Length;
        int missing = requestedIndex - lastGeneratedIndex;
        if (zone!.loopHills)
        {
            int passes = (missing + n - 1) / n;
            for (int p = 0; p < passes; p++)
                for (int h = 0; h < n; h++)
                    if (Add(hills[h]) < 0) return requestedIndex <= lastGeneratedIndex;
        }
        else
        {
            int type = automatedTerrain ? GetPresetIndex() : Rng.Range(0, n);
            for (int i = 0; i < missing; i++)
                if (Add(hills[type]) < 0) break;
        }
        return requestedIndex <= lastGeneratedIndex;
    }

    /// <summary>Appends one random hill of the type; returns its slot, or −1 when the window is full.</summary>
    public int Add(HillType hill)
    {
        if (!HasRoom()) return -1;
        lastGeneratedIndex++;
        var s = hill.size.random * hill.scale.random;
        var scripted = automatedTerrain;
        if (scripted)
        {
            var v = scripted!.GetHillSize();
            s = hill.size.lerp(v) * hill.scale.Lerp(v.X);
        }
        ref var slot = ref list[lastGeneratedIndex];
        slot.index = mCount++;
        slot.width = s.X;
        slot.height = s.Y;
        slot.x = mPosition.X + s.X;
        slot.y = mPosition.Y + s.Y;
        slot.shape = hill.shape;
        slot.segmentScale = hill.segmentScale;
        slot.hasPatterns = false;
        slot.isChasm = false;
        slot.chasmActive = false;
        mPosition = new Vector2(slot.x, slot.y);
        return lastGeneratedIndex;
    }

    /// <summary>Appends a hand-made keypoint; its world end point and serial number are written into the caller's copy too.</summary>
    public int Add(ref Keypoint pointToAdd)
    {
        if (!HasRoom()) return -1;
        lastGeneratedIndex++;
        pointToAdd.x = mPosition.X + pointToAdd.width;
        pointToAdd.y = mPosition.Y + pointToAdd.height;
        pointToAdd.index = mCount++;
        list[lastGeneratedIndex] = pointToAdd;
        mPosition = new Vector2(pointToAdd.x, pointToAdd.y);
        return lastGeneratedIndex;
    }

    public int Add(Keypoint pointToAdd) => Add(ref pointToAdd);

    /// <summary>Appends every element in order; the caller's array receives world end points and serial numbers.</summary>
    public int Add(Keypoint[] pointsToAdd)
    {
        for (int i = 0; i < pointsToAdd.Length; i++)
            if (Add(ref pointsToAdd[i]) < 0) break;
        return lastGeneratedIndex;
    }

    bool HasRoom()
    {
        if (lastGeneratedIndex + 1 < Capacity) return true;
        if (!reportedFull)
        {
            reportedFull = true;
            Log.Error("[KeypointGenerator] Not enough Keypoints! Increase size!");
        }
        return false;
    }

    /// <summary>Drops the first <paramref name="newStartIndex"/> keypoints; serial numbers and the end position stay.</summary>
    public void ResetToIndex(int newStartIndex)
    {
        if (newStartIndex == 0 || lastGeneratedIndex < 1) return;
        for (int i = 0; i <= lastGeneratedIndex - newStartIndex; i++) list[i] = list[i + newStartIndex];
        lastGeneratedIndex -= newStartIndex;
        reportedFull = false;
    }

    /// <summary>Forgets every keypoint after slot i; the next append continues from slot i's end.</summary>
    public void ClearAfterIndex(int index)
    {
        lastGeneratedIndex = index;
        mPosition = new Vector2(list[index].x, list[index].y);
        reportedFull = false;
    }

    public bool IndexInRange(int index) => index <= lastGeneratedIndex;

    /// <summary>The next hill-type index in scripted mode, cycling through the current zone.</summary>
    public int GetPresetIndex()
    {
        int result = current;
        int n = currentZone?.hillTypes.Length ?? 0;
        current++;
        if (current >= n) current = 0;
        return result;
    }

    public override string ToString() => ToString(false);

    /// <summary>A debug table of the valid slots.</summary>
    public string ToString(bool leftAlign)
    {
        var sb = new StringBuilder("Terrain Keypoints\n");
        float riderX = Rider.Player.currentPosition_x;
        float lastVert = MeshGenerator.Instance ? MeshGenerator.Instance!.lastGeneratedVert.X : float.NegativeInfinity;
        for (int i = 0; i <= lastGeneratedIndex && i < Capacity; i++)
        {
            var k = list[i];
            string marker = riderX > k.start && riderX <= k.end ? (leftAlign ? ">>" : "<<") : k.end <= lastVert ? "==" : "--";
            string chasm = k.isChasm ? " [chasm]" : "";
            string format = leftAlign ? "{0} {5,2}) {6,3}: {3,6}, {4,6} | {1}{2}\n" : "{1}{2} | {5,2}) {6,3}: {3,6}, {4,6} | {0}\n";
            sb.AppendFormat(CultureInfo.InvariantCulture, format, marker, "keypoint", chasm, (int)k.x, (int)k.y, i, k.index);
        }
        return sb.ToString();
    }
}
