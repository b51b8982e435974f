using Sandrift.Core;

namespace Sandrift.Progress;

/// <summary>Distance markers along the course: the player's best distance and friends' distances.</summary>
public class WaypointManager : Singleton<WaypointManager>
{
    /// <summary>One marker: the course distance and the text key of its label.</summary>
    [Serializable]
    public class Waypoint
    {
        public float distance;
        public string labelKey = "";
    }

    /// <summary>Text key of the best-distance marker's label.</summary>
    public const string BestDistanceKey = "stat_bestDistance";

    /// <summary>Every marker, the best-distance one included.</summary>
    public readonly List<Waypoint> waypoints = new();
    /// <summary>The best-distance marker, or none.</summary>
    public Waypoint? bestDistanceWaypoint;

    /// <summary>Replaces the best-distance marker with one at the profile's best distance (none when it is 0).</summary>
    public void CreateBestDistanceWaypoint()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var profile = stats!.statsProfile;
        bool allowed = profile.tutorialComplete == 1 && !TutorialManager.tutorialActiveInsert;
        if (!allowed || ScoreManager.ZenMode) return;
        RemoveBestDistance();
        if (profile.bestDistance == 0) return;
        bestDistanceWaypoint = new Waypoint { distance = profile.bestDistance, labelKey = BestDistanceKey };
        waypoints.Add(bestDistanceWaypoint);
    }

    /// <summary>Removes the best-distance marker and every friend marker.</summary>
    public void ClearAllWaypoints()
    {
        RemoveBestDistance();
        waypoints.Clear();
    }

    void RemoveBestDistance()
    {
        if (bestDistanceWaypoint != null) waypoints.Remove(bestDistanceWaypoint);
        bestDistanceWaypoint = null;
    }
}
