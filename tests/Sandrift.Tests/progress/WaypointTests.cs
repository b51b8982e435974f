/*
 * Exercises the distance markers of WaypointManager: the player's best distance, the friends
 * around them on the leaderboard, and how both are taken down. The constructor builds the
 * managers, signs the scripted service in, enters gameplay and steps the host once, so a test only
 * sets up a profile or a leaderboard and calls one of the Create methods. The results are read
 * back from the waypoint records, which point at pooled marker objects and popups. Service,
 * culture, game state and leaderboard data are reached through static members, so the order of
 * setup matters.
 */
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

public class WaypointTests : ProgressFixture
{
    readonly ScriptedGameService service = new();
    readonly WaypointManager waypoints;
    readonly PopupNotificationManager popups;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture in force
    /// before the constructor switches to en-GB.
    /// </summary>
    readonly CultureInfo culture = LocalisationManager.currentCulture;

    public WaypointTests()
    {
        PlatformServices.GameService = service;
        new GameObject("PoolManager").AddComponent<PoolManager>();
        new GameObject("GUIManager").AddComponent<GUIManager>();
        popups = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/PopupNotificationManager")!).GetComponent<PopupNotificationManager>()!;
        waypoints = new GameObject("Waypoints").AddComponent<WaypointManager>();
        waypoints.waypointPrefab = GameObject.CreateTemplate("Marker");
        new GameObject("Leaderboards").AddComponent<LeaderboardManager>().bestDistanceServiceID = "distance-board";
        // Fixes the group separator, so that 1234 reads "1,234m" whatever culture the machine runs
        // in.
        LocalisationManager.currentCulture = CultureInfo.GetCultureInfo("en-GB");
        stats.statsProfile.tutorialComplete = 1;
        GameStateManager.currentGameState = GameState.Gameplay;
        service.IsSignedIn = true;
        host.Step();   // friend markers are made only while the game runs
    }

    /// <summary>
    /// Puts the saved culture back for later tests. The scripted service stays in place until the
    /// base teardown has run.
    /// </summary>
    public override void Dispose()
    {
        LocalisationManager.currentCulture = culture;
        base.Dispose();
        PlatformServices.GameService = null!;
    }

    /// <summary>
    /// The chain of null checks turns a missing marker into a null label, so the rows without a
    /// marker compare null with null and return before the placement checks. Only the middle row
    /// reaches them.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(1234, false, "1,234m")]
    [InlineData(1234, true, null)]   // zen mode
    public void TheBestDistanceMarkerShowsGroupedMetresAndNeedsABestOutsideZen(int best, bool zen, string? label)
    {
        SetZenMode(zen);
        stats.statsProfile.bestDistance = best;
        waypoints.CreateBestDistanceWaypoint();
        var marker = waypoints.bestDistanceWaypoint;
        Assert.Equal(label, marker?.popup?.settings?.dismissText);
        if (marker == null) return;
        // The distance is used directly as the x position: 1234 metres puts the marker at x 1234,
        // on y 0 and z 1.
        Assert.Equal((1234f, 0f, 1f), (marker.waypointObject!.transform.Position.X, marker.waypointObject.transform.Position.Y, marker.waypointObject.transform.Position.Z));
        var s = marker.popup!.settings!;
        Assert.Equal((250, 80f, PopupNotification.AnchorEdge.bottom, PopupNotification.InteractionType.None, false), (s.width, s.distanceFromObject, s.anchorEdge, s.interaction, marker.popup.disableIfHidden));
        Assert.True(marker.popup.shown);   // no planting component: shown at once
    }

    /// <summary>
    /// Each half breaks one condition only: first the title screen with the tutorial done, then
    /// gameplay with the tutorial still open.
    /// </summary>
    [Fact]
    public void OutsideARunOrInAnInsertedTutorialThereIsNoMarker()
    {
        stats.statsProfile.bestDistance = 300;
        GameStateManager.currentGameState = GameState.TitleScreen;
        waypoints.CreateBestDistanceWaypoint();
        Assert.Null(waypoints.bestDistanceWaypoint);
        stats.statsProfile.tutorialComplete = 0;
        // Gameplay is restored here, so the open tutorial alone must hold the marker back.
        GameStateManager.currentGameState = GameState.Gameplay;
        waypoints.CreateBestDistanceWaypoint();
        Assert.Null(waypoints.bestDistanceWaypoint);
    }

    [Fact]
    public void AMarkerWaitingToBePlantedGetsItsLabelHandedOver()
    {
        // The component goes on the template before the marker is made, so the spawned copy
        // carries it. Its popup is then handed to the planting script and stays hidden, where a
        // marker without the component shows its popup at once.
        waypoints.waypointPrefab!.AddComponent<PlantOnTerrain>();
        stats.statsProfile.bestDistance = 300;
        waypoints.CreateBestDistanceWaypoint();
        var marker = waypoints.bestDistanceWaypoint!;
        Assert.Same(marker.popup, marker.plantScript!.popup);
        Assert.False(marker.popup!.shown);
    }

