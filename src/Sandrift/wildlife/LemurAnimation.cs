using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.UI;
using Sandrift.Engine.Curves;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Wildlife;

/// <summary>
/// Drives the chasing creature's animator and its extras: state triggers and run speed, the catch
/// on the rider's back with the coin steal and coins flying away, the hand-throw pose, the tail's
/// alarm pose while the rider is close, the jump trail and the eye colour by time of day.
/// </summary>
[ExecutionOrder(Order)]
public class LemurAnimation : ScriptBehaviour
{
    /// <summary>Runs after the state manager, so that an attached creature can hang before the catch is decided.</summary>
    public const int Order = 10;
    /// <summary>Animator speed per m/s of run speed.</summary>
    const float SpeedToAnimator = 0.06f;
    /// <summary>Coins appear this far above the creature and are moved into the flight a frame later.</summary>
    const float CoinSpawnHeight = 100f;
    static readonly Vector3 CatchFallStrength = new(0f, 10f, 0f);

    static readonly string[] TriggerNames = Enum.GetNames<LemurState>();
    static readonly int SpeedHash = Animator.NameToHash("Speed");
    static readonly int DynamicHash = Animator.NameToHash("isDynamic");
    static readonly int AttachedHash = Animator.NameToHash("Attached");

    public LemurStateManager? state;
    public LemurMovement? movement;
    public DynamicAnimationHelper? dynamicAnimationHelper;
    /// <summary>The creature's rig animator.</summary>
    public Animator? animator;
    /// <summary>Speed blended into the run speed while chasing, m/s.</summary>
    public float animBlendSpeed = 30f;
    /// <summary>Weight of <see cref="animBlendSpeed"/> in that blend.</summary>
    public float animBlendAmount = 0.5f;
    /// <summary>Speed fed to the animator, m/s.</summary>
    [NonSerialized] public float runAnimationSpeed;
    /// <summary>The streak behind a jumping creature.</summary>
    public TrailRenderer? jumpTrail;
    public float jumpTrailWidth = 0.5f;
    /// <summary>Rate at which the trail's width follows its target, per second.</summary>
    public float jumpTrailFadeSpeed = 10f;
    public AnimalTail? lemurTail;
    /// <summary>Alarm weight change per second.</summary>
    public float tailAlertLerpSpeed = 1f;
    /// <summary>Tail angle about z in the alarm pose, degrees.</summary>
    public float tailAlertRotation = 45f;
    public float tailAlertCurlScale = 1.6f;
    public float tailAlertSoftness = 0.1f;
    public SpriteInstance? eyeSprite;
    /// <summary>Eye colour over the day, 0..1.</summary>
    public Gradient eyeColour = Gradient.FromTo(Color.White, Color.White);
    /// <summary>Lagging body parts switched with the dynamic attach state.</summary>
    public DelayedAttachment[] attachmentScripts = Array.Empty<DelayedAttachment>();
    /// <summary>Body pivot, reset when the dynamic attach state ends.</summary>
    public Transform? lemurPivotTransform;
    /// <summary>Seconds of level time before the dynamic attach state begins.</summary>
    public float attachTransitionTime = 0.2f;
    /// <summary>The coin shown flying away when coins are stolen.</summary>
    public GameObject? coinPrefab;
    /// <summary>Metres a stolen coin flies backwards.</summary>
    public float coinThrowDistance = 15f;
    /// <summary>Height of the flight's control point above its midpoint, metres.</summary>
    public MinMaxFloat coinThrowApex = new(15f, 16f);
    public Vector3 coinThrowOriginOffset;
    /// <summary>Coin scale over the flight.</summary>
    public Curve coinThrowCurveScale = new(new CurveKey(0f, 0.25f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    public Transform? rightHandTarget, leftHandTarget;
    /// <summary>Hands' local rest positions.</summary>
    public Vector3 rightHandThrowStart = new(0.76f, 1.02f, 0.01f);
    public Vector3 leftHandThrowStart = new(0.73f, 1.33f, 0f);
    /// <summary>Hand offset scale per axis during a throw.</summary>
    public Vector3 armThrowDistance = new(-2f, 3f, 0f);
    /// <summary>Hand angle range (degrees about z) during a throw.</summary>
    public MinRangeFloat armThrowRotationRange = new(0f, 60f);
    public Curve rightHandThrowCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve leftHandThrowCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve armXOffsetCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve armYOffsetCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public Transform? thisTrans;
    // Identity, not the all-zero value: a zero quaternion turns a transform's rotation into NaN.
    [NonSerialized] public Quaternion tailAlertRotationCurrent = Quaternion.Identity;
    [NonSerialized] public float tailAlertCurlScaleCurrent, tailAlertSoftnessCurrent;
    [NonSerialized] public float tailAlertValue;

    /// <summary>The rider has been caught in this attachment (one crash each time the creature lands on the back).</summary>
    [NonSerialized] public bool caught;

    protected override void Awake() => thisTrans = transform;

    protected override void OnEnable()
    {
        caught = false;
        tailAlertValue = 0f;
    }

    /// <summary>Fires the trigger named after the new state when asked to update the animator.</summary>
    public void ChangeState(LemurState newState, bool updateAnimator)
    {
        if (state && state!.currentState == LemurState.Attached && newState != LemurState.Attached) caught = false;
        if (updateAnimator) FireTrigger(newState);
    }

    /// <summary>Fires the animator trigger named after a state.</summary>
    public void FireTrigger(LemurState newState)
    {
        int i = (int)newState;
        if (animator && i >= 0 && i < TriggerNames.Length) animator!.SetTrigger(TriggerNames[i]);
    }

    protected override void Update()
    {
        if (!state || !movement) return;
        float dt = Time.DeltaTime;
        var current = state!.currentState;
        switch (current)
        {
            case LemurState.Chasing:
                runAnimationSpeed = Mathx.Lerp(movement!.currentSpeed, animBlendSpeed, animBlendAmount);
                break;
            case LemurState.Attached:
                Catch();
                break;
            case LemurState.Stopping:
                runAnimationSpeed = movement!.currentSpeed;
                break;
            case LemurState.Stopped:
                runAnimationSpeed = 0f;
                break;
        }
        if ((current == LemurState.Chasing || current == LemurState.Stopping) && animator)
            animator!.SetFloat(SpeedHash, runAnimationSpeed * SpeedToAnimator);

        if (jumpTrail)
        {
            float target = state.currentState == LemurState.Jumping ? jumpTrailWidth : 0f;
            jumpTrail!.widthMultiplier = Mathx.Lerp(jumpTrail.widthMultiplier, target, Mathx.Clamp01(jumpTrailFadeSpeed * dt));
        }

        var lighting = LightingManager.Instance;
        if (eyeSprite && lighting) eyeSprite!.SetColor(eyeColour.Evaluate(lighting!.currentTime / 100f));
    }

    /// <summary>
    /// On the rider's back: the creature jumps down again, and on the first frame of the attachment the
    /// rider crashes. Over a chasm or high above the ground there is nothing to jump to: the jump is
    /// tried again every frame, while the crash stays the one of this attachment.
    /// </summary>
    void Catch()
    {
        bool first = !caught;
        caught = true;
        // Jumping down leaves the attachment, which clears the flag for the next one.
        movement!.JumpToTerrain();
        if (!first) return;
        var player = Player.Instance;
        if (player && player!.snowboard) player.snowboard!.Crash(CatchFallStrength, false, true);
        DebugManager.AudioLog("[LemurAnimation] Post event: gameplay_lemur_caught");
        PlatformServices.Audio.PostEvent("gameplay_lemur_caught", gameObject);
        GuiGameOver.Instance?.SetMessage("lemur");
    }

    /// <summary>Animation event: steals coins from the run and sends some of them flying away.</summary>
    public void RemoveCoins()
    {
        var stats = StatsManager.Instance;
        if (!stats || !state) return;
        var difficulty = state!.difficulty;
        var run = stats!.currentRun;
        int taken = Math.Min(run.coinsCollected, difficulty.coinsToRemoveOnHit);
        if (taken <= 0) return;
        int shown = Math.Min(difficulty.coinsToSpawnOnHit, taken);
        run.coinsCollected -= taken;
        for (int i = 0; i < shown; i++) StartCoroutine(ThrowCoin(difficulty.coinSpawnInterval * i));
    }

    /// <summary>One stolen coin: after its delay it flies backwards on an arc that travels with the rider, growing then shrinking.</summary>
    public IEnumerator ThrowCoin(float delay)
    {
        if (delay > 0f)
        {
            float waited = 0f;
            while (waited < delay)
            {
                yield return null;
                waited += Time.DeltaTime;
            }
        }
        if (!coinPrefab) yield break;
        var origin = thisTrans!.Position;
        var coin = PoolManager.SpawnPrefab(coinPrefab, origin + new Vector3(0f, CoinSpawnHeight, 0f), Quaternion.Identity, Vector3.One, false, true, null);
        if (!coin) yield break;
        yield return null;

        var collectable = coin!.GetComponent<Collectable>();
        // Flying coins are gone from the run: they cannot be picked up again. Their pickup ring goes
        // off too (the coin turns it on again when lent out next): the flight shrinks the coin to
        // nothing and leaves it so for its pool, and a ring of no size can have no shape.
        if (collectable)
        {
            collectable!.isCollected = true;
            if (collectable.thisCollider && collectable.thisCollider!.enabled) collectable.thisCollider.enabled = false;
        }
        var coinTrans = coin.transform;
        var start = thisTrans.Position + coinThrowOriginOffset;
        var end = start - new Vector3(coinThrowDistance, 0f, 0f);
        var control = (start + end) * 0.5f + new Vector3(0f, coinThrowApex.random, 0f);
        var player = Player.Instance;
        var velocity = player ? player!.currentVelocity : Vector3.Zero;
        float speed = state ? state!.difficulty.coinThrowSpeed : 1f;
        float progress = 0f;
        while (progress < 1f)
        {
            float dt = Time.DeltaTime;
            var carry = velocity * dt;
            start += carry;
            end += carry;
            control += carry;
            progress += dt / speed * 0.5f;
            coinTrans.Position = GrindRail.DrawBezierCurve(start, end, control, progress, false);
            coinTrans.LocalScale = Vector3.One * coinThrowCurveScale.Evaluate(Mathx.Clamp01(progress));
            if (progress < 1f) yield return null;
        }
    }

    /// <summary>Animation event: poses both hand targets along the throw at <paramref name="value"/>.</summary>
    public void UpdateArmPosition(float value)
    {
        PoseHand(rightHandTarget, rightHandThrowStart, rightHandThrowCurve, value);
        PoseHand(leftHandTarget, leftHandThrowStart, leftHandThrowCurve, value);
    }

    void PoseHand(Transform? hand, Vector3 rest, Curve throwCurve, float value)
    {
        if (!hand) return;
        float t = throwCurve.Evaluate(value);
        hand!.LocalPosition = rest + new Vector3(armThrowDistance.X * armXOffsetCurve.Evaluate(t), armThrowDistance.Y * armYOffsetCurve.Evaluate(t), t * armThrowDistance.Z);
        hand.LocalRotation = Quat.Euler(0f, 0f, armThrowRotationRange.Lerp(t));
    }

    // The alarm pose is laid over the tail's animated pose before the tail draws this frame.
    protected override void LateUpdate()
    {
        if (!lemurTail || !state || !movement) return;
        var tail = lemurTail!;
        float step = tailAlertLerpSpeed * Time.DeltaTime;
        if (state!.currentState == LemurState.Chasing && movement!.withinJumpAlertDistance)
        {
            if (tailAlertValue < 1f) tailAlertValue = MathF.Min(1f, tailAlertValue + step);
            tailAlertRotationCurrent = Quat.Slerp(tailAlertRotationCurrent, Quat.AngleAxis(tailAlertRotation, Vector3.UnitZ), tailAlertValue);
            tailAlertCurlScaleCurrent = Mathx.Lerp(tailAlertCurlScaleCurrent, tailAlertCurlScale, tailAlertValue);
            tailAlertSoftnessCurrent = Mathx.Lerp(tailAlertSoftnessCurrent, tailAlertSoftness, tailAlertValue);
        }
        else
        {
            if (tailAlertValue > 0f) tailAlertValue = MathF.Max(0f, tailAlertValue - step);
            tailAlertRotationCurrent = Quat.Slerp(tail.transform.LocalRotation, tailAlertRotationCurrent, tailAlertValue);
            tailAlertCurlScaleCurrent = Mathx.Lerp(tail.curlScale, tailAlertCurlScaleCurrent, tailAlertValue);
            tailAlertSoftnessCurrent = Mathx.Lerp(tail.tailSoftness, tailAlertSoftnessCurrent, tailAlertValue);
        }
        if (tailAlertValue > 0f)
        {
            tail.transform.LocalRotation = tailAlertRotationCurrent;
            tail.curlScale = tailAlertCurlScaleCurrent;
            tail.tailSoftness = tailAlertSoftnessCurrent;
        }
    }

    /// <summary>Switches the rig between its attached physics pose and animation (templates may start it).</summary>
    public IEnumerator EnableDynamicAttachState(bool enable)
    {
        if (enable)
        {
            float waited = 0f;
            while (waited < attachTransitionTime)
            {
                yield return null;
                waited += Time.DeltaTime;
            }
            if (animator) animator!.SetBool(DynamicHash, true);
            yield return null;
        }
        else
        {
            if (lemurPivotTransform) lemurPivotTransform!.LocalPosition = Vector3.Zero;
            if (rightHandTarget) rightHandTarget!.LocalPosition = rightHandThrowStart;
            if (leftHandTarget) leftHandTarget!.LocalPosition = leftHandThrowStart;
            if (animator) animator!.SetBool(DynamicHash, false);
            yield return null;
        }
        if (dynamicAnimationHelper) dynamicAnimationHelper!.isDynamic = enable;
        if (animator) animator!.ResetTrigger(AttachedHash);
        for (int i = 0; i < attachmentScripts.Length; i++)
            if (attachmentScripts[i]) attachmentScripts[i].enabled = enable;
    }
}
