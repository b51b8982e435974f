using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

/// <summary>
/// The splash around the foot of an obstacle standing in a stream, sized by the stream's width
/// there. The obstacle sets it up on every reset and stops it when smashed.
/// </summary>
public class WaterSplashStrength : ScriptBehaviour
{
    public Curve curve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
    public Core.MinMaxFloat baseWaterStrength = new(7f, 11f);
    public float baseWaterSize = 0.8f;
    public float additionalWaterSize = 0.4f;
    public ParticleSystem? waterSplashParticle;
    [NonSerialized] public bool active;

    /// <summary>Prepares the splash for the obstacle's place in the stream.</summary>
    public virtual void Setup()
    {
        float x = transform.Position.X;
        float half = WaterSource.IsInStreamBounds(x) ? WaterSource.GetStreamWidth(x) / 2f : 0f;
        // Below a 0.2-wide stream there is too little water to foam.
        if (half >= 0.1f)
        {
            active = true;
            if (!waterSplashParticle) return;
            waterSplashParticle!.main.startSize = baseWaterSize + additionalWaterSize * curve.Evaluate(half);
            waterSplashParticle.Play();
        }
        else Stop();
    }

    /// <summary>Ends the splash.</summary>
    public virtual void Stop()
    {
        active = false;
        if (waterSplashParticle && waterSplashParticle!.isPlaying) waterSplashParticle.Stop();
    }
}
