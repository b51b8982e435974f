using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rider;

/// <summary>
/// The wingsuit movement, enabled only while the suit is open: the rider glides under gravity with
/// a constant forward push, pulls up while the input is held (and whenever it flies upside down),
/// is lifted as it skims the ground, and scores for skimming in a chain, loops and archways.
/// </summary>
[ExecutionOrder(MovementSnowboard.UpdateOrder)]
public class MovementWingsuit : ScriptBehaviour
{
    // ---- flight ----
    public float drag = 0.3f;
    /// <summary>Forward push, metres per second per second.</summary>
    public float constantForwardSpeed = 2f;
    /// <summary>Degrees per second of a full pull-up.</summary>
    public float rotateSpeed = 300f;
    public float rotateAccel = 10f;
    public float currentRotateSpeed;
    public Vector2 newVelocity;

    // ---- ground lift ----
    public float proxUpBoost = 10f;
    /// <summary>Heights of the ground lift: none from 10 above the ground, full at the ground.</summary>
    public MinMaxFloat proxUpRange = new(10f, 0f);

    // ---- poncho ----
    public float ponchoInflateSize = 1f;
    public float ponchoInflateSpeed = 5f;

    // ---- scoring ----
    /// <summary>Skimming below this height in a chain scores.</summary>
    public float proximityHeight = 5f;
    /// <summary>Metres between skim checks.</summary>
    public float proximityCheckInterval = 2f;
    public float nextProximityCheck;
    public ScoreEvent? proximityScoreEvent;
    public ScoreEvent? wingsuitLoopScoreEvent;
    public ScoreEvent? wingsuitArchScoreEvent;
    public StatValue? loopStat;
    public StatValue? distanceStat;
    public StatValue? proximityDistanceStat;
    public StatValue? archwayStat;
    /// <summary>Progress through one loop: 0 waiting for 180..200, 1 waiting for 160..180, 2 waiting for 70..90.</summary>
    public int flipCheck;

    // ---- sound ----
    public bool audioEventPlaying;
    /// <summary>A release sound is owed after a touch-down.</summary>
    public bool audioReleasePending;

    // ---- references ----
    public Player? player;
    public Transform? rotateTrans;
    public Rigidbody2D? thisRigidbody;
    [NonSerialized] public GameObject? thisObj;

    static Character? Rig => CharacterManager.CurrentRig;

    protected override void Awake()
    {
        player ??= GetComponent<Player>();
        if (player != null) rotateTrans ??= player.rotateTrans;
        thisRigidbody ??= GetComponent<Rigidbody2D>();
        thisObj = gameObject;
    }

    protected override void OnEnable()
    {
        if (thisRigidbody != null)
        {
            thisRigidbody.isKinematic = false;
            thisRigidbody.drag = drag;
        }
        // Opened on a wall: the wall ride's effects end here (the board movement sleeps while the suit flies).
        var board = player != null && player ? player.snowboard : null;
        var wall = board != null && board ? board.currentWallrideSurface : null;
        if (wall != null && wall) Player.RaiseWallride(wall, false, 0.15f);
        var rig = Rig;
        if (rig == null) return;
        for (int i = 0; i < rig.wingsuitScarfs.Count; i++)
        {
            var s = rig.wingsuitScarfs[i];
            if (!s) continue;
            s.segmentLength = 0f;
            s.segmentLengthModifier = 0f;
            s.AnimateLength(0f, 1f, 2f);
        }
    }

    protected override void OnDisable()
    {
        var audio = PlatformServices.Audio;
        if (audioReleasePending)
        {
            audio.PostEvent("gameplay_player_wingsuit_release", gameObject);
            audioReleasePending = false;
        }
        var rig = Rig;
        if (rig == null) return;
        if (rig.wingsuitParticles) rig.wingsuitParticles!.Stop();
        if (rig.useAudioHook && audioEventPlaying)
        {
            audioEventPlaying = false;
            PostCharacterEvent(rig.stopEvent);
        }
    }

