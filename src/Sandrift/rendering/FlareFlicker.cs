using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>A flare's alpha drifting between random targets (lamps, torches); pauses while no registered flare is on screen.</summary>
public class FlareFlicker : ScriptBehaviour
{
    public VertexColorGlobal? thisFlare;
    public MinRangeFloat alphaRange = new(true, 0.6f, 0.4f);
    /// <summary>Seconds between new targets.</summary>
    public MinRangeFloat timerRange = new(true, 0.1f, 0.3f);
    public float lerpSpeed = 2f;
    public float flickerTimer = 1f;
    public float targetAlpha = 1f;
    public float currentAlpha = 1f;
    /// <summary>Registered flare renderers on screen (<see cref="FlareFlickerRegister"/>).</summary>
    public static int flickerCount;

    protected override void Start()
    {
        flickerTimer = timerRange.random;
        targetAlpha = alphaRange.random;
        currentAlpha = 0f;
        if (thisFlare) thisFlare!.alpha = 0f;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (flickerCount <= 0 || !thisFlare) return;
        if (flickerTimer <= 0f)
        {
            flickerTimer = timerRange.random;
            targetAlpha = alphaRange.random;
        }
        flickerTimer -= dt;
        currentAlpha = Mathx.Lerp(currentAlpha, targetAlpha, dt * lerpSpeed);
        thisFlare!.alpha = currentAlpha;
    }
}
