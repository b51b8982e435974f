/*
 * Checks which state changes the shipped transition table allows, and how BuildTable copes with a
 * list that has gaps and repeats. Shipped loads the asset and builds the table, which is indexed
 * by the numeric value of the state. The first two tests look up single changes, the third checks
 * the table's shape, and the last builds a faulty table in memory and reads the logged errors.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Tests.Flow;

/// <summary>The designer's table in assets/settings, and how a faulty table is read.</summary>
public class TransitionTableTests : FlowFixture
{
    /// <summary>
    /// Each pair is one direction only. Where the way back matters it has a row of its own, as with
    /// Store and BiomeSelect.
    /// </summary>
    [Theory]
    [InlineData(GameState.None, GameState.Intro)]
    [InlineData(GameState.None, GameState.TitleScreen)]
    [InlineData(GameState.Intro, GameState.TitleScreen)]
    [InlineData(GameState.TitleScreen, GameState.Gameplay)]
    [InlineData(GameState.Gameplay, GameState.Pause)]
    [InlineData(GameState.Gameplay, GameState.GameOver)]
    [InlineData(GameState.Pause, GameState.Gameplay)]
    [InlineData(GameState.PhotoMode, GameState.Gameplay)]
    [InlineData(GameState.RecordMenu, GameState.Gameplay)]
    [InlineData(GameState.TutorialMenu, GameState.Gameplay)]
    [InlineData(GameState.GameOver, GameState.Gameplay)]
    [InlineData(GameState.GameOver, GameState.LevelUp)]
    [InlineData(GameState.GameOver, GameState.EndOfRun)]
    [InlineData(GameState.LevelUp, GameState.EndOfRun)]
    [InlineData(GameState.Pause, GameState.LevelUp)]
    [InlineData(GameState.TitleScreen, GameState.BiomeSelect)]
    [InlineData(GameState.BiomeSelect, GameState.Store)]
    [InlineData(GameState.Store, GameState.BiomeSelect)]
    [InlineData(GameState.BiomeSelect, GameState.TitleScreen)]
    public void Shipped_table_permits_the_game_flow(GameState from, GameState to)
    {
        var table = Shipped();
        Assert.Contains(to, table[(int)from].permittedStates);
    }

    [Theory]
    [InlineData(GameState.TitleScreen, GameState.Pause)]
    [InlineData(GameState.Intro, GameState.Gameplay)]
    [InlineData(GameState.Pause, GameState.GameOver)]
    public void Shipped_table_refuses_changes_outside_the_flow(GameState from, GameState to)
    {
        var table = Shipped();
        // An empty list means that everything is permitted, so DoesNotContain alone would pass for
        // a state without any restriction.
        Assert.NotEmpty(table[(int)from].permittedStates);
        Assert.DoesNotContain(to, table[(int)from].permittedStates);
    }

    [Fact]
    public void Shipped_table_has_one_entry_for_every_state_and_reads_cleanly()
    {
        var table = Shipped();
        Assert.Equal(Enum.GetValues<GameState>().Length, table.Length);
        // Lookups cast the state to an index, so entry i must describe state i. A swapped pair
        // would apply the wrong rules without any error.
        for (int i = 0; i < table.Length; i++) Assert.Equal((GameState)i, table[i].state);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Missing_and_duplicate_entries_are_reported_and_the_missing_state_permits_everything()
    {
        // None appears twice with different targets and the other states are absent, which gives
        // both kinds of fault in one build.
        var transitions = new GameStateTransitions
        {
            paths = new[]
            {
                new GameStateManager.StatePath { state = GameState.None, permittedStates = new() { GameState.Intro } },
                new GameStateManager.StatePath { state = GameState.None, permittedStates = new() { GameState.Store } },
            },
        };

        var table = transitions.BuildTable();

        // The first of two entries wins. Store from the second is neither used nor merged in.
        Assert.Equal(new[] { GameState.Intro }, table[(int)GameState.None].permittedStates);
        // A state without an entry still gets a slot with an empty list, so indexing the table
        // works for it.
        Assert.Empty(table[(int)GameState.Gameplay].permittedStates);
        Assert.True(log.Contains("game-state-transitions.json paths[1].state: None is listed twice", LogLevel.Error));
        Assert.True(log.Contains("game-state-transitions.json paths: no entry for Gameplay", LogLevel.Error));
    }

    static GameStateManager.StatePath[] Shipped()
    {
        // The root is static, so it is cleared here to make sure the shipped assets are read and
        // not some other folder.
        AssetDatabase.Root = null;
        var transitions = AssetDatabase.Load<GameStateTransitions>(GameStateTransitions.AssetPath);
        Assert.NotNull(transitions);
        return transitions!.BuildTable();
    }
}
