using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// Distance markers planted along the course: one at the player's best distance and one for each
/// nearby player of the distance leaderboard, each with a label of name, metres and picture.
/// </summary>
public class WaypointManager : Singleton<WaypointManager>
{
    /// <summary>Text key of the best-distance marker's label.</summary>
    public const string BestDistanceKey = "stat_bestDistance";
    /// <summary>Friend markers made from the distance entries near the player, at most.</summary>
    public const int MaxFriendWaypoints = 5;

    /// <summary>The marker's template (designer data).</summary>
    public GameObject? waypointPrefab;
    /// <summary>The best-distance marker, or none.</summary>
    [NonSerialized] public Waypoint? bestDistanceWaypoint;
    /// <summary>Markers of other players.</summary>
    [NonSerialized] public readonly List<Waypoint> friendWaypoints = new();

    /// <summary>Replaces the best-distance marker with one at the profile's best distance (none when it is 0).</summary>
    public void CreateBestDistanceWaypoint()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var profile = stats!.statsProfile;
        if (profile.tutorialComplete != 1 || TutorialManager.tutorialActiveInsert || ScoreManager.ZenMode) return;
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        bestDistanceWaypoint?.Destroy();
        if (profile.bestDistance > 0)
            bestDistanceWaypoint = new Waypoint(LocalisationManager.Localise(BestDistanceKey), profile.bestDistance, null);
    }

    /// <summary>Rebuilds the friend markers from the distance entries near the player, the player's own skipped.</summary>
    public void CreateFriendWaypoints()
    {
        if (!Application.IsPlaying) return;
        DestroyFriendWaypoints();
        if (LeaderboardManager.distanceLeaderboard == null) return;
        var near = LeaderboardManager.leaderboardDistancesNearMe;
        string me = PlatformServices.GameService.PlayerId;
        var fallback = DefaultAvatar();
        for (int i = 0; i < near.Length && i < MaxFriendWaypoints; i++)
        {
            var entry = near[i];
            if (entry.userID == me) continue;
            var friend = LeaderboardManager.GetFriend(entry.userID);
            string name = friend != null ? friend.displayName : GameServiceUser.SafeName(entry.userID);
            var avatar = friend?.image ?? fallback;
            int distance = (int)Math.Clamp(entry.value, 0, int.MaxValue);
            friendWaypoints.Add(new Waypoint(name, distance, avatar));
        }
    }

    /// <summary>Takes down the best-distance marker (the record stays) and every friend marker.</summary>
    public void ClearAllWaypoints()
    {
        bestDistanceWaypoint?.Destroy();
        DestroyFriendWaypoints();
    }

    /// <summary>A testing aid: five friend markers "User 0" to "User 4" every 200 m.</summary>
    public void CreateDummyFriendWaypoints()
    {
        if (!Application.IsPlaying) return;
        DestroyFriendWaypoints();
        var avatar = DefaultAvatar();
        for (int i = 0; i < 5; i++) friendWaypoints.Add(new Waypoint("User " + i, 200 * (i + 1), avatar));
    }

    void DestroyFriendWaypoints()
    {
        for (int i = 0; i < friendWaypoints.Count; i++) friendWaypoints[i].Destroy();
        friendWaypoints.Clear();
    }

    static Texture2D? DefaultAvatar()
    {
        var boards = LeaderboardManager.Instance;
        return boards ? boards!.defaultAvatar : null;
    }

    // A pooled marker goes back to the pool on a scene reload and may serve a newer marker since;
    // an older record must not take it down.
    internal bool UsedByAnother(Waypoint self, GameObject marker)
    {
        if (bestDistanceWaypoint != null && bestDistanceWaypoint != self && bestDistanceWaypoint.waypointObject == marker) return true;
        for (int i = 0; i < friendWaypoints.Count; i++)
            if (friendWaypoints[i] != self && friendWaypoints[i].waypointObject == marker) return true;
        return false;
    }

    /// <summary>One marker: a pooled object planted on the terrain with a popup label following it.</summary>
    public class Waypoint
    {
        /// <summary>Label popup: width, distance from the marker.</summary>
        public const int PopupWidth = 250, PopupDistance = 80;

        public string name;
        /// <summary>Metres from the run's start.</summary>
        public int distance;
        public Texture2D? avatar;
        public PopupNotification? popup;
        public GameObject? waypointObject;
        public PlantOnTerrain? plantScript;
        PopupNotification.Settings? popupSettings;

        /// <summary>Spawns the marker at the distance and shows its label once the marker stands on the ground.</summary>
        public Waypoint(string name, int distance, Texture2D? avatar)
        {
            this.name = name;
            this.distance = distance;
            this.avatar = avatar;
            var manager = Instance;
            var terrain = TerrainManager.Instance;
            float start = terrain ? terrain!.gameStart : 0f;
            waypointObject = PoolManager.SpawnPrefab(manager ? manager!.waypointPrefab : null, new Vector3(start + distance, 0f, 1f),
                Quaternion.Identity, Vector3.One, false, true, null);
            if (waypointObject) plantScript = waypointObject!.GetComponent<PlantOnTerrain>();

            var popups = PopupNotificationManager.Instance;
            if (!popups) return;
            string metres = distance.ToString("n0", LocalisationManager.currentCulture) + "m";
            popup = popups!.SpawnPopup(name, metres, waypointObject ? waypointObject!.transform : null, PopupWidth, PopupDistance, Vector3.Zero,
                PopupNotification.AnchorEdge.bottom, PopupNotification.AnchorType.AnchorToObject, PopupNotification.ScreenAnchor.Center, true);
            if (!popup) return;
            popupSettings = popup!.settings;
            popupSettings!.interaction = PopupNotification.InteractionType.None;
            popup.disableIfHidden = false;
            if (avatar)
            {
                popupSettings.showImage = true;
                popupSettings.imageTexture = avatar;
            }
            if (plantScript && !plantScript!.planted) plantScript.popup = popup;
            else popup.Show();
        }

        /// <summary>Returns the marker to its pool and closes its label; a second call does nothing.</summary>
        public void Destroy()
        {
            var marker = waypointObject;
            if (marker)
            {
                var manager = Instance;
                if (!manager || !manager!.UsedByAnother(this, marker!)) marker!.SetActive(false);
            }
            // Closed at once: the marker is gone at once, and a hide asked for while the label still
            // scales in (or in the pause) would be ignored and leave it on screen.
            if (popup && popup!.settings == popupSettings) popup.HideImmediately();
            waypointObject = null;
            plantScript = null;
            popup = null;
            popupSettings = null;
        }
    }
}
