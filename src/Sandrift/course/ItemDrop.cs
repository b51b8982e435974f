using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Course;

/// <summary>
/// The crate drop, third of the timed power-ups: the pickup lights the rider for a moment, rings
/// the HUD's radio and, a second later, drops a row of mystery crates on parachutes ahead of the
/// camera. The base timer is not used, so the effect is never active and its HUD bar stays empty.
/// </summary>
public class ItemDrop : TimedPowerUp
{
    /// <summary>The crate template (a mystery crate).</summary>
    public GameObject? itemToDrop;
    /// <summary>The parachute template (with an <see cref="ItemDropParachute"/>).</summary>
    public GameObject? parachutePrefab;
    /// <summary>Seconds of rider glow.</summary>
    public float glowDuration = 3f;
    /// <summary>Scene object holding the ring pulse.</summary>
    public string pulseObjectName = "ItemDropPulse";
    /// <summary>Crates at upgrade level 0.</summary>
    public int itemCountBase = 2;
    /// <summary>Crates added per upgrade level.</summary>
    public int itemCountPerLevel = 1;
    /// <summary>Rare crates per drop (maximum excluded).</summary>
    public MinMaxInt rareItems = new(0, 1);
    public int parachutePoolCount = 10;
    /// <summary>Sinking speed of a parachute after landing, metres per second.</summary>
    public float parachuteFallSpeed = 5f;
    /// <summary>Parachute position relative to its crate, in the crate's frame.</summary>
    public Vector3 parachuteOffset;
    /// <summary>Lean of the parachutes, degrees.</summary>
    public float wind = 10f;
    /// <summary>Progress of the fall over its time.</summary>
    public Curve fallVelocityCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Seconds from pickup to the drop.</summary>
    public float dropDelay = 1f;
    /// <summary>Height above the camera's item bounds from which the ground is sought.</summary>
    public float castHeight = 50f;
    /// <summary>Start height of a crate above its landing point.</summary>
    public MinMaxFloat spawnHeight = new(10f, 30f);
    /// <summary>Spacing step between crates.</summary>
    public MinMaxFloat itemSpacing = new(3f, 8f);
    /// <summary>Seconds a crate falls.</summary>
    public MinMaxFloat fallTime = new(2f, 3f);
    /// <summary>Height above the landing point over which the crate turns to the slope.</summary>
    public float rotateHeight = 3f;
    /// <summary>Random tilt at the start of the fall, degrees.</summary>
    public MinMaxFloat rotationOffset = new(-10f, 10f);

    /// <summary>Rare crates left in this drop.</summary>
    [NonSerialized] public int rareItemsCount;
    [NonSerialized] public GameObject? pulseObject;
    [NonSerialized] public Pulse? pulse;
    /// <summary>The drop routines started; only ever emptied on disable.</summary>
    [NonSerialized] public List<Coroutine> dropRoutines = new();

    const float TimeOut = 20f;
    const float ChasmClearance = 30f;
    const float LandingParticlesHeight = 5f;
    const float WaterBodyHeight = 3f;
    const float ParachuteSinkDepth = 10f;

