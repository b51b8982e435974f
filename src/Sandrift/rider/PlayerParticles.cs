using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;
using CoreRange = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rider;

/// <summary>How a trail's emitter counts its emission: per second or per metre moved.</summary>
public enum ParticleEmissionRateType { OverTime = 0, OverDistance = 1 }

/// <summary>
/// The rider's particles and sounds: the trail kicked up by the surface ridden, the crash burst,
/// streak lines left on walls, the splash, bow wave and drips of water, and the movement, jump,
/// landing and crash sounds. It listens to the rider's events and reads its state each frame.
/// </summary>
public class PlayerParticles : Singleton<PlayerParticles>
{
    /// <summary>One surface effect: an emitter and a looping sound, active on its material while its conditions hold.</summary>
    [Serializable]
    public class ParticleTrail
    {
        public string name = "";
        public SurfaceMaterial material;
        public Condition[]? conditions;
        public ParticleSystem? particleSystem;
        public ParticleEmissionRateType emissionRateType;
        public float emissionRate;
        /// <summary>Multipliers of the emitter's start values, by the rider's speed and nearness to the ground.</summary>
        public MinRangeFloat startSize = new(true, 1f, 0f);
        public MinRangeFloat startLifetime = new(true, 1f, 0f);
        public MinRangeFloat startSpeed = new(true, 1f, 0f);
        public MinRangeFloat gravityModifier = new(true, 0f, 0f);
        public bool useAudioHook;
        public string startEvent = "";
        public string stopEvent = "";
        [NonSerialized] public bool audioEventPlaying;
        /// <summary>Seconds the effect stays off after it was switched off.</summary>
        [NonSerialized] public float wait;
    }

    /// <summary>Seconds a trail stays off after it was switched off, so a bump does not flicker it.</summary>
    public const float TrailWait = 0.05f;

    public float emissionRateScale = 1f;
    /// <summary>In priority order: the first matching trail is the active one.</summary>
    public List<ParticleTrail> trails = new();
    public ParticleSystem? crashParticles;
    public float crashEmissionRate = 60f;
    /// <summary>Parent of the surface trails; it follows the ground below the wingsuit.</summary>
    public Transform? snowTrailTrans;
    public Rigidbody2D? particleRigidbody;
    public GameObject? wallrideLinePrefab;
    public int wallrideLinePoolCount = 5;
    public Transform? wallrideLineParent;
    public ParticleSystem? wallrideParticles;
    public ParticleSystem? wallrideReleaseParticles;
    [NonSerialized] public List<TrailRenderer> wallrideLines = new();
    public Transform? waterSplashRotator;
    public ParticleSystem? waterSplashParticles;
    public CoreRange waterSplashSpeedRange = new(4f, 14f);
    public Transform? waterWake;
    public CoreRange wakeScale = new(0.6f, 1.6f);
    public Curve waterDepthScaleCurve = Curve.Linear(0f, 0.2f, 4f, 1f);
    public float currentWakeScale;
    public float currentWaterContactScale;
    public ParticleSystem? waterDripParticles;
    public float waterDripTime = 2f;
    public CoreRange waterDripMaxEmission = new(0f, 2f);
    public ParticleSystem? waterStreamParticles;
    public float waterDripTimer;
    public bool wasWet;
    public Player? player;
    public Transform? playerTrans;
    public bool successfulLanding = true;
    public bool followingGround;

    // Drip emission draws are cosmetic: their own generator keeps seeded courses replaying alike.
    readonly RandomGenerator dripRandom = new(7);

    Player.IntroLandingEvent? onIntroLanding;
    Player.LandingCheckEvent? onLandingCheck;
    Player.LandingEvent? onLanding;
    Player.JumpEvent? onJump;
    Player.WallrideEvent? onWallride;
    Player.WallrideRelease? onWallrideRelease;

    protected override void OnEnable()
    {
        Player.introLandingEvent += onIntroLanding ??= IntroLanding;
        Player.landingCheckEvent += onLandingCheck ??= LandingCheck;
        Player.landingEvent += onLanding ??= Landing;
        Player.jumpEvent += onJump ??= Jump;
        Player.wallrideEvent += onWallride ??= Wallride;
        Player.wallrideRelease += onWallrideRelease ??= WallrideRelease;
    }

