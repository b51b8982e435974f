using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Rider;
using DesignRange = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Course;

/// <summary>
/// One sagging rope, vine or bridge walkway between a grind point and the point it links to. It is
/// a settings record inside its point; at run time it makes and owns its line, its collider and its
/// grind surface, and keeps them on the curve as the rail sways, sags and moves.
/// </summary>
[Serializable]
public class GrindRail
{
    /// <summary>A copy of a line's points that hung objects read from without asking the renderer.</summary>
    public class CachedLine
    {
        public Vector3[] positions;
        public LineRenderer? line;

        /// <summary>The points in use: the first <see cref="count"/> of <see cref="positions"/>.</summary>
        public int count;

        public CachedLine(LineRenderer line)
        {
            this.line = line;
            count = line.positionCount;
            positions = new Vector3[count];
        }

        /// <summary>An empty copy with room for <paramref name="capacity"/> points, for a line whose length changes.</summary>
        public CachedLine(int capacity)
        {
            positions = new Vector3[Math.Max(0, capacity)];
        }

        /// <summary>Follows <paramref name="line"/> with <paramref name="n"/> points, growing the room only past it.</summary>
        public void Use(LineRenderer line, int n)
        {
            this.line = line;
            if (positions.Length < n) positions = new Vector3[n];
            count = n;
        }

        /// <summary>Copies the renderer's points when both hold as many; a resized line leaves the copy alone.</summary>
        public void UpdatePositions()
        {
            if (line == null || line.positionCount != count) return;
            for (int i = 0; i < count; i++) positions[i] = line.GetPosition(i);
        }
    }

    public string name = "Rail";
    [NonSerialized] public int index;
    [NonSerialized] public Vector3 totalOffset;
    public Vector3 offset;
    public MinMaxFloat randomHeightOffset;
    public float endOffset;
    public Material? material;
    public Color color = Color.White;
    public float thickness = 1f;
    public int railResolution = 15;
    public float lineSag = 6f;
    public Vector3 originItemOffset;
    public bool mirrorSagFromSubRail;
    public int mirrorSagFromSubRailIndex;
    public bool playerAffectsSag;
    public float playerWeightSag = 2f;
    public Curve playerWeight = Curve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float playerLineSag;
    public bool mirrorWindFromSubRail;
    public int mirrorWindFromSubRailIndex;
    public bool affectedByWind = true;
    public float windFactor = 1f;
    public float windFrequency = 1f;
    [NonSerialized] public float initialWindOffset;
    public GrindRailSpawnGroup[] spawnGroups = Array.Empty<GrindRailSpawnGroup>();
    [NonSerialized] public List<GrindRailObject> railObjects = new();
    const int RailObjectRoom = 32;
    public bool hasCollision = true;
    public SurfaceMaterial surfaceMaterial = SurfaceMaterial.Rope;
    public ScoreEvent? scoreEvent;
    public float grindTrickUpdateInterval = 2f;

    // Breaking: a breakable rail sags under a grinding rider, warns, then snaps into two halves.
    public string breakSound = "";
    public string tellSound = "";
    public float tellSoundTimeRequired;
    public bool breakable;
    public float breakGrindTimeRequired;
    public bool breakJumpRequired;
    public bool breakAtPlayerPosition;
    public float breakPosition = 0.5f;
    public DesignRange breakDelay = new(0f, 0.5f);
    public float collapseTimeInSeconds = 2f;
    public float weight = 1f;
    public bool breakSibilingRails;
    public GameObject? breakEffectTransform;
    public Pulse? breakEffectPulse;
    public ParticleSystem? breakEffectParticles;
    [NonSerialized] public float breakGrindTime;
    public Curve? acceleration;
    public Curve? fallCurve;
    public Curve? dropCurve;

    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public CachedLine? cachedLine;
    [NonSerialized] public EdgeCollider2D? collider;
    public StatValue grindStat = new();
    public StatValue grindDistanceStat = new();
    [NonSerialized] public GrindSurface? surface;
    [NonSerialized] public GrindPoint? parentGrindPoint;
    [NonSerialized] public Transform? thisTransform;
    [NonSerialized] public Vector3[] railPoints = Array.Empty<Vector3>();
    [NonSerialized] public Vector2[] colliderPoints = Array.Empty<Vector2>();
    [NonSerialized] public bool active;
    [NonSerialized] public bool broken;
    [NonSerialized] public GrindRailBroken? leftGrindrail, rightGrindrail;
    [NonSerialized] public Vector3 cachedParentOffset;
    [NonSerialized] public float cachedParentEndOffset;
    [NonSerialized] public bool init;
    [NonSerialized] public bool playerPreviouslyOnRail;
    [NonSerialized] public bool tellSoundPlayed;
    [NonSerialized] public Vector3 cachedStart, cachedCenter, cachedEnd;
    [NonSerialized] public bool initCollisionPoints;
    [NonSerialized] public bool colliderUpdateRequired = true;
    [NonSerialized] public List<GameObject> spawnedObjects = new();
    /// <summary>The rail's fall and its handle, kept for the next time the rail gives way.</summary>
    [NonSerialized] internal GrindPoint.CollapseRoutine? collapse;
    [NonSerialized] internal Coroutine? collapseHandle;

