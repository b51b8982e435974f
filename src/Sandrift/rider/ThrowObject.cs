using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Rider;

/// <summary>
/// A piece of gear the rider throws (board, helmet, pickaxe). Carried it is a kinematic child of
/// the rig; thrown it leaves the rig as a dynamic body that tumbles and bounces, with impact
/// particles on a hard hit, and sticks in the ground when it lands nose first (its +x axis within
/// <see cref="stickingRange"/> of straight down) and fast enough. Every enable puts it back.
/// </summary>
public class ThrowObject : ScriptBehaviour
{
    // ---- designer tuning ----
    /// <summary>The piece may stick into the ground.</summary>
    public bool sticksInSnow = true;
    /// <summary>Largest angle between the piece's nose and straight down that still sticks, degrees.</summary>
    public float stickingRange = 30f;
    /// <summary>Squared impact speed above which a hit sticks and plays the impact particles.</summary>
    public float stickSqrMagnitude = 200f;
    /// <summary>Statistic raised by 1 when the piece sticks.</summary>
    public StatValue? stickStat;
    public ParticleSystem? impactParticles;
    /// <summary>While empty, the stick sound is not posted.</summary>
    public string landSound = "Land";
    /// <summary>Sound event posted when the piece sticks.</summary>
    public string stickSound = "Board Thrum";
    /// <summary>The piece leaves its parent when thrown.</summary>
    public bool unparentOnThrow = true;
    /// <summary>Scale the piece by <see cref="animationScale"/> over <see cref="animationDuration"/> seconds of the throw.</summary>
    public bool animateOnThrow;
    public float animationDuration = 0.5f;
    public Curve animationScale = Curve.Constant(0f, 1f, 1f);
    /// <summary>Flat shadow switched on when thrown.</summary>
    public Behaviour? enableShadowOnThrow;
    /// <summary>Impact particles on every hard hit, not only the first.</summary>
    public bool playSoundEveryHit;
    /// <summary>Length and thickness of the plain quad drawn for the piece while thrown, until the rigs bring their own; none when zero.</summary>
    public Vector2 placeholderSize;
    public Color placeholderColor = new(0.85f, 0.3f, 0.15f);

    // ---- run-time state ----
    /// <summary>The piece is in flight or lying around.</summary>
    public bool isThrown;
    /// <summary>A hard hit has happened since the last reset.</summary>
    public bool hitOnce;
    /// <summary>The piece stuck in the ground.</summary>
    public bool stuck;

    GameObject? thisObject;
    Transform? thisTrans;
    Rigidbody2D? thisRigidbody;
    HingeParentForce? parentForce;
    Transform? startParent;
    Vector3 startLocalPosition;
    Quaternion startLocalRotation = Quaternion.Identity;
    MeshRenderer? placeholderRenderer;
    const float GroundSkin = 0.1f;
    LayerMask groundMask;
    Action<float>? updateAnimation;

    protected override void Awake()
    {
        thisObject = gameObject;
        thisTrans = transform;
        thisRigidbody = GetComponent<Rigidbody2D>();
        parentForce = GetComponent<HingeParentForce>();
        startParent = thisTrans.Parent;
        startLocalPosition = thisTrans.LocalPosition;
        startLocalRotation = thisTrans.LocalRotation;
        updateAnimation = UpdateAnimation;
        BuildPlaceholder();
    }

    protected override void OnEnable() => ResetObject();

    protected override void FixedUpdate()
    {
        if (thisRigidbody == null) return;
        if (isThrown && !stuck && !thisRigidbody.isKinematic) KeepAboveGround(thisRigidbody.velocity);
    }

