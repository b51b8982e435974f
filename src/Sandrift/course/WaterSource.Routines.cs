using System.Collections;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Curves;
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

// The routines that pour the water, kept and reused: a source pours again each time it is placed.
public partial class WaterSource
{
    /// <summary>
    /// A routine of this source, handed out configured: busy until it ends, or, started in its own
    /// handle, until that handle has ended (stopped with the source's other routines).
    /// </summary>
    abstract class WaterRoutine(WaterSource w) : IEnumerator
    {
        protected readonly WaterSource w = w;
        public Coroutine? handle;
        bool running, ownHandle;

        public bool Free => !running || ownHandle && (handle == null || handle.IsDone);
        public object? Current => null;

        /// <summary>Handed out: busy from now on.</summary>
        protected void Claim()
        {
            running = true;
            ownHandle = false;
        }

        /// <summary>Starts it in its own handle.</summary>
        public void RunIn(ScriptBehaviour owner)
        {
            ownHandle = true;
            handle = owner.RestartCoroutine(handle, this);
        }

        public bool MoveNext()
        {
            if (Step()) return true;
            running = false;
            return false;
        }

        protected abstract bool Step();
        public void Reset() { }
    }

    readonly List<StreamFlow> streamFlows = new();
    readonly List<Fall> falls = new();
    readonly List<PoolFill> poolFills = new();
    /// <summary>Each stream renderer's width curve and its key rooms (two keys, or the pool profile's), set afresh per placement.</summary>
    Curve[] streamCurves = Array.Empty<Curve>();
    CurveKey[][] streamPlainKeys = Array.Empty<CurveKey[]>();
    CurveKey[][] streamPoolKeys = Array.Empty<CurveKey[]>();

    /// <summary>The first free routine of the list, or a new one.</summary>
    static T Take<T>(List<T> list, WaterSource w) where T : WaterRoutine
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Free) return list[i];
        var made = New<T>(w);
        list.Add(made);
        return made;
    }

    static T New<T>(WaterSource w) where T : WaterRoutine
    {
        WaterRoutine made = typeof(T) == typeof(StreamFlow) ? new StreamFlow(w)
            : typeof(T) == typeof(Fall) ? new Fall(w)
            : new PoolFill(w);
        // A handle made with it: ended until the routine first runs, so the list never sees it free mid-step.
        made.handle = w.ReserveCoroutine(made);
        return (T)made;
    }

    /// <summary>Starts (again) a routine taken from one of the lists, in its own handle.</summary>
    void Run(IEnumerator routine) => ((WaterRoutine)routine).RunIn(this);

    /// <summary>Routines, pool flags and curves for as much water as the template's pieces can show, made with the source.</summary>
    void ReserveRoutines()
    {
        for (int i = 0; i < poolCount + 2; i++) streamFlows.Add(New<StreamFlow>(this));
        for (int i = 0; i < waterfalls.Length + 2; i++) falls.Add(New<Fall>(this));
        for (int i = 0; i < poolCount + 1; i++) poolFills.Add(New<PoolFill>(this));
        poolHeld = new bool[waterPools.Length];
        streamCurves = new Curve[waterStreams.Length];
        streamPlainKeys = new CurveKey[waterStreams.Length][];
        streamPoolKeys = new CurveKey[waterStreams.Length][];
        for (int i = 0; i < waterStreams.Length; i++)
        {
            streamCurves[i] = new Curve();
            streamPlainKeys[i] = new CurveKey[2];
            streamPoolKeys[i] = new CurveKey[1 + (streamToPoolCurve?.Length ?? 0)];
        }
        // A source lives while the camera still sees its water: room for the keypoints it copies meanwhile.
        if (activeKeypointList.Capacity < 256) activeKeypointList.Capacity = 256;
        // Room on every ribbon for as many points as a stream runs before it dries, and for a fall's.
        int room = StreamRoom;
        if (pointBuffer.Length < room) pointBuffer = new Vector3[room];
        for (int i = 0; i < streamFlows.Count; i++) streamFlows[i].Reserve(room);
        for (int i = 0; i < waterStreams.Length; i++) Reserve(waterStreams[i], room);
        for (int i = 0; i < waterfalls.Length; i++) Reserve(waterfalls[i], fallPoints.Length);
        Reserve(waterfallChasm, fallPoints.Length);
        // A fall's trigger line takes the fall's points in place from its first pour.
        for (int i = 0; i < waterfalls.Length; i++) ReserveEdge(waterfalls[i], fallPoints.Length);
        ReserveEdge(waterfallChasm, fallPoints.Length);
    }

    static void ReserveEdge(LineRenderer? line, int points)
    {
        var edge = line ? line!.GetComponent<EdgeCollider2D>() : null;
        if (edge) edge!.Reserve(points);
    }

    /// <summary>Points a stream gathers before it dries up (a full flow over its fade distance), with a margin.</summary>
    int StreamRoom => Math.Max(32, (int)MathF.Min(4096f, fadeDistance / streamResolution) + 8);

    static void Reserve(LineRenderer? line, int points)
    {
        if (!line) return;
        int n = line!.positionCount;
        line.positionCount = points;
        line.positionCount = n;
    }

    /// <summary>
    /// The stream renderer's own width curve with room for <paramref name="count"/> keys, for the
    /// caller to fill and then <see cref="Curve.KeysChanged"/>; a renderer not of this source gets a new curve.
    /// </summary>
    CurveKey[] StreamKeys(LineRenderer line, int count, out Curve curve)
    {
        int index = -1;
        for (int i = 0; i < waterStreams.Length && i < streamCurves.Length; i++)
            if (ReferenceEquals(waterStreams[i], line)) { index = i; break; }
        if (index < 0)
        {
            curve = new Curve();
            return curve.keys = new CurveKey[count];
        }
        var room = count == 2 ? streamPlainKeys[index] : streamPoolKeys[index];
        if (room.Length != count)
        {
            room = new CurveKey[count];
            if (count == 2) streamPlainKeys[index] = room;
            else streamPoolKeys[index] = room;
        }
        curve = streamCurves[index];
        curve.keys = room;
        return room;
    }
}
