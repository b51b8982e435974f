using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>
/// The gameplay camera. Following, framing and slow motion come with the camera; this holds the
/// visible bounds the terrain reads, kept centred on the object's x.
/// </summary>
public class CameraScript : Singleton<CameraScript>
{
    /// <summary>Visible area at the rider's plane.</summary>
    public Bounds cameraBounds = new(Vector3.Zero, new Vector3(40f, 24f, 0f));
    /// <summary>Visible area at the deepest item plane.</summary>
    public Bounds cameraBoundsItems = new(Vector3.Zero, new Vector3(60f, 36f, 0f));
    public float visibleTerrainWidth = 40f;
    /// <summary>Widest possible visible width at the item plane plus the widest item on each side.</summary>
    public float maxVisibleTerrainWidth = 140f;

    /// <summary>Where the camera sits relative to the rider while it follows, metres.</summary>
    public Vector3 followOffset = new(10f, 3f, -55f);
    /// <summary>How quickly the camera catches up with the rider, per second.</summary>
    public float followSpeed = 4f;

    protected override void LateUpdate()
    {
        // A plain follow of the rider during a run, until the camera has its framing and slow motion.
        var rider = Player.Instance;
        var state = GameStateManager.currentGameState;
        if (rider != null && (trackPlayer || state is GameState.Gameplay or GameState.GameOver))
        {
            var goal = rider.transform.Position + followOffset;
            transform.Position = Vector3.Lerp(transform.Position, goal, Mathx.Clamp01(followSpeed * Time.SmoothDeltaTime));
        }
        var p = transform.Position;
        cameraBounds.center = new Vector3(p.X, p.Y, 0f);
        cameraBoundsItems.center = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The camera follows the rider (else its tracking target).</summary>
    public bool trackPlayer;

    /// <summary>Switches between following the rider and following the tracking target.</summary>
    public virtual void TrackPlayer(bool trackPlayer, float animationSpeed, float nextFOV, bool force) => this.trackPlayer = trackPlayer;

    /// <summary>Stops any running camera shake at once.</summary>
    public virtual void ClearShake() { }
}
