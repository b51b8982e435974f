using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Wildlife;

/// <summary>
/// One chasing creature (movement, animation and state machine, no rig) beside a scripted rider whose
/// position, speed and state the test sets, over flat ground at height 0, with a still camera whose
/// view runs from x 0 to 40.
/// </summary>
public class LemurFixture : RiderFixture
{
    public readonly GameObject root;
    public readonly LemurMovement movement;
    public readonly LemurAnimation animation;
    public readonly LemurStateManager lemur;
    public readonly CameraScript camera;
    public GameObject? ground;

    public LemurFixture(Character.Type riderCharacter = Character.Type.Teko, bool withGround = true)
    {
        character = riderCharacter;
        if (withGround) ground = Flat();
        camera = new GameObject("Camera").AddComponent<CameraScript>();
        camera.enabled = false;
        View(0f);
        Rider(20f, 0f);
        // The rider is scripted: neither its hub nor its board moves it.
        player.enabled = false;
        board.enabled = false;
        player.currentPlayerState = Player.PlayerState.boarding;
        RiderAt(20f, 1f, 0f);

        root = new GameObject("Lemur");
        var body = new GameObject("Creature");
        body.transform.SetParent(root.transform);
        body.SetActive(false);
        movement = body.AddComponent<LemurMovement>();
        animation = body.AddComponent<LemurAnimation>();
        lemur = body.AddComponent<LemurStateManager>();
        movement.lemurState = lemur;
        movement.lemurAnimation = animation;
        animation.state = lemur;
        animation.movement = movement;
        lemur.lemurMovement = movement;
        lemur.lemurAnimation = animation;
        body.transform.Position = new Vector3(19f, 0.5f, 0f);
        body.SetActive(true);
        Frames(1);
    }

    /// <summary>Puts both camera views at x from <paramref name="left"/> to left + 40.</summary>
    public void View(float left)
    {
        camera.cameraBounds = new Bounds(new Vector3(left + 20f, 0f, 0f), new Vector3(40f, 24f, 0f));
        camera.cameraBoundsItems = camera.cameraBounds;
    }

    public void RiderAt(float x, float y, float speed)
    {
        player.transform.Position = new Vector3(x, y, 0f);
        Player.currentPosition = player.transform.Position;
        player.currentVelocity = new Vector3(speed, 0f, 0f);
    }

    /// <summary>Moves the scripted rider along x at its speed for one frame.</summary>
    public void RideFrame()
    {
        var p = Player.currentPosition + player.currentVelocity * Dt;
        RiderAt(p.X, p.Y, player.currentVelocity.X);
        Loop.Frame(Dt);
    }

    /// <summary>Rides the scripted rider at the speed for one frame.</summary>
    public void RideFrameAt(float speed)
    {
        player.currentVelocity = new Vector3(speed, 0f, 0f);
        RideFrame();
    }

    /// <summary>Places the creature standing on the ground at x and puts it on its step grid there.</summary>
    public void CreatureAt(float x, float groundY = 0f)
    {
        movement.transform.Position = new Vector3(x, groundY + movement.thisSize.Y * 0.5f, 0f);
        movement.transform.Rotation = Quaternion.Identity;
        movement.Reset();
    }

    /// <summary>Puts the state machine in a state without telling the others.</summary>
    public void Chase() => lemur.currentState = LemurState.Chasing;

    /// <summary>A ledge or rail on the "GrindRail" layer through the points (not terrain).</summary>
    public static GameObject Rail(params Vector2[] points)
    {
        var go = new GameObject("Rail") { layer = LayerMask.NameToLayer("GrindRail") };
        go.AddComponent<EdgeCollider2D>().SetPoints(points);
        return go;
    }
}
