/*
 * Checks which world states satisfy a `Condition`, one kind at a time, and how a list of
 * conditions is combined. A test sets up state on the rider, the run statistics or a manager
 * component, then asks `Met`, which finds that state by itself since nothing is passed in. Many
 * cases sit exactly on a boundary, because the kinds differ in which ends of a range they include.
 * Several tests also ask before the needed manager or surface exists and expect false instead of
 * an exception.
 */
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Progress;

public class ConditionTests : ProgressFixture
{
    readonly Player player;

    public ConditionTests()
    {
        player = new GameObject("Rider").AddComponent<Player>();
        // The board is attached and assigned by hand because the boost and rail tests write to it
        // before asking the condition.
        player.snowboard = player.gameObject.AddComponent<MovementSnowboard>();
    }

    [Theory]
    [InlineData(1.99f, false)]
    [InlineData(2f, false)]   // the minimum itself fails
    [InlineData(2.01f, true)]
    [InlineData(5f, true)]    // the maximum holds
    [InlineData(5.01f, false)]
    public void HeightIsHalfOpen(float height, bool holds)
    {
        player.heightFromTerrain = height;
        // The range reads as 2 < height <= 5, so neighbouring ranges such as 2 to 5 and 5 to 8
        // never both hold at 5.
        Assert.Equal(holds, new Condition { type = Condition.Type.Height, height = new MinMaxFloat(2f, 5f) }.Met());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]     // both ends included
    [InlineData(3, false)]
    public void BoostLevelIncludesBothEnds(int level, bool holds)
    {
        player.snowboard!.currentBoostLevel = level;
        // A range of 2 to 2 holds at exactly level 2. Under the half-open rule used for height,
        // the same range could never hold.
        Assert.Equal(holds, new Condition { type = Condition.Type.BoostLevel, boostLevel = new MinMaxFloat(2f, 2f) }.Met());
    }

    [Theory]
    [InlineData(true, 22f, true)]
    [InlineData(true, 3f, true)]
    [InlineData(true, 12f, false)]
    [InlineData(false, 22f, false)]
    [InlineData(false, 3f, false)]
    [InlineData(false, 12f, false)]
    public void ATimeWindowCanRunThroughMidnight(bool wrap, float time, bool holds)
    {
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.currentTime = time;
        // With wrapping, 20 to 6 means at night: 22 is past the start and 3 is before the end,
        // while 12 is neither. Without wrapping, a time would have to be both after 20 and before
        // 6, so nothing holds.
        Assert.Equal(holds, new Condition { type = Condition.Type.TimeOfDay, wrapTime = wrap, startTime = 20f, endTime = 6f }.Met());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]    // strict on the maximum
    [InlineData(7, false)]
    public void CrashCountStaysBelowItsMaximum(int crashes, bool holds)
    {
        stats.statsProfile.badLandings = crashes;
        // The minimum of 10 lies above the maximum of 3, yet 0 and 2 crashes hold. This shows that
        // the minimum is not consulted and only crashes < 3 matters.
        Assert.Equal(holds, new Condition { type = Condition.Type.CrashCount, crashCount = new MinMaxInt(10, 3) }.Met());
    }

    [Theory]
    [InlineData(GrindPoint.Type.Any, GrindPoint.Type.Rope, true)]
    [InlineData(GrindPoint.Type.Vine, GrindPoint.Type.Vine, true)]
    [InlineData(GrindPoint.Type.Vine, GrindPoint.Type.Rope, false)]
    public void OnGrindRailTakesAnyRailOrExactlyItsKind(GrindPoint.Type wanted, GrindPoint.Type rail, bool holds)
    {
        var condition = new Condition { type = Condition.Type.OnGrindRail, grindPointType = wanted };
        // Asked before a surface exists, so even a condition that wants `Any` fails without a rail
        // under the board.
        Assert.False(condition.Met()); // nothing below the board

        var point = new GameObject("Point").AddComponent<GrindPoint>();
        point.type = rail;
        var surface = new GameObject("Surface").AddComponent<GrindSurface>();
        // The kind of rail is reached in steps: the collider below the board, its surface, the
        // rail, then the parent point that carries the type. Each link has to be set for the
        // condition to hold.
        surface.grindRail = new GrindRail { parentGrindPoint = point };
        player.snowboard!.colliderBelow = new TerrainInfo { found = true, surface = surface };
        Assert.Equal(holds, condition.Met());
    }

