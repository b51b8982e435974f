/*
 * Sends nearby collectables flying to the rider while the power-up runs.
 * CollectableManager.BeginPowerUp can start it by effect name through StartTimer, and each active
 * Step scans the shared magnetisedCollectables registry through Pull. Pull only triggers
 * Magnetise; Collectable.Update does the moving, so a coin already in flight keeps coming after
 * StopTimer.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>The coin magnet: while it runs, every magnet-minded collectable near the rider flies to it.</summary>
public class CoinMagnetEffect : TimedPowerUp
{
    /// <summary>Reach of the pull, metres (3D distance).</summary>
    public float attractDistance = 20f;
    /// <summary>The scene object holding the ring pulse.</summary>
    public string pulseObjectName = "MagnetPulse";
    [NonSerialized] public Transform? playerTrans;
    [NonSerialized] public GameObject? pulseObject;
    [NonSerialized] public Pulse? pulse;

    /// <summary>
    /// Stored in the stats profile; without a StatsManager it reads as 0 and a write is dropped.
    /// </summary>
    public override int currentTimerLevel
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats ? stats!.statsProfile.magnetTimerLevel : 0;
        }
        set
        {
            var stats = StatsManager.Instance;
            if (stats) stats!.statsProfile.magnetTimerLevel = value;
        }
    }

    protected override void FindSceneParts(bool warn)
    {
        var rider = Player.Instance;
        playerTrans = rider ? rider!.transform : null;
        pulse = FindRing(pulseObjectName, out pulseObject, warn);
    }

    public override void StartTimer()
    {
        base.StartTimer();
        FindAgainIfMissing(pulseObject);
        // A refill while the ring object is still on leaves the running pulse alone.
        if (pulse && !pulseObject!.ActiveSelf) pulse!.Play();
    }

    public override void Step()
    {
        base.Step();
        if (!isActive) return;
        // Looks the rider up again if its transform is gone; with no rider, this step pulls
        // nothing.
        if (!playerTrans)
        {
            var rider = Player.Instance;
            playerTrans = rider ? rider!.transform : null;
            if (!playerTrans) return;
        }
        Pull(playerTrans!.Position, attractDistance);
    }

    /// <summary>Starts magnet flight of every switched-on, unmagnetised, uncollected registered collectable within <paramref name="distance"/> of <paramref name="rider"/>.</summary>
    public static void Pull(Vector3 rider, float distance)
    {
        var list = CollectableManager.magnetisedCollectables;
        // Compared squared to avoid a root: a reach of 20 gives 400, so an item offset by (12, 16,
        // 0) is just included.
        float limit = distance * distance;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var script = item.script;
            // Magnetise resets the speed build-up to zero, so calling it again on a flying item
            // each step would keep it from accelerating.
            if (!item.obj || !item.obj.ActiveInHierarchy || script.magnetised || script.isCollected) continue;
            if (Vector3.DistanceSquared(item.trans.Position, rider) <= limit) script.Magnetise();
        }
    }

    public override void StopTimer()
    {
        // Keeps a repeated stop from posting the stop sound again.
        if (!isActive) return;
        DebugManager.AudioLog("[CoinMagnetEffect] Post event: gameplay_pickup_magnet_stop");
        PlatformServices.Audio.PostEvent("gameplay_pickup_magnet_stop", gameObject);
        if (pulse) pulse!.Stop();
        base.StopTimer();
    }
}
