using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Rider;

/// <summary>The rider's hub. Its states and movement come with the rider; this holds the position others read.</summary>
public class Player : Singleton<Player>
{
    /// <summary>The rider's world position, refreshed every frame.</summary>
    public static Vector3 currentPosition;

    /// <summary>The rider's world x: its place along the course.</summary>
    public static float currentPosition_x
    {
        get => currentPosition.X;
        set => currentPosition.X = value;
    }

    protected override void Update() => currentPosition = transform.Position;

    /// <summary>The rider may open the wingsuit in this run.</summary>
    public bool wingsuitAvailable;

    /// <summary>Seconds of the intro dive before the rider pulls up, and of the pull-up.</summary>
    public float introWingsuitWaitTime = 1.12f;
    public float introWingsuitTouchTime = 0.6f;

    /// <summary>Re-arms the rider's consumables (helmet, pickaxe) for the coming run.</summary>
    public virtual void SetUpConsumables(bool enable, bool animate) { }

    /// <summary>The run's opening dive from the sky onto the first slope.</summary>
    public virtual System.Collections.IEnumerator IntroFlight()
    {
        float until = Sandrift.Engine.Time.GameTime + introWingsuitWaitTime + introWingsuitTouchTime;
        while (Sandrift.Engine.Time.GameTime < until) yield return null;
    }
}