    protected override void Update()
    {
        var body = thisRigidbody;
        var p = player;
        if (Time.TimeScale <= 0f || body == null || body.isKinematic || p == null) return;
        float dt = Time.DeltaTime;

        body.velocity += new Vector2(constantForwardSpeed, 0f) * dt;

        float h = p.terrainBelow.height;
        if (h < proxUpRange.min)
        {
            float s = proxUpRange.Scale(h);
            body.velocity += p.terrainBelow.normal * (s * proxUpBoost * p.speedScale * dt);
        }

        var rig = Rig;
        if (rig != null && rig.wingsuitInflate)
        {
            float pull = rotateSpeed != 0f ? currentRotateSpeed / rotateSpeed : 0f;
            float y = Mathx.Lerp(1f, 1f + ponchoInflateSize * pull * p.speedScale, ponchoInflateSpeed);
            rig.wingsuitInflate!.LocalScale = new Vector3(1f, y, 1f);
        }

        p.SetSonicBoom(p.speedScale > 0.5f ? p.speedScale - 0.5f : 0f, 0.1f);

        var rot = rotateTrans != null ? rotateTrans : transform;
        var v = body.velocity;
        Utilities.RotateToFaceDirection(rot, new Vector3(v, 0f), 10f, 0f, true);

        var position = transform.Position;
        var below = TerrainManager.GetTerrainBelow(position);
        p.terrainBelow = below;
        p.colliderBelow = below;

        ProximityCheck(position.X, below.height);
        LoopCheck(p.playerAngle);

        var local = rot.LocalPosition;
        if (local.Z != 0f) rot.LocalPosition = new Vector3(local.X, local.Y, Mathx.Lerp(local.Z, 0f, 2f * dt));
    }

    /// <summary>Each <see cref="proximityCheckInterval"/> metres: skimming low in a chain scores, and every flown metre of the run counts.</summary>
    public void ProximityCheck(float x, float height)
    {
        if (x <= nextProximityCheck) return;
        // A negative interval would count metres backwards.
        float interval = MathF.Max(0f, proximityCheckInterval);
        nextProximityCheck = x + interval;
        int metres = (int)interval;
        var score = ScoreManager.Instance;
        if (height < proximityHeight && score && score!.currentChainMultiplier > 0)
        {
            score.IncrementScoreEvent(proximityScoreEvent);
            proximityDistanceStat?.Add(metres);
        }
        var terrain = TerrainManager.Instance;
        float gameStart = terrain ? terrain!.gameStart : 0f;
        if (x >= gameStart) distanceStat?.Add(metres);
    }

    /// <summary>Counts a loop as the board angle runs down through 180 and back round to 90.</summary>
    public void LoopCheck(float angle)
    {
        if (angle > 180f && angle < 200f && flipCheck == 0) flipCheck = 1;
        else if (angle > 160f && angle < 180f && flipCheck == 1)
        {
            flipCheck = 2;
            if (wingsuitLoopScoreEvent != null) ScoreManager.Instance?.TriggerScoreEvent(wingsuitLoopScoreEvent, false);
            loopStat?.Add(1);
        }
        else if (angle > 70f && angle < 90f && flipCheck == 2) flipCheck = 0;
    }

    public virtual void TouchDown()
    {
        audioReleasePending = true;
        PlatformServices.Audio.PostEvent("gameplay_player_wingsuit_swoop", gameObject);
    }

    public virtual void TouchUp()
    {
        var rig = Rig;
        if (rig != null && rig.wingsuitParticles) rig.wingsuitParticles!.Stop();
        audioReleasePending = false;
        PlatformServices.Audio.PostEvent("gameplay_player_wingsuit_release", gameObject);
    }

    /// <summary>The held state of the input: held, or flying upside down, the rider pulls up (the velocity turns counter-clockwise).</summary>
    public virtual void Touching(bool touching)
    {
        var body = thisRigidbody;
        var p = player;
        if (Time.TimeScale <= 0f || body == null || p == null) return;
        float dt = Time.DeltaTime;
        float angle = p.playerAngle;
        var rig = Rig;
        if (touching || (angle > 90f && angle <= 270f))
        {
            currentRotateSpeed = Mathx.Lerp(currentRotateSpeed, rotateSpeed, dt * rotateAccel);
            float degrees = dt * currentRotateSpeed * (0.5f * p.speedScale + 0.5f);
            newVelocity = Rotate(body.velocity, degrees);
            body.velocity = newVelocity;
            if (touching && rig != null && rig.wingsuitParticles && !rig.wingsuitParticles!.isPlaying) rig.wingsuitParticles.Play();
        }
        else currentRotateSpeed = 0f;

        if (rig == null || !rig.useAudioHook) return;
        if (touching && !audioEventPlaying)
        {
            PostCharacterEvent(rig.startEvent);
            audioEventPlaying = true;
        }
        else if (!touching && audioEventPlaying)
        {
            PostCharacterEvent(rig.stopEvent);
            audioEventPlaying = false;
        }
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    void PostCharacterEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var particles = PlayerParticles.Instance;
        PlatformServices.Audio.PostEvent(eventName, particles ? particles!.gameObject : gameObject);
    }

    /// <summary>Flying through an archway scores it once: its collider is switched off.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!enabled || other == null || !other.CompareTag("GrindArch")) return;
        other.enabled = false;
        if (wingsuitArchScoreEvent != null) ScoreManager.Instance?.TriggerScoreEvent(wingsuitArchScoreEvent, false);
        archwayStat?.Add(1);
    }
}