    protected override void OnDisable()
    {
        Player.introLandingEvent -= onIntroLanding;
        Player.landingCheckEvent -= onLandingCheck;
        Player.landingEvent -= onLanding;
        Player.jumpEvent -= onJump;
        Player.wallrideEvent -= onWallride;
        Player.wallrideRelease -= onWallrideRelease;
    }

    protected override void Start()
    {
        player = GetComponent<Player>() ?? Player.Instance;
        playerTrans = player != null ? player.transform : transform;
        for (int i = 0; i < trails.Count; i++)
        {
            var ps = trails[i].particleSystem;
            if (ps == null || !ps) continue;
            SetEmission(ps, ParticleEmissionRateType.OverTime, 0f);
            if (!ps.isPlaying) ps.Play();
        }

        wallrideLines.Clear();
        if (wallrideLinePrefab != null && wallrideLinePrefab && wallrideLineParent != null)
        {
            for (int i = 0; i < wallrideLinePoolCount; i++)
            {
                var line = Instantiate(wallrideLinePrefab, wallrideLineParent.Position, Quaternion.Identity);
                line.transform.SetParent(wallrideLineParent, false);
                line.transform.LocalPosition = Vector3.Zero;
                // Mirrored in depth, as the line parent faces the camera.
                line.transform.LocalScale = new Vector3(1f, 1f, -1f);
                var trail = line.GetComponent<TrailRenderer>();
                if (trail == null || !trail)
                {
                    Log.Warning("[PlayerParticles] Wall line template has no trail renderer; no lines drawn", this);
                    Destroy(line);
                    break;
                }
                line.SetActive(false);
                wallrideLines.Add(trail);
            }
        }

        if (waterSplashRotator != null) waterSplashRotator.SetParent(playerTrans.Parent, true);
    }

    protected override void Update()
    {
        var p = player;
        if (p == null || !p) return;
        float dt = Time.DeltaTime;
        var state = p.currentPlayerState;

        // 1. Nearness to the ground, 0 at the wingsuit's proximity height and above.
        float h = p.terrainBelow.height;
        float proximity = p.wingsuit != null && p.wingsuit ? p.wingsuit.proximityHeight : 0f;
        float a = proximity > 0f && h < proximity ? (proximity - h) / proximity : 0f;

        // 2. Below the wingsuit the trails run along the ground.
        if (state == Player.PlayerState.wingsuit && !p.inChasm)
        {
            if (snowTrailTrans != null) snowTrailTrans.Position = Player.currentPosition - Vector3.UnitY * (h + 0.1f);
            followingGround = true;
        }
        else if (followingGround)
        {
            if (snowTrailTrans != null) snowTrailTrans.LocalPosition = Vector3.Zero;
            followingGround = false;
            for (int i = 0; i < trails.Count; i++)
            {
                var t = trails[i];
                if (t.particleSystem != null && t.particleSystem) SetEmission(t.particleSystem, ParticleEmissionRateType.OverTime, 0f);
                t.wait = TrailWait;
            }
        }

        // 3.
        var audio = PlatformServices.Audio;
        audio.SetParameter("PlayerAccelY", p.currentAccelY, null);
        audio.SetParameter("PlayerSpeed", p.speedScale, null);

        // 4. Surface trails: the first matching one is active, every other is off.
        UpdateTrails(p, a * p.speedScale, dt);

        // 5.
        if (particleRigidbody != null && particleRigidbody)
            particleRigidbody.velocity = new Vector2(p.currentVelocity.X, p.currentVelocity.Y);

        // 6. Lines left of the view go back to the pool.
        var cam = CameraScript.Instance;
        if (cam != null && cam)
        {
            float left = cam.cameraBoundsItems.Min.X;
            for (int i = 0; i < wallrideLines.Count; i++)
            {
                var line = wallrideLines[i];
                if (line == null || !line || !line.gameObject.ActiveSelf) continue;
                if (line.transform.Position.X < left)
                {
                    line.gameObject.SetActive(false);
                    line.transform.SetParent(wallrideLineParent, true);
                }
            }
        }

        // 7.
        var water = p.currentWaterState;
        currentWaterContactScale = Mathx.Lerp(currentWaterContactScale, water == WaterState.OnPool ? 1f : 0f, 2f * dt);

        // 8. The bow wave rides the pool's surface, smaller where the water is shallow.
        if (water is WaterState.AbovePool or WaterState.OnPool)
        {
            currentWakeScale = Mathx.Lerp(currentWakeScale, wakeScale.Lerp(p.speedScale), dt / 0.2f);
            if (waterWake != null)
            {
                waterWake.gameObject.SetActive(true);
                waterWake.LocalPosition = Vector3.Zero;
                var wp = waterWake.Position;
                float surface = WaterSource.GetPoolSurface(wp.X);
                waterWake.Position = new Vector3(wp.X, surface, wp.Z);
                float d = Mathx.Clamp01(waterDepthScaleCurve.Evaluate(surface - TerrainManager.GetTerrainHeight(wp.X)));
                float s = currentWakeScale * currentWaterContactScale;
                waterWake.LocalScale = new Vector3(s, d * s, 1f);
                waterWake.Rotation = Quaternion.Identity;
            }
        }
        else
        {
            if (waterWake != null) waterWake.gameObject.SetActive(false);
            currentWakeScale = 0f;
        }

        // 9. Drips after coming up out of a pool, fading out over the drip time.
        bool beneath = water == WaterState.BeneathPool;
        if (!beneath && wasWet) waterDripTimer = waterDripTime;
        if (!beneath && waterDripTimer > 0f)
        {
            if (waterDripParticles != null && waterDripParticles)
            {
                if (!waterDripParticles.isPlaying) waterDripParticles.Play();
                float k = waterDripTime > 0f ? waterDripTimer / waterDripTime : 0f;
                waterDripParticles.emission.rateOverDistance = dripRandom.Range(waterDripMaxEmission.min, waterDripMaxEmission.max) * k;
            }
            waterDripTimer -= dt;
        }
        else if (waterDripParticles != null && waterDripParticles && waterDripParticles.isPlaying) waterDripParticles.Stop();
        wasWet = beneath;

        // 10. Spray while sitting above a stream.
        if (waterStreamParticles != null && waterStreamParticles)
        {
            bool spray = state == Player.PlayerState.sitting && water == WaterState.AboveStream;
            if (spray && !waterStreamParticles.isPlaying) waterStreamParticles.Play();
            else if (!spray && waterStreamParticles.isPlaying) waterStreamParticles.Stop();
        }
    }

