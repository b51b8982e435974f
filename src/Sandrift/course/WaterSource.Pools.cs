using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Course;

// Waterfalls and pools: where the water lands, pours off an edge or gathers in a valley.
public partial class WaterSource
{
    /// <summary>Pool bodies taken by a pool routine that is still waiting for keypoints.</summary>
    bool[] poolHeld = Array.Empty<bool>();
    readonly Vector3[] fallPoints = new Vector3[14];
    readonly Vector2[] fallColliderPoints = new Vector2[14];

    static readonly Vector3 Up = Vector3.UnitY, Right = Vector3.UnitX, Forward = Vector3.UnitZ;

    /// <summary>Sets the rock of the taken renderer at the fall's top, so the water visibly leaves something.</summary>
    void PlaceLip(LineRenderer? line, Vector3 top)
    {
        if (!line) return;
        for (int i = 0; i < waterfalls.Length && i < waterfallLips.Length; i++)
        {
            if (waterfalls[i] != line || !waterfallLips[i]) continue;
            waterfallLips[i].Position = top + waterfallLipOffset;
            waterfallLips[i].gameObject.SetActive(true);
            return;
        }
    }

    /// <summary>A ribbon falling onto the position (or off a chasm edge), ending in a small splash line.</summary>
    public IEnumerator DrawWaterfall(Vector3 waterfallPosition, float currentFlowStrength, bool chasmEdge) =>
        Take(falls, this).Set(waterfallPosition, currentFlowStrength, chasmEdge);

    /// <summary>The fall as a reusable routine: it waits one frame, then places itself.</summary>
    sealed class Fall(WaterSource w) : WaterRoutine(w)
    {
        Vector3 waterfallPosition;
        float currentFlowStrength;
        bool chasmEdge, waited;

        public Fall Set(Vector3 waterfallPosition, float currentFlowStrength, bool chasmEdge)
        {
            Claim();
            this.waterfallPosition = waterfallPosition;
            this.currentFlowStrength = currentFlowStrength;
            this.chasmEdge = chasmEdge;
            waited = false;
            return this;
        }

        protected override bool Step()
        {
            // A pool placed by the same stream this frame must exist before the fall looks for it.
            if (!waited)
            {
                waited = true;
                return true;
            }
            w.PlaceWaterfall(waterfallPosition, currentFlowStrength, chasmEdge);
            return false;
        }
    }

    void PlaceWaterfall(Vector3 waterfallPosition, float currentFlowStrength, bool chasmEdge)
    {
        bool inChasm = TerrainManager.InChasm(waterfallPosition.X, 0f);
        float ts = startThickness * currentFlowStrength;
        float meshDepth = MeshGenerator.Instance is { } mg && mg ? mg.meshHeight : 0f;
        Vector3 top, bottom;
        if (chasmEdge)
        {
            top = waterfallPosition + (Up + Right) * (ts / 2f);
            bottom = top - Up * meshDepth;
        }
        else
        {
            for (int i = 0; i < waterPools.Length; i++)
            {
                var p = waterPools[i];
                if (!p || !p.gameObject.ActiveSelf) continue;
                float left = p.Position.X;
                if (left <= waterfallPosition.X && waterfallPosition.X <= left + p.LocalScale.X) waterfallPosition.Y = p.Position.Y;
            }
            top = waterfallPosition + Up * waterfallHeight;
            bottom = inChasm ? waterfallPosition - Up * meshDepth : waterfallPosition;
        }
        for (int i = 0; i <= 10; i++) fallPoints[i] = Vector3.Lerp(top, bottom, i / 10f) + streamPointOffset;
        var p1 = bottom - Up * ts;
        var p2 = p1 - Right * (ts / 2f);
        fallPoints[11] = p1;
        fallPoints[12] = p2;
        fallPoints[13] = p2 + Right * ts;

        LineRenderer? line;
        if (chasmEdge)
        {
            // There is one chasm waterfall: a second edge reshapes it.
            line = waterfallChasm;
            if (line) line!.gameObject.SetActive(true);
        }
        else
        {
            line = GetAvailableLine(waterfalls);
            PlaceLip(line, top);
        }

        if (!line) Log.Warning("[WaterSource] No more waterfall renderers available", this);
        else
        {
            line!.widthCurve = null;
            line.startWidth = ts;
            line.endWidth = ts;
            line.SetPositions(fallPoints, fallPoints.Length);
            var edge = line.GetComponent<EdgeCollider2D>();
            if (edge)
            {
                var t = line.transform;
                for (int i = 0; i < fallPoints.Length; i++)
                {
                    var local = t.InverseTransformPoint(fallPoints[i]);
                    fallColliderPoints[i] = new Vector2(local.X, local.Y);
                }
                edge!.SetPoints(fallColliderPoints);
            }
        }

        if (!chasmEdge && !inChasm) PlaceParticle(sprayParticles, waterfallPosition + sprayParticleOffset);
    }