    /// <summary>
    /// Three scores go in and two markers come out, because the row "me" belongs to the player.
    /// Only "ann" has a user record, so "[b]" falls back to its id.
    /// </summary>
    [Fact]
    public void FriendMarkersSkipThePlayerAndNameUnknownUsersByTheirId()
    {
        LeaderboardManager.distanceLeaderboard = new GameServiceLeaderboard();
        LeaderboardManager.leaderboardDistancesNearMe = new[]
        {
            new LeaderboardScore("ann", 900, 1), new LeaderboardScore("me", 800, 2), new LeaderboardScore("[b]", 700, 3),
        };
        // The image is a real encoded PNG, so an avatar texture can be made from it and the popup
        // switched to showing an image.
        LeaderboardManager.friends.Add(new GameServiceUser { id = "ann", userName = "Ann", imageData = new Sandrift.Engine.Rendering.Texture2D(2, 2).EncodeToPNG() });
        waypoints.CreateFriendWaypoints();

        // The zero-width space after the bracket leaves the name looking the same but stops it
        // from being the markup tag [b].
        Assert.Equal(new[] { ("Ann", 900), ("[\u200Bb]", 700) }, waypoints.friendWaypoints.Select(w => (w.name, w.distance)));
        Assert.NotNull(waypoints.friendWaypoints[0].avatar);
        Assert.True(waypoints.friendWaypoints[0].popup!.settings!.showImage);
    }

    [Fact]
    public void APlayerAbsentFromTheBoardGetsNoFriendMarkers()
    {
        service.boards["distance-board"] = service.Board(10, -1);
        LeaderboardManager.LoadLeaderboards();
        // Delivers the scripted replies to the load. The empty list is checked before the markers
        // are requested, so their absence follows from the list.
        ScriptedGameService.AnswerAll();
        Assert.Empty(LeaderboardManager.leaderboardDistancesNearMe);
        waypoints.CreateFriendWaypoints();
        Assert.Empty(waypoints.friendWaypoints);
    }

    [Fact]
    public void ClearingTakesEveryMarkerDownOnceAndNeverAReusedOne()
    {
        stats.statsProfile.bestDistance = 500;
        waypoints.CreateBestDistanceWaypoint();
        waypoints.CreateDummyFriendWaypoints();
        Assert.Equal(new[] { "User 0", "User 1", "User 2", "User 3", "User 4" }, waypoints.friendWaypoints.Select(w => w.name));
        // The dummy distances rise by 200 a marker: index 0 gives 200 and index 4 gives 1000.
        Assert.Equal(new[] { 200, 400, 600, 800, 1000 }, waypoints.friendWaypoints.Select(w => w.distance));
        var best = waypoints.bestDistanceWaypoint!;
        var bestMarker = best.waypointObject!;
        waypoints.ClearAllWaypoints();
        Assert.Empty(waypoints.friendWaypoints);
        Assert.Same(best, waypoints.bestDistanceWaypoint);   // the record stays
        Assert.False(bestMarker.ActiveSelf);
        Assert.Equal(0, popups.popupInstances.Count(p => p.gameObject.ActiveSelf));

        // The freed marker and popup now serve someone else; the old record's second take-down leaves them alone.
        var hint = popups.SpawnPopup(new PopupNotification.Settings { message = "hint" }, false)!;
        var reused = PoolManager.SpawnPrefab(waypoints.waypointPrefab, default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One, false, false, null)!;
        // Shows that the pool handed out the very object the old record still points at; without
        // that, the last two checks would prove nothing.
        Assert.Same(bestMarker, reused);
        waypoints.CreateBestDistanceWaypoint();
        Assert.True(hint.gameObject.ActiveSelf && hint.shown);
        Assert.True(reused.ActiveSelf);
    }

    [Fact]
    public void AMarkerTheReloadReturnedToThePoolIsNotTakenFromTheFriendNowUsingIt()
    {
        stats.statsProfile.bestDistance = 500;
        waypoints.CreateBestDistanceWaypoint();
        var marker = waypoints.bestDistanceWaypoint!.waypointObject!;
        marker.SetActive(false);   // what a scene reload does to pooled objects
        waypoints.CreateDummyFriendWaypoints();
        // The first friend now holds the object that the best-distance record also points at.
        Assert.Same(marker, waypoints.friendWaypoints[0].waypointObject);

        // Replacing the best-distance marker retires the old record, which must not switch off an
        // object that has passed to a friend.
        waypoints.CreateBestDistanceWaypoint();
        Assert.True(marker.ActiveSelf);
        Assert.All(waypoints.friendWaypoints, w => Assert.True(w.waypointObject!.ActiveSelf));
    }
}