    void UpdateTrails(Player p, float k, float dt)
    {
        int active = -1;
        var material = p.currentMaterial;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.material == material && Condition.ConditionsMet(t.conditions)) { active = i; break; }
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            var ps = t.particleSystem != null && t.particleSystem ? t.particleSystem : null;
            if (i != active)
            {
                if (ps != null) SetEmission(ps, t.emissionRateType, 0f);
                t.wait = TrailWait;
                if (t.audioEventPlaying)
                {
                    PlatformServices.Audio.PostEvent(t.stopEvent, gameObject);
                    t.audioEventPlaying = false;
                }
                continue;
            }
            if (t.wait > 0f)
            {
                t.wait -= dt;
                continue;
            }
            if (ps != null)
            {
                SetEmission(ps, t.emissionRateType, t.emissionRate * emissionRateScale);
                var main = ps.main;
                main.startSizeMultiplier = t.startSize.Lerp(k);
                main.startLifetimeMultiplier = t.startLifetime.Lerp(k);
                main.startSpeedMultiplier = t.startSpeed.Lerp(k);
                main.gravityModifier = t.gravityModifier.Lerp(k);
            }
            if (t.useAudioHook && !t.audioEventPlaying)
            {
                PlatformServices.Audio.PostEvent(t.startEvent, gameObject);
                t.audioEventPlaying = true;
            }
        }
    }

    static void SetEmission(ParticleSystem ps, ParticleEmissionRateType type, float rate)
    {
        if (type == ParticleEmissionRateType.OverDistance) ps.emission.rateOverDistance = rate;
        else ps.emission.rateOverTime = rate;
    }

    /// <summary>The first landing after the intro dive: the board's sound starts.</summary>
    public void IntroLanding() => SetMovementAudio(true);

    /// <summary>A landing was judged; a bad one (unless invincible) silences the board and bursts.</summary>
    public void LandingCheck(bool success)
    {
        var p = player != null && player ? player : Player.Instance;
        if (success || (p != null && p.invincible))
        {
            successfulLanding = true;
            return;
        }
        successfulLanding = false;
        SetMovementAudio(false);
        if (crashParticles != null && crashParticles)
        {
            SetEmission(crashParticles, ParticleEmissionRateType.OverTime, crashEmissionRate * emissionRateScale);
            crashParticles.Play();
        }
    }

    /// <summary>The end of every landing: the landing or the crash sound.</summary>
    public void Landing()
    {
        PlatformServices.Audio.PostEvent(successfulLanding ? "gameplay_player_land" : "gameplay_player_crash", RiderObject);
        if (DebugManager.DebugAudio)
            DebugManager.AudioLog(string.Format(CultureInfo.InvariantCulture, "[PlayerParticles] Landing was {0}", successfulLanding));
        successfulLanding = true;
    }

    /// <summary>A jump took effect: the jump sound, on the surface it was made from when one is named.</summary>
    public void Jump(SurfaceMaterial jumpSurface)
    {
        var audio = PlatformServices.Audio;
        var rider = RiderObject;
        if (jumpSurface == SurfaceMaterial.NotSet)
        {
            audio.PostEvent("gameplay_player_jump", rider);
            return;
        }
        audio.SetSwitch("gameplay_player_surface", EnumText<SurfaceMaterial>.Of(jumpSurface), rider);
        audio.PostEvent("gameplay_player_jump", rider);
        var current = player != null && player ? player.currentMaterial : SurfaceMaterial.Air;
        audio.SetSwitch("gameplay_player_surface", EnumText<SurfaceMaterial>.Of(current), rider);
    }

    /// <summary>A wall ride started (a streak line begins on the wall) or ended (the lines stay where drawn).</summary>
    public void Wallride(WallrideSurface? surface, bool toggle, float zDepth)
    {
        if (toggle)
        {
            var audio = PlatformServices.Audio;
            var rider = RiderObject;
            audio.SetSwitch("Surface", "Rock", rider);
            audio.PostEvent("gameplay_player_land", rider);
            if (wallrideLineParent == null) return;
            float wallZ = surface != null && surface ? surface.zDepth : 0f;
            for (int i = 0; i < wallrideLines.Count; i++)
            {
                var line = wallrideLines[i];
                if (line == null || !line || line.gameObject.ActiveSelf) continue;
                var lt = line.transform;
                line.gameObject.SetActive(true);
                lt.SetParent(wallrideLineParent, false);
                lt.LocalPosition = Vector3.Zero;
                var at = lt.Position;
                lt.Position = new Vector3(at.X, at.Y, wallZ - zDepth);
                line.Clear();
                return;
            }
            return;
        }
        for (int i = 0; i < wallrideLines.Count; i++)
        {
            var line = wallrideLines[i];
            if (line == null || !line || !line.gameObject.ActiveSelf) continue;
            if (line.transform.Parent == wallrideLineParent) line.transform.SetParent(null, true);
        }
    }

    /// <summary>A wall jump: the release sparks where the rider left the wall.</summary>
    public void WallrideRelease(Vector3 pos)
    {
        if (wallrideReleaseParticles == null || !wallrideReleaseParticles) return;
        wallrideReleaseParticles.transform.Position = pos;
        wallrideReleaseParticles.Play();
    }

    /// <summary>Starts or stops the board's movement sounds.</summary>
    public virtual void SetMovementAudio(bool enable)
    {
        var audio = PlatformServices.Audio;
        var rider = RiderObject;
        string first = enable ? "gameplay_player_movement" : "gameplay_player_movement_stop";
        string second = enable ? "gameplay_player_movement_air" : "gameplay_player_movement_air_stop";
        DebugManager.AudioLog("[PlayerParticles] Post event: ", first);
        audio.PostEvent(first, rider);
        DebugManager.AudioLog("[PlayerParticles] Post event: ", second);
        audio.PostEvent(second, rider);
    }

    /// <summary>A splash where the rider meets water, looking along <paramref name="direction"/>; with <paramref name="drip"/> the drips follow.</summary>
    public virtual void WaterSplash(Vector3 position, Vector3 direction, float strength, bool drip)
    {
        if (waterSplashRotator != null)
        {
            waterSplashRotator.Position = position;
            if (direction.LengthSquared() > 1e-8f) waterSplashRotator.Rotation = Quat.LookRotation(Vector3.Normalize(direction));
        }
        if (waterSplashParticles != null && waterSplashParticles)
        {
            waterSplashParticles.main.startSpeed = waterSplashSpeedRange.Lerp(strength);
            waterSplashParticles.Play();
        }
        if (drip) wasWet = true;
    }

    GameObject RiderObject => playerTrans != null ? playerTrans.gameObject : gameObject;
}
