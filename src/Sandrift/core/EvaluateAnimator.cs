using Sandrift.Engine;
using Sandrift.Engine.Animation;

namespace Sandrift.Core;

/// <summary>
/// Holds an animator still and poses its base layer's state at <see cref="currentTime"/>, which
/// clips or other code move: the animation follows a value instead of the clock.
/// </summary>
public class EvaluateAnimator : ScriptBehaviour
{
    public Animator? animator;
    /// <summary>Normalised time to pose.</summary>
    public float currentTime;
    public int layerIndex = -1;
    public int currentStateHash;
    public float previousTime;

    protected override void Awake()
    {
        if (!animator) return;
        layerIndex = animator!.GetLayerIndex("Base Layer");
        animator.speed = 0f;
        if (layerIndex >= 0) currentStateHash = animator.GetCurrentStateInfo(layerIndex).fullPathHash;
    }

    protected override void Update()
    {
        if (currentTime != previousTime) Evaluate(currentTime);
    }

    /// <summary>Poses the stored state at normalised time <paramref name="time"/>.</summary>
    public void Evaluate(float time)
    {
        currentTime = time;
        previousTime = time;
        if (!animator || layerIndex < 0) return;
        animator!.Play(currentStateHash, layerIndex, time);
        animator.Update(0f);
    }
}
