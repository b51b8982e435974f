/*
 * Runs a scripted tour of popups over the game's main scene. Build subscribes AddOnce to the
 * scene-loaded event and starts the load; AddOnce then creates one lasting object, whose Start
 * launches the Guide coroutine. Guide waits for the title screen, later for gameplay, and plays
 * its steps in order between real-time pauses. Halfway through it sets the shared marker
 * transform, which Update moves from then on while popups follow it.
 */
using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;
using Edge = Sandrift.UI.PopupNotification.AnchorEdge;
using Side = Sandrift.UI.PopupNotification.ScreenAnchor;
using Kind = Sandrift.UI.PopupNotification.InteractionType;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// The popup gallery ("--scene popups"): the game's main scene with a guide that, on the title,
/// opens a popup on each screen side, and in the run shows popups on a marker that sweeps past
/// the view's edges (the box slides, the arrow turns and shrinks, the popup fades), a timer popup
/// on the rider, a tap-to-continue popup that slows the game, a choice popup and a chain of three.
/// Each step is logged with "[PopupGallery]".
/// </summary>
public class PopupGallery : ScriptBehaviour
{
    /// <summary>
    /// Two Build calls before a load finishes leave AddOnce subscribed twice; this flag makes the
    /// second call return without adding another guide.
    /// </summary>
    static bool added;

    /// <summary>Opens the main scene and adds the guide once it has loaded.</summary>
    public static void Build(string mainScene)
    {
        added = false;
        // Subscribed before the load starts, so the event can't fire unheard.
        SceneManager.sceneLoaded += AddOnce;
        SceneManager.LoadScene(mainScene);
    }

    static void AddOnce(Scene scene)
    {
        if (added) return;
        added = true;
        SceneManager.sceneLoaded -= AddOnce;
        var go = new GameObject("Popup Gallery");
        // Guide waits across game states, and a scene change would otherwise destroy this object
        // and end its coroutine.
        DontDestroyOnLoad(go);
        go.AddComponent<PopupGallery>();
        // The chains run their routines on the tutorial manager; the main scene has none of its own yet.
        if (!TutorialManager.Instance) go.AddComponent<TutorialManager>();
    }

    /// <summary>
    /// Null until Guide reaches its gameplay step, which keeps Update idle before then.
    /// </summary>
    Transform? marker;
    float sweep;

    protected override void Start() => StartCoroutine(Guide());

    protected override void Update()
    {
        if (!marker) return;
        var player = Player.Instance;
        var cam = CameraScript.Instance;
        if (!player || cam == null) return;
        // Unscaled time keeps the marker's pace during the slow-motion popup. The sweep stands
        // still while the player or camera is missing, so the path resumes where it stopped.
        sweep += Time.UnscaledDeltaTime;
        var terrain = TerrainManager.Instance;
        float chunk = terrain ? terrain!.meshWidth : 10f;
        // With extents of 12 and a chunk of 10, x swings 12 + 8 = 20 units either way, 8 past each
        // side. One x cycle takes about 12.6 seconds and one y cycle about 17, so the marker
        // crosses the edges at varying places.
        var ext = cam.cameraBounds.extents;
        var centre = cam.cameraBounds.center;
        // Past both sides by most of a chunk (fades out and back) and past the top and bottom.
        marker!.Position = new Vector3(centre.X + (ext.X + 0.8f * chunk) * MathF.Sin(sweep * 0.5f), centre.Y + ext.Y * 1.3f * MathF.Cos(sweep * 0.37f), 0f);
    }

    static void Say(string text) => Log.Info("[PopupGallery] " + text);

    /// <summary>
    /// Looked up on each use; with no manager the spawns do nothing, and the later waits on a popup
    /// end at once because there is none.
    /// </summary>
    static PopupNotificationManager? Popups => PopupNotificationManager.Instance;

