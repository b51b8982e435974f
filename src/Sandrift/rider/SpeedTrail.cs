using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A trail behind the rider that widens while it flips high above the ground or flies the wingsuit:
/// it fades in over seconds and out within a fraction of one.
/// </summary>
public class SpeedTrail : ScriptBehaviour
{
    public float width = 1.5f;
    /// <summary>A flip higher than this above the ground shows the trail, metres.</summary>
    public float startHeight = 5f;
    public float fadeInSpeed = 0.5f;
    public float fadeOutSpeed = 5f;
    public float currentFade;
    public TrailRenderer? trail;
    public Player? playerScript;

    protected override void Awake() => trail ??= GetComponent<TrailRenderer>();

    protected override void Update()
    {
        var rider = playerScript != null && playerScript ? playerScript : Player.Instance;
        if (rider == null || !rider || trail == null || !trail) return;
        float target, rate;
        var state = rider.currentPlayerState;
        if (state == Player.PlayerState.flipping && rider.terrainBelow.height > startHeight) { target = 1f; rate = fadeInSpeed; }
        else if (state == Player.PlayerState.wingsuit) { target = rider.speedScale; rate = fadeInSpeed; }
        else { target = 0f; rate = fadeOutSpeed; }
        currentFade = Mathx.Lerp(currentFade, target, Time.DeltaTime * rate);
        trail.widthMultiplier = width * currentFade;
        bool on = trail.EndWidthScaled > 0.05f;
        if (trail.enabled != on) trail.enabled = on;
    }
}
