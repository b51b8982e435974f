/*
 * Settles a touchdown in one pass: Landing first carries the flight speed over to the ground, then
 * uses the rider's state to choose between riding on, grinding, crashing and sitting. Airborne
 * riding states are judged by LandingAngleCheck, while a falling rider is seated without an angle
 * test. Only a landing marked as counted adds cleared chasms and flips to the statistics. The
 * per-jump counters are cleared last, because the steps before them still read them.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Rider;

// The landing: the board angle judged against the surface, the chain banked or lost, the counts.
public partial class MovementSnowboard
{
    /// <summary>The board lies within the landing tolerance of a surface at <paramref name="checkAngle"/> (strictly).</summary>
    public bool LandingAngleCheck(float checkAngle)
    {
        // Without a player the board counts as level, at angle 0.
        float board = player != null ? player.playerAngle : 0f;
        return Math.Abs(Mathx.DeltaAngle(checkAngle, board)) < landingTargetSize;
    }

    /// <summary>Tells the game-over screen, when there is one, why the run ended.</summary>
    void SetGameOverMessage(string id)
    {
        // Stored first, so the reason is kept even when no game-over screen exists.
        lastCrashMessage = id;
        GuiGameOver.Instance?.SetMessage(id);
    }

    /// <summary>Judges and completes a landing on the surface below.</summary>
    public void Landing()
    {
        if (player == null) return;
        var p = player;
        jumpedOnce = false;
        doubleJumped = false;
        preventLandingDetatch = landingDetatchDelay;
        p.hasWallJumpedAndIsAirborne = false;
        var stats = StatsManager.Instance;

        if (jumpStartPosition != Vector3.Zero && stats)
        {
            // Only horizontal distance counts, and the cast drops the fraction: a jump of 57.9 is
            // compared as 57. A zero start position means no jump was recorded.
            int length = (int)(transform.Position.X - jumpStartPosition.X);
            if (length > stats!.statsProfile.furthestJump) stats.statsProfile.furthestJump = length;
        }

        p.targetAccelY = 0.3f;
        p.currentAccelY = 0.3f;
        p.accelSampleIndex = 0;
        // GetPlayerSpeed uses this as a lower bound for its target speed on its next call, then
        // zeroes it.
        fallMomentum = p.currentMagnitude;
        playerSpeed = p.currentMagnitude;

        bool ontoRail = colliderBelow.isRail;
        if (ontoRail) RotateTransform.Rotation = Quat.AngleAxis(colliderBelow.angle, -Vector3.UnitZ);

        bool count = false;
        var score = ScoreManager.Instance;
        switch (p.currentPlayerState)
        {
            case Player.PlayerState.jumping:
            case Player.PlayerState.flipping:
            case Player.PlayerState.wallriding:
                // Uses the stored playerAngle, which is refreshed only near the end of this
                // method, so the rail alignment above does not alter the verdict.
                bool ok = LandingAngleCheck(p.colliderBelow.angle);
                if (ontoRail)
                {
                    // A bad angle on a rail neither crashes nor loses the chain: it rides on to the terrain.
                    ChangePlayerState(Player.PlayerState.grinding);
                    // A bad angle leaves clearedChasm set, but the flips are still discarded
                    // below.
                    count = ok;
                }
                else if (!ok)
                {
                    p.clearedChasm = false;
                    if (score)
                    {
                        score!.LoseChainScore();
                        score.currentChainMultiplier = 1;
                    }
                    // Invincibility prevents the crash and the bad-landing count, but the chain is
                    // already lost.
                    if (p.invincible) ChangePlayerState(Player.PlayerState.boarding);
                    else
                    {
                        Crash(Vector3.Zero, false, true);
                        SetGameOverMessage("crash");
                        if (stats)
                        {
                            stats!.currentRun.badLandings++;
                            stats.statsProfile.badLandings++;
                        }
                    }
                    Player.RaiseLandingCheck(false);
                }
                else
                {
                    // Levels from the chain take precedence: with 3 levels the boost rises by 3
                    // and a pending giveBoostOnLand stays set for a later landing.
                    int levels = score ? score!.BankChainScore() : 0;
                    if (levels > 0) IncreaseBoostLevel(levels);
                    else if (giveBoostOnLand)
                    {
                        giveBoostOnLand = false;
                        IncreaseBoostLevel(2);
                    }
                    ChangePlayerState(Player.PlayerState.boarding);
                    Player.RaiseLandingCheck(true);
                    if (p.currentWaterState == WaterState.BeneathPool) ridingOutOfPool = true;
                    count = true;
                }
                break;
            case Player.PlayerState.falling:
                // Entering sitting also drops the boost to level 0 and blocks jumps for
                // crashJumpDelay.
                ChangePlayerState(Player.PlayerState.sitting);
                Player.RaiseLandingCheck(false);
                if (crashedInChasm)
                {
                    Crash(Vector3.Zero, false, false);
                    SetGameOverMessage("chasmEdge");
                }
                break;
        }

        if (count)
        {
            if (p.clearedChasm)
            {
                p.clearedChasm = false;
                if (stats)
                {
                    stats!.currentRun.chasmsJumped++;
                    stats.statsProfile.chasmsJumped++;
                }
            }
            if (flipCounter > 0 && stats)
            {
                stats!.currentRun.flipsLanded += flipCounter;
                stats.statsProfile.flipsLanded += 1;
                stats.flipsSinceLastCrash += flipCounter;
            }
        }

        // Picks up the rotation applied for a rail, now that the landing has been judged.
        p.playerAngle = p.BoardAngle();
        flipCheck = 0;
        flipCounter = 0;
        bounceCount = 0;
        p.DetermineSurfaceMaterial();
        Player.RaiseLanding();
        // Cleared only after the falling case has read it, so the next landing starts without it.
        crashedInChasm = false;
    }
}
