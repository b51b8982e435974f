using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Rider;

// The chasm rescue: a teleport flight that lifts the rider out of a chasm onto the ground past it,
// and the gear that flies off on the way.
public partial class Player
{
    /// <summary>Seconds of game time the rider hangs in the chasm before the flight lifts it.</summary>
    public const float TeleportWait = 1f;
    /// <summary>Seconds of the flight itself.</summary>
    public const float TeleportFlightTime = 2f;

    /// <summary>Shape of the flight's progress over its 2 s, 0..1.</summary>
    public Curve teleportEaseCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The helmet gear, thrown when the rider loses it.</summary>
    public ThrowObject? helmetThrow;
    /// <summary>The pickaxe gear, thrown near the end of a rescue flight while its object is active.</summary>
    public ThrowObject? pickaxeThrow;
    public GameObject? helmetObject;
    public GameObject? pickaxeObject;
    /// <summary>Extra height the camera zooms out for; a designer value no code writes.</summary>
    public float currentHoverHeight;

    Action<float>? teleportUpdate;
    Action? teleportComplete;

    /// <summary>
    /// Lifts the rider out of the chasm it is in onto the ground 5 past the chasm's end (invoked by
    /// name by the game-over screen's continue, and by the chasm floor in zen mode).
    /// </summary>
    public void ChasmRescue()
    {
        int k = TerrainManager.InKeypoint(currentPosition.X);
        if (k == -1 || TerrainManager.keypoints == null)
        {
            Log.Error("[Player] Keypoint not found - chasm rescue failed", this);
            return;
        }
        var end = TerrainManager.keypoints.list[k].endPoint;
        var p = new Vector3(end.X + 5f, end.Y, 0f);
        var hit = TerrainManager.GetTerrainBelowRay(p, true, 10f);
        if (!hit.found) hit = TerrainManager.GetTerrainBelow(p);
        var target = hit.found ? new Vector3(hit.x, hit.y, 0f) : p;
        TeleportToPoint(target);
        PlatformServices.Audio.PostEvent("gameplay_player_pickaxe_rescue", gameObject);
    }

    /// <summary>Starts the teleport flight to <paramref name="targetPoint"/>; ignored while one runs.</summary>
    public void TeleportToPoint(Vector3 targetPoint)
    {
        if (teleporting) return;
        StartCoroutine(TeleportRoutine(targetPoint));
    }

    IEnumerator TeleportRoutine(Vector3 target)
    {
        teleporting = true;
        ScoreManager.Instance?.LoseChainScore();
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.scale = 1f;
        float until = Time.GameTime + TeleportWait;
        while (Time.GameTime < until) yield return null;

        if (currentMovement == Movement.Wingsuiting) ChangeMovement(Movement.Snowboarding);
        if (thisCollider) thisCollider!.enabled = false;
        snowboard?.ChangePlayerState(PlayerState.jumping);
        CameraScript.Instance?.TrackPlayer(true, 2f, 0f, true);

        var start = transform.Position;
        Vector3 c1;
        int k = TerrainManager.InKeypoint(start.X);
        if (inChasm && k >= 0 && TerrainManager.keypoints != null)
        {
            var kp = TerrainManager.keypoints.list[k];
            var middle = kp.endPoint - kp.size * 0.5f;
            c1 = new Vector3(middle.X, middle.Y + 10f, start.Z);
        }
        else c1 = start + new Vector3(0f, 10f, 0f);
        var c2 = target + new Vector3(0f, 12f, 0f);
        var end = target + new Vector3(0f, 2f, 0f);
        end.Z = start.Z;
        teleportUpdate ??= TeleportUpdate;
        teleportComplete ??= TeleportComplete;
        var t = transform;
        Tween.Bezier(gameObject, start, c1, c2, end, TeleportFlightTime, point => t.Position = point)
            .SetClock(TweenClock.Scaled)
            .SetEase(teleportEaseCurve)
            .OnUpdate(teleportUpdate)
            .OnComplete(teleportComplete);
    }

    /// <summary>One step of the flight at eased progress <paramref name="value"/>: the rider is resetting, levels out and, past 0.7, throws the pickaxe.</summary>
    public void TeleportUpdate(float value)
    {
        if (currentPlayerState != PlayerState.resetting)
            PlatformServices.Audio.SetState("gameplay_player_state", "resetting");
        currentPlayerState = PlayerState.resetting;
        var rotate = RotateTransform;
        rotate.Rotation = Quaternion.Slerp(rotate.Rotation, Quaternion.Identity, Mathx.Clamp01(2f * Time.DeltaTime));
        // The tween carries the rider; gravity left to build up on the body would drag it off the curve each step.
        if (thisRigidbody != null && !thisRigidbody.isKinematic) thisRigidbody.velocity = Vector2.Zero;
        if (value > 0.7f && !pickaxeThrown)
        {
            pickaxeThrown = true;
            if (pickaxeThrow != null && pickaxeThrow.gameObject.ActiveSelf)
                pickaxeThrow.StartThrow(new Vector3(-4f, 4f, 0f), 100f, null, Vector3.Zero);
        }
    }

    /// <summary>The flight has landed the rider above the target: it flies on as a dynamic body, owed two boost levels.</summary>
    public void TeleportComplete()
    {
        pickaxeThrown = false;
        teleporting = false;
        clearedChasm = false;
        jumpingOverChasm = false;
        if (thisCollider) thisCollider!.enabled = true;
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.scale = 0f;
        if (thisRigidbody != null) thisRigidbody.velocity = new Vector2(10f, -4f);
        currentPosition = transform.Position;
        currentPlayerState = PlayerState.jumping;
        var board = snowboard;
        if (board != null)
        {
            board.preventJump = 0f;
            board.playerSpeed = speedLimit.min;
            board.giveBoostOnLand = true;
            board.ChasmFallEnded();
            board.UpdateBoostValues(0, 0);
        }
        if (TutorialManager.tutorialActiveInsert)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial) tutorial!.TeleportComplete();
        }
        else
        {
            var state = GameStateManager.Instance;
            bool zen = state && state!.zenModeActive;
            var hud = GuiGameplay.Instance;
            if (!zen && hud) hud!.BeginCountdown(0f, false);
        }
    }

    /// <summary>Hides the helmet and pickaxe and puts the hat back on every character's rig.</summary>
    public void DisableConsumableSprites()
    {
        if (helmetObject) helmetObject!.SetActive(false);
        if (pickaxeObject) pickaxeObject!.SetActive(false);
        var characters = CharacterManager.Instance;
        if (!characters) return;
        foreach (var rig in characters!.characters)
            if (rig) rig.ToggleHat(true);
    }
}
