using System.Text;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Flow;

/// <summary>A seeded main-scene ride replays the same course whatever ran before it in the process.</summary>
public class SeededReplayTests : FlowFixture
{
    [Fact]
    public void The_same_ride_twice_in_one_process_meets_the_same_course()
    {
        // Each earlier ride left something behind: the eclipse day already drawn, the item counters and
        // zone alternation in the shared records, the rails' looks generator, the birds' query stagger.
        var first = Ride();
        Loop.ResetWorld();
        ResetStatics();
        var second = Ride();

        for (int i = 0; i < Math.Min(first.Count, second.Count); i++)
            Assert.True(first[i] == second[i], $"the rides part at sample {i}:\nfirst  {first[i]}\nsecond {second[i]}");
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void A_cleared_world_puts_the_records_run_time_values_and_the_process_wide_draws_back_as_at_launch()
    {
        var crate = AssetDatabase.Load<Item>("items/MysteryCrate")!;
        var rules = crate.placementRules[0];
        (rules.chainCounter, rules.spacingCounter, rules.chainSpacingCounter, rules.lastUsedPrefabIndex) = (3, 7, 2, 0);
        var dunes = AssetDatabase.Load<Sandrift.Terrain.BiomeData>("biomes/Dunes")!;
        (dunes.lastUsedZoneIndex, dunes.weight) = (1, 0.6f);
        Sandrift.Rendering.LightingManager.eclipsePhaseSet = true;
        Sandrift.Wildlife.BirdOfParadise.frameUpdateGlobal = 40;

        Loop.ResetWorld();

        Assert.Equal((0, 0, 0, -1), (rules.chainCounter, rules.spacingCounter, rules.chainSpacingCounter, rules.lastUsedPrefabIndex));
        Assert.Equal((-1, 0f), (dunes.lastUsedZoneIndex, dunes.weight));
        Assert.False(Sandrift.Rendering.LightingManager.eclipsePhaseSet);
        Assert.Equal(1, Sandrift.Wildlife.BirdOfParadise.frameUpdateGlobal);
        // Designer values stay as read.
        Assert.Equal(160, rules.spacing.min);
    }

    /// <summary>
    /// A run from the title with a fresh profile and a jump about every two seconds: the rider's place,
    /// speed and state and every item in play, every fifth frame for 38 seconds.
    /// </summary>
    List<string> Ride()
    {
        var samples = new List<string>();
        var input = new ScriptedInput().Install();
        try
        {
            BasicTutorialDone();
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            var player = Player.Instance!;
            GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
            var items = new List<ItemData>();
            var names = new List<string>();
            var line = new StringBuilder();
            float startX = player.transform.Position.X;
            for (int frame = 0; frame < 1920; frame++)
            {
                if (frame % 96 == 48) input.MouseDown(input.Frame + 1).MouseUp(input.Frame + 10);
                host.Run(1);
                if (frame % 5 != 0) continue;
                var p = player.transform.Position;
                line.Clear().Append($"{frame}: {p.X:R},{p.Y:R} {player.currentVelocity} {player.currentPlayerState} {GameStateManager.currentGameState} |");
                items.Clear();
                names.Clear();
                EngineObject.FindObjectsOfType(items);
                foreach (var it in items)
                {
                    var q = it.transform.Position;
                    names.Add($" {it.gameObject.name}@{q.X:R},{q.Y:R}");
                }
                names.Sort(StringComparer.Ordinal);
                foreach (var n in names) line.Append(n);
                samples.Add(line.ToString());
            }
            // A ride long enough to meet rails, birds and several item zones.
            Assert.True(player.transform.Position.X > startX + 500f, $"rode from {startX} to {player.transform.Position.X}");
        }
        finally { InputSystem.backend = null; }
        return samples;
    }
}
