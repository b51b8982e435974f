/*
 * Tests how a goal level turns its order string into a sequence of biome indexes and which biomes
 * its goals require. The constructor fills two static hooks with predictable answers and Dispose
 * clears them, so no other test sees them. Level() builds the selection before Draw() steps
 * through it.
 */
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class GoalLevelTests : IDisposable
{
    int randomDraws;

    public GoalLevelTests()
    {
        GoalLevel.previousBiomeIndex = () => 1;
        // Counts up before taking the remainder, so successive draws give 1, 2, 0, and the counter
        // shows how often the hook was asked.
        GoalLevel.randomGoalWeightedBiomeIndex = () => ++randomDraws % 3;
    }

    public void Dispose()
    {
        GoalLevel.previousBiomeIndex = null;
        GoalLevel.randomGoalWeightedBiomeIndex = null;
    }

    static GoalLevel Level(string order)
    {
        var level = new GoalLevel { biomeOrder = order };
        level.GenerateBiomeSelection();
        return level;
    }

    static int[] Draw(GoalLevel level, int count)
    {
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = level.GetSequencedBiomeIndex(out _);
        return result;
    }

    [Theory]
    [InlineData("DCT", new[] { 0, 1, 2, 0, 1 })]
    [InlineData("DC-", new[] { 0, 1, 1, 1, 1 })]
    [InlineData("TX", new[] { 2, 0, 0, 0 })]
    public void LettersGiveTheirBiomesAndStepsAdvanceOnlyOnKnownBiomes(string order, int[] expected)
    {
        // With "TX" the unknown X yields 0 on every further draw and the step stays there, so the
        // sequence never wraps back to T.
        Assert.Equal(expected, Draw(Level(order), expected.Length));
    }

    [Fact]
    public void RandomLettersDrawOnceAndKeepTheirBiomeUntilSpent()
    {
        var level = Level("RR");
        var first = Draw(level, 4);
        Assert.Equal(new[] { 1, 2, 1, 2 }, first);
        Assert.Equal(2, randomDraws);

        level.biomeSelection[0].spent = true;
        level.biomeSelection[0].recordedBiomeIndex = -1;
        level.GetStartBiomeStepValue();
        // Entry 0 is spent, so the start moves to entry 1.
        Assert.Equal(1, level.biomeStep);
    }

    [Fact]
    public void RequiredBiomesComeFromIncompleteGoalsWithoutRepeats()
    {
        var dunes = new Sandrift.Terrain.BiomeData { name = "Dunes" };
        var canyons = new Sandrift.Terrain.BiomeData { name = "Canyons" };
        var level = new GoalLevel
        {
            goals = new Goal?[]
            {
                new() { requiredBiomes = new[] { dunes } },
                new() { requiredBiomes = new[] { canyons }, complete = true },
                new() { requiredBiomes = new[] { dunes, canyons } },
            },
        };
        // Canyons is expected through the third goal, since the second is complete; Dunes is asked
        // for twice but listed once.
        Assert.Equal(new[] { dunes, canyons }, level.GetRequiredBiomes());
    }
}
