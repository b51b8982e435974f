using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Course;

/// <summary>
/// Something standing on the course that the rider may crash into, bounce off or smash. The
/// rider's contact handling reads the flags, picks the outcome and calls <see cref="Bounce"/>,
/// <see cref="Smash"/> or <see cref="Crash"/>; the obstacle counts it, plays its sound, effects and
/// flying pieces and switches its detection off, for good or for <see cref="resetTime"/>.
/// </summary>
public class Obstacle : VideoCaptureCachable
{
    public enum CollisionDetection { Collider = 0, Radius = 1, AngleRadius = 2 }

    public bool crashable;
    public bool bounceable;
    public bool smashable;
    /// <summary>Detection comes back after <see cref="resetTime"/>.</summary>
    public bool resetAfterTime;
    public float resetTime = 0.5f;
    /// <summary>Use the radius test while the rider is invincible.</summary>
    public bool changeCollisionDetectionTypeOnInvincible;
    /// <summary>Added to <see cref="collisionRadius"/> in the radius test.</summary>
    public float invincibilityRadius;
    public CollisionDetection collisionDetectionType = CollisionDetection.Collider;
    /// <summary>Contact is currently possible.</summary>
    [NonSerialized] public bool detection = true;
    /// <summary>Centre offset of the radius tests.</summary>
    public Vector2 collisionRadiusOrigin;
    public float collisionRadius = 1f;
    /// <summary>Allowed angles of the angle-radius test (0 below, 90 right, 180 above, 270 left).</summary>
    public MinMaxFloat collisionAngles = new(0f, 360f);
    /// <summary>The impact sound switch; Silent plays no impact sound.</summary>
    public CollisionObject impactType = CollisionObject.Silent;
    /// <summary>The game-over message group shown after a crash.</summary>
    public string crashMessageId = "";
    public StatValue? crashStat;
    public ParticleSystem[] crashParticles = Array.Empty<ParticleSystem>();
    public Pulse[] crashPulses = Array.Empty<Pulse>();
    public ScoreEvent? bounceScoreEvent;
    public StatValue? bounceStat;
    /// <summary>Scale of the rider's reflected velocity on a bounce.</summary>
    public float bounceScale = 1f;
    /// <summary>Extra forward speed of a bounce, metres per second.</summary>
    public float additionalBounceForwardVelocity;
    /// <summary>Launch direction weights of a bounce.</summary>
    public Vector3 launchDirection = new(1f, 1f, 0f);
    public ParticleSystem[] bounceParticles = Array.Empty<ParticleSystem>();
    public Pulse[] bouncePulses = Array.Empty<Pulse>();
    public ScoreEvent? smashScoreEvent;
    public StatValue? smashStat;
    public ParticleSystem[] smashParticles = Array.Empty<ParticleSystem>();
    public Pulse[] smashPulses = Array.Empty<Pulse>();
    public Projectile[] smashProjectiles = Array.Empty<Projectile>();
    public Renderer[] disableRenderersOnSmash = Array.Empty<Renderer>();
    public GameObject[] disableObjectsOnSmash = Array.Empty<GameObject>();
    /// <summary>Stopped on a smash (a fire).</summary>
    public ParticleSystem[] stopParticlesOnSmash = Array.Empty<ParticleSystem>();
    public WaterSplashStrength? waterSplash;
    /// <summary>The obstacle's own collider (collider detection).</summary>
    [NonSerialized] public Collider2D? thisCollider;

    Coroutine? resetRoutine;

    protected override void Awake()
    {
        // The impact sound's switch names, made now rather than at the first smash of a ride (2.4 KB).
        EnumText<CollisionType>.Prepare();
        EnumText<CollisionObject>.Prepare();
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.Prepare();
        if (collisionDetectionType == CollisionDetection.Collider && !thisCollider) thisCollider = GetComponent<Collider2D>();
    }

    protected override void OnEnable() => ResetObstacle();

    /// <summary>Makes a pooled obstacle whole again: detection, collider, effects, parts and pieces.</summary>
    public virtual void ResetObstacle()
    {
        resetRoutine = null;
        detection = true;
        if (collisionDetectionType == CollisionDetection.Collider && thisCollider) thisCollider!.enabled = true;
        StopAndClear(crashParticles, false);
        StopPulses(crashPulses);
        StopAndClear(smashParticles, false);
        StopPulses(smashPulses);
        for (int i = 0; i < disableRenderersOnSmash.Length; i++)
            if (disableRenderersOnSmash[i]) disableRenderersOnSmash[i].enabled = true;
        for (int i = 0; i < disableObjectsOnSmash.Length; i++)
            if (disableObjectsOnSmash[i]) disableObjectsOnSmash[i].SetActive(true);
        for (int i = 0; i < stopParticlesOnSmash.Length; i++)
            if (stopParticlesOnSmash[i]) stopParticlesOnSmash[i].Play();
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.ResetPieces();
        StopAndClear(bounceParticles, true);
        StopPulses(bouncePulses);
        if (waterSplash) waterSplash!.Setup();
    }

