using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// A floating platform or swinging post that bobs along a curve (or rises once on command),
/// carrying its grind point so the rails on it move too. It starts when the camera comes near,
/// dips when something lands on it, and can drive an animation in step with its motion.
/// </summary>
public class MovingGrindPoint : VideoCaptureCachable
{
    /// <summary>Height of the motion: the curve's value times this.</summary>
    public float offset = 1f;
    /// <summary>Seconds a cycle, picked on each enable of a looping point.</summary>
    public MinMaxFloat durationRange = new(2f, 5f);
    public Curve animationCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    [NonSerialized] public Vector3 startLocation;
    [NonSerialized] public Transform? parentTrans;
    [NonSerialized] public Vector3 defaultLocation;
    public float impactDisplacementReturnSpeed = 1f;
    public float impactDisplacementSmoothSpeed = 5f;
    [NonSerialized] public float targetImpactDisplacement, currentImpactDisplacement;
    public EvaluateAnimator? moveAnimation;
    public float duration = 1f;
    [NonSerialized] public float currentTime;
    public float animationCurveOffset = 0.5f;
    public GrindPoint? grindPoint;
    public bool moveWhenHidden;
    public bool moveOnce;
    [NonSerialized] public bool moving;
    [NonSerialized] public int ready;
    /// <summary>Posted once when the point is made still.</summary>
    public string audioString = "";
    [NonSerialized] public bool audioTriggered;
    [NonSerialized] public bool storedOriginalValues;
    [NonSerialized] public float originalOffset, originalDuration;
    [NonSerialized] bool restRecorded;

    // Spawn-option targets, in declaration order (stored options address them by position).
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(MovingGrindPoint),
        SpawnModifierTable.Row(nameof(SetOffset), "Define movement offset of the MovingGrindPoint", SpawnModifier.Type.Float, "Offset",
            static (c, a) => ((MovingGrindPoint)c).SetOffset(a[0].floatValue)),
        new SpawnModifierRow(nameof(MoveToPosition), "Moves only once to desired height",
            new[] { SpawnModifier.Type.Float, SpawnModifier.Type.Float, SpawnModifier.Type.Bool },
            new[] { "Offset", "Duration", "Use Grind Point" },
            static (c, a) => ((MovingGrindPoint)c).MoveToPosition(a[0].floatValue, a[1].floatValue, a[2].boolValue)));
#pragma warning restore CA2255

    protected override void OnEnable()
    {
        // The rest place is taken once: a pooled point retired mid-bob would otherwise keep its lift as its new rest.
        if (!restRecorded)
        {
            restRecorded = true;
            var parent = transform.Parent;
            if (parent != null)
            {
                parentTrans = parent;
                defaultLocation = transform.LocalPosition;
            }
        }
        if (parentTrans != null) transform.LocalPosition = defaultLocation;
        startLocation = transform.Position;
        if (moveOnce) currentTime = 0f;
        else
        {
            currentTime = Rng.Range(0f, 1f);
            duration = durationRange.random;
        }
        targetImpactDisplacement = 0f;
        currentImpactDisplacement = 0f;
        ready = 0;
        audioTriggered = false;
    }

    protected override void OnDisable()
    {
        if (!storedOriginalValues) return;
        offset = originalOffset;
        duration = originalDuration;
        moveOnce = false;
        storedOriginalValues = false;
        // Switched back on while its object goes inactive: it links again at the next activation.
        if (grindPoint != null && grindPoint) grindPoint.enabled = true;
    }

    /// <summary>What the second frame after an enable does: start at once when moving while hidden, else wait at phase 0.8.</summary>
    public void Init()
    {
        ready = 2;
        moving = moveWhenHidden;
        if (!moveWhenHidden && !moveOnce) currentTime = 0.8f;
    }

    protected override void Update()
    {
        float dt = TimeManager.smoothDeltaTime;
        if (ready <= 0)
        {
            ready++;
            return;
        }
        if (ready == 1) Init();

        if (!string.IsNullOrEmpty(audioString))
        {
            if (offset < 0.1f && !audioTriggered)
            {
                audioTriggered = true;
                if (DebugManager.DebugAudio) Log.Info(string.Format("[MovingGrindPoint] {0}", audioString), this);
                PlatformServices.Audio.PostEvent(audioString, gameObject);
            }
            else if (offset > 0.1f && audioTriggered) audioTriggered = false;
        }

        if (!moving)
        {
            if (moveWhenHidden || !CameraScript.IsVisible(transform.Position, true, 60f)) return;
            moving = true;
        }

        // A one-shot move holds the last place reached before the curve's middle, for good.
        if (moveOnce && currentTime > 0.5f) return;
        if (duration > 0f) currentTime += dt / duration;
        if (moveOnce)
        {
            if (currentTime > 0.5f) return;
        }
        else if (currentTime > 1f) currentTime -= 1f;

        targetImpactDisplacement = Mathx.MoveTowards(targetImpactDisplacement, 0f, dt * impactDisplacementReturnSpeed);
        currentImpactDisplacement += (targetImpactDisplacement - currentImpactDisplacement) * Math.Clamp(dt * impactDisplacementSmoothSpeed, 0f, 1f);
        transform.Position = startLocation + Vector3.UnitY * (animationCurve.Evaluate(currentTime) * offset + currentImpactDisplacement);

        if (moveAnimation != null && moveAnimation)
        {
            float a = currentTime + animationCurveOffset;
            if (a > 1f) a -= 1f;
            else if (a < 0f) a += 1f;
            moveAnimation.Evaluate(animationCurve.Evaluate(a));
        }
    }

    /// <summary>Spawn-option target: another height of motion; the grind point is switched off.</summary>
    public void SetOffset(float newOffset)
    {
        StoreOriginalValues();
        offset = newOffset;
        if (grindPoint != null && grindPoint) grindPoint.enabled = false;
    }

    /// <summary>Spawn-option target: one rise to the curve's top over half of <paramref name="newDuration"/>; the grind point is on exactly when asked.</summary>
    public void MoveToPosition(float newOffset, float newDuration, bool useGrindPoint)
    {
        StoreOriginalValues();
        currentTime = 0f;
        offset = newOffset;
        duration = newDuration;
        moveOnce = true;
        if (grindPoint != null && grindPoint) grindPoint.enabled = useGrindPoint;
    }

    /// <summary>Adds a dip (an impact passes −2); it springs back over time.</summary>
    public void Displace(float displacementToAdd) => targetImpactDisplacement += displacementToAdd;

    /// <summary>Keeps the designer's offset and duration once, until the next disable puts them back.</summary>
    public virtual void StoreOriginalValues()
    {
        if (storedOriginalValues) return;
        storedOriginalValues = true;
        originalOffset = offset;
        originalDuration = duration;
    }
}
