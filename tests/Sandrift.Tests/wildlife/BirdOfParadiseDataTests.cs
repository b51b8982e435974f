using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class BirdOfParadiseDataTests : FlowFixture
{
    // Where the course places its items follows the shared random sequence, which earlier tests move on.
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void A_run_meets_a_bird_of_paradise_in_its_palette_standing_low_that_wakes_and_flies_along(int seed)
    {
        Rng.InitState(seed);
        BasicTutorialDone();
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);

        BirdOfParadise? bird = null;
        bool stoodLow = false, followed = false, sand = false;
        for (int i = 0; i < 400 && !(stoodLow && followed && sand); i++)
        {
            host.RunSeconds(0.25f);
            foreach (var b in EngineObject.FindObjectsOfType<BirdOfParadise>())
            {
                if (!b.gameObject.ActiveInHierarchy || (bird != null && b != bird)) continue;
                bird = b;
                if (b.currentState == BirdOfParadise.State.Perch)
                {
                    // On the ground just above the sand, or hung on a rail's line.
                    var below = TerrainManager.GetTerrainBelow(b.transform.Position);
                    stoodLow |= (below.found && below.height < 0.6f) || b.railObject!.attachedLine != null || b.perch != null;
                }
                followed |= b.currentState == BirdOfParadise.State.Follow;
                // Flying low it kicks up sand from the ground under it.
                var spray = b.sandParticleSystem!;
                if (b.currentState >= BirdOfParadise.State.Wake && spray.particleCount > 0)
                {
                    var grain = spray.GetParticlePosition(0);
                    var ground = TerrainManager.GetTerrainBelow(grain);
                    sand |= ground.found && ground.height < 3f && MathF.Abs(grain.X - b.transform.Position.X) < 8f;
                }
            }
        }
        Assert.True(bird != null, "no bird of paradise met on the way");
        Assert.True(stoodLow, $"the bird stands on what is below it, not in the air where it was placed ({bird!.transform.Position})");
        Assert.True(followed, "the bird woke and flew along");
        Assert.True(sand, "flying low, the bird kicked up sand");
        Assert.Contains(bird, BirdPerchManager.Instance!.birdsOfParadise);

        // Every code grey repainted: each vertex takes a colour of its palette, the tail its gradient.
        var palette = bird.currentPalette!;
        Assert.Contains(palette, bird.birdType!.palettes);
        var colours = palette.colorSwaps.Select(s => s.to).Append(palette.fallbackColor).ToList();
        Assert.Equal(3, bird.colorise!.meshes.Length);
        Assert.All(bird.colorise.meshes, entry =>
        {
            var shown = entry.mf!.sharedMesh!;
            Assert.Same(entry.generatedMesh, shown);
            var painted = shown.Colors.ToArray();
            Assert.Equal(shown.VertexCount, painted.Length);
            Assert.All(painted, c => Assert.Contains(c, colours));
        });
        Assert.Same(palette.tailColor, bird.tail!.lineRenderer!.colorGradient);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
