using Sandrift.Course;

namespace Sandrift.Rider;

// Rails, walls, water and whirlwinds: the seams that the course-feature work fills in.
public partial class MovementSnowboard
{
    /// <summary>The grind surface the board rides, when grinding.</summary>
    public GrindSurface? currentGrindSurface;
    /// <summary>The jump input is held (and the rider is not falling): a wall ride holds on while it is.</summary>
    public bool wallrideIsTouching;
    /// <summary>A wall-ride wall stands behind the rider.</summary>
    public bool inFrontOfWall;
    /// <summary>The board is riding up out of a pool: the pool does not hold it.</summary>
    public bool ridingOutOfPool;
    /// <summary>Water below keeps the board from landing.</summary>
    public bool preventWaterLanding;
    /// <summary>Upward push on a body beneath a pool's surface, metres per second squared.</summary>
    public float waterBuoyancyForce = 30f;

    /// <summary>Grinding along the current surface; nothing until rails have their work.</summary>
    protected virtual void UpdateGrind()
    {
        if (State != Player.PlayerState.grinding) currentGrindSurface = null;
        else if (colliderBelow.surface != null && colliderBelow.surface) currentGrindSurface = colliderBelow.surface;
    }

    /// <summary>Wall rides; nothing until walls have their work.</summary>
    protected virtual void UpdateWallride() { }

    /// <summary>The rider's depth offset on walls and water; nothing until those have their work.</summary>
    protected virtual void UpdatePlayerDepth() { }

    /// <summary>The lift of a whirlwind; nothing until whirlwinds have their work.</summary>
    protected virtual void UpdateTornadoLift() { }

    /// <summary>The short-grind score of a rail just left; nothing until rails have their work.</summary>
    protected virtual void CheckShortGrind() { }
}
