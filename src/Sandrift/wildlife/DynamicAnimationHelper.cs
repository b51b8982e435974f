using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;

namespace Sandrift.Wildlife;

/// <summary>
/// Switches a rig between its animation and a free (physics) pose, and blends back into the
/// animation over <see cref="blendTime"/>. The engine has no 3D bodies, so the free pose is whatever
/// the rig's own components make of it while the animator is off.
/// </summary>
public class DynamicAnimationHelper : ScriptBehaviour
{
    public enum State { Animated = 0, Dynamic = 1, Blending = 2 }

    /// <summary>One transform of the rig with the pose it had when the blend back began.</summary>
    [Serializable]
    public class BodyPart
    {
        public Transform? transform;
        public Vector3 storedPosition;
        public Quaternion storedRotation = Quaternion.Identity;
    }

    [NonSerialized] public State currentState = State.Animated;
    /// <summary>Seconds of the blend back into the animation.</summary>
    public float blendTime = 1f;
    [NonSerialized] public float blendTimer;
    [NonSerialized] public List<BodyPart> bodyParts = new();
    [NonSerialized] public Animator? animator;

    readonly List<Transform> scratch = new();

    /// <summary>The rig is out of pure animation (free, or blending back).</summary>
    public bool isDynamic
    {
        get => currentState != State.Animated;
        set
        {
            if (value && currentState == State.Animated)
            {
                setKinematic(false);
                if (animator) animator!.enabled = false;
                currentState = State.Dynamic;
            }
            else if (!value && currentState == State.Dynamic)
            {
                for (int i = 0; i < bodyParts.Count; i++)
                {
                    var part = bodyParts[i];
                    if (!part.transform) continue;
                    part.storedPosition = part.transform!.LocalPosition;
                    part.storedRotation = part.transform.LocalRotation;
                }
                if (animator) animator!.enabled = true;
                setKinematic(true);
                blendTimer = 0f;
                currentState = State.Blending;
            }
        }
    }

    protected override void Start()
    {
        setKinematic(true);
        bodyParts.Clear();
        scratch.Clear();
        gameObject.GetComponentsInChildren(true, scratch);
        for (int i = 0; i < scratch.Count; i++) bodyParts.Add(new BodyPart { transform = scratch[i] });
        animator = GetComponentInChildren<Animator>(true);
    }

    /// <summary>Would set the kinematic flag of the rig's 3D bodies; the engine has none, so nothing changes.</summary>
    public void setKinematic(bool newValue) { }

    protected override void LateUpdate()
    {
        if (currentState != State.Blending) return;
        blendTimer += Time.DeltaTime;
        float t = Mathx.Clamp01(blendTimer / blendTime);
        var root = transform;
        for (int i = 0; i < bodyParts.Count; i++)
        {
            var part = bodyParts[i];
            var trans = part.transform;
            if (!trans || trans == root) continue;
            trans!.LocalPosition = Vector3.Lerp(part.storedPosition, trans.LocalPosition, t);
            trans.LocalRotation = Quat.Slerp(part.storedRotation, trans.LocalRotation, t);
        }
        if (blendTimer >= blendTime) currentState = State.Animated;
    }
}