    /// <summary>Every active rail.</summary>
    public static readonly List<GrindRail> allRails = new(Room);
    // Room for far more rails than stand at once in a ride, so none of the registries grows while riding.
    internal const int Room = 64;

    // Sway phases and height offsets are looks, like particles: their own source keeps the course's draws as they are.
    static readonly RandomGenerator looks = new(LooksSeed);
    const int LooksSeed = 7919;

    // The heights it picks shape the rails the rider grinds, so a cleared world restarts it as a fresh
    // process has it: otherwise every rope of a seeded run hangs by what earlier runs drew.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetLooksWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => looks.InitState(LooksSeed);
#pragma warning restore CA2255

    public bool hasIncomingRail => parentGrindPoint != null && parentGrindPoint.hasIncomingRail;
    public bool hasOutgoingRail => parentGrindPoint != null && parentGrindPoint.hasOutgoingRail;
    public float railLength => parentGrindPoint != null ? parentGrindPoint.railLength : 0f;

    /// <summary>The rail's right end: its own point raised by the end and random offsets.</summary>
    public Vector3 end
    {
        get
        {
            var p = parentGrindPoint;
            return p == null ? Vector3.Zero : p.end + Vector3.UnitY * endOffset + totalOffset;
        }
    }

    /// <summary>The rail's left end, where rail <see cref="index"/> of the linked point ends; kept once the link is gone.</summary>
    public Vector3 start
    {
        get
        {
            var p = parentGrindPoint;
            if (p == null) return Vector3.Zero;
            var linked = p.connectedGrindPoint;
            if (linked != null && index < linked.rails.Length)
            {
                var other = linked.rails[index];
                cachedParentOffset = other.totalOffset;
                cachedParentEndOffset = other.endOffset;
            }
            return p.start + Vector3.UnitY * cachedParentEndOffset + cachedParentOffset;
        }
    }

    /// <summary>The lighting's wind strength swinging with the rail's own phase and frequency.</summary>
    public float windModifier => affectedByWind
        ? MathF.Sin((Time.GameTime + initialWindOffset) * windFrequency) * LightingManager.currentWindStrength * windFactor
        : 0f;

    /// <summary>The curve's control point: below the chord's middle by the sag, the rider's weight and the sway.</summary>
    public Vector3 center
    {
        get
        {
            var s = start;
            var e = end;
            float sag = lineSag + SagRail.playerLineSag;
            if (affectedByWind) sag += WindRail.windModifier;
            return (s + e) * 0.5f - Vector3.UnitY * sag;
        }
    }

    GrindRail SagRail => mirrorSagFromSubRail ? Sibling(mirrorSagFromSubRailIndex) : this;
    GrindRail WindRail => mirrorWindFromSubRail ? Sibling(mirrorWindFromSubRailIndex) : this;

    GrindRail Sibling(int i)
    {
        var p = parentGrindPoint;
        return p != null && (uint)i < (uint)p.rails.Length ? p.rails[i] : this;
    }