    static void PlaceParticle(Transform[] set, Vector3 position)
    {
        var t = GetAvailableTransform(set);
        if (t) t!.Position = position;
    }

    /// <summary>The x at which the keypoint's hill reaches the height, by the inverse of the hill's own ease.</summary>
    public static float GetInverseHillX(Keypoint keypoint, float yPos)
    {
        var start = keypoint.startPoint;
        // A level that lies beyond the hill's own span (a brim-full pool above its lower rim) takes the nearer end.
        float t = keypoint.height != 0f ? Mathx.Clamp01((yPos - start.Y) / keypoint.height) : 0f;
        return start.X + InverseEase(keypoint.shape, t) * keypoint.width;
    }

    /// <summary>
    /// The fraction of a hill's width at which its ease has covered the fraction t of its height. The sine
    /// in-out ease inverts in closed form; the other rising eases are searched for, since the sine
    /// in-out inverse on them would put a pool's edge off the hill, a wall of water standing in the air
    /// or sunk into the sand. The bump (up and back down) is not one-to-one and keeps the sine inverse.
    /// </summary>
    static float InverseEase(HillShape shape, float t)
    {
        if (shape is HillShape.SineInOut or HillShape.SineOutBack || shape < HillShape.SineInOut || shape > HillShape.Linear)
            return MathF.Acos(1f - 2f * t) / MathF.PI;
        if (shape == HillShape.Linear) return t;
        float lo = 0f, hi = 1f;
        // Each halving gains a bit: 24 reach the float's precision over the unit span.
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Utilities.EaseCurve(shape, 0f, 1f, mid, 1f) < t) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    public static Vector2 GetInverseHillPoint(Keypoint keypoint, float yPos) => new(GetInverseHillX(keypoint, yPos), yPos);

    /// <summary>Fills the valley at the end of the keypoint; a full pool spills over a crest into a new stream.</summary>
    public IEnumerator PlaceWaterPool(int poolKeypointIndex, bool isStart, float streamWidth, FlowDirection direction,
        FlowDirection previousOverflowDirection, float currentFlowStrength, float waterfallPosition) =>
        Take(poolFills, this).Set(poolKeypointIndex, isStart, direction, previousOverflowDirection, currentFlowStrength, waterfallPosition);

    /// <summary>The pool as a reusable routine: it takes a free pool body, waits for the keypoints it needs, then fills.</summary>
    sealed class PoolFill(WaterSource w) : WaterRoutine(w)
    {
        int poolKeypointIndex, index;
        bool isStart, holding;
        FlowDirection direction, previousOverflowDirection;
        float currentFlowStrength, waterfallPosition;

        public PoolFill Set(int poolKeypointIndex, bool isStart, FlowDirection direction, FlowDirection previousOverflowDirection,
            float currentFlowStrength, float waterfallPosition)
        {
            Claim();
            this.poolKeypointIndex = poolKeypointIndex;
            this.isStart = isStart;
            this.direction = direction;
            this.previousOverflowDirection = previousOverflowDirection;
            this.currentFlowStrength = currentFlowStrength;
            this.waterfallPosition = waterfallPosition;
            holding = false;
            return this;
        }

        protected override bool Step()
        {
            if (!holding)
            {
                index = w.TakePoolBody();
                if (index < 0)
                {
                    Log.Warning("[WaterSource] No more pool objects available", w);
                    return false;
                }
                holding = true;
            }
            if (poolKeypointIndex + 1 >= w.activeKeypointList.Count)
            {
                Log.Warning("[WaterSource] Waiting for keypoints to continue pool", w);
                return true;
            }
            w.poolHeld[index] = false;
            if (poolKeypointIndex < 0) return false;
            w.FillPool(index, poolKeypointIndex, isStart, direction, previousOverflowDirection, currentFlowStrength, waterfallPosition);
            return false;
        }
    }

    /// <summary>The first free pool body, held for the routine that takes it; −1 when all are in use.</summary>
    int TakePoolBody()
    {
        if (poolHeld.Length != waterPools.Length) poolHeld = new bool[waterPools.Length];
        for (int i = 0; i < poolCount; i++)
        {
            var body = waterPools[i];
            if (!body || body.gameObject.ActiveSelf || poolHeld[i]) continue;
            poolHeld[i] = true;
            return i;
        }
        return -1;
    }