    public override int currentTimerLevel
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats ? stats!.statsProfile.crateDropLevel : 0;
        }
        set
        {
            var stats = StatsManager.Instance;
            if (stats) stats!.statsProfile.crateDropLevel = value;
        }
    }

    /// <summary>Crates per drop at the player's upgrade level.</summary>
    public int itemCount => itemCountBase + currentTimerLevel * itemCountPerLevel;

    protected override void OnDisable()
    {
        base.OnDisable();
        for (int i = dropRoutines.Count - 1; i >= 0; i--) StopCoroutine(dropRoutines[i]);
        dropRoutines.Clear();
    }

    public override void OnSceneLoaded()
    {
        base.OnSceneLoaded();
        CreateParachutePool();
    }

    protected override void OnStart()
    {
        base.OnStart();
        CreateParachutePool();
    }

    void CreateParachutePool()
    {
        var pools = PoolManager.Instance;
        if (!pools || !parachutePrefab || pools!.GetExistingPool(parachutePrefab) != null) return;
        pools.CreatePrefabPool(parachutePrefab, parachutePoolCount);
    }

    protected override void FindSceneParts(bool warn) => pulse = FindRing(pulseObjectName, out pulseObject, warn);

    public override void StartTimer()
    {
        FindAgainIfMissing(pulseObject);
        if (pulse) pulse!.Play();
        PlayRadioPulse();
        if (colorRequest != null)
        {
            colorRequest.color = playerBaseColor;
            colorRequest.scale = 1f;
        }
        DebugManager.AudioLog("[ItemDrop] Post event: gameplay_item_drop");
        PlatformServices.Audio.PostEvent("gameplay_item_drop", gameObject);
        Invoke(nameof(StopTimer), glowDuration);
        Invoke(nameof(PrepareItemsToDrop), dropDelay);
    }

    /// <summary>The HUD's radio pulse: its first animation, forwards, when the HUD is there.</summary>
    static void PlayRadioPulse()
    {
        var hud = GuiGameplay.Instance;
        if (hud && hud!.radioPulseAnimation) hud.radioPulseAnimation!.PlayFirstAnimation(false);
    }

    /// <summary>Only the glow ends; drops under way go on.</summary>
    public override void StopTimer()
    {
        if (colorRequest == null) return;
        colorRequest.color = Color.Black;
        colorRequest.scale = 0f;
    }

    /// <summary>Starts one drop routine a crate, spaced along x from the right top corner of the camera's item bounds.</summary>
    public void PrepareItemsToDrop()
    {
        rareItemsCount = rareItems.random;
        var cam = CameraScript.Instance;
        var corner = cam ? cam!.cameraBoundsItems.Max : Player.currentPosition;
        int count = itemCount;
        for (int i = 0; i < count; i++)
        {
            // Each crate draws its own step, so neighbours may come closer than the minimum or out of order.
            var cast = corner + new Vector3(itemSpacing.random * i, castHeight, 0f);
            dropRoutines.Add(StartCoroutine(DropItem(cast)));
        }
    }

    /// <summary>Shuffles <paramref name="list"/> in place with the global random source, Fisher–Yates from the front.</summary>
    public static void ShuffleList(List<float> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The rotation of a crate <paramref name="d"/> above its landing point: the start tilt turned to the landing facing over the last <see cref="rotateHeight"/>.</summary>
    public Quaternion FallRotation(Quaternion tilt, Vector3 facing, float d)
    {
        var landed = Quat.LookRotation(facing, Vector3.UnitY) * Quat.AngleAxis(-90f, Vector3.UnitY);
        float t = rotateHeight > 0f ? 1f - Mathx.Clamp01(d / rotateHeight) : 1f;
        return Quat.Slerp(tilt, landed, t);
    }

    /// <summary>One crate: finds ground outside chasms below the cast point, waits for the camera, then floats the crate down on its parachute.</summary>
    public IEnumerator DropItem(Vector3 castPosition)
    {
        float timeOut = TimeOut;
        var terrain = TerrainManager.GetTerrainBelow(castPosition);
        bool inChasm = TerrainManager.InChasm(castPosition.X, ChasmClearance);
        while (!terrain.found || inChasm)
        {
            if (!terrain.found)
            {
                if (timeOut <= 0f)
                {
                    Log.Error("[ItemDrop] Item Drop timed out waiting for terrain data.", this);
                    yield break;
                }
                timeOut -= Time.DeltaTime;
                terrain = TerrainManager.GetTerrainBelow(castPosition);
                inChasm = TerrainManager.InChasm(castPosition.X, ChasmClearance);
                yield return null;
            }
            else
            {
                // Past the chasm at once, with no frame's wait.
                timeOut = TimeOut;
                castPosition.X += terrain.keypoint.width + ChasmClearance;
                terrain = TerrainManager.GetTerrainBelow(castPosition);
                inChasm = TerrainManager.InChasm(castPosition.X, ChasmClearance);
            }
        }

        while (true)
        {
            var cam = CameraScript.Instance;
            if (!cam || castPosition.X <= cam!.cameraBoundsItems.Max.X) break;
            yield return null;
        }

        Vector3 landing;
        Vector3 facing;
        float surface = WaterSource.GetPoolSurface(castPosition.X);
        bool inWater = surface != 0f;
        // The window may have moved on while the camera caught up: look again.
        terrain = TerrainManager.GetTerrainBelow(castPosition);
        if (inWater)
        {
            landing = new Vector3(castPosition.X, surface, 0.1f);
            facing = Vector3.UnitX;
        }
        else
        {
            if (!terrain.found)
            {
                Log.Error("[ItemDrop] Terrain ray for crate drop did not hit terrain.", this);
                yield break;
            }
            landing = new Vector3(terrain.position, 0f);
            facing = new Vector3(terrain.direction, 0f);
        }

        float h = spawnHeight.random;
        float fall = fallTime.random;
        var start = landing + new Vector3(0f, h, 0f);

        var crate = PoolManager.SpawnPrefab(itemToDrop, start, Quaternion.Identity, Vector3.One, false, true, null);
        if (!crate) yield break;
        var crateTrans = crate!.transform;
        crate.SetActive(false);
        var tilt = Quat.AngleAxis(rotationOffset.random, Vector3.UnitZ);
        crateTrans.Rotation = tilt;
        var container = crate.GetComponent<MysteryContainer>();
        if (container)
        {
            if (rareItemsCount > 0)
            {
                rareItemsCount--;
                container!.SetReward(MysteryContainer.RewardType.Rare);
            }
            else container!.SetReward(MysteryContainer.RewardType.Normal);
            container.isFalling = true;
        }
        crate.SetActive(true);

        var parachute = PoolManager.SpawnPrefab(parachutePrefab, crateTrans.Position, Quaternion.Identity, Vector3.One, false, false, null);
        var parachuteTrans = parachute ? parachute!.transform : null;
        var swing = parachute ? parachute!.GetComponent<ItemDropParachute>() : null;
        if (swing && fall > 0f) swing!.Setup(h / fall, wind);

        float progress = 0f;
        bool particlesPlayed = false;
        bool madeDynamic = false;
        var velocity = Vector3.Zero;
        while (crate && crate.ActiveInHierarchy && !(container && container!.triggered))
        {
            float dt = Time.DeltaTime;
            progress += fall > 0f ? dt / fall : 1f;
            var p = Vector3.Lerp(start, landing, Mathx.Clamp01(fallVelocityCurve.Evaluate(progress)));
            // A frame without time has no velocity of its own: keep the last.
            if (dt > 0f) velocity = (p - crateTrans.Position) / dt;
            crateTrans.Position = p;
            float d = p.Y - landing.Y;
            crateTrans.Rotation = FallRotation(tilt, facing, d);
            if (!inWater && !particlesPlayed && d < LandingParticlesHeight && container && container!.landingParticles)
            {
                particlesPlayed = true;
                container.landingParticles!.transform.Position = landing;
                container.landingParticles.Play();
            }
            if (inWater && !madeDynamic && d < WaterBodyHeight && container)
            {
                madeDynamic = true;
                container!.MakeDynamic(velocity);
            }
            if (parachuteTrans) parachuteTrans!.Position = p + Vector3.Transform(parachuteOffset, crateTrans.Rotation);
            yield return null;
            if (progress >= 1f) break;
        }
        if (container) container!.isFalling = false;

        if (!parachuteTrans) yield break;
        var down = landing - start;
        down = down.LengthSquared() > 0f ? Vector3.Normalize(down) : -Vector3.UnitY;
        float floor = (terrain.found ? terrain.y : landing.Y) - ParachuteSinkDepth;
        while (parachute && parachuteTrans!.Position.Y > floor)
        {
            parachuteTrans.Position += down * (parachuteFallSpeed * Time.DeltaTime);
            yield return null;
        }
        if (!parachute) yield break;
        if (swing) swing!.Stop();
        parachuteTrans!.LocalScale = Vector3.One;
        parachute!.SetActive(false);
    }
}
