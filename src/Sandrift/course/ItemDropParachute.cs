using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Course;

/// <summary>The parachute of a dropped crate: its canopy swings from side to side, leaning with the wind, each with a phase of its own.</summary>
public class ItemDropParachute : ScriptBehaviour
{
    /// <summary>Scales the random phase.</summary>
    public float turbulence = 2f;
    /// <summary>Swing amplitude, degrees.</summary>
    public float swing = 15f;
    /// <summary>Lean, degrees.</summary>
    public float wind = 3f;
    /// <summary>Shape of the swing over its 0..1 phase.</summary>
    public Curve oscillationCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The swinging part.</summary>
    public Transform? thisTrans;
    /// <summary>Current phase, 0..1.</summary>
    public float swingPosition = 0.5f;
    public bool moving;
    /// <summary>Random phase offset, 0..1.</summary>
    public float thisOffset;

    /// <summary>Starts swinging: turbulence from the fall's <paramref name="speed"/> (metres per second), a lean and a phase of its own.</summary>
    public void Setup(float speed, float wind)
    {
        this.wind = wind;
        turbulence = speed / 5f;
        thisOffset = Rng.Range(0f, 1f);
        moving = true;
    }

    public void Play() => moving = true;

    public void Stop() => moving = false;

    protected override void Update()
    {
        if (!moving || !thisTrans) return;
        var from = Quat.Euler(0f, 0f, -swing - wind);
        var to = Quat.Euler(0f, 0f, swing - wind);
        thisTrans!.Rotation = Quat.Slerp(from, to, oscillationCurve.Evaluate(swingPosition));
        // Rises 0 to 1 and back every two seconds of game time.
        swingPosition = Mathx.PingPong(Time.GameTime + thisOffset * turbulence, 1f);
    }
}