    /// <summary>Makes the rail's objects under the grind point, replacing any made before.</summary>
    public void Init(Transform parent, int index)
    {
        init = true;
        active = true;
        initialWindOffset = looks.Range(0f, 1f);
        this.index = index;

        var obj = new GameObject(name) { layer = LayerMask.NameToLayer("GrindRail") };
        thisTransform = obj.transform;
        thisTransform.SetParent(parent, false);
        thisTransform.LocalPosition = Vector3.Zero;
        parentGrindPoint = parent.gameObject.GetComponent<GrindPoint>();
        RollOffset();

        // Room for what a span hangs on it and the birds that perch there (up to 28 on one rail in 30 km rides).
        if (railObjects.Capacity < RailObjectRoom) railObjects.Capacity = RailObjectRoom;

        int count = Math.Max(0, railResolution) + 2;
        railPoints = new Vector3[count];
        line = obj.AddComponent<LineRenderer>();
        if (material != null) line.sharedMaterial = material;
        line.startColor = color;
        line.endColor = color;
        line.widthMultiplier = thickness;
        line.useWorldSpace = true;
        line.positionCount = count;
        cachedLine = new CachedLine(line);

        if (hasCollision)
        {
            collider = obj.AddComponent<EdgeCollider2D>();
            colliderPoints = new Vector2[count];
            // The collider holds as many points as the curve from the start, on a short straight
            // placeholder line until the rail is first strung: laying the curve in play then fills
            // the points it has instead of growing them and rebuilding the chain.
            for (int i = 0; i < count; i++) colliderPoints[i] = new Vector2((i - (count - 1) * 0.5f) * PlaceholderSpacing, 0f);
            collider.SetPoints(colliderPoints);
            surface = obj.AddComponent<GrindSurface>();
            surface.autoMerge = false;
            surface.autoDisable = false;
            surface.mergeDistance = new Vector2(15f, 5f);
            surface.scoreEvent = scoreEvent;
            surface.grindTrickUpdateInterval = grindTrickUpdateInterval;
            surface.surfaceMaterial = surfaceMaterial;
            surface.grindStat = grindStat;
            surface.grindDistanceStat = grindDistanceStat;
            surface.edgeCollider = collider;
            surface.start = start;
            surface.end = end;
            surface.length = railLength;
            surface.grindRail = this;
        }

        var left = new GameObject(name + "Left");
        left.transform.SetParent(parent, false);
        left.transform.Position = thisTransform.Position;
        leftGrindrail = left.AddComponent<GrindRailBroken>();
        leftGrindrail.rail = this;
        var right = new GameObject(name + "Right");
        right.transform.SetParent(parent, false);
        right.transform.Position = thisTransform.Position;
        rightGrindrail = right.AddComponent<GrindRailBroken>();
        rightGrindrail.rail = this;
        // The halves' lines are made with the copy, not when it first gives way in play.
        leftGrindrail.Prepare();
        rightGrindrail.Prepare();
        // A half holds at most every point of the rail, wherever the cut falls.
        leftGrindrail.Reserve(count);
        rightGrindrail.Reserve(count);

        // Old objects go at once: the new ones share their names and a deferred destroy would leave both for a frame.
        for (int i = 0; i < spawnedObjects.Count; i++) EngineObject.DestroyImmediate(spawnedObjects[i]);
        spawnedObjects.Clear();
        spawnedObjects.Add(obj);
        spawnedObjects.Add(left);
        spawnedObjects.Add(right);
    }

    /// <summary>Point spacing of the collider's placeholder line: wide enough that the chain keeps its spare vertices.</summary>
    const float PlaceholderSpacing = 0.125f;

    float PickHeight() => randomHeightOffset.Pick(looks);

    void RollOffset()
    {
        totalOffset = offset + new Vector3(0f, PickHeight(), 0f);
        var p = parentGrindPoint;
        if (p == null || p.connectedGrindPoint == null)
        {
            cachedParentOffset = totalOffset;
            cachedParentEndOffset = endOffset;
        }
    }

    /// <summary>Shows or hides the rail with its collider; enabling re-rolls its height and registers it.</summary>
    public void SetActive(bool enable)
    {
        active = enable;
        if (line != null) line.enabled = enable;
        if (collider != null) collider.enabled = enable && hasCollision;
        initCollisionPoints = false;
        if (breakEffectTransform != null) breakEffectTransform.SetActive(false);
        if (enable)
        {
            RollOffset();
            breakGrindTime = 0f;
            playerLineSag = 0f;
            tellSoundPlayed = false;
            if (!allRails.Contains(this)) allRails.Add(this);
            return;
        }
        if (broken)
        {
            broken = false;
            if (leftGrindrail != null) leftGrindrail.Reset();
            if (rightGrindrail != null) rightGrindrail.Reset();
        }
        for (int i = railObjects.Count - 1; i >= 0; i--)
        {
            var o = railObjects[i];
            if (o != null) o.gameObject.SetActive(false);
        }
        railObjects.Clear();
        breakGrindTime = 0f;
        playerLineSag = 0f;
        tellSoundPlayed = false;
        allRails.Remove(this);
    }