    IEnumerator Guide()
    {
        while (GameStateManager.currentGameState != GameState.TitleScreen) yield return null;
        // Real-time pauses keep the tour's pace even when a popup slows the game.
        yield return new WaitForSecondsRealtime(1f);
        Say("screen sides");
        (Side side, Edge edge)[] sides =
        {
            (Side.TopLeft, Edge.top), (Side.Top, Edge.top), (Side.TopRight, Edge.right), (Side.Right, Edge.right),
            (Side.BottomRight, Edge.bottom), (Side.Bottom, Edge.bottom), (Side.BottomLeft, Edge.left), (Side.Left, Edge.left),
        };
        // There is no yield in this loop, so the eight popups are requested in one frame and stand
        // together, each with a 4-second timer.
        foreach (var (side, edge) in sides)
            Popups?.SpawnPopup(new PopupNotification.Settings
            {
                message = $"{side}, {edge} edge", interaction = Kind.Timer, autoDismissTime = 4f, screenAnchorPosition = side, anchorEdge = edge, width = 300,
            }, false);

        while (GameStateManager.currentGameState != GameState.Gameplay) yield return null;
        yield return new WaitForSecondsRealtime(2f);
        Say("a marker sweeping past the view's edges, and a timer popup on the rider");
        var go = new GameObject("Gallery Marker");
        var sprite = go.AddComponent<SpriteRenderer>();
        var white = Texture2D.Load("textures/ui/White");
        // Dividing the width by 1.5 makes the sprite 1.5 units wide whatever the texture's size: 4
        // pixels at about 2.67 a unit. A missing texture falls back to 4 by 4.
        sprite.sprite = Sprite.Create(white, new Vector4(0f, 0f, white?.Width ?? 4, white?.Height ?? 4), new Vector2(0.5f, 0.5f), (white?.Width ?? 4) / 1.5f);
        sprite.color = new Color(1f, 0.45f, 0.1f);
        sprite.sortingOrder = 100;
        // Set before the popups below, which take it as the object to follow; it also starts the
        // movement in Update.
        marker = go.transform;
        Popups?.SpawnPopup(new PopupNotification.Settings { message = "Follows the marker", anchorType = PopupNotification.AnchorType.AnchorToObject, followObject = marker, anchorEdge = Edge.left, distanceFromObject = 10f, width = 230 }, false);
        Popups?.SpawnPopup(new PopupNotification.Settings { message = "From above", anchorType = PopupNotification.AnchorType.AnchorToObject, followObject = marker, anchorEdge = Edge.top, distanceFromObject = 10f, width = 180 }, false);
        Popups?.SpawnPopup(new PopupNotification.Settings { message = "Timer: 5 seconds", interaction = Kind.Timer, autoDismissTime = 5f, anchorType = PopupNotification.AnchorType.AnchorToObject, followPlayer = true, anchorEdge = Edge.bottom, distanceFromObject = 40f, audio = true }, false);

        yield return new WaitForSecondsRealtime(6f);
        Say("slow motion until a tap");
        var slow = Popups?.SpawnPopup(new PopupNotification.Settings
        {
            message = "Slow motion: the run waits for you", dismissText = "popup_tap_to_continue", interaction = Kind.Dismiss, slowsTime = true, audio = true, haptics = true,
            anchorType = PopupNotification.AnchorType.AnchorToObject, followPlayer = true, anchorEdge = Edge.bottom, distanceFromObject = 120f, width = 300,
        }, false);
        while (slow && slow!.gameObject.ActiveSelf) yield return null;

        yield return new WaitForSecondsRealtime(1f);
        Say("a choice");
        var choice = new PopupNotification.Settings { message = "Keep going?", interaction = Kind.Select, screenAnchorPosition = Side.Bottom, anchorEdge = Edge.bottom, width = 240, audio = true };
        // Both listeners are attached before the popup is spawned, so no answer can come ahead of
        // them.
        choice.confirmEvent.AddListener(() => Say("confirmed"));
        choice.cancelEvent.AddListener(() => Say("cancelled"));
        var select = Popups?.SpawnPopup(choice, false);
        // The choice gets 4 unscaled seconds. If it is still active after that, the code hides it,
        // so an unanswered question can't hold up the tour.
        float until = Time.UnscaledTime + 4f;
        while (select && select!.gameObject.ActiveSelf && Time.UnscaledTime < until) yield return null;
        if (select && select!.gameObject.ActiveSelf) select.Hide(true);

        yield return new WaitForSecondsRealtime(1f);
        Say("a chain of three; the last tap jumps");
        TutorialManager.tutorialActiveAny = true;
        var chain = new PopupTrigger
        {
            name = "gallery chain", sendClickOnEnd = true, triggerDelay = 0.5f,
            popups = new[]
            {
                ChainEntry("1 of 3: popups come one after another"),
                ChainEntry("2 of 3: each when the last is dismissed"),
                ChainEntry("3 of 3: this tap also jumps"),
            },
        };
        // Trigger is not waited on, so Guide ends here while the chain carries on by itself.
        // Without a player the chain gets a null transform.
        chain.Trigger(Player.Instance ? Player.Instance!.transform : null);
    }

    /// <summary>
    /// Each call makes new settings, so changing one entry of the chain leaves the others alone.
    /// </summary>
    static PopupNotification.Settings ChainEntry(string text) => new()
    {
        message = text, dismissText = "popup_tap_to_continue", interaction = Kind.Dismiss, anchorType = PopupNotification.AnchorType.AnchorToObject,
        anchorEdge = Edge.bottom, distanceFromObject = 40f, width = 320, audio = true,
    };
}
