/*
 * Classifies the rider's place against water, then the material under it, and drives the matching
 * sounds, splashes and dive score. Update calls the water check first and stores its result in
 * currentWaterState; the surface check reads that stored value, so the order matters. While the
 * water check runs, the field still holds the previous state, and comparing the two finds each
 * change. The water check leaves storing to its caller, whereas the surface check writes
 * currentMaterial itself.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Rider;

// What the rider is in and on: water and the surface material, with their sound states.
public partial class Player
{
    /// <summary>Where the rider is relative to pools and streams; sets the water sound states on a change.</summary>
    public WaterState DetermineWateState()
    {
        float x = currentPosition.X;
        var result = WaterState.NotSet;
        bool justDived = false;
        bool onRamp = snowboard != null && snowboard.onRamp;
        if (WaterSource.IsInPoolBounds(x))
        {
            waterSurface = WaterSource.GetPoolSurface(x);
            poolDepth = WaterSource.GetPoolDepth(x);
            // Measured from the surface to the terrain, not from the rider: a surface at 10 over
            // terrain at 4 gives 6 at any rider height.
            waterDepthBelowPlayer = waterSurface - terrainBelow.y;
            bool ridingOut = snowboard != null && snowboard.ridingOutOfPool;
            // Boarding wins over height: off a ramp and not riding out, the rider counts as on the
            // pool even when its position is above or below the surface.
            if (currentPlayerState == PlayerState.boarding && !onRamp && !ridingOut) result = WaterState.OnPool;
            else if (currentPosition.Y > waterSurface)
            {
                result = WaterState.AbovePool;
                if (currentWaterState == WaterState.BeneathPool) Splash(x);
            }
            else
            {
                result = WaterState.BeneathPool;
                // The limit is strict: with the default 3 and a surface at 10, a rider at 6.9
                // scores and one at exactly 7 does not. The flag then blocks a second score during
                // the same dive.
                if (!poolDived && waterSurface - currentPosition.Y > poolDiveMinDepth)
                {
                    poolDived = true;
                    justDived = true;
                    ScoreManager.Instance?.TriggerScoreEvent(poolDiveScoreEvent, false);
                }
                if (currentWaterState == WaterState.AbovePool) Splash(x);
            }
        }
        else if (WaterSource.IsInStreamBounds(x))
        {
            result = currentPlayerState == PlayerState.boarding && !onRamp ? WaterState.OnStream : WaterState.AboveStream;
            if (snowboard != null) snowboard.ridingOutOfPool = false;
        }
        else if (snowboard != null) snowboard.ridingOutOfPool = false;

        if (result != currentWaterState)
        {
            // OnStream and NotSet match neither case, so the offset keeps its last value.
            if (snowboard != null)
            {
                if (result == WaterState.OnPool) snowboard.waterStreamOffset = 1f;
                else if (result is WaterState.AboveStream or WaterState.AbovePool or WaterState.BeneathPool) snowboard.waterStreamOffset = 0f;
            }
            Audio.SetState("gameplay_player_previous_waterstate", EnumText<WaterState>.Of(currentWaterState));
            Audio.SetState("gameplay_player_waterstate", EnumText<WaterState>.Of(result));
            // Grouping the states keeps moves within a group silent: OnPool to BeneathPool is wet
            // to wet and posts nothing, while AbovePool to OnPool posts the enter event.
            bool wasDry = currentWaterState is WaterState.NotSet or WaterState.AboveStream or WaterState.AbovePool;
            bool isWet = result is WaterState.OnStream or WaterState.OnPool or WaterState.BeneathPool;
            if (wasDry && isWet) Audio.PostEvent("gameplay_player_water_enter", gameObject);
            else if (!wasDry && !isWet) Audio.PostEvent("gameplay_player_water_exit", gameObject);
            // A dive made in this very call stays counted, or a fast plunge would score it again next frame.
            if (currentWaterState != WaterState.BeneathPool && !justDived) poolDived = false;
        }
        WaterSource.UpdateWaterSurfaceSkid(x, result);
        return result;
    }

    /// <summary>
    /// Needs waterSurface set for this x; both calls come after the pool branch has refreshed it.
    /// </summary>
    void Splash(float x) =>
        PlayerParticles.Instance?.WaterSplash(new Vector3(x, waterSurface, 0f), Vector3.UnitY, speedScale, false);

    /// <summary>What the rider rides on now; sets the surface sound switch and raises the surface event on a change.</summary>
    public SurfaceMaterial DetermineSurfaceMaterial()
    {
        var result = SurfaceMaterial.NotSet;
        if (currentPlayerState == PlayerState.wingsuit)
        {
            if (currentWaterState == WaterState.BeneathPool) result = SurfaceMaterial.Underwater;
            else if (currentWaterState == WaterState.NotSet && terrainBelow.height < 5f && !playingWingsuitIntro) result = SurfaceMaterial.Sand;
        }
        else if (currentPlayerState == PlayerState.wallriding) result = SurfaceMaterial.Rock;
        else if (currentWaterState == WaterState.BeneathPool) result = SurfaceMaterial.Underwater;

        // NotSet means no rule above applied, so the body and water state decide.
        if (result == SurfaceMaterial.NotSet)
        {
            // Tested before the water and grind cases, so a rider in free flight gets Air whatever
            // its player state.
            if (!IsKinematic) result = SurfaceMaterial.Air;
            else if (currentWaterState == WaterState.OnStream) result = SurfaceMaterial.WaterStream;
            else if (currentWaterState == WaterState.OnPool) result = SurfaceMaterial.WaterPool;
            else if (currentPlayerState == PlayerState.grinding)
            {
                var surface = snowboard != null ? snowboard.currentGrindSurface : null;
                result = surface != null && surface ? surface.surfaceMaterial : SurfaceMaterial.Air;
            }
            else if (currentPlayerState == PlayerState.boarding) result = SurfaceMaterial.Sand;
            else result = SurfaceMaterial.Air;
        }

        if (result != currentMaterial)
        {
            // Stored before the event is raised, so listeners that read the field see the new
            // material.
            currentMaterial = result;
            Audio.SetSwitch("gameplay_player_surface", EnumText<SurfaceMaterial>.Of(result), gameObject);
            surfaceEvent?.Invoke();
        }
        return result;
    }
}