    void FillPool(int index, int poolKeypointIndex, bool isStart, FlowDirection direction, FlowDirection previousOverflowDirection,
        float currentFlowStrength, float waterfallPosition)
    {
        var keys = activeKeypointList;
        var P = keys[poolKeypointIndex];
        var N = keys[poolKeypointIndex + 1];
        var prevEnd = poolKeypointIndex > 0 ? keys[poolKeypointIndex - 1].endPoint : P.startPoint;
        float L = prevEnd.Y, R = N.y, s = currentFlowStrength;
        float ts = startThickness * s;

        bool leftCrest = L < R && poolKeypointIndex >= 2 && keys[poolKeypointIndex - 2].y < prevEnd.Y;
        bool rightCrest = L > R && poolKeypointIndex + 2 < keys.Count && keys[poolKeypointIndex + 2].y < N.y;
        bool full = s >= poolOverflowStrength;
        bool brimFull = full && (leftCrest || rightCrest
            || (direction == FlowDirection.Right && L < R && !isStart)
            || (direction == FlowDirection.Left && L > R && !isStart));

        float fill = poolOverflowStrength > 0f ? Mathx.Clamp01(s / poolOverflowStrength) : 1f;
        float h = L < R ? MathF.Abs(P.height) : N.height;
        float drop = (1f - fill) * h - (brimFull ? ts / 2f : 0f);

        float y, left, right;
        if (L < R)
        {
            y = L - drop;
            left = drop > 0f ? GetInverseHillX(P, y) : prevEnd.X;
            right = GetInverseHillX(N, y);
        }
        else
        {
            y = R - drop;
            right = drop > 0f ? GetInverseHillX(N, y) : N.x;
            left = GetInverseHillX(P, y);
        }
        float width = right - left;
        float depth = fill * h + ts;

        var pool = waterPools[index];
        pool.Position = new Vector3(left, y, 0f) + poolPositionOffset;
        pool.LocalScale = new Vector3(width, depth, 1f);
        pool.gameObject.SetActive(true);

        var fish = fishs[index];
        if (fish && depth / 2f >= minFishBoundsHeight)
            fish.Setup(pool.Position + Right * (0.45f * width) - Up * (depth / 2f) + Forward, 0.45f * width, depth / 2f);

        PlaceEdgeItem(new Vector3(left - edgeItemOffset, y, 0f));
        PlaceEdgeItem(new Vector3(right + edgeItemOffset, y, 0f));

        Mesh? mesh;
        float wf = waterfallPosition;
        if (wf != 0f && left <= wf && wf <= right) mesh = waterPoolMeshNone;
        else if (wf != 0f && wf > right)
        {
            mesh = waterPoolMeshRight;
            if (depth > 2f) PlaceParticle(sprayParticles, new Vector3(right, y, 0f) + sprayParticleOffset);
        }
        else
        {
            mesh = waterPoolMeshLeft;
            if (depth > 2f) PlaceParticle(sprayParticles, new Vector3(left, y, 0f) + sprayParticleOffset);
        }
        var filter = waterPoolMeshes[index];
        if (filter) filter.sharedMesh = mesh;

        var bottom = P.endPoint;
        PlaceParticle(bubbleParticles, new Vector3(bottom.X, bottom.Y, 0f) + bubbleParticleOffset);

        if (full)
        {
            if (leftCrest)
            {
                // Never back towards the pool that fed this one.
                if (previousOverflowDirection != FlowDirection.Right)
                    Run(DrawStream(new Vector3(prevEnd.X - 1f, prevEnd.Y, 0f), s, true, FlowDirection.Left));
            }
            else if (rightCrest && previousOverflowDirection != FlowDirection.Left)
                Run(DrawStream(new Vector3(N.x + 1f, N.y, 0f), s, true, FlowDirection.Right));
        }

        var items = ItemManager.Instance;
        if (items)
        {
            items!.AddItemExcludeZone(items.waterPoolExcludeMask, left, right);
            // Water running back from its source fills valleys whose items were already handed over.
            var spawned = PoolManager.Instance;
            if (spawned) spawned!.RetireItemsInZone(items.waterPoolExcludeMask, left, right);
        }
    }

    void PlaceEdgeItem(Vector3 position)
    {
        if (Rng.Range(0f, 1f) > edgeItemSpawnProbabilty) return;
        if (TerrainManager.InChasm(position.X, 20f)) return;
        var items = ItemManager.Instance;
        if (items && edgeItem != null) items!.AddToSpawnList(edgeItem, position, false, false, null, 0f);
    }
}