    // A thin piece falling fast would pass through the ground's edge in one step (the world runs
    // without continuous collision): when this step would carry its centre through the ground,
    // it is set down just short of the surface so the step's contact catches it at full speed.
    void KeepAboveGround(Vector2 v)
    {
        float speed = v.Length();
        float travel = speed * Time.FixedDeltaTime;
        if (travel < GroundSkin || thisTrans == null) return;
        var dir = v / speed;
        var p = thisTrans.Position;
        if (groundMask.value == 0) groundMask = LayerMask.GetMask("Terrain", "Ramp");
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), dir, travel + GroundSkin, groundMask);
        if (!hit || hit.fraction <= 0f) return;
        var at = hit.point - dir * GroundSkin;
        thisTrans.Position = new Vector3(at, p.Z);
    }

    /// <summary>
    /// Launches the piece with velocity <paramref name="strength"/> and spin <paramref name="torque"/> × 10,
    /// from <paramref name="matchTrans"/>'s place and rotation (moved by <paramref name="startOffset"/>) when given.
    /// </summary>
    public virtual void StartThrow(Vector3 strength, float torque, Transform? matchTrans, Vector3 startOffset)
    {
        if (thisObject == null || thisTrans == null)
        {
            Log.Warning("[ThrowObject] " + name + " not setup", this);
            return;
        }
        // Activating runs the reset of every enable, so the flight's own state is written after it.
        thisObject.SetActive(true);
        isThrown = true;
        stuck = false;
        if (unparentOnThrow) thisTrans.SetParent(null, true);
        if (parentForce) parentForce!.enabled = false;
        if (matchTrans != null)
        {
            var m = matchTrans.Position;
            thisTrans.Position = new Vector3(m.X, m.Y, thisTrans.Position.Z) + startOffset;
            thisTrans.Rotation = matchTrans.Rotation;
        }
        float spin = torque * 10f;
        if (thisRigidbody != null)
        {
            thisRigidbody.interpolation = RigidbodyInterpolation2D.Interpolate;
            thisRigidbody.simulated = true;
            thisRigidbody.bodyType = RigidbodyType2D.Dynamic;
            thisRigidbody.angularVelocity = spin;
            thisRigidbody.velocity = new Vector2(strength.X, strength.Y);
            thisRigidbody.gravityScale = 1f;
        }
        if (animateOnThrow) Tween.Value(thisObject, 0f, 1f, animationDuration, updateAnimation!);
        if (enableShadowOnThrow) enableShadowOnThrow!.enabled = true;
        if (placeholderRenderer) placeholderRenderer!.enabled = true;
    }

    /// <summary>Puts the piece away (deactivates it): it is neither flying nor lying around any more.</summary>
    public virtual void Hide()
    {
        isThrown = false;
        if (thisObject != null) thisObject.SetActive(false);
        else gameObject.SetActive(false);
    }

    /// <summary>Puts the piece back on the rig: kinematic, at its start place, particles cleared.</summary>
    public void ResetObject()
    {
        if (thisRigidbody == null || thisTrans == null) return;
        thisRigidbody.interpolation = RigidbodyInterpolation2D.None;
        thisRigidbody.bodyType = RigidbodyType2D.Kinematic;
        thisRigidbody.velocity = Vector2.Zero;
        thisRigidbody.angularVelocity = 0f;
        thisTrans.SetParent(startParent, false);
        thisTrans.LocalPosition = startLocalPosition;
        thisTrans.LocalRotation = startLocalRotation;
        if (impactParticles)
        {
            impactParticles!.Stop();
            impactParticles.Clear();
        }
        isThrown = false;
        hitOnce = false;
        stuck = false;
        if (placeholderRenderer) placeholderRenderer!.enabled = false;
    }

    /// <summary>One step of the throw animation: the piece's scale.</summary>
    public void UpdateAnimation(float value)
    {
        if (thisTrans != null) thisTrans.LocalScale = Vector3.One * animationScale.Evaluate(value);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (thisTrans == null) return;
        // Over a chasm's span the piece falls on to the pit without reacting.
        if (TerrainManager.InChasm(thisTrans.Position.X, 0f)) return;
        int n = collision.contactCount;
        float speed2 = collision.relativeVelocity.LengthSquared();
        Vector2 normal = n > 0 ? collision.contacts[0].normal : Vector2.UnitY;

        if (sticksInSnow && n > 0 && SticksAt(thisTrans.LocalEulerAngles.Z, normal, speed2)) Stick();

        if (hitOnce && !playSoundEveryHit) return;
        if (speed2 > stickSqrMagnitude)
        {
            hitOnce = true;
            if (n > 0)
            {
                if (impactParticles)
                {
                    var point = collision.contacts[0].point;
                    var pt = impactParticles!.transform;
                    pt.Position = new Vector3(point, pt.Position.Z);
                    impactParticles.Play();
                }
            }
            else Log.Warning("[ThrowObject] " + collision.gameObject.name + " has no contact points", this);
        }
    }

    /// <summary>
    /// Does a hit stick? The piece's z angle <paramref name="zAngle"/> + 90 must lie within
    /// <see cref="stickingRange"/> of the angle made from the contact normal (which stays near 0,
    /// so this holds for a nose within range of straight down), and the squared speed must pass
    /// <see cref="stickSqrMagnitude"/>.
    /// </summary>
    public bool SticksAt(float zAngle, Vector2 normal, float speedSquared)
    {
        float qz = Quat.ToEuler(Quat.Euler(normal.X, normal.Y, 0f)).Z;
        return MathF.Abs(Mathx.DeltaAngle(zAngle + 90f, qz)) < stickingRange && speedSquared > stickSqrMagnitude;
    }

    void Stick()
    {
        stuck = true;
        if (thisRigidbody != null)
        {
            thisRigidbody.bodyType = RigidbodyType2D.Kinematic;
            thisRigidbody.velocity = Vector2.Zero;
            thisRigidbody.angularVelocity = 0f;
            thisRigidbody.simulated = false;
        }
        if (!string.IsNullOrEmpty(landSound) && !string.IsNullOrEmpty(stickSound))
            PlatformServices.Audio.PostEvent(stickSound, gameObject);
        stickStat?.Add(1);
    }

    void BuildPlaceholder()
    {
        if (placeholderSize.X <= 0f || placeholderSize.Y <= 0f) return;
        var filter = GetComponent<MeshFilter>();
        if (filter == null) filter = gameObject.AddComponent<MeshFilter>();
        placeholderRenderer = GetComponent<MeshRenderer>();
        if (placeholderRenderer == null) placeholderRenderer = gameObject.AddComponent<MeshRenderer>();
        if (placeholderRenderer.sharedMaterial == null) placeholderRenderer.sharedMaterial = new Material("Sandrift/VertexColor");
        float hx = placeholderSize.X * 0.5f, hy = placeholderSize.Y * 0.5f;
        var mesh = new Mesh { name = name + " Placeholder" };
        // Clockwise as the camera sees it, like the rest of the world.
        mesh.SetVertices(new[] { new Vector3(-hx, -hy, 0f), new Vector3(-hx, hy, 0f), new Vector3(hx, hy, 0f), new Vector3(hx, -hy, 0f) }, 4);
        mesh.SetColors(new[] { placeholderColor, placeholderColor, placeholderColor, placeholderColor }, 4);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 6);
        mesh.RecalculateBounds();
        filter.sharedMesh = mesh;
        placeholderRenderer.enabled = false;
    }
}