    /// <summary>One frame: the curve is rebuilt while anything moves it; the first rebuild after an activation also lays the collider.</summary>
    public void Update(bool railHasMoved)
    {
        bool rebuild = railHasMoved
            || affectedByWind
            || (playerAffectsSag && playerLineSag > 0f)
            || mirrorWindFromSubRail
            || (mirrorSagFromSubRail && SagRail.playerLineSag > 0f);
        if (rebuild)
        {
            UpdateRailPoints();
            UpdateRailObjects();
            if (!initCollisionPoints && hasCollision)
            {
                initCollisionPoints = true;
                UpdateCollider();
            }
        }
        if (breakable) UpdateBreaking();
    }

    /// <summary>Is the rider grinding on this rail's surface now?</summary>
    public bool PlayerOnRail()
    {
        if (surface == null) return false;
        var player = Player.Instance;
        if (!player || player!.currentPlayerState != Player.PlayerState.grinding) return false;
        var board = player.snowboard;
        return board != null && board && board.currentGrindSurface == surface;
    }

    // Grind time and the rider's sag add up over every grind of one activation.
    void UpdateBreaking()
    {
        if (PlayerOnRail())
        {
            if (!mirrorSagFromSubRail && playerAffectsSag)
            {
                // A rail that needs no grind time is at full weight at once (and 0 / 0 must not reach the curve).
                float ratio = breakGrindTimeRequired > 0f ? breakGrindTime / breakGrindTimeRequired : 1f;
                playerLineSag = playerWeight.Evaluate(ratio) * playerWeightSag;
            }
            breakGrindTime += Time.DeltaTime;
            if (!string.IsNullOrEmpty(tellSound) && !tellSoundPlayed && breakGrindTime >= tellSoundTimeRequired)
            {
                tellSoundPlayed = true;
                PostSound(tellSound);
            }
            if (!breakJumpRequired && breakGrindTime >= breakGrindTimeRequired) Break(BreakCut());
            playerPreviouslyOnRail = true;
            return;
        }
        if (breakJumpRequired && playerPreviouslyOnRail && breakGrindTime >= breakGrindTimeRequired) Break(BreakCut());
        playerPreviouslyOnRail = false;
    }

    float BreakCut()
    {
        if (breakAtPlayerPosition)
        {
            var player = Player.Instance;
            if (player) return player!.transform.Position.X;
        }
        return start.X + breakPosition * railLength;
    }

    void PostSound(string eventName)
    {
        if (Sandrift.Core.DebugManager.DebugAudio) Sandrift.Core.DebugManager.AudioLog(string.Format("[GrindRail] {0}", eventName));
        var target = thisTransform != null ? thisTransform.gameObject : null;
        PlatformServices.Audio.PostEvent(eventName, target);
    }

    /// <summary>Samples the curve into the line and hands the new extent to the surface.</summary>
    public void UpdateRailPoints()
    {
        if (broken) return;
        cachedStart = start;
        cachedCenter = center;
        cachedEnd = end;
        int n = railPoints.Length;
        for (int i = 0; i < n; i++)
            railPoints[i] = DrawBezierCurve(cachedStart, cachedEnd, cachedCenter, i, n, false);
        if (line != null)
        {
            line.SetPositions(railPoints, n);
            cachedLine?.UpdatePositions();
        }
        if (surface != null)
        {
            surface.start = cachedStart;
            surface.end = cachedEnd;
            surface.length = railLength;
        }
        colliderUpdateRequired = true;
    }

    /// <summary>Moves hung objects with the line and keeps a grinding rider's board on the live curve.</summary>
    public void UpdateRailObjects()
    {
        cachedLine?.UpdatePositions();
        for (int i = railObjects.Count - 1; i >= 0; i--)
        {
            var o = railObjects[i];
            if (o == null || !o || !o.attached || !o.gameObject.ActiveInHierarchy
                || (o.collectableScript != null && o.collectableScript && o.collectableScript.magnetised))
            {
                railObjects.RemoveAt(i);
                continue;
            }
            o.UpdatePosition();
        }
        KeepRiderOnRail();
    }

