/*
 * Tests the llama's state machine on a small artificial stretch of ground. Ground publishes a
 * terrain window through the static terrain manager, and Llama builds one animal that wakes in a
 * chosen state. Tests then either run the host for real frames or call PhysicsStep directly to
 * isolate a single decision. The window and the time scale are static, so Dispose puts them back
 * after each test.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;
using State = Sandrift.Wildlife.Llamas.State;

namespace Sandrift.Tests.Wildlife;

public class LlamaTests : StartupFixture
{
    public override void Dispose()
    {
        // The pause test sets the scale to 0, which would otherwise freeze scaled time in the
        // tests after it.
        Time.TimeScale = 1f;
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    /// <summary>Flat ground at height 10 from −50, with an optional chasm [start, start + width] and flat ground after it.</summary>
    static void Ground(float chasmStart = 1000f, float chasmWidth = 0f)
    {
        var window = new KeypointGenerator(new Vector2(-50f, 10f));
        // A keypoint's x is its right end and its width reaches back, so this piece starts at
        // chasmStart - (chasmStart + 50) = -50. Ground(10, 10) gives flat ground from -50 to 10, a
        // chasm from 10 to 20 and flat ground up to 2020. With no width, the middle piece is empty
        // and not marked as a chasm.
        window.list[0] = new Keypoint { x = chasmStart, width = chasmStart + 50f, y = 10f };
        window.list[1] = new Keypoint { x = chasmStart + chasmWidth, width = chasmWidth, y = 10f, isChasm = chasmWidth > 0f };
        window.list[2] = new Keypoint { x = chasmStart + chasmWidth + 2000f, width = 2000f, y = 10f };
        window.lastGeneratedIndex = 2;
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = chasmWidth > 0f;
    }

    // A llama of a 1 × 1 sprite on the 8 × 2 sheet, woken in the given start state at x.
    Llamas Llama(State start, float x = 0f, bool body = true)
    {
        var go = new GameObject("Llama");
        // Kept inactive while it is put together, so that enabling happens once, after the sprite,
        // state and flags are in place.
        go.SetActive(false);
        go.transform.Position = new Vector3(x, 10.45f, 0f);
        if (body) go.AddComponent<Rigidbody2D>();
        var sprite = go.AddComponent<SpriteInstance>();
        sprite.planeSize = new Vector2(1f, 1f);
        sprite.frameGrid = new Vector2(8f, 2f);
        var llama = go.AddComponent<Llamas>();
        llama.sprite = sprite;
        llama.currentState = start;
        // Randomising on enable is turned off to keep the requested start state. Animating while
        // hidden is turned on because there is no camera, so the llama never counts as visible.
        llama.randomiseOnEnable = false;
        llama.animateWhenHidden = true;
        go.SetActive(true);
        return llama;
    }

    [Fact]
    public void ASittingLlamaIsCollectedAtOnceButStandsUpThroughItsFrames()
    {
        Ground();
        var collected = Llama(State.Sitting);
        // Collecting a sitting llama changes its state at once and leaves it on frame 12, without
        // passing through Animating.
        collected.Collected();
        Assert.Equal(State.Collected, collected.currentState);
        Assert.Equal(12, collected.CurrentFrame);

        var standing = Llama(State.Sitting);
        standing.ChangeState(State.Standing, true);
        var frames = new List<int>();
        float t = 0f;
        // Notes a frame only when it changes, which reduces the many steps to 12, 11, 8. The 2
        // second limit ends the loop if the animation never finishes.
        while (standing.currentState == State.Animating && t < 2f)
        {
            if (frames.Count == 0 || frames[^1] != standing.CurrentFrame) frames.Add(standing.CurrentFrame);
            host.Step();
            t += host.FrameTime;
        }
        Assert.Equal(new[] { 12, 11, 8 }, frames);
        Assert.Equal(State.Standing, standing.currentState);
        Assert.InRange(t, 0.69f, 0.73f);
    }

    [Fact]
    public void ALlamaCollectedInMidLeapSitsOnlyOnceLanded()
    {
        Ground();
        var llama = Llama(State.Running);
        llama.Jump(new Vector3(3f, 8f, 0f));
        Assert.Equal(State.Jumping, llama.currentState);
        llama.Collected();
        // In the air, a physics step must leave the collected llama jumping; the collection is
        // only remembered.
        llama.PhysicsStep();
        Assert.Equal(State.Jumping, llama.currentState);

        // No step has read the ground, so the terrain is filled in by hand before landing. Landing
        // returns the llama to Running, and only the next physics step turns it to Collected and
        // clears the remembered flag.
        llama.terrainBelow = new TerrainInfo { found = true, angle = 0f };
        llama.Landed();
        Assert.Equal(State.Running, llama.currentState);
        llama.PhysicsStep();
        Assert.Equal(State.Collected, llama.currentState);
        Assert.False(llama.tagOnlanding);
    }

    /// <summary>
    /// The delay sets how far ahead the llama looks: 0.5 gives 5 m and 0 gives 25 m. The last row
    /// shows that the width limit is strict.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4.5f, 16.01f, true)]    // 5 m ahead lies in the gap
    [InlineData(0.5f, 5.5f, 16.01f, false)]   // the gap begins past the 5 m look-ahead
    [InlineData(0f, 24.5f, 16.01f, true)]     // 25 m ahead
    [InlineData(0f, 25.5f, 16.01f, false)]
    [InlineData(0f, 24.5f, 16f, false)]       // exactly 16 m can be leapt
    public void ARunnerSitsBeforeAWideGapWithinItsLookAhead(float delay, float chasmStart, float width, bool sits)
    {
        Ground(chasmStart, width);
        var llama = Llama(State.Running);
        llama.llamaReactionDelay = delay;
        // Running this slowly keeps the llama at about x 0, so chasmStart is also its distance to
        // the gap.
        llama.llamaRunSpeed = 0.001f;
        host.Step(); // one running step reads the ground below
        Assert.True(llama.terrainBelow.found);
        llama.PhysicsStep();
        Assert.Equal(sits ? State.Sitting : State.Running, llama.currentState);
    }

    /// <summary>
    /// A slope of 51 is leapt and 50 is not. A rise reads as a large angle such as 300, so a test
    /// for being above 50 alone would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(51f, 3, true)]
    [InlineData(50f, 3, false)]   // not steeper than the leap angle
    [InlineData(300f, 3, false)]  // a rise
    [InlineData(60f, 2, false)]   // only at run frame 3
    public void ASteepDescentIsLeaptAtRunFrameThree(float angle, int runFrame, bool leaps)
    {
        Ground();
        var llama = Llama(State.Running);
        // The zero range makes the leap strength exactly (4, 6), so the velocity can be compared
        // without tolerance.
        llama.steepTerrainJumpStrength = new MinRangeVector3(false, new Vector3(4f, 6f, 0f), Vector3.Zero);
        // Set by hand and followed directly by PhysicsStep, with no host frame between them that
        // could read the flat ground instead.
        llama.terrainBelow = new TerrainInfo { found = true, angle = angle };
        llama.animationIndex = runFrame;
        llama.PhysicsStep();
        Assert.Equal(leaps ? State.Jumping : State.Running, llama.currentState);
        if (leaps)
        {
            // No run measured yet: the run direction adds nothing, only the strength.
            Assert.Equal(new Vector2(4f, 6f), llama.GetComponent<Rigidbody2D>()!.velocity);
        }
    }

    /// <summary>
    /// The gap runs from 10 to 20, so x 15 is over it and -5 is not. The trigger sits on the llama
    /// in both rows, so the touch is the same and only the ground below decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]  // still over the gap a second later
    [InlineData(-5f, true)]
    public void ALlamaStillInAChasmASecondAfterTouchingItsTriggerIsPutAway(float x, bool stays)
    {
        Ground(10f, 10f);
        var llama = Llama(State.Standing, x);
        // A kinematic body does not fall, which keeps the llama in place for the whole wait.
        llama.GetComponent<Rigidbody2D>()!.isKinematic = true;
        llama.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var trigger = new GameObject("ChasmTrigger") { tag = "Chasm" };
        trigger.transform.Position = llama.transform.Position;
        var box = trigger.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(4f, 4f);

        // The checks at 0.9 and about 1.2 seconds lie on either side of the one second delay.
        host.RunSeconds(0.9f);
        Assert.True(llama.gameObject.ActiveSelf);
        host.RunSeconds(0.3f);
        Assert.Equal(stays, llama.gameObject.ActiveSelf);
    }

    [Fact]
    public void TheZenDragReachesOnlyActiveLlamasWithinAFifthOfASecondWhilePaused()
    {
        Ground();
        var a = Llama(State.Standing);
        var b = Llama(State.Standing, 3f);
        var away = Llama(State.Standing, 6f);
        away.gameObject.SetActive(false);
        Time.TimeScale = 0f;

        Llamas.ChangeStateAll(State.Sitting, false, true);
        // Time is paused, so the change can only arrive if its delay runs on unscaled time. 0.22
        // seconds leaves a small margin over the fifth of a second.
        host.RunSeconds(0.22f);

        Assert.All(new[] { a, b }, l => Assert.Equal(State.Sitting, l.currentState));
        Assert.All(new[] { a, b }, l => Assert.False(l.idle));
        Assert.Equal(State.Standing, away.currentState);
    }

    [Fact]
    public void AnIdleLlamaOutOfViewDoesNotAnimateUnlessAskedTo()
    {
        Ground();
        var llama = Llama(State.Standing);
        llama.idle = true;
        llama.animateWhenHidden = false;
        // The timer is far shorter than the second that follows, so a llama still standing was
        // held back by being out of view, not by lack of time.
        llama.idleStandTimer = 0.1f;
        host.RunSeconds(1f);
        Assert.Equal(State.Standing, llama.currentState); // no camera: never visible

        llama.animateWhenHidden = true;
        host.RunSeconds(1f);
        Assert.Equal(State.Sitting, llama.currentState);
    }

    [Fact]
    public void ARunningLlamaFollowsTheGroundAtItsOwnDepth()
    {
        Ground();
        var llama = Llama(State.Running);
        llama.llamaRunSpeed = 10f;
        host.RunSeconds(1f);
        var p = llama.transform.Position;
        // One second at speed 10 covers about 10 m at most, and the lower bound allows for less.
        // The height stays 0.45 above the ground at 10, and z must equal the llama's own small
        // depth.
        Assert.InRange(p.X, 7f, 10.5f);
        Assert.Equal(10.45f, p.Y, 2);
        Assert.Equal(llama.depth, p.Z);
        Assert.InRange(llama.depth, 0f, 0.1f);
    }
}
