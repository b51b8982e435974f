/*
 * Checks how a StatValue, built from a kind and a scope, reads and writes the run record, the
 * statistics profile and the score manager. Each test either writes through a StatValue and
 * inspects the fields, or plants field values and reads them back through one. The stats, score
 * and log objects they share come from ProgressFixture. Values are looked up at the moment of
 * reading, so a StatValue made before a field or manager changes still sees the change.
 */
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rendering;
using Type = Sandrift.Progress.StatValue.Type;
using Scope = Sandrift.Progress.StatValue.Scope;

namespace Sandrift.Tests.Progress;

public class StatValueTests : ProgressFixture
{
    [Fact]
    public void AddRaisesARegularCounterInBothScopes()
    {
        new StatValue(Type.Jumps, Scope.CurrentRun).Add(2);
        Assert.Equal(2, stats.currentRun.timesJumped);
        Assert.Equal(2, stats.statsProfile.timesJumped);
        Assert.Equal(2, new StatValue(Type.Jumps, Scope.AllTime).currentValue);
    }

    [Fact]
    public void AddOnAProfileOnlyKindRaisesTheFieldOnce()
    {
        // Helmets has its count in the profile, so a write made with the CurrentRun scope still
        // lands there, and lands once rather than once per scope.
        new StatValue(Type.Helmets, Scope.CurrentRun).Add(1);
        Assert.Equal(1, stats.statsProfile.helmets);
    }

    [Fact]
    public void BirdsSpookedAddsToTheRunsBirdsNotToTheSum()
    {
        // Reading gives the sum of both fields, while Add touches only birdsSpooked: 3 + 2 reads
        // as 5, and after Add(1) the fields hold 3 and 3, which reads as 6.
        stats.currentRun.birdsOfParadiseSpooked = 3;
        stats.currentRun.birdsSpooked = 2;
        var birds = new StatValue(Type.BirdsSpooked, Scope.CurrentRun);

        birds.Add(1);

        Assert.Equal(3, stats.currentRun.birdsSpooked);
        Assert.Equal(6, birds.currentValue);
        Assert.Equal(1, stats.statsProfile.birdsSpooked);
    }

    [Fact]
    public void SumsHaveNoWriteAndZenModeChangesNothing()
    {
        new StatValue(Type.ObstacleJumps, Scope.CurrentRun).Add(5);
        Assert.Equal(0, stats.currentRun.rocksJumped + stats.currentRun.firepitsJumped);
        Assert.Equal(0, stats.statsProfile.rocksJumped + stats.statsProfile.firepitsJumped);

        // Zen mode has to be on before the writes, since Add and Set are what it turns into
        // no-ops.
        SetZenMode(true);
        var jumps = new StatValue(Type.Jumps, Scope.CurrentRun);
        jumps.Add(3);
        jumps.Set(9);
        Assert.Equal(0, stats.currentRun.timesJumped);
        Assert.Equal(0, stats.statsProfile.timesJumped);
    }

    [Theory]
    [InlineData(Type.ChainMultiplier, Scope.AllTime)]
    [InlineData(Type.ItemZones, Scope.CurrentRun)]
    [InlineData(Type.HighestBoostLevel, Scope.CurrentRun)]
    [InlineData(Type.RocksPassedOver, Scope.AllTime)]
    [InlineData(Type.FirePitsPassedOver, Scope.AllTime)]
    [InlineData(Type.RockSmashesWithIceBoost, Scope.AllTime)]
    [InlineData(Type.InvincibilityTimerLevel, Scope.CurrentRun)]
    [InlineData(Type.InvincibilityTimerLevel, Scope.AllTime)]
    public void KindsWithoutAValueInAScopeReadZero(Type type, Scope scope)
    {
        // Non-zero values are planted in the neighbouring places, so a zero shows that a read does
        // not fall back to the other scope. RocksPassedOver, for instance, holds 7 for the run yet
        // reads 0 for AllTime.
        score.currentChainMultiplier = 4;
        stats.statsProfile.zoneCount = 5;
        stats.statsProfile.highestBoostLevel = 6;
        stats.currentRun.rocksPassedOver = 7;
        stats.currentRun.firepitsPassedOver = 8;
        stats.currentRun.rockSmashesWithIceBoost = 9;
        stats.statsProfile.invincibilityTimerLevel = 3;

        Assert.Equal(0, new StatValue(type, scope).currentValue);
    }