    void KeepRiderOnRail()
    {
        if (!hasCollision || surface == null) return;
        var player = Player.Instance;
        if (!player || player!.currentPlayerState != Player.PlayerState.grinding) return;
        var board = player.snowboard;
        if (board == null || !board || board.currentGrindSurface != surface) return;
        var o = player.RotateTransform.Up * (board.thisSize.Y * 0.5f);
        var pos = player.transform.Position;
        float length = railLength;
        var s = start;
        float t = length != 0f ? ((pos - o).X - s.X) / length : 0f;
        var p = DrawBezierCurve(s, end, center, t, false) + o;
        player.transform.Position = new Vector3(pos.X, p.Y, pos.Z);
    }

    /// <summary>Lays the collider along the drawn curve's top edge, in the rail object's own space.</summary>
    public void UpdateCollider()
    {
        if (collider == null || !colliderUpdateRequired || thisTransform == null) return;
        float lift = thickness * 0.5f;
        for (int i = 0; i < colliderPoints.Length && i < railPoints.Length; i++)
        {
            var local = thisTransform.InverseTransformPoint(railPoints[i]);
            colliderPoints[i] = new Vector2(local.X, local.Y + lift);
        }
        collider.SetPoints(colliderPoints);
        colliderUpdateRequired = false;
    }

    /// <summary>The height of the curve as last drawn; past either end, that end's height.</summary>
    public float GetHeightForPoint(float x)
    {
        float length = railLength;
        float t = length != 0f ? (x - cachedStart.X) / length : 0f;
        return DrawBezierCurve(cachedStart, cachedEnd, cachedCenter, t, false).Y;
    }

    /// <summary>Rebuilds the collider of every rail whose span, widened by the buffer on both sides, takes in x.</summary>
    public static void UpdateCollidersNearPoint(float point, float bufferWidth)
    {
        for (int i = 0; i < allRails.Count; i++)
        {
            var rail = allRails[i];
            if (point + bufferWidth >= rail.cachedStart.X && point - bufferWidth <= rail.cachedEnd.X) rail.UpdateCollider();
        }
    }