    static void StopAndClear(ParticleSystem[] systems, bool onlyPlaying)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            var p = systems[i];
            if (!p || (onlyPlaying && !p.isPlaying)) continue;
            p.Stop();
            p.Clear();
        }
    }

    static void StopPulses(Pulse[] pulses)
    {
        for (int i = 0; i < pulses.Length; i++)
            if (pulses[i]) pulses[i].Stop();
    }

    static void Play(ParticleSystem[] systems, Pulse[] pulses)
    {
        for (int i = 0; i < systems.Length; i++)
            if (systems[i]) systems[i].Play();
        for (int i = 0; i < pulses.Length; i++)
            if (pulses[i]) pulses[i].Play();
    }

    protected override void Update()
    {
        var rider = Player.Instance;
        if (changeCollisionDetectionTypeOnInvincible)
        {
            bool invincible = rider && rider!.invincible;
            if (invincible && collisionDetectionType == CollisionDetection.Collider)
            {
                collisionDetectionType = CollisionDetection.Radius;
                if (!thisCollider) thisCollider = GetComponent<Collider2D>();
                if (thisCollider) thisCollider!.enabled = false;
            }
            else if (!invincible && collisionDetectionType == CollisionDetection.Radius)
            {
                collisionDetectionType = CollisionDetection.Collider;
                if (!thisCollider) thisCollider = GetComponent<Collider2D>();
                // The rider's contact code does not ask about detection: a smashed, hidden
                // obstacle must not get its collider back before its detection.
                if (thisCollider) thisCollider!.enabled = detection;
            }
        }
        if (!detection || collisionDetectionType == CollisionDetection.Collider) return;

        var p = transform.Position;
        var centre = new Vector2(p.X + collisionRadiusOrigin.X, p.Y + collisionRadiusOrigin.Y);
        var at = new Vector2(Player.currentPosition.X, Player.currentPosition.Y);
        bool contact = collisionDetectionType == CollisionDetection.AngleRadius
            ? DistanceUtility.InCircleRadiusWithAngleLimits(collisionRadius, collisionAngles.min, collisionAngles.max, centre, at)
            : DistanceUtility.InCircleRadius(collisionRadius + invincibilityRadius, centre, at);
        if (!contact || !rider) return;
        var board = rider!.snowboard;
        if (board) board!.TriggerEvent(gameObject);
    }

    /// <summary>The rider bounced off it.</summary>
    public virtual void Bounce()
    {
        ItemRewards.AddStat(bounceStat);
        StopDetection();
        if (impactType != CollisionObject.Silent) ImpactAudioEvent(CollisionType.Bounce, impactType);
        ItemRewards.FireScoreEvent(bounceScoreEvent);
        Play(bounceParticles, bouncePulses);
    }

    /// <summary>The rider smashed it.</summary>
    public virtual void Smash()
    {
        ItemRewards.AddStat(smashStat);
        StopDetection();
        if (waterSplash) waterSplash!.Stop();
        if (impactType != CollisionObject.Silent) ImpactAudioEvent(CollisionType.Smash, impactType);
        ItemRewards.FireScoreEvent(smashScoreEvent);
        for (int i = 0; i < disableRenderersOnSmash.Length; i++)
            if (disableRenderersOnSmash[i]) disableRenderersOnSmash[i].enabled = false;
        for (int i = 0; i < disableObjectsOnSmash.Length; i++)
            if (disableObjectsOnSmash[i]) disableObjectsOnSmash[i].SetActive(false);
        for (int i = 0; i < stopParticlesOnSmash.Length; i++)
            if (stopParticlesOnSmash[i]) stopParticlesOnSmash[i].Stop();
        Play(smashParticles, smashPulses);
        for (int i = 0; i < smashProjectiles.Length; i++) smashProjectiles[i]?.Throw(true, Vector2.One);
    }

    /// <summary>The rider crashed into it.</summary>
    public virtual void Crash()
    {
        ItemRewards.AddStat(crashStat);
        StopDetection();
        if (impactType != CollisionObject.Silent) ImpactAudioEvent(CollisionType.Crash, impactType);
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.CrashType, AnalyticsManager.PlayerInfo.Type.String, EnumText<CollisionObject>.Of(impactType));
        Play(crashParticles, crashPulses);
    }

    /// <summary>No further contact until the obstacle is reset, or for <see cref="resetTime"/> when it resets by itself.</summary>
    protected void StopDetection()
    {
        detection = false;
        if (collisionDetectionType == CollisionDetection.Collider && thisCollider) thisCollider!.enabled = false;
        if (resetAfterTime && gameObject.ActiveInHierarchy)
        {
            if (resetRoutine != null) StopCoroutine(resetRoutine);
            resetRoutine = StartCoroutine(ResetAfterTime());
        }
    }

    // Only detection comes back: smashed parts stay hidden until the next enable.
    IEnumerator ResetAfterTime()
    {
        float t = 0f;
        while (true)
        {
            yield return null;
            // A reset time of zero or less brings detection back on the next step.
            t = resetTime > 0f ? t + Time.DeltaTime / resetTime : 1f;
            if (t >= 1f) break;
        }
        resetRoutine = null;
        detection = true;
        if (collisionDetectionType == CollisionDetection.Collider && thisCollider) thisCollider!.enabled = true;
    }

    /// <summary>Sets the rider's impact switches (how and what) and posts the impact sound.</summary>
    public void ImpactAudioEvent(CollisionType collisionType, CollisionObject collisionObject)
    {
        var rider = Player.Instance;
        var target = rider ? rider!.gameObject : null;
        var audio = PlatformServices.Audio;
        var how = EnumText<CollisionType>.Of(collisionType);
        var what = EnumText<CollisionObject>.Of(collisionObject);
        DebugManager.AudioLog("[Obstacle] Set switch: CollisionType ", how);
        audio.SetSwitch("CollisionType", how, target);
        DebugManager.AudioLog("[Obstacle] Set switch: ImpactType ", what);
        audio.SetSwitch("ImpactType", what, target);
        DebugManager.AudioLog("[Obstacle] Post event: gameplay_player_impact");
        audio.PostEvent("gameplay_player_impact", target);
    }
}
