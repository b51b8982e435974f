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
}
