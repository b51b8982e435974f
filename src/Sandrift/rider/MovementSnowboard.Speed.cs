using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Core;

namespace Sandrift.Rider;

// The ground speed: hills give momentum, a landing carries its speed for a frame, boost pulls up.
public partial class MovementSnowboard
{
    /// <summary>The new ground speed after <paramref name="deltaTime"/>; also advances the boost speed.</summary>
    public float GetPlayerSpeed(float currentSpeed, float deltaTime)
    {
        var state = State;
        var water = WaterStateNow;
        if (state != Player.PlayerState.sitting && water == WaterState.OnStream)
        {
            if (!previouslyOnWaterStream)
            {
                float t = UpdateBoostValues(currentBoostLevel + 1, 1);
                boostTimer = boostTime.Lerp(t);
                Player.RaiseBoost(1);
                HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
            }
            player?.SonicBoom((float)currentBoostLevel / boostLevelsTotal);
            currentSpeed += iceSpeed * hillMomentum * deltaTime;
        }
        // Any water counts, so a stream entered from above it or from a pool gives no new level.
        previouslyOnWaterStream = water != WaterState.NotSet;

        boostTimer -= deltaTime;
        if (boostTimer > 0f && boostSpeed < boost.max)
            boostSpeed = Mathx.MoveTowards(boostSpeed, boost.max, boostIncreaseLerp * deltaTime);
        else if (boostSpeed != boost.min)
            boostSpeed = Mathx.MoveTowards(boostSpeed, boost.min, boostDecreaseLerp * deltaTime);

        float rate, target;
        if (state is Player.PlayerState.sitting or Player.PlayerState.resetting)
        {
            rate = lerpSpeedSitting.Lerp(player != null ? player.speedScale : 0f);
            target = 0f;
        }
        else
        {
            float angle = colliderBelow.angle;
            if (angle > 0f && angle < 90f && player != null) hillMomentum = player.speedLimit.Lerp(angle / 70f);
            target = Math.Max(fallMomentum, hillMomentum * hillMomentumFactor);
            rate = lerpSpeedBoarding;
            if (currentSpeed < boostSpeed) currentSpeed = Mathx.Lerp(currentSpeed, boostSpeed, boostLerpSpeed * deltaTime);
        }
        if (fallMomentum > 0f) fallMomentum = 0f;
        return Mathx.Lerp(currentSpeed, target, rate * deltaTime);
    }
}