    [Theory]
    [InlineData(Player.PlayerState.jumping, true)]
    [InlineData(Player.PlayerState.flipping, true)]
    [InlineData(Player.PlayerState.boarding, false)]
    public void AStateListHoldsForAnyOfItsStates(Player.PlayerState state, bool holds)
    {
        player.currentPlayerState = state;
        var condition = new Condition { type = Condition.Type.PlayerState, playerStates = new[] { Player.PlayerState.jumping, Player.PlayerState.flipping } };
        Assert.Equal(holds, condition.Met());
        // An empty state list holds for no state, the opposite of an empty condition list, which
        // is met.
        Assert.False(new Condition { type = Condition.Type.PlayerState, playerStates = Array.Empty<Player.PlayerState>() }.Met());
    }

    [Fact]
    public void TheChaseTestReadsOnlyTheCreatureManagersFlag()
    {
        var flagged = new Condition { type = Condition.Type.lemurChasing, lemurChasing = true };
        var unflagged = new Condition { type = Condition.Type.lemurChasing, lemurChasing = false };
        Assert.False(flagged.Met()); // no creature manager at all
        var lemurs = new GameObject("Lemurs").AddComponent<LemurManager>();
        // The manager now exists but its flag is still off, which separates this case from the
        // missing manager above.
        Assert.False(flagged.Met());
        lemurs.lemurChasing = true;
        Assert.True(flagged.Met());
        // The condition's own `lemurChasing` value is not compared: with false it still holds
        // during a chase. It therefore cannot be used to express "not being chased".
        Assert.True(unflagged.Met());
        // No creature is ever enabled yet: there is no distance to measure.
        Assert.False(new Condition { type = Condition.Type.LemurDistance, lemurDistance = new MinMaxFloat(-1000f, 1000f) }.Met());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(22)]
    public void AKindOutsideTheListNeverHolds(int kind)
    {
        // C# casts an int to an enum without a range check, so such a value really reaches `Met`
        // and has to come out as false.
        Assert.False(new Condition { type = (Condition.Type)kind }.Met());
    }

    /// <summary>
    /// Gives a fixed answer and counts how often it is asked, which makes the early stop of the
    /// list visible.
    /// </summary>
    sealed class Counting : Condition
    {
        public readonly bool answer;
        public int asked;
        public Counting(bool answer) => this.answer = answer;
        public override bool Met() { asked++; return answer; }
    }

    [Fact]
    public void AListStopsAtItsFirstFailure()
    {
        // A list without conditions counts as met, so an empty list restricts nothing.
        Assert.True(Condition.ConditionsMet(Array.Empty<Condition>()));
        var first = new Counting(false);
        var second = new Counting(true);
        Assert.False(Condition.ConditionsMet(new Condition[] { first, second }));
        Assert.Equal(1, first.asked);
        Assert.Equal(0, second.asked);
        // `second` is asked here for the first time, so its zero count has to be checked before
        // this line.
        Assert.True(Condition.ConditionsMet(new Condition[] { second, new Counting(true) }));
    }

    [Fact]
    public void TheShippedIdentitiesAndOwnersAnswer()
    {
        var dunes = new BiomeData();
        var canyons = new BiomeData();
        var biome = new Condition { type = Condition.Type.Biome, biomeData = dunes };
        Assert.False(biome.Met()); // no biome manager

        var characters = new GameObject("Characters").AddComponent<CharacterManager>();
        // The backing field is set directly, which puts a character in place without going through
        // a selection.
        characters._currentCharacter = Character.Type.Vesk;
        Assert.True(new Condition { type = Condition.Type.Character, character = (int)Character.Type.Vesk }.Met());
        Assert.False(new Condition { type = Condition.Type.Character, character = (int)Character.Type.Teko }.Met());

        var collectables = new GameObject("Collectables").AddComponent<CollectableManager>();
        var power = new GameObject("Shield").AddComponent<TimedPowerUp>();
        collectables.timedPowerUps = new[] { power };
        var active = new Condition { type = Condition.Type.Powerup, powerupIndex = 0, powerupActive = true };
        var inactive = new Condition { type = Condition.Type.Powerup, powerupIndex = 0, powerupActive = false };
        Assert.False(active.Met());
        // Unlike the chase flag, `powerupActive` is compared with the real state, so a condition
        // wanting false holds while the power-up is idle.
        Assert.True(inactive.Met());
        power.isActive = true;
        Assert.True(active.Met());
        // Index 3 against a list of one entry gives false and no index exception.
        Assert.False(new Condition { type = Condition.Type.Powerup, powerupIndex = 3 }.Met()); // outside the list

        player.sonicBoomTimer = 0.5f;
        // Half a second left on the timer counts as an active boom, and the wanted flag is
        // compared both ways.
        Assert.True(new Condition { type = Condition.Type.SonicBoom, sonicBoomActive = true }.Met());
        Assert.False(new Condition { type = Condition.Type.SonicBoom, sonicBoomActive = false }.Met());
        _ = canyons;
    }
}