    /// <summary>The point at index / (total − 1) of the quadratic curve; a total of one gives the start.</summary>
    public static Vector3 DrawBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 apexPoint, int index, int total, bool debug)
    {
        float t = total > 1 ? index / (float)(total - 1) : 0f;
        return DrawBezierCurve(startPoint, endPoint, apexPoint, t, debug);
    }

    /// <summary>The point at <paramref name="position"/> (clamped to 0..1) of the quadratic curve with the apex as its control point.</summary>
    public static Vector3 DrawBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 apexPoint, float position, bool debug)
    {
        if (debug && Application.IsEditor)
        {
            for (int i = 1; i < 100; i++)
                DebugDraw.Line(Evaluate(startPoint, endPoint, apexPoint, (i - 1) / 100f), Evaluate(startPoint, endPoint, apexPoint, i / 100f), Color.White);
        }
        return Evaluate(startPoint, endPoint, apexPoint, position);
    }

    static Vector3 Evaluate(Vector3 a, Vector3 b, Vector3 apex, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(Vector3.Lerp(a, apex, t), Vector3.Lerp(apex, b, t), t);
    }

    /// <summary>Hides the rail's line and, with collision, its collider.</summary>
    public void Hide()
    {
        if (line != null) line.enabled = false;
        if (hasCollision && collider != null) collider.enabled = false;
    }

    /// <summary>Snaps the rail at world x <paramref name="cut"/> into its two halves and starts their collapse; an inactive or broken rail ignores it.</summary>
    public void Break(float cut)
    {
        if (!active || broken) return;
        broken = true;
        if (!string.IsNullOrEmpty(breakSound)) PostSound(breakSound);
        var at = thisTransform != null ? thisTransform.Position : Vector3.Zero;
        if (leftGrindrail != null) leftGrindrail.transform.Position = at;
        if (rightGrindrail != null) rightGrindrail.transform.Position = at;

        int n = railPoints.Length;
        float length = railLength;
        float f = length != 0f ? (cut - start.X) / length : 0f;
        f = float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
        int a = Math.Min((int)MathF.Floor(f * n), n - 1);
        if (a < 0) a = 0;
        if (breakEffectTransform != null && n > 0)
        {
            // A cut at the very start has no point before it: the effect shows at the first point.
            breakEffectTransform.transform.Position = railPoints[Math.Max(a - 1, 0)];
            breakEffectTransform.SetActive(true);
        }
        var points = new ReadOnlySpan<Vector3>(railPoints);
        if (n > 0)
        {
            leftGrindrail?.Setup(points.Slice(0, a + 1), this, GrindRailBroken.Side.Left);
            rightGrindrail?.Setup(points.Slice(a), this, GrindRailBroken.Side.Right);
        }

        float cutX = n > 0 ? railPoints[a].X : cut;
        for (int i = 0; i < railObjects.Count; i++)
        {
            var o = railObjects[i];
            if (o == null || !o || !o.attached) continue;
            if (o.detatchOnBreak)
            {
                o.Attach(false);
                o.attachedLine = null;
                o.cachedLine = null;
                continue;
            }
            var half = o.worldPosition.X < cutX ? leftGrindrail : rightGrindrail;
            if (half == null) continue;
            o.attachedLine = half.line;
            o.cachedLine = half.cachedLine;
            o.CachePoints();
            o.UpdatePosition();
        }

        var point = parentGrindPoint;
        if (point != null && point) point.StartCollapse(this);
        if (breakSibilingRails && point != null)
        {
            var rails = point.rails;
            for (int i = 0; i < rails.Length; i++)
                if (rails[i] != this) rails[i].Break(cut);
        }
    }

    // Draws for seeded runs go: the count pick, then per slot the probability, the spacing offset, a random template, the rotation offset.
    /// <summary>Strings the rail's spawn groups along it through the pools; called once each time the span is built.</summary>
    public void SpawnItems()
    {
        float length = railLength;
        for (int g = 0; g < spawnGroups.Length; g++)
        {
            var group = spawnGroups[g];
            if (group == null) continue;
            if (group.excludeInZenMode && ScoreManager.ZenMode) continue;
            if (!(group.spacing > 0f))
            {
                Log.Warning(string.Format("[GrindRail] {0}: spawn group '{1}' has spacing {2}; the group is skipped", name, group.name, group.spacing));
                continue;
            }
            var prefabs = group.prefabs;
            if (prefabs == null || prefabs.Length == 0) continue;
            int slots = (int)MathF.Ceiling((length - 2f * group.edgeClearance) / group.spacing);
            if (group.useCount) slots = Math.Min(slots, group.count.random);
            if (slots < 1) continue;
            var s = start;
            var e = end;
            var c = center;
            int cursor = 0;
            for (int j = 0; j < slots; j++)
            {
                if (Rng.Value > group.spawnProbabilty) continue;
                float x = s.X + (length - group.spacing * slots) * 0.5f + group.spacing * j + group.spacingOffset.random;
                float t = length != 0f ? Math.Clamp((x - s.X) / length, 0f, 1f) : 0f;
                GameObject? template;
                if (group.prefabOrderType == GrindRailSpawnGroup.PrefabOrder.Random) template = prefabs[Rng.Range(0, prefabs.Length)];
                else
                {
                    cursor = (cursor + 1) % prefabs.Length;
                    template = prefabs[cursor];
                }
                var spawned = Sandrift.Core.PoolManager.SpawnPrefab(template, DrawBezierCurve(s, e, c, t, false), Quaternion.Identity, Vector3.One, false, true, null);
                if (spawned == null || !spawned) continue;
                var hung = spawned.GetComponent<GrindRailObject>();
                if (hung == null || !hung) continue;
                hung.objectTransform = spawned.transform;
                hung.rotateToRail = group.rotateToRail;
                hung.rotationOffset = group.rotationOffset.random;
                hung.positionOffset = group.positionOffset;
                hung.Attach(true);
                hung.attachedLine = line;
                hung.cachedLine = cachedLine;
                hung.CachePoints();
                hung.UpdatePosition();
                railObjects.Add(hung);
            }
        }
    }

    /// <summary>Hangs an existing object on the rail (perching birds); its flat shadow is hidden, its attached flag left as it is.</summary>
    public void AddRailObject(GrindRailObject railObjectToAdd, bool rotate)
    {
        if (railObjectToAdd == null || !railObjectToAdd) return;
        railObjectToAdd.rotateToRail = rotate;
        railObjectToAdd.attachedLine = line;
        railObjectToAdd.cachedLine = cachedLine;
        var shadow = railObjectToAdd.shadowScript;
        if (shadow != null && shadow) shadow.Hide();
        railObjectToAdd.CachePoints();
        railObjects.Add(railObjectToAdd);
    }
}