    [Fact]
    public void TimeAndScoreKindsReadTheirOwners()
    {
        stats.currentRun.runTime = 10.8f;
        stats.statsProfile.bestTotalScore = 900;
        score.currentScore = 50;
        // The fraction is cut off, not rounded: 10.8 reads as 10.
        Assert.Equal(10, new StatValue(Type.Time, Scope.CurrentRun).currentValue);
        Assert.Equal(900, new StatValue(Type.TotalScore, Scope.AllTime).currentValue);
        Assert.Equal(50, new StatValue(Type.TotalScore, Scope.CurrentRun).currentValue);

        // Add starts from the truncated reading, so 10.8 plus 2 stores 12 and not 12.8.
        new StatValue(Type.Time, Scope.CurrentRun).Add(2);
        Assert.Equal(12f, stats.currentRun.runTime);
    }

    [Fact]
    public void ChangeDetectionAcknowledgesOnRead()
    {
        var coins = new StatValue(Type.Coins, Scope.CurrentRun);
        // Reading hasChanged also stores the current value, so a second read in a row is false.
        // Don't read it twice for one decision.
        Assert.True(coins.hasChanged); // starts from -1
        Assert.False(coins.hasChanged);
        stats.currentRun.coinsCollected = 4;
        Assert.True(coins.hasChanged);
        Assert.False(coins.hasChanged);

        // PreCache takes 4 as the baseline. Difference then returns 9 - 4 = 5 and moves the
        // baseline to 9, which makes the next read 0.
        coins.PreCache();
        stats.currentRun.coinsCollected = 9;
        Assert.Equal(5, coins.Difference);
        Assert.Equal(0, coins.Difference);
    }

    [Fact]
    public void WithoutAStatisticsManagerReadsAreZeroAndWritesAreDroppedWithOneWarning()
    {
        // The warn-once state is static and outlives a test, so it is cleared here to let the
        // warning appear, and again at the end so that later tests start fresh.
        StatValue.ResetWarnings();
        EngineObject.DestroyImmediate(stats.gameObject);
        var jumps = new StatValue(Type.Jumps, Scope.AllTime);

        jumps.Add(1);
        jumps.Set(4);
        // A second StatValue of another kind adds no further warning, because the limit is shared
        // and not kept per instance.
        new StatValue(Type.Coins, Scope.CurrentRun).Add(2);

        Assert.Equal(0, jumps.currentValue);
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("No statistics manager")));
        StatValue.ResetWarnings();
    }

    [Fact]
    public void WeatherAndPowerupPickTheirElementOrNone()
    {
        var byIndex = new StatValue(Type.Weather, Scope.CurrentRun) { weatherIndex = 1, powerupIndex = 0 };
        Assert.Null(byIndex.weather);  // no lighting manager
        Assert.Null(byIndex.powerup);  // no collectable manager

        var lighting = new GameObject("LightingManager").AddComponent<LightingManager>();
        var rain = new WeatherSystem { name = "Rain" };
        lighting.weatherSystems = new[] { new WeatherSystem { name = "Clear" }, rain };
        var collectables = new GameObject("CollectableManager").AddComponent<CollectableManager>();
        var magnet = new GameObject("Magnet").AddComponent<TimedPowerUp>();
        collectables.timedPowerUps = new[] { magnet };

        Assert.Same(rain, byIndex.weather);
        Assert.Same(magnet, byIndex.powerup);
        // Both indexes equal the length of their array, the first position out of range, and must
        // give null instead of throwing.
        var outside = new StatValue(Type.Powerups, Scope.CurrentRun) { weatherIndex = 2, powerupIndex = 1 };
        Assert.Null(outside.weather);
        Assert.Null(outside.powerup);
    }
}
